using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>
/// Puts the player's rebound keys over the scene's authored ones as the scene is built (before any
/// start hook reads them); <see cref="ResetAll"/> is the settings screen's "Reset keys".
/// </summary>
public sealed class BoundKeys : Component
{
    protected override void OnCreate() => KeyBindings.Apply(World);

    public void ResetAll()
    {
        if (World.Bindings.Strings.Count == 0) return;
        KeyBindings.Reset(World);
        World.Log.Write("key bindings reset to the machines' own keys");
    }
}
