namespace HeavyYard.Desktop;

/// <summary>
/// The files a run reads and writes (--input, --record, --report, --screenshot), checked before the
/// run so that a run of minutes is not lost to a path it could never write.
/// </summary>
internal static class RunFiles
{
    /// <summary>Throws <see cref="UsageException"/> (one line, no usage) for a file the run cannot use.</summary>
    public static void Check(DesktopOptions o)
    {
        var files = new List<(string Option, string Path)>();
        if (o.InputFile != null) files.Add(("--input", o.InputFile));
        if (o.RecordFile != null) files.Add(("--record", o.RecordFile));
        if (o.ReportFile != null) files.Add(("--report", o.ReportFile));
        if (o.ScreenshotFile != null) files.Add(("--screenshot", o.ScreenshotFile));
        for (int i = 0; i < files.Count; i++)
            for (int j = i + 1; j < files.Count; j++)
                if (Identity(files[i].Path) == Identity(files[j].Path))
                    throw Refused($"options '{files[i].Option}' and '{files[j].Option}' name the same file '{files[j].Path}'; the run would overwrite it");
        if (o.InputFile != null) Readable(o.InputFile);
        if (o.RecordFile != null) Writable("--record", o.RecordFile);
        if (o.ReportFile != null) Writable("--report", o.ReportFile);
        if (o.ScreenshotFile != null) Writable("--screenshot", o.ScreenshotFile);
    }

    private static UsageException Refused(string message) => new(message) { ShowUsage = false };

    /// <summary>The full path with links followed, so two spellings of one file compare equal.</summary>
    private static string Identity(string path)
    {
        var full = Path.GetFullPath(path);
        try { return File.Exists(full) ? new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full : full; }
        catch (IOException) { return full; }
    }

    private static void Readable(string path)
    {
        try { using var _ = File.OpenRead(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Refused($"input script '{path}' cannot be read: {e.Message}");
        }
    }

    private static void Writable(string option, string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw Refused($"option '{option}': '{path}' is a folder, not a file");
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // An existing file is opened without truncating it; a new one is made and taken away again.
            if (File.Exists(full)) { using var _ = new FileStream(full, FileMode.Open, FileAccess.Write); }
            else
            {
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write)) { }
                File.Delete(full);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Refused($"option '{option}': cannot write '{path}': {e.Message}");
        }
    }

    /// <summary>Runs one write of the run's end; a failure is one line on stderr and exit code 2.</summary>
    public static int TryWrite(string what, string path, Action write)
    {
        try
        {
            write();
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"HeavyYard: could not write the {what} to '{path}': {e.Message}");
            return 2;
        }
    }
}
