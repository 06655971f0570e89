using HeavyYard.Runtime;

namespace HeavyYard.Game.Truck;

/// <summary>Shows or hides the panel that lists the driving keys, one press of its key each way.</summary>
public sealed class ControlsOverlay : Component
{
    public KeyCode toggleKey = KeyCode.H;
    public SceneObject? panel;

    protected override void OnFrame()
    {
        if (panel != null && World.Input.GetKeyDown(toggleKey)) panel.SetActive(!panel.ActiveSelf);
    }
}
