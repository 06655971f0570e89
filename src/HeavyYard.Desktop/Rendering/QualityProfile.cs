namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// What each quality level draws: sun shadows, anti-aliasing, how far, how many lights, highlights, and the
/// share of the window's resolution the 3D view is drawn at (the UI is always sharp).
/// </summary>
internal readonly record struct QualityProfile(bool Shadows, int ShadowMapSize, bool Msaa, float DrawDistance, int MaxLights, float RenderScale, bool Specular = true)
{
    public static QualityProfile For(int level) => level switch
    {
        // Drawn at full size (a smaller picture and its scaled copy cost more than they saved) and
        // without highlights: the lit shader's most costly part a pixel.
        <= 0 => new QualityProfile(false, 0, false, 180f, 4, 1f, Specular: false),
        1 => new QualityProfile(false, 0, false, 350f, 8, 1f),
        // A 1024 map read through one filtered compare: edges as soft as nine plain reads of a 2048
        // one gave, at a quarter of the shadow pass's pixels.
        _ => new QualityProfile(true, 1024, true, 700f, 8, 1f),
    };
}
