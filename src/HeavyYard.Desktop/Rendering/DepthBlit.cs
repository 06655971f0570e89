using System.Runtime.InteropServices;

namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// Copies one framebuffer's depth into another's of the same size (the kept shadow map into the
/// one the moving casters go over, or moved by whole texels when the sun's box steps). Raylib-cs binds rlgl's blit without its arguments, so the call
/// is declared here.
/// </summary>
internal static partial class DepthBlit
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DepthBufferBit = 0x100;

    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    [LibraryImport("raylib", EntryPoint = "rlBindFramebuffer")]
    private static partial void Bind(uint target, uint framebuffer);

    /// <summary>Copies the depth of <paramref name="from"/> into <paramref name="to"/>, both square of <paramref name="size"/>; leaves the default framebuffer bound.</summary>
    public static void Copy(uint from, uint to, int size)
    {
        Bind(ReadFramebuffer, from);
        Bind(DrawFramebuffer, to);
        Blit(0, 0, size, size, 0, 0, size, size, DepthBufferBit);
        Raylib_cs.Rlgl.DisableFramebuffer();
    }

    /// <summary>Copies the depth of <paramref name="source"/> texels of <paramref name="from"/> to <paramref name="target"/> (the same size) of <paramref name="to"/>; leaves the default framebuffer bound.</summary>
    public static void Copy(uint from, uint to, TexelRect source, TexelRect target)
    {
        Bind(ReadFramebuffer, from);
        Bind(DrawFramebuffer, to);
        // rlgl hands its "width" and "height" to GL as they are, where GL takes the far corner.
        Blit(source.X0, source.Y0, source.X1, source.Y1, target.X0, target.Y0, target.X1, target.Y1, DepthBufferBit);
        Raylib_cs.Rlgl.DisableFramebuffer();
    }
}
