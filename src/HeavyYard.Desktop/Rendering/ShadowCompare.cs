using Raylib_cs;

namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// Turns on the sampler's depth compare for the shadow map: one filtered read then weighs 2x2
/// texels against the point's depth. Raylib has no call for it, so the one GL entry point it needs
/// comes from the system's GL library (<see cref="GlEntryPoints"/>); without it the shader compares by hand.
/// </summary>
internal static unsafe class ShadowCompare
{
    private const int CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessEqual = 0x0203;
    private const int MagFilter = 0x2800, MinFilter = 0x2801, Linear = 0x2601, WrapS = 0x2802, WrapT = 0x2803, ClampToEdge = 0x812F;

    public static bool Available => GlEntryPoints.TexParameteri != null;

    /// <summary>Sets a depth texture up for <c>sampler2DShadow</c> reads with bilinear weighing; false when GL could not be reached.</summary>
    public static bool Enable(uint depthTexture)
    {
        var texParameteri = GlEntryPoints.TexParameteri;
        if (texParameteri == null) return false;
        Rlgl.TextureParameters(depthTexture, MagFilter, Linear);
        Rlgl.TextureParameters(depthTexture, MinFilter, Linear);
        // Reads off the map take its rim, which no caster is drawn on.
        Rlgl.TextureParameters(depthTexture, WrapS, ClampToEdge);
        Rlgl.TextureParameters(depthTexture, WrapT, ClampToEdge);
        Rlgl.EnableTexture(depthTexture);
        texParameteri(GlEntryPoints.Texture2D, CompareMode, CompareRefToTexture);
        texParameteri(GlEntryPoints.Texture2D, CompareFunc, LessEqual);
        Rlgl.DisableTexture();
        return true;
    }
}
