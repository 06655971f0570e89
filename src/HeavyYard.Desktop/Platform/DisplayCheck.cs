using System.Globalization;
using System.Net.Sockets;
using System.Runtime.CompilerServices;

namespace HeavyYard.Desktop.Platform;

/// <summary>
/// Whether an X display can be reached before the window library is started: without one it does
/// not fail cleanly but takes the process down.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplay = "no display: set DISPLAY, or run with --headless";

    /// <summary>Null when the window can open; else the one line to print.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable("DISPLAY"));

    internal static string? Problem(string? display)
    {
        // The window library opens X11 only (a Wayland session offers it through XWayland's DISPLAY).
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrWhiteSpace(display)) return NoDisplay;
        return CanConnect(display) ? null : $"{NoDisplay} (cannot reach DISPLAY '{display}')";
    }

    /// <summary>DISPLAY is [host]:number[.screen]: a local socket, or TCP port 6000 + number on the host.</summary>
    private static bool CanConnect(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return false;
        if (host is "" or "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            // Servers listen on the socket file and, on Linux, on the same name in the abstract namespace.
            return TryUnix(path) || (OperatingSystem.IsLinux() && TryUnix("\0" + path));
        }
        return CanConnectTcp(host, 6000 + number);
    }

    // The managed sockets stack lives apart from the local check: naming its types in a method loads
    // its assemblies (about 1 MB kept resident for the whole run), which a local display never needs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool CanConnectTcp(string host, int port)
    {
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException) { return false; }
    }

    private static bool TryUnix(string path)
    {
        // The managed sockets stack takes tens of milliseconds to start, a good part of a start-up.
        return OperatingSystem.IsLinux() ? LinuxSocket.CanConnect(path) : TryUnixManaged(path);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool TryUnixManaged(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException) { return false; }
    }
}
