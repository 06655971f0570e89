using HeavyYard.Game.Flow.Sites;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>On a level's content group: the name and goal the HUD shows while it plays, and where and when it is played.</summary>
public sealed class LevelInfo : Component
{
    public string title = "";
    public string goal = "";
    /// <summary>The goal as a gamepad works it, shown while the gamepad is the device in use (empty: <see cref="goal"/>).</summary>
    public string padGoal = "";
    /// <summary>The name of the site the level stands in (a child of the scene's sites; empty: none).</summary>
    public string site = "";
    public TimeOfDay time;
    public Weather weather;
}
