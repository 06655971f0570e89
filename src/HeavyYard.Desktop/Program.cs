using HeavyYard.Desktop;
using HeavyYard.Desktop.Platform;
using HeavyYard.Runtime;

CHeap.LimitToOneArena();
try
{
    var options = CommandLine.Parse(args);
    if (options.Help)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    if (options.Version)
    {
        Console.WriteLine("HeavyYard " + BuildInfo.Version);
        return 0;
    }
    if (options.Validate) return Validation.Run(options);
    if (options.Headless) return HeadlessRun.Run(options);
    if (DisplayCheck.Problem() is { } noDisplay)
    {
        Console.Error.WriteLine($"HeavyYard: {noDisplay}");
        return 2;
    }
    using var window = new GameWindow(options);
    return window.Run();
}
catch (UsageException e)
{
    Console.Error.WriteLine($"HeavyYard: {e.Message}");
    if (e.ShowUsage) Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
catch (SceneLoadException e)
{
    // The assets cannot be read at all (an unreadable scenes folder): one line, no stack trace.
    Console.Error.WriteLine($"HeavyYard: {e.Message}");
    return 1;
}
catch (Exception e) when (e is not OutOfMemoryException)
{
    // Anything else is a fault of the game: a report for the developer, one line for the player.
    var report = Diagnostics.WriteCrashReport(e);
    Console.Error.WriteLine(report != null
        ? $"HeavyYard stopped on an unexpected fault; the crash report is {report}"
        : $"HeavyYard stopped on an unexpected fault ({e.GetType().Name}: {e.Message}); no crash report could be written in {Diagnostics.Folder}");
    return 70;
}
