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
        Inactive();
    }

    /// <summary>
    /// A level of 200 busy objects alone, and the same beside 23 copies kept inactive (as the play
    /// scene keeps the levels not played) plus as many disabled components: in turns, the frame cost
    /// of each and their ratio, which stays near 1 when what is off costs nothing.
    /// </summary>
    private static void Inactive()
    {
        var alone = Yard(0);
        var beside = Yard(23);
        Action a = () => alone.Step(), b = () => beside.Step();
        Figures.WarmUp(3.0, () => { a(); b(); });
        const int rounds = 15, frames = 200;
        var at = new double[rounds];
        var bt = new double[rounds];
        var ratio = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            at[r] = Figures.MicrosPer(frames, a);
            bt[r] = Figures.MicrosPer(frames, b);
            ratio[r] = bt[r] / at[r];
        }
        var (am, alo, ahi) = Figures.Spread(at);
        var (bm, blo, bhi) = Figures.Spread(bt);
        var (qm, qlo, qhi) = Figures.Spread(ratio);
        Figures.Print("frame.level.us", am, "us/frame", alo, ahi);
        Figures.Print("frame.level.inactive23.us", bm, "us/frame", blo, bhi);
        Figures.Print("frame.level.inactive23.ratio", qm, "x", qlo, qhi);
        Figures.Print("frame.level.inactive23.alloc.bytes", Figures.BytesPer(1000, b), "bytes/frame");
    }

    private static HeadlessHost Yard(int inactiveLevels)
    {
        var host = new HeadlessHost();
        for (int l = 0; l <= inactiveLevels; l++)
        {
            var root = host.World.CreateObject("Level" + l);
            for (int i = 0; i < 200; i++)
            {
                var o = host.World.CreateObject("o" + i, root.Transform);
                o.AddComponent<Busy>();
                o.AddComponent<Ticker>();
                if (l > 0) o.AddComponent<Busy>().Enabled = false;
            }
            if (l > 0) root.SetActive(false);
        }
        host.Step(2);
        return host;
    }
}
