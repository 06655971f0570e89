using System.Runtime.InteropServices;
using System.Text;

namespace HeavyYard.Desktop.Platform;

/// <summary>
/// Loads the window system's and the OpenGL driver's shared libraries on a thread of their own while
/// the game starts. Opening the window loads them anyway, on the window's thread, and the driver (with
/// its shader compiler) is the biggest part of that: its relocations and the page faults they take.
/// Loaded beforehand, the window's own loads find them in place. A library that is not there is
/// skipped, and the window opens as it would have.
/// </summary>
internal static unsafe class DriverPreload
{
    // Those the window library opens itself, in its order, then the OpenGL dispatch and Mesa's.
    private static readonly string[] Libraries =
    [
        "libX11.so.6", "libXrandr.so.2", "libXinerama.so.1", "libXcursor.so.1", "libXi.so.6", "libX11-xcb.so.1",
        "libXext.so.6", "libXrender.so.1", "libGL.so.1", "libGLX_mesa.so.0",
    ];

    // Mesa builds its drivers as one library under many names, the software one always among them.
    private const string MesaDriver = "swrast_dri.so";
    private const int RtldNow = 2;

    public static void Start()
    {
        if (!OperatingSystem.IsLinux()) return;
        new Thread(LoadAll) { IsBackground = true, Name = "start: driver" }.Start();
    }

    private static void LoadAll()
    {
        foreach (var name in Libraries) Open(name);
        if (DriverPath(Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"), SystemDriverDirs()) is { } driver) Open(driver);
    }

    /// <summary>Mesa's driver where Mesa looks for it: the folders of LIBGL_DRIVERS_PATH, else the system's; null when none has it.</summary>
    internal static string? DriverPath(string? driversPath, IEnumerable<string> systemDirs)
    {
        var dirs = (driversPath ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Concat(systemDirs);
        foreach (var d in dirs)
        {
            var path = Path.Combine(d, MesaDriver);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static string[] SystemDriverDirs()
    {
        string? triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        return triplet != null ? [$"/usr/lib/{triplet}/dri", "/usr/lib64/dri", "/usr/lib/dri"] : ["/usr/lib64/dri", "/usr/lib/dri"];
    }

    private static void Open(string name)
    {
        Span<byte> path = stackalloc byte[Encoding.UTF8.GetByteCount(name) + 1];
        path[Encoding.UTF8.GetBytes(name, path)] = 0;
        // Never closed: the window's own loads take this copy, for the rest of the process.
        fixed (byte* p = path) dlopen(p, RtldNow);
    }

    // libdl.so.2 has it on every glibc, also those that moved it into libc itself.
    [DllImport("libdl.so.2")]
    private static extern nint dlopen(byte* file, int mode);
}
