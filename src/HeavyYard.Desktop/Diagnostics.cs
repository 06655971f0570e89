using System.Globalization;
using HeavyYard.Runtime;

namespace HeavyYard.Desktop;

/// <summary>
/// The run's log file and crash reports under $XDG_STATE_HOME/heavyyard/: heavyyard.log is this run,
/// heavyyard.1.log the one before, up to <see cref="KeptRuns"/> runs; crash-&lt;UTC time&gt;.txt for an
/// unhandled fault, the newest <see cref="KeptRuns"/> kept. A folder that cannot be written costs
/// the file, never the run.
/// </summary>
internal static class Diagnostics
{
    public const int KeptRuns = 5;
    public const string LogName = "heavyyard.log";

    private static StreamWriter? _log;
    private static GameLog? _attached;
    // The run's log stays readable for a crash report after the run was closed by the unwinding fault.
    private static GameLog? _recent;

    public static string Folder => Path.GetDirectoryName(PreferencesStore.StateFile(LogName))!;

    /// <summary>Starts this run's log file (the older ones shift down by one) and copies every log line into it.</summary>
    public static void Attach(GameLog log)
    {
        if (_attached != null) return;
        try
        {
            Directory.CreateDirectory(Folder);
            for (int i = KeptRuns - 1; i >= 1; i--)
            {
                string older = Numbered(i), newer = i == 1 ? Path.Combine(Folder, LogName) : Numbered(i - 1);
                if (File.Exists(newer)) File.Move(newer, older, overwrite: true);
            }
            _log = new StreamWriter(Path.Combine(Folder, LogName), append: false) { AutoFlush = true };
            _log.WriteLine($"HeavyYard {BuildInfo.Version} started {Stamp()}");
            foreach (var line in log.Lines) _log.WriteLine(line);
            log.LineWritten += Write;
            _attached = _recent = log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"HeavyYard: no log file in {Folder}: {e.Message}");
            _log = null;
        }
    }

    private static void Write(string line)
    {
        try { _log?.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { _log = null; }
    }

    private static string Numbered(int i) => Path.Combine(Folder, $"heavyyard.{i.ToString(CultureInfo.InvariantCulture)}.log");

    private static string Stamp() => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>Writes a crash report (the fault, then the run's last log lines); returns its path, or null when it could not be written.</summary>
    public static string? WriteCrashReport(Exception fault)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            string stem = Path.Combine(Folder, "crash-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture));
            string path = stem + ".txt";
            for (int n = 2; File.Exists(path); n++) path = stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".txt";
            using (var w = new StreamWriter(path))
            {
                w.WriteLine($"HeavyYard {BuildInfo.Version} stopped by an unhandled fault at {Stamp()}");
                w.WriteLine($"{Environment.OSVersion}, .NET {Environment.Version}");
                w.WriteLine();
                w.WriteLine(fault.ToString());
                if (_recent != null)
                {
                    w.WriteLine();
                    w.WriteLine("Last log lines:");
                    var lines = _recent.Lines;
                    for (int i = Math.Max(0, lines.Count - 200); i < lines.Count; i++) w.WriteLine(lines[i]);
                }
            }
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Only the newest reports stay.
    private static void Prune()
    {
        var reports = Directory.GetFiles(Folder, "crash-*.txt");
        if (reports.Length <= KeptRuns) return;
        Array.Sort(reports, (a, b) => File.GetLastWriteTimeUtc(a).CompareTo(File.GetLastWriteTimeUtc(b)) is var c && c != 0 ? c : string.CompareOrdinal(a, b));
        for (int i = 0; i < reports.Length - KeptRuns; i++)
        {
            try { File.Delete(reports[i]); } catch (IOException) { }
        }
    }

    public static void Close()
    {
        if (_attached != null) _attached.LineWritten -= Write;
        _attached = null;
        _log?.Dispose();
        _log = null;
    }
}
