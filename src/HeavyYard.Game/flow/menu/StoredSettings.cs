using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>In a scene without the menu controller: applies the stored quality level and sky when it starts.</summary>
public sealed class StoredSettings : Component
{
    /// <summary>The first, second and third sky choice of the settings.</summary>
    public SkyMaterial? bir, iki, uc;

    protected override void OnStart() => PlayerSettings.Apply(World, bir, iki, uc);
}
