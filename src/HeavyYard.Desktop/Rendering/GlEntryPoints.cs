using System.Runtime.InteropServices;
using Raylib_cs;

namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// The few GL entry points Raylib has no call for, taken from the system's GL library once a window
/// has loaded it; null where GL could not be reached.
/// </summary>
internal static unsafe class GlEntryPoints
{
    public const int Texture2D = 0x0DE1;

    /// <summary>glTexParameteri: the bound texture's parameter to a value.</summary>
    public static readonly delegate* unmanaged<int, int, int, void> TexParameteri = (delegate* unmanaged<int, int, int, void>)Find("glTexParameteri");

    /// <summary>What a one-channel texture's reads give in a channel: its one channel, or one.</summary>
    public const int SwizzleRed = 0x1903, SwizzleOne = 1;

    /// <summary>Which of a texture's channels (or one) each channel of a read gives: a one-channel picture read as colour.</summary>
    public static void Swizzle(uint texture, int r, int g, int b, int a)
    {
        const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
        Rlgl.EnableTexture(texture);
        TexParameteri(Texture2D, SwizzleR, r);
        TexParameteri(Texture2D, SwizzleG, g);
        TexParameteri(Texture2D, SwizzleB, b);
        TexParameteri(Texture2D, SwizzleA, a);
        Rlgl.DisableTexture();
    }

    private static void* Find(string entry)
    {
        // On Linux the window's GLX library, already loaded, hands out every GL entry point; the
        // system's whole GL library would be one more library mapped for a call or two.
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGLX.so.0", out var glx)
            && NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var getProc))
        {
            var name = System.Text.Encoding.ASCII.GetBytes(entry + "\0");
            fixed (byte* n = name)
            {
                var f = ((delegate* unmanaged<byte*, void*>)getProc)(n);
                if (f != null) return f;
            }
        }
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, entry, out var f))
                return (void*)f;
        }
        return null;
    }
}
