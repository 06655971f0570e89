using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>Shows a panel as soon as its scene starts.</summary>
public sealed class bolumac : Component
{
    public SceneObject? panel;

    protected override void OnStart() => panel?.SetActive(true);
}
