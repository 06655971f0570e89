using System.Diagnostics;

namespace HeavyYard.Runtime.Services;

/// <summary>Hands a checked URL to whatever shows it.</summary>
public interface IUrlOpener
{
    void Open(Uri url);

    /// <summary>False for an opener that only notes the link (headless runs): the log says so.</summary>
    bool ShowsLinks => true;
}

/// <summary>
/// The desktop's opener: the system's URL handler, found at a fixed absolute path (not by a search of
/// PATH, which another program could get in front of), given the URL as one argument, never a shell.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private static readonly string[] UnixOpeners = { "/usr/bin/xdg-open", "/usr/local/bin/xdg-open", "/bin/xdg-open" };

    public void Open(Uri url)
    {
        string opener = Find() ?? throw new InvalidOperationException("no system URL opener found");
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(url.AbsoluteUri);
        using var _ = Process.Start(psi);
    }

    internal static string? Find()
    {
        if (OperatingSystem.IsWindows())
        {
            var explorer = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "explorer.exe");
            return File.Exists(explorer) ? explorer : null;
        }
        if (OperatingSystem.IsMacOS()) return File.Exists("/usr/bin/open") ? "/usr/bin/open" : null;
        foreach (var path in UnixOpeners) if (File.Exists(path)) return path;
        return null;
    }
}

/// <summary>Headless runs: a link is noted in the log instead of starting a browser.</summary>
public sealed class LogOnlyUrlOpener : IUrlOpener
{
    public void Open(Uri url) { }
    public bool ShowsLinks => false;
}

/// <summary>Keeps the URLs it was asked to open; for tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(Uri url) => Opened.Add(url.AbsoluteUri);
}
