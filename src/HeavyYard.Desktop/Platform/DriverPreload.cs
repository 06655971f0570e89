using System.Runtime.InteropServices;

namespace HeavyYard.Desktop.Platform;

/// <summary>
/// Mesa's GL driver, with the LLVM it compiles shaders with, is tens of megabytes of shared libraries;
/// opening and relocating them is ~30 ms of the window's opening, on the window's thread. Loaded on a
/// thread of its own while the window library connects to the display, they are there when it asks
/// for them (the loader hands the same copy to both): the window opened ~20 ms sooner here. Where
/// another vendor's GL is chosen or installed nothing is loaded.
/// </summary>
internal static class DriverPreload
{
    /// <summary>After <see cref="ComposeTable.SkipUnlessChosen"/> (the libraries' start-up code may read the environment) and the other start-up threads.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux()) return;
        var driver = DriverFile(Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"),
            Environment.GetEnvironmentVariable("__GLX_VENDOR_LIBRARY_NAME"), LibraryDirs(), File.Exists);
        if (driver == null) return;
        new Thread(() =>
        {
            // The order the window opens them in: the GL dispatcher, Mesa's GLX, then its driver.
            NativeLibrary.TryLoad("libGLX.so.0", out _);
            if (NativeLibrary.TryLoad("libGLX_mesa.so.0", out _)) NativeLibrary.TryLoad(driver, out _);
        })
        { IsBackground = true, Name = "start: GL driver" }.Start();
    }

    /// <summary>
    /// Mesa's software driver file (every Mesa driver shares its code), or null: none found, GL
    /// chosen from another vendor, or another vendor's GLX installed (its machine would not use Mesa).
    /// </summary>
    internal static string? DriverFile(string? driversPath, string? vendor, IReadOnlyList<string> libraryDirs, Func<string, bool> exists)
    {
        if (!string.IsNullOrEmpty(vendor) && vendor != "mesa") return null;
        foreach (var lib in libraryDirs)
            if (exists(Path.Combine(lib, "libGLX_nvidia.so.0"))) return null;
        var dirs = new List<string>();
        if (!string.IsNullOrEmpty(driversPath)) dirs.AddRange(driversPath.Split(':', StringSplitOptions.RemoveEmptyEntries));
        foreach (var lib in libraryDirs) dirs.Add(Path.Combine(lib, "dri"));
        foreach (var dir in dirs)
        {
            var file = Path.Combine(dir, "swrast_dri.so");
            if (exists(file)) return file;
        }
        return null;
    }

    private static string[] LibraryDirs()
    {
        string triplet = RuntimeInformation.OSArchitecture == Architecture.Arm64 ? "aarch64-linux-gnu" : "x86_64-linux-gnu";
        return [$"/usr/lib/{triplet}", "/usr/lib64", "/usr/lib"];
    }
}
