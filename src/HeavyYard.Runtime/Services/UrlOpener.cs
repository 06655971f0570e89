using System.Diagnostics;

namespace HeavyYard.Runtime.Services;

/// <summary>Hands a checked URL to whatever shows it.</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}

/// <summary>The desktop's opener: the system's URL handler as one argument, never through a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(url.AbsoluteUri);
        using var _ = Process.Start(psi);
    }
}

/// <summary>Keeps the URLs it was asked to open; for tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(Uri url) => Opened.Add(url.AbsoluteUri);
}
