/*
 * Maps a sound name to one shared clip: a name outside the fixed list, null included, gives null;
 * any other is built by AudioSynth.
 */
namespace HeavyYard.Runtime.Audio;

/// <summary>The game's sounds, synthesised on first use and kept. No sound files are shipped.</summary>
public static class AudioClips
{
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "engine", "horn", "alarm", "beep", "click", "door", "hydraulic", "tick", "start", "stop",
        "success", "fail", "clank", "air",
    };

    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>
    /// The cast holds only while Names is an array; another list type would throw here.
    /// </summary>
    public static bool IsKnown(string name) => Array.IndexOf((string[])Names, name) >= 0;

    public static AudioClip? Get(string name)
    {
        if (!IsKnown(name)) return null;
        lock (Gate)
        {
            if (!Cache.TryGetValue(name, out var clip))
            {
                // Built inside the lock, so two first callers get the same instance.
                clip = AudioSynth.Make(name);
                Cache[name] = clip;
            }
            return clip;
        }
    }
}
