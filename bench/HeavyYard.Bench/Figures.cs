using System.Diagnostics;
using System.Globalization;

namespace HeavyYard.Bench;

/// <summary>Printing and timing helpers shared by the figures.</summary>
public static class Figures
{
    public static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}"));

    /// <summary>One figure with a note on what it covers.</summary>
    public static void Print(string name, double value, string unit, string note) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit} # {note}"));

    /// <summary>One figure with the spread of the samples it was taken from (the middle half).</summary>
    public static void Print(string name, double value, string unit, double low, double high) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit} # middle half {low:0.###}..{high:0.###}"));

    /// <summary>
    /// The physics step of the bodies a timed run left (after <paramref name="warmSteps"/> untimed ones),
    /// and the frame's cost against the steps a frame holds: "PREFIX.physics.step.us", "PREFIX.overhead.ratio".
    /// </summary>
    public static void PhysicsShare(string prefix, PhysicsWorld physics, double frameMicros, int warmSteps = 0)
    {
        for (int i = 0; i < warmSteps; i++) physics.FixedStep(GameTime.DefaultFixedStep);
        double stepUs = MicrosPer(500, () => physics.FixedStep(GameTime.DefaultFixedStep));
        Print(prefix + ".physics.step.us", stepUs, "us/step");
        Print(prefix + ".overhead.ratio", frameMicros / (stepUs * HeadlessHost.FrameSeconds / GameTime.DefaultFixedStep), "x");
    }

    /// <summary>Runs <paramref name="body"/> for at least <paramref name="seconds"/> of wall time, so the JIT has settled (it re-optimises after a delay in time, not in calls).</summary>
    public static void WarmUp(double seconds, Action body)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) body();
    }

    /// <summary>Median and quartiles of samples (sorted in place).</summary>
    public static (double Median, double Low, double High) Spread(double[] samples)
    {
        Array.Sort(samples);
        int n = samples.Length;
        return (samples[n / 2], samples[n / 4], samples[(3 * n) / 4]);
    }

    /// <summary>Runs a group unless the command line asked for another one; a failing group prints its error and the rest go on.</summary>
    public static void Run(string? only, string group, Action run)
    {
        if (only != null && only != group) return;
        try { run(); }
        catch (Exception e) { Console.WriteLine($"{group}.error 0 none # {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>
    /// A full blocking collection before frames are weighed. A background collection left running by the
    /// level load takes this thread's allocation buffer away part-way through, and the thread's
    /// allocation counter then reads the buffer's unused rest (a few kB, in whichever frame it happens)
    /// as allocated, though nothing was.
    /// </summary>
    public static void SettleGc()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>Mean microseconds per call of <paramref name="body"/> over <paramref name="count"/> calls.</summary>
    public static double MicrosPer(int count, Action body)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) body();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / count;
    }

    /// <summary>Bytes allocated on this thread per call, over <paramref name="count"/> calls.</summary>
    public static double BytesPer(int count, Action body)
    {
        SettleGc();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
    }
}
