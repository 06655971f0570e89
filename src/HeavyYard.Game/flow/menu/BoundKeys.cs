using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>Puts the player's rebound keys over the scene's authored ones as the scene is built (before any start hook reads them).</summary>
public sealed class BoundKeys : Component
{
    protected override void OnCreate() => KeyBindings.Apply(World);
}
