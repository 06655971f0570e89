namespace HeavyYard.Game.Selection;

/// <summary>
/// The menu scenes' own camera object: the garage brings its orbit camera, so in any scene whose
/// name holds "Garage" (case-sensitive, anywhere in the name) this object switches itself off.
/// </summary>
public sealed class MenuCamera : Component
{
    public const string GarageMark = "Garage";

    protected override void OnStart()
    {
        if (World.Scenes.ActiveSceneName.Contains(GarageMark, StringComparison.Ordinal)) Object.SetActive(false);
    }
}
