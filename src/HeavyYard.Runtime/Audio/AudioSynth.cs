/*
 * Make picks a builder by name, and the builder fills a mono buffer sample by sample and wraps it
 * in an AudioClip. Builders sum sines, square waves and noise, shaped by Envelope or an
 * exponential decay; some then pass the finished buffer through LowPass or Normalize, which change
 * it in place. Calls share no mutable state and each Random has a fixed seed, so a name gives the
 * same samples each time. The looping clips also need their end to lead into their start, which
 * Engine, Alarm and Hydraulic each reach in a different way.
 */
namespace HeavyYard.Runtime.Audio;

/// <summary>Builds the game's clips from oscillators, noise and envelopes; deterministic.</summary>
internal static class AudioSynth
{
    private const int Rate = AudioClip.DefaultSampleRate;
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// The arms must cover AudioClips.Names: a name listed there without an arm here passes IsKnown
    /// and then throws out of Get.
    /// </summary>
    public static AudioClip Make(string name) => name switch
    {
        "engine" => Engine(),
        "horn" => Horn(),
        "alarm" => Alarm(),
        "beep" => Tone(name, 1000f, 0.14f, 0.5f),
        "click" => Click(),
        "door" => Door(),
        "hydraulic" => Hydraulic(),
        "tick" => Tick(),
        "start" => Crank(name, rising: true),
        "stop" => Crank(name, rising: false),
        "success" => Jingle(name, new[] { 523.25f, 659.25f, 783.99f, 1046.5f }),
        "fail" => Jingle(name, new[] { 392f, 349.23f, 311.13f, 261.63f }),
        "clank" => Clank(),
        "air" => Air(),
        _ => throw new ArgumentException($"no clip named '{name}'", nameof(name)),
    };

    /// <summary>
    /// A fraction of a sample is cut off. The array starts as silence, which Jingle needs because
    /// it adds its notes into it.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>Diesel idle: a whole number of firing cycles, so it loops seamlessly.</summary>
    private static AudioClip Engine()
    {
        const float fire = 36f; // firing pulses per second at pitch 1
        int cycles = 72;
        // 72 cycles at 36 per second last 2 s, so 44100 samples before the blend below shortens
        // it.
        var s = new float[(int)(cycles * Rate / fire)];
        var rng = new Random(7);
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length * cycles; // phase in cycles
            float ph = t - MathF.Floor(t);
            // Each cycle starts with a knock that decays to about 0.0025 of its height; the slow
            // sine spans four cycles and varies that height between 0.6 and 1.
            float pulse = MathF.Exp(-ph * 6f) * (0.8f + 0.2f * MathF.Sin(Tau * t / 4f));
            float rumble = 0.35f * MathF.Sin(Tau * t) + 0.18f * MathF.Sin(Tau * t * 2f) + 0.08f * MathF.Sin(Tau * t * 3f);
            // Low-passed noise: lp moves 8% of the way towards a new random value in -1..1 each
            // sample. Multiplying it by pulse below makes the hiss follow the knocks.
            lp += ((float)rng.NextDouble() * 2f - 1f - lp) * 0.08f;
            s[i] = 0.55f * (pulse * 0.6f + rumble) + 0.12f * lp * pulse;
        }
        // Blend the ends so the noise does not click at the seam.
        int fade = Rate / 50;
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            // At i = 0 this is purely the sample that followed the new last one, so the loop
            // carries straight on; over 441 samples it turns back into the head. The tail is cut
            // only afterwards because it is read here, leaving 43659 samples.
            s[i] = s[i] * k + s[s.Length - fade + i] * (1 - k);
        }
        Array.Resize(ref s, s.Length - fade);
        return new AudioClip("engine", Normalize(s, 0.8f), Rate, loopable: true);
    }

    private static AudioClip Horn()
    {
        var s = Buffer(0.7f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float v = Square(t * 311f) * 0.5f + Square(t * 370f) * 0.5f;
            s[i] = v * Envelope(t, 0.7f, 0.02f, 0.08f) * 0.5f;
        }
        return new AudioClip("horn", LowPass(s, 0.35f), Rate);
    }

    private static AudioClip Alarm()
    {
        var s = Buffer(1f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 700f + 350f * (0.5f - 0.5f * MathF.Cos(Tau * t)); // one sweep up and down per second
            // Phase is summed step by step because the pitch moves; multiplying the current f by t
            // would give a wrong pitch. f runs from 700 to 1050 Hz and back, averaging 875, so the
            // clip ends after a whole number of cycles and loops.
            phase += f / Rate;
            s[i] = MathF.Sin(Tau * phase) * 0.55f + Square(phase) * 0.12f;
        }
        return new AudioClip("alarm", s, Rate, loopable: true);
    }

    private static AudioClip Tone(string name, float hz, float seconds, float gain)
    {
        var s = Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = MathF.Sin(Tau * hz * t) * Envelope(t, seconds, 0.005f, 0.03f) * gain;
        }
        return new AudioClip(name, s, Rate);
    }

    private static AudioClip Click()
    {
        var s = Buffer(0.035f);
        var rng = new Random(3);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = (((float)rng.NextDouble() * 2f - 1f) * 0.4f + MathF.Sin(Tau * 2200f * t) * 0.5f) * MathF.Exp(-t * 160f);
        }
        return new AudioClip("click", s, Rate);
    }

    private static AudioClip Tick()
    {
        var s = Buffer(0.09f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float a = MathF.Exp(-t * 220f) * MathF.Sin(Tau * 1800f * t);
            float t2 = t - 0.045f;
            // The second, lower knock comes 45 ms after the first. Without the test the
            // exponential would grow for negative t2, to about e^11.7 at the first sample.
            float b = t2 > 0 ? MathF.Exp(-t2 * 260f) * MathF.Sin(Tau * 1400f * t2) * 0.7f : 0f;
            s[i] = (a + b) * 0.6f;
        }
        return new AudioClip("tick", s, Rate);
    }

    private static AudioClip Door()
    {
        var s = Buffer(0.45f);
        var rng = new Random(11);
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            lp += ((float)rng.NextDouble() * 2f - 1f - lp) * 0.15f;
            float thud = MathF.Sin(Tau * 85f * t) * MathF.Exp(-t * 18f);
            // The latch joins at 50 ms, where 900 Hz has done 45 whole cycles, so it enters near
            // zero and not with a jump.
            float latch = t > 0.05f ? MathF.Sin(Tau * 900f * t) * MathF.Exp(-(t - 0.05f) * 90f) * 0.3f : 0f;
            s[i] = (thud * 0.7f + lp * MathF.Exp(-t * 25f) * 0.6f + latch) * 0.8f;
        }
        return new AudioClip("door", s, Rate);
    }

    /// <summary>Pump whine over hiss; the whole number of wobbles loops cleanly.</summary>
    private static AudioClip Hydraulic()
    {
        var s = Buffer(1f);
        var rng = new Random(5);
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float wob = 1f + 0.02f * MathF.Sin(Tau * 6f * t);
            lp += ((float)rng.NextDouble() * 2f - 1f - lp) * 0.3f;
            s[i] = MathF.Sin(Tau * 220f * t * wob) * 0.3f + MathF.Sin(Tau * 440f * t) * 0.12f + lp * 0.18f;
        }
        // Both tones complete whole cycles in the buffer but the noise does not, so 200 samples
        // (about 9 ms) at each end are faded, and the loop joins zero to zero.
        for (int i = 0; i < 200; i++) { float k = i / 200f; s[i] *= k; s[^(i + 1)] *= k; }
        return new AudioClip("hydraulic", s, Rate, loopable: true);
    }

    private static AudioClip Crank(string name, bool rising)
    {
        float len = rising ? 1.2f : 1f;
        var s = Buffer(len);
        float phase = 0f;
        var rng = new Random(rising ? 13 : 17);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float k = t / len;
            // Pulse rate in Hz over the clip's progress k: starting climbs from 8 to 38, slowly at
            // first; stopping drops evenly from 40 to 4. It changes per sample, hence the summed
            // phase.
            float f = rising ? 8f + 30f * k * k : 36f * (1f - k) + 4f;
            phase += f / Rate;
            float ph = phase - MathF.Floor(phase);
            float pulse = MathF.Exp(-ph * 5f);
            float noise = ((float)rng.NextDouble() * 2f - 1f) * 0.15f;
            // Starting reaches full level after 0.125 s; stopping holds its level early and falls
            // to zero at the end.
            float amp = rising ? MathF.Min(1f, t * 8f) : MathF.Max(0f, 1f - k * k);
            s[i] = (pulse * 0.7f + MathF.Sin(Tau * phase) * 0.3f + noise * pulse) * amp * 0.6f;
        }
        return new AudioClip(name, LowPass(s, 0.4f), Rate);
    }

    private static AudioClip Jingle(string name, float[] notes)
    {
        const float step = 0.14f;
        // Four notes give 0.91 s. The last starts at 0.42 s and lasts 0.45 s, so it ends at 0.87
        // s, inside the buffer.
        var s = Buffer(step * notes.Length + 0.35f);
        for (int n = 0; n < notes.Length; n++)
        {
            int start = (int)(n * step * Rate);
            float dur = n == notes.Length - 1 ? 0.45f : step + 0.05f;
            for (int i = 0; i < (int)(dur * Rate) && start + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                // Added, not assigned, because each note but the last runs 0.05 s into the next
                // one. Normalize later brings the summed peak to 0.7.
                s[start + i] += (MathF.Sin(Tau * notes[n] * t) * 0.4f + MathF.Sin(Tau * notes[n] * 2f * t) * 0.12f) * Envelope(t, dur, 0.01f, 0.1f);
            }
        }
        return new AudioClip(name, Normalize(s, 0.7f), Rate);
    }

    private static AudioClip Clank()
    {
        var s = Buffer(0.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float d = MathF.Exp(-t * 9f);
            s[i] = (MathF.Sin(Tau * 523f * t) * 0.3f + MathF.Sin(Tau * 1307f * t) * 0.2f + MathF.Sin(Tau * 2011f * t) * 0.12f) * d
                   + MathF.Sin(Tau * 120f * t) * MathF.Exp(-t * 30f) * 0.4f;
        }
        return new AudioClip("clank", Normalize(s, 0.75f), Rate);
    }

    private static AudioClip Air()
    {
        var s = Buffer(0.6f);
        var rng = new Random(19);
        float hp = 0f, prev = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = (float)rng.NextDouble() * 2f - 1f;
            // High-pass: only the change from the previous noise sample feeds hp, so slow movement
            // dies away and a thin hiss remains.
            hp = 0.9f * (hp + n - prev); prev = n;
            s[i] = hp * Envelope(t, 0.6f, 0.01f, 0.4f) * 0.35f;
        }
        return new AudioClip("air", s, Rate);
    }

    /// <summary>
    /// Phase is in cycles, not radians: 3.25 gives 1 and 3.75 gives -1.
    /// </summary>
    private static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;

    /// <summary>
    /// Gain 0..1 at t seconds: a linear rise, a hold at 1, then a linear fall. For the horn (0.7 s
    /// long, 0.08 s release), t = 0.66 gives 0.04 / 0.08 = 0.5.
    /// </summary>
    private static float Envelope(float t, float len, float attack, float release)
    {
        if (t < attack) return t / attack;
        if (t > len - release) return MathF.Max(0f, (len - t) / release);
        return 1f;
    }

    /// <summary>
    /// Overwrites s and returns the same array. A smaller k sounds duller, and k = 1 changes
    /// nothing; a steady input of 1 with k = 0.4 gives 0.4, 0.64, 0.784.
    /// </summary>
    private static float[] LowPass(float[] s, float k)
    {
        float y = 0f;
        for (int i = 0; i < s.Length; i++) { y += (s[i] - y) * k; s[i] = y; }
        return s;
    }

    private static float[] Normalize(float[] s, float peak)
    {
        // The tiny starting peak keeps a silent buffer from dividing by zero.
        float m = 1e-6f;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        float g = peak / m;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
        return s;
    }
}
