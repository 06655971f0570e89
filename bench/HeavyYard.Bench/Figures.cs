using System.Diagnostics;
using System.Globalization;

namespace HeavyYard.Bench;

/// <summary>Printing and timing helpers shared by the figures.</summary>
public static class Figures
{
    public static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}"));

    /// <summary>Runs a group unless the command line asked for another one; a failing group prints its error and the rest go on.</summary>
    public static void Run(string? only, string group, Action run)
    {
        if (only != null && only != group) return;
        try { run(); }
        catch (Exception e) { Console.WriteLine($"{group}.error 0 none # {e.GetType().Name}: {e.Message}"); }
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
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
    }
}
