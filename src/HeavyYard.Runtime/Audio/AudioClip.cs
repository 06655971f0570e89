namespace HeavyYard.Runtime.Audio;

/// <summary>Mono PCM samples in -1..1, synthesised by the game; clips are shared and never change.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 22050;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate, bool loopable = false)
    {
        Name = name; Samples = samples; SampleRate = sampleRate; Loopable = loopable;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>Its end joins its start without a click.</summary>
    public bool Loopable { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>A clip by name ("engine", "horn", ...); null when the game has no such clip.</summary>
    public static AudioClip? Get(string name) => AudioClips.Get(name);

    public override string ToString() => Name;
}
