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
}
