using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>On a level's content group: the name and goal the HUD shows while it plays.</summary>
public sealed class LevelInfo : Component
{
    public string title = "";
    public string goal = "";
}
