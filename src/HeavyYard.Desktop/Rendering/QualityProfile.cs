namespace HeavyYard.Desktop.Rendering;

/// <summary>What each quality level draws: sun shadows, anti-aliasing and how far.</summary>
internal readonly record struct QualityProfile(bool Shadows, int ShadowMapSize, bool Msaa, float DrawDistance, int MaxLights)
{
    public static QualityProfile For(int level) => level switch
    {
        <= 0 => new QualityProfile(false, 0, false, 180f, 4),
        1 => new QualityProfile(false, 0, false, 350f, 8),
        _ => new QualityProfile(true, 2048, true, 700f, 8),
    };
}
