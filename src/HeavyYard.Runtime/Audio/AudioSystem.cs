using System.Numerics;
using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Audio;

/// <summary>The world's enabled sound sources and listener; the desktop's sound back end reads it each frame.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();

    public static AudioSystem Of(World world)
    {
        var s = world.GetService<AudioSystem>();
        if (s == null) { s = new AudioSystem(); world.SetService(s); }
        return s;
    }

    public IReadOnlyList<AudioSource> Sources => _sources;
    public AudioListener? Listener { get; internal set; }
    public float MasterVolume { get; set; } = 1f;
    /// <summary>The engines' volume, under the master volume.</summary>
    public float EngineVolume { get; set; } = 1f;
    /// <summary>Every other sound's volume, under the master volume.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>The player's volume for <paramref name="group"/>, 0..1.</summary>
    public float VolumeOf(SoundGroup group) =>
        Math.Clamp(group == SoundGroup.Engine ? EngineVolume : EffectsVolume, 0f, 1f);
    /// <summary>While set (the pause overlay), the back end keeps every voice quiet.</summary>
    public bool Paused { get; set; }

    internal void Add(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Remove(AudioSource s) => _sources.Remove(s);

    /// <summary>Loudness 0..1 of a source at the listener: its volume times the master and its group's volume, then fall-off for positioned sources.</summary>
    public float GainOf(AudioSource s)
    {
        if (s.Mute || Paused) return 0f;
        float g = Math.Clamp(s.Volume, 0f, 1f) * Math.Clamp(MasterVolume, 0f, 1f) * VolumeOf(s.Group);
        float blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        if (blend <= 0f || Listener == null) return g;
        float d = Vector3.Distance(s.Transform.Position, Listener.Transform.Position);
        return g * (1f - blend + blend * Falloff(d, s.MinDistance, s.MaxDistance));
    }

    /// <summary>Inverse-distance fall-off past the minimum distance, fading to silence at the maximum.</summary>
    public static float Falloff(float distance, float min, float max)
    {
        min = MathF.Max(0.01f, min);
        if (distance <= min) return 1f;
        if (max <= min || distance >= max) return 0f;
        float inv = min / distance;
        float edge = (max - distance) / (max - min);
        return inv * MathF.Min(1f, edge * 4f);
    }

    /// <summary>Stereo position -1 (left) .. 1 (right) of a positioned source as the listener hears it.</summary>
    public float PanOf(AudioSource s)
    {
        if (Listener == null || s.SpatialBlend <= 0f) return 0f;
        var to = s.Transform.Position - Listener.Transform.Position;
        float len = to.Length();
        if (len < 1e-3f) return 0f;
        return Math.Clamp(Vector3.Dot(to / len, Listener.Transform.Right), -1f, 1f) * Math.Clamp(s.SpatialBlend, 0f, 1f);
    }
}
