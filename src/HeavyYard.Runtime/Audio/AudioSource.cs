using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Audio;

/// <summary>
/// Plays a clip at a pitch and volume, looping or once, plus one-shots over it. The state (playing,
/// position) is kept by the game clock, so it is the same with no sound device.
/// </summary>
public sealed class AudioSource : Component
{
    public const int MaxPendingOneShots = 8;

    public AudioClip? Clip;
    public float Pitch = 1f;
    public float Volume = 1f;
    public bool Loop;
    /// <summary>Starts playing whenever the component becomes enabled.</summary>
    public bool PlayOnStart;
    public bool Mute;
    /// <summary>The player's volume this source follows besides the master volume.</summary>
    public SoundGroup Group = SoundGroup.Effects;
    /// <summary>0 is flat (no fall-off), 1 is fully positioned in the world.</summary>
    public float SpatialBlend;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;

    private readonly (AudioClip Clip, float Volume)[] _oneShots = new (AudioClip, float)[MaxPendingOneShots];
    private int _oneShotHead, _oneShotCount;

    public bool IsPlaying { get; private set; }
    /// <summary>Playback position in seconds.</summary>
    public float Time { get; set; }
    /// <summary>Bumped by every Play and Stop, so a back end sees restarts.</summary>
    public int Generation { get; private set; }
    public int PlayCount { get; private set; }
    public int OneShotCount { get; private set; }
    public AudioClip? LastOneShot { get; private set; }

    /// <summary>The clip by name; setting an unknown name clears it.</summary>
    public string ClipName
    {
        get => Clip?.Name ?? "";
        set => Clip = value.Length == 0 ? null : AudioClip.Get(value);
    }

    /// <summary>Plays the clip from its start; nothing happens without a clip.</summary>
    public void Play()
    {
        if (Clip == null) return;
        IsPlaying = true;
        Time = 0f;
        Generation++;
        PlayCount++;
    }

    /// <summary>Plays a clip once over whatever is playing, at volume × scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        OneShotCount++;
        LastOneShot = clip;
        int slot = (_oneShotHead + _oneShotCount) % MaxPendingOneShots;
        _oneShots[slot] = (clip, volumeScale);
        if (_oneShotCount < MaxPendingOneShots) _oneShotCount++;
        else _oneShotHead = (_oneShotHead + 1) % MaxPendingOneShots; // nobody listens: drop the oldest
    }

    public void Stop()
    {
        if (IsPlaying) Generation++;
        IsPlaying = false;
        Time = 0f;
        _oneShotCount = 0;
    }

    /// <summary>For the sound back end: the next one-shot asked for since the last call.</summary>
    public bool TryTakeOneShot(out AudioClip clip, out float volumeScale)
    {
        if (_oneShotCount == 0) { clip = null!; volumeScale = 0f; return false; }
        (clip, volumeScale) = _oneShots[_oneShotHead];
        _oneShotHead = (_oneShotHead + 1) % MaxPendingOneShots;
        _oneShotCount--;
        return true;
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Of(World).Add(this);
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        AudioSystem.Of(World).Remove(this);
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying || Clip == null) return;
        float len = Clip.Length;
        Time += World.Time.UnscaledDeltaTime * MathF.Max(0f, Pitch);
        if (Time < len) return;
        if (Loop && len > 0f) Time %= len;
        else { IsPlaying = false; Time = 0f; }
    }
}
