/*
 * Tests the audio model without a sound device: the built-in clips, the playing state of a source,
 * and the gain and pan worked out for it. Each source test builds its own HeadlessHost, so time
 * moves only when the test steps it. Playback is checked through AudioSource alone, while loudness
 * and direction are asked of the world's AudioSystem, which combines the source's settings with
 * the group volumes and the listener.
 */
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Audio;

public class AudioModelTests
{
    [Fact]
    public void Every_named_clip_is_synthesised_audible_and_bounded()
    {
        foreach (var name in AudioClips.Names)
        {
            var c = AudioClip.Get(name);
            Assert.NotNull(c);
            // Asking twice must give the same instance, so a clip is not synthesised anew for each
            // caller.
            Assert.Same(c, AudioClip.Get(name));
            Assert.InRange(c!.Length, 0.02f, 3f);
            // The peak is taken over absolute values, so a negative swing counts. The lower bound
            // proves the clip audible, the upper one keeps samples within -1 to 1.
            float peak = c.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.05f, 1f);
        }
        Assert.Null(AudioClip.Get("nope"));
        Assert.True(AudioClip.Get("engine")!.Loopable);
    }

    [Fact]
    public void Sources_keep_their_state_with_no_device()
    {
        var host = new HeadlessHost();
        var src = host.World.CreateObject("S").AddComponent<AudioSource>();
        src.Play();
        Assert.False(src.IsPlaying); // no clip: nothing to play

        src.ClipName = "beep";       // 0.14 s
        src.Play();
        Assert.True(src.IsPlaying);
        // Five frames of 1/60 s make 0.083 s, short of the clip's 0.14 s; five more make 0.167 s,
        // past its end.
        host.Step(5);
        Assert.True(src.IsPlaying);
        host.Step(5);
        Assert.False(src.IsPlaying);

        src.Clip = AudioClip.Get("engine");
        src.Loop = true; src.Pitch = 2f;
        src.Play();
        // Ten seconds at double pitch is far beyond the 3 s limit on clip length, so only looping
        // keeps the source playing, and Time must have wrapped to stay within the clip.
        host.Step(600);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0f, src.Clip!.Length);
        src.Stop();
        Assert.False(src.IsPlaying);

        // OneShotCount counts all 20 requests, while the queue hands out no more than
        // MaxPendingOneShots, each with the volume it was asked for.
        for (int i = 0; i < 20; i++) src.PlayOneShot(AudioClip.Get("click"), 0.7f);
        Assert.Equal(20, src.OneShotCount);
        int taken = 0;
        while (src.TryTakeOneShot(out _, out var vol)) { taken++; Assert.Equal(0.7f, vol); }
        Assert.Equal(AudioSource.MaxPendingOneShots, taken);

        src.Play();
        src.Object.SetActive(false);
        Assert.False(src.IsPlaying);
    }

    [Theory]
    [InlineData(SoundGroup.Engine, 0.5f, 0.8f, 0.5f, 1f, 0.2f)]    // source x master x engine
    [InlineData(SoundGroup.Effects, 0.5f, 0.8f, 0.5f, 1f, 0.4f)]   // the engine volume leaves effects alone
    [InlineData(SoundGroup.Effects, 1f, 1f, 1f, 0.3f, 0.3f)]
    [InlineData(SoundGroup.Engine, 1f, 1f, 0f, 1f, 0f)]            // an engine turned right down is silent
    [InlineData(SoundGroup.Engine, 1f, 0f, 1f, 1f, 0f)]            // so is everything under a silent master
    [InlineData(SoundGroup.Effects, 0.5f, 2f, 1f, -1f, 0f)]        // volumes out of range are clamped
    public void A_sources_gain_is_its_volume_times_the_master_and_its_groups_volume(SoundGroup group, float volume, float master, float engine, float effects, float gain)
    {
        var host = new HeadlessHost();
        var src = host.World.CreateObject("S").AddComponent<AudioSource>();
        var audio = AudioSystem.Of(host.World);
        src.Group = group; src.Volume = volume;
        audio.MasterVolume = master; audio.EngineVolume = engine; audio.EffectsVolume = effects;
        Assert.Equal(gain, audio.GainOf(src), 4);
    }

    [Fact]
    public void Positioned_sources_fall_off_with_distance()
    {
        var host = new HeadlessHost();
        var listener = host.World.CreateObject("Cam").AddComponent<AudioListener>();
        var src = host.World.CreateObject("S").AddComponent<AudioSource>();
        var audio = AudioSystem.Of(host.World);
        src.MinDistance = 2; src.MaxDistance = 50; src.Volume = 0.8f;
        src.Transform.Position = new Vector3(0, 0, 30);
        Assert.Equal(0.8f, audio.GainOf(src), 4);   // flat source: no fall-off
        src.SpatialBlend = 1f;
        // Taken at distance 30, between the two limits. A straight line from 2 to 50 would give
        // 0.8 x 20/48 = 0.33, so the range asserted below demands a steeper fall.
        float far = audio.GainOf(src);
        src.Transform.Position = new Vector3(1, 0, 0);
        Assert.Equal(0.8f, audio.GainOf(src), 4);
        Assert.InRange(far, 0.001f, 0.1f);
        // Beyond MaxDistance the gain must be exactly zero, hence no tolerance in the assert.
        src.Transform.Position = new Vector3(60, 0, 0);
        Assert.Equal(0f, audio.GainOf(src));
        src.Transform.Position = new Vector3(10, 0, 0);
        Assert.True(audio.PanOf(src) > 0.9f);       // +x is to the listener's right
        Assert.Same(listener, audio.Listener);
    }
}
