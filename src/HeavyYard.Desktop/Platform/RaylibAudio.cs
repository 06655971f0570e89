/*
 * Mirrors the state of the audio system's sources onto Raylib sounds at each Update. A source has
 * one voice for its main clip, and a clip has one loaded sound plus a small ring of aliases for
 * one-shots, both made on first use. Update stamps the voices of the sources it sees, then drops
 * those left with an old stamp. Clip sounds stay loaded until Dispose.
 */
using Raylib_cs;
using HeavyYard.Runtime;

namespace HeavyYard.Desktop.Platform;

/// <summary>
/// Plays the world's sources through Raylib. With no sound device it logs one line and does nothing;
/// the sources keep their state either way.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>
    /// A fifth one-shot of a clip takes over the slot of the first, cutting it off if it still
    /// sounds.
    /// </summary>
    private const int OneShotVoicesPerClip = 4;

    private sealed class Voice
    {
        public Sound Sound;
        public AudioClip? Clip;
        /// <summary>
        /// Set back to -1 on a clip change, so a source at generation 0, say, counts as changed and
        /// goes through the restart branch.
        /// </summary>
        public int Generation = -1;
        public int Stamp;
    }

    private sealed class ClipSounds
    {
        /// <summary>
        /// Owns the sample data that the one-shots and the voices' aliases share, so it must
        /// outlive them.
        /// </summary>
        public Sound Base;
        public readonly Sound[] OneShots = new Sound[OneShotVoicesPerClip];
        public int Next;
    }

    /// <summary>
    /// Set only in the constructor. While false, no voice or clip is ever created and Dispose has
    /// nothing to release.
    /// </summary>
    private readonly bool _ok;
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private int _stamp;

    public RaylibAudio(GameLog log)
    {
        // With no sound card at all, skip the device probe and its pages of driver complaints.
        if (NoSoundCards()) { log.Write("no sound device: the game plays silently"); return; }
        Raylib.InitAudioDevice();
        _ok = Raylib.IsAudioDeviceReady();
        if (!_ok) log.Write("no sound device: the game plays silently");
    }

    /// <summary>Linux with no sound card and no sound server to reach: nothing could play.</summary>
    private static bool NoSoundCards()
    {
        // False means "let Raylib try": a sound server named in the environment, or its socket in
        // the runtime directory, can play without a local card.
        if (!OperatingSystem.IsLinux()) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return false;
        const string cards = "/proc/asound/cards";
        // A missing list counts as no cards; one that can't be read leaves the decision to
        // Raylib's probe.
        try { return !File.Exists(cards) || File.ReadAllText(cards).Contains("no soundcards", StringComparison.Ordinal); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public void Update(AudioSystem audio)
    {
        _stamp++;
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            // Without a device the queued one-shots are still taken and dropped, so they don't
            // pile up in the source.
            if (!_ok) { while (s.TryTakeOneShot(out _, out _)) { } continue; }
            UpdateSource(audio, s);
        }
        if (!_ok) return;

        // Sources that were disabled or destroyed fall silent.
        foreach (var (src, v) in _voices)
            if (v.Stamp != _stamp) { if (v.Clip != null) Raylib.StopSound(v.Sound); _gone.Add(src); }
        // Only a voice with a clip holds an alias to unload. One-shots the source already started
        // belong to the clip and play on.
        for (int i = 0; i < _gone.Count; i++) { var v = _voices[_gone[i]]; if (v.Clip != null) Raylib.UnloadSoundAlias(v.Sound); _voices.Remove(_gone[i]); }
        _gone.Clear();
    }

    private void UpdateSource(AudioSystem audio, AudioSource s)
    {
        if (!_voices.TryGetValue(s, out var v)) { v = new Voice(); _voices[s] = v; }
        v.Stamp = _stamp;
        float gain = audio.GainOf(s);
        // A pan of -1 gives 1 (left), 0 gives 0.5 and 1 gives 0 (right).
        float pan = 0.5f - 0.5f * audio.PanOf(s); // Raylib: 0.5 centre, 1 left
        float pitch = Math.Clamp(s.Pitch, 0.05f, 4f);

        if (v.Clip != s.Clip)
        {
            // The old alias goes before the new clip is taken; a null clip leaves the voice with
            // none.
            if (v.Clip != null) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
            v.Clip = s.Clip;
            v.Generation = -1;
            if (v.Clip != null) v.Sound = Raylib.LoadSoundAlias(SoundsOf(v.Clip).Base);
        }
        if (v.Clip != null)
        {
            Raylib.SetSoundVolume(v.Sound, gain);
            Raylib.SetSoundPitch(v.Sound, pitch);
            Raylib.SetSoundPan(v.Sound, pan);
            // A changed generation restarts the sound from its beginning, or just silences it.
            // Otherwise a looping source is played again once its sound has run out, as Raylib
            // sounds don't repeat by themselves, and one that no longer plays is stopped.
            if (v.Generation != s.Generation)
            {
                v.Generation = s.Generation;
                Raylib.StopSound(v.Sound);
                if (s.IsPlaying) Raylib.PlaySound(v.Sound);
            }
            else if (s.IsPlaying && s.Loop && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
            else if (!s.IsPlaying && Raylib.IsSoundPlaying(v.Sound)) Raylib.StopSound(v.Sound);
        }

        while (s.TryTakeOneShot(out var clip, out float scale))
        {
            var cs = SoundsOf(clip);
            var snd = cs.OneShots[cs.Next];
            cs.Next = (cs.Next + 1) % OneShotVoicesPerClip;
            // Volume, pitch and pan are fixed as the one-shot starts; later changes to the source
            // don't reach it.
            Raylib.SetSoundVolume(snd, Math.Clamp(gain * scale, 0f, 1f));
            Raylib.SetSoundPitch(snd, pitch);
            Raylib.SetSoundPan(snd, pan);
            Raylib.PlaySound(snd);
        }
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs)) return cs;
        var pcm = new short[clip.Samples.Length];
        // Clamped because a loud sample would wrap in the cast: 1.5 gives 49150, which becomes
        // 32767 rather than -16386.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * 32767f), -32768, 32767);
        cs = new ClipSounds();
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            cs.Base = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        for (int i = 0; i < OneShotVoicesPerClip; i++) cs.OneShots[i] = Raylib.LoadSoundAlias(cs.Base);
        _clips[clip] = cs;
        return cs;
    }

    public void Dispose()
    {
        if (!_ok) return;
        // Aliases are unloaded before the base whose samples they share, and the device closes
        // last.
        foreach (var v in _voices.Values) if (v.Clip != null) Raylib.UnloadSoundAlias(v.Sound);
        foreach (var cs in _clips.Values)
        {
            foreach (var s in cs.OneShots) Raylib.UnloadSoundAlias(s);
            Raylib.UnloadSound(cs.Base);
        }
        Raylib.CloseAudioDevice();
    }
}
