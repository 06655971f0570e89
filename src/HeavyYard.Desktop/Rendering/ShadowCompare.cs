using System.Runtime.InteropServices;
using Raylib_cs;

namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// Turns on the sampler's depth compare for the shadow map: one filtered read then weighs 2x2
/// texels against the point's depth. Raylib has no call for it, so the one GL entry point it needs
/// comes from the system's GL library; without it the shader compares by hand.
/// </summary>
internal static unsafe class ShadowCompare
{
    private const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessEqual = 0x0203;
    private const int MagFilter = 0x2800, MinFilter = 0x2801, Linear = 0x2601;

    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri = Find();

    public static bool Available => TexParameteri != null;

    private static delegate* unmanaged<int, int, int, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var f))
                return (delegate* unmanaged<int, int, int, void>)f;
        }
        return null;
    }

    /// <summary>Sets a depth texture up for <c>sampler2DShadow</c> reads with bilinear weighing; false when GL could not be reached.</summary>
    public static bool Enable(uint depthTexture)
    {
        if (TexParameteri == null) return false;
        Rlgl.TextureParameters(depthTexture, MagFilter, Linear);
        Rlgl.TextureParameters(depthTexture, MinFilter, Linear);
        Rlgl.EnableTexture(depthTexture);
        TexParameteri(Texture2D, CompareMode, CompareRefToTexture);
        TexParameteri(Texture2D, CompareFunc, LessEqual);
        Rlgl.DisableTexture();
        return true;
    }
}
