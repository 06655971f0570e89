using HeavyYard.Runtime;

namespace HeavyYard.Game.Crane;

/// <summary>
/// Swaps the crane's on-screen controls with its power: the driving controls while the crane is off,
/// the crane's joysticks and hold buttons while it is powered. Hiding the joysticks while driving
/// leaves a gamepad's left stick to the carrier; once powered the sticks work the crane.
/// </summary>
public sealed class CraneControls : Component
{
    public ZetCompactCrane? crane;
    public List<SceneObject> whileDriving = new();
    public List<SceneObject> whilePowered = new();

    private int _shown = -1;

    protected override void OnFrame()
    {
        int powered = crane != null && crane.onCraneCom_Bool ? 1 : 0;
        if (powered == _shown) return;
        _shown = powered;
        for (int i = 0; i < whileDriving.Count; i++) whileDriving[i]?.SetActive(powered == 0);
        for (int i = 0; i < whilePowered.Count; i++) whilePowered[i]?.SetActive(powered == 1);
    }
}
