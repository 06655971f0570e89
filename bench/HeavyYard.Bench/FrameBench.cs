using HeavyYard.Runtime;

namespace HeavyYard.Bench;

/// <summary>The runtime's frame path: 1,000 objects, two components each using every hook, one routine each.</summary>
public static class FrameBench
{
    private sealed class Busy : Component
    {
        public float Acc;
        protected internal override void OnStart() => Acc = 0;
        protected internal override void OnFixedStep() => Acc += World.Time.DeltaTime;
        protected internal override void OnFrame() => Transform.LocalPosition += new System.Numerics.Vector3(0, 0, World.Time.DeltaTime * 0.001f);
        protected internal override void OnLateFrame() => Acc *= 0.999f;
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected internal override void OnStart() => StartRoutine(Tick());
        protected internal override void OnFrame() => Ticks++;
        protected internal override void OnFixedStep() => Ticks--;
        protected internal override void OnLateFrame() => Ticks++;

        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                yield return Wait.ForSeconds(0.05f);
                yield return Wait.EndOfFrame;
                yield return Wait.FixedStep;
            }
        }
    }

    public static void Run()
    {
        var host = new HeadlessHost();
        for (int i = 0; i < 1000; i++)
        {
            var o = host.World.CreateObject("o" + i);
            o.AddComponent<Busy>();
            o.AddComponent<Ticker>();
        }
        // Warm-up by time: the JIT re-optimises after a delay in time, not after a count of calls.
        Figures.WarmUp(3.0, () => host.Step());
        double bytes = Figures.BytesPer(1000, () => host.Step());
        var samples = new double[15];
        for (int i = 0; i < samples.Length; i++) samples[i] = Figures.MicrosPer(200, () => host.Step());
        var (us, lo, hi) = Figures.Spread(samples);
        Figures.Print("frame.alloc.bytes", bytes, "bytes/frame");
        Figures.Print("frame.cost.us", us, "us/frame", lo, hi);
    }
}
