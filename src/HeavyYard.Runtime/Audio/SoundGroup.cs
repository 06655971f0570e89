namespace HeavyYard.Runtime.Audio;

/// <summary>Which of the player's volumes a sound source follows, besides the master volume.</summary>
public enum SoundGroup
{
    /// <summary>Everything but the engines: horns, beeps, hydraulics, clanks, jingles.</summary>
    Effects = 0,
    /// <summary>The machines' running engines.</summary>
    Engine = 1,
}
