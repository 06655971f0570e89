namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// What one build of the lit shader does. Each feature is a separate build rather than a uniform
/// switch: a software rasteriser runs both sides of a branch, so a shadow lookup or a texture read
/// behind a switched-off flag would still cost every pixel.
/// </summary>
[Flags]
internal enum LitVariant
{
    None = 0,
    Shadows = 1 << 0,
    /// <summary>Shadows read through the sampler's own depth compare (one filtered read, not nine plain ones).</summary>
    ShadowCompare = 1 << 1,
    Textured = 1 << 2,
    Specular = 1 << 3,
    LocalLights = 1 << 4,
    Unlit = 1 << 5,
    FogLinear = 1 << 6,
    /// <summary>Exponential fog, plain or squared (the mode is a uniform: both share one exp).</summary>
    FogCurve = 1 << 7,
    /// <summary>
    /// Highlights on a mesh whose faces are flat: the normal is the face's, so the sun's highlight
    /// needs no normal a pixel, only two dot products that are linear across the face.
    /// </summary>
    Faceted = 1 << 8,
    All = (1 << 9) - 1,
}

internal static class LitVariants
{
    /// <summary>
    /// The build a material is drawn with this frame. Unlit surfaces take neither lamps, sun,
    /// shadows nor highlights; a material without a texture skips the read.
    /// </summary>
    public static LitVariant For(bool unlit, bool textured, in QualityProfile q, bool sunShadows, bool shadowCompare,
        bool localLights, bool fog, bool linearFog, bool faceted = false)
    {
        var v = LitVariant.None;
        if (unlit) v |= LitVariant.Unlit;
        else
        {
            if (sunShadows) v |= shadowCompare ? LitVariant.Shadows | LitVariant.ShadowCompare : LitVariant.Shadows;
            if (q.Specular) v |= LitVariant.Specular;
            if (localLights) v |= LitVariant.LocalLights;
            // The lamps need the normal at every pixel anyway.
            else if (q.Specular && faceted) v |= LitVariant.Faceted;
        }
        if (textured) v |= LitVariant.Textured;
        if (fog) v |= linearFog ? LitVariant.FogLinear : LitVariant.FogCurve;
        return v;
    }

    /// <summary>The GLSL defines of a build, one line each.</summary>
    public static string Defines(LitVariant v)
    {
        var d = new System.Text.StringBuilder();
        void Def(string name) => d.Append("#define ").Append(name).Append('\n');
        if ((v & LitVariant.Shadows) != 0) Def("SHADOWS");
        if ((v & LitVariant.Shadows) != 0 && (v & LitVariant.ShadowCompare) != 0) Def("SHADOW_COMPARE");
        if ((v & LitVariant.Textured) != 0) Def("TEXTURED");
        if ((v & LitVariant.Specular) != 0) Def("SPECULAR");
        if ((v & LitVariant.LocalLights) != 0) Def("LOCAL_LIGHTS");
        if ((v & LitVariant.Unlit) != 0) Def("UNLIT");
        if ((v & LitVariant.FogLinear) != 0) Def("FOG_LINEAR");
        else if ((v & LitVariant.FogCurve) != 0) Def("FOG_CURVE");
        bool specular = (v & LitVariant.Specular) != 0, lamps = (v & LitVariant.LocalLights) != 0;
        bool faceted = specular && !lamps && (v & LitVariant.Faceted) != 0;
        if (faceted) Def("FACETED");
        bool pixelNormal = lamps || (specular && !faceted);
        if (pixelNormal) Def("PIXEL_NORMAL");
        if (pixelNormal || specular || (v & LitVariant.Textured) != 0) Def("PIXEL_TONE");
        if (pixelNormal || specular || (v & (LitVariant.FogLinear | LitVariant.FogCurve)) != 0) Def("EYE");
        return d.ToString();
    }
}
