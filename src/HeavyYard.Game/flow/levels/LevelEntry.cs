using HeavyYard.Game.Flow.Sites;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>One level of the level list: its index in the play scene, its machine and its name.</summary>
public sealed class LevelEntry
{
    /// <summary>The level's index in "dozer" (the "TruckLevelID" that plays it).</summary>
    public int index = -1;
    public Machine machine;
    public string title = "";
    /// <summary>The level has a time limit: its recorded time is the time left, not the time taken.</summary>
    public bool timed;
    /// <summary>The level's site and hour (as its <see cref="LevelInfo"/> has them): the card's picture.</summary>
    public string site = "";
    public TimeOfDay time;
}
