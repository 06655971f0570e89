using HeavyYard.Desktop.Rendering;

namespace HeavyYard.Desktop.Tests.Rendering;

/// <summary>Which build of the lit shader a material gets, and what each build compiles in.</summary>
public class LitVariantTests
{
    // The builds' flags as numbers: the enum is the renderer's own, not public to a test's signature.
    private const int S = (int)LitVariant.Shadows, C = (int)LitVariant.ShadowCompare, T = (int)LitVariant.Textured,
        P = (int)LitVariant.Specular, L = (int)LitVariant.LocalLights, U = (int)LitVariant.Unlit, F = (int)LitVariant.FogLinear, E = (int)LitVariant.FogCurve,
        A = (int)LitVariant.Faceted;

    [Theory]
    // unlit, textured, quality, sun shadows, compare, lamps, fog, linear fog => build
    [InlineData(false, false, 1, false, false, false, false, false, P)]
    [InlineData(false, true, 0, false, false, false, true, true, T | F)]          // the lowest quality has no highlights
    [InlineData(false, false, 2, true, true, true, true, false, S | C | P | L | E)]
    [InlineData(false, true, 2, true, false, false, false, false, S | T | P)]     // no depth compare: shadows by hand
    [InlineData(true, true, 2, true, true, true, true, true, U | T | F)]          // unlit: no sun, shadows, highlights or lamps
    [InlineData(true, false, 0, false, false, false, false, false, U)]
    public void A_material_gets_the_build_of_what_it_shows(bool unlit, bool textured, int quality, bool shadows, bool compare,
        bool lamps, bool fog, bool linear, int expected)
    {
        var q = QualityProfile.For(quality);
        Assert.Equal((LitVariant)expected, LitVariants.For(unlit, textured, q, shadows, compare, lamps, fog, linear));
    }

    [Theory]
    // unlit, quality, lamps => build, for a mesh of flat faces
    [InlineData(false, 1, false, P | A)]      // the sun's highlight from the face's normal
    [InlineData(false, 2, false, S | C | P | A)]
    [InlineData(false, 1, true, P | L)]       // lamps light by the pixel's normal: the full build
    [InlineData(false, 0, false, 0)]          // no highlights, nothing to take the shortcut for
    [InlineData(true, 1, false, U)]
    public void Flat_faces_take_the_highlight_without_a_pixel_normal(bool unlit, int quality, bool lamps, int expected)
    {
        var q = QualityProfile.For(quality);
        Assert.Equal((LitVariant)expected, LitVariants.For(unlit, false, q, q.Shadows, true, lamps, false, false, faceted: true));
    }

    [Theory]
    // build => defines it must have, defines it must not
    [InlineData(0, "", "PIXEL_TONE EYE PIXEL_NORMAL TEXTURED SHADOWS")]           // toned at the vertices, nothing a pixel
    [InlineData(S | C, "SHADOWS SHADOW_COMPARE", "PIXEL_TONE EYE")]                            // a blend of two vertex colours by the shadow
    [InlineData(C, "", "SHADOW_COMPARE SHADOWS")]                                              // compare means nothing without shadows
    [InlineData(F, "FOG_LINEAR EYE", "PIXEL_TONE PIXEL_NORMAL FOG_CURVE")]
    [InlineData(T | E, "TEXTURED PIXEL_TONE FOG_CURVE EYE", "PIXEL_NORMAL")]
    [InlineData(P, "SPECULAR PIXEL_NORMAL PIXEL_TONE EYE", "LOCAL_LIGHTS")]
    [InlineData(L, "LOCAL_LIGHTS PIXEL_NORMAL PIXEL_TONE EYE", "SPECULAR")]
    [InlineData(P | A, "SPECULAR FACETED PIXEL_TONE EYE", "PIXEL_NORMAL")]
    [InlineData(P | A | L, "SPECULAR LOCAL_LIGHTS PIXEL_NORMAL", "FACETED")]                  // lamps need the normal
    [InlineData(A, "", "FACETED PIXEL_TONE EYE")]                                             // without highlights it means nothing
    public void A_build_compiles_in_only_what_it_needs(int v, string present, string absent)
    {
        var defined = LitVariants.Defines((LitVariant)v).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Replace("#define ", "", StringComparison.Ordinal)).ToHashSet();
        foreach (var d in present.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.Contains(d, defined);
        foreach (var d in absent.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.DoesNotContain(d, defined);
    }

    [Theory]
    [InlineData(-3, false, false, false)]
    [InlineData(0, false, false, false)]
    [InlineData(1, false, false, true)]
    [InlineData(2, true, true, true)]
    [InlineData(9, true, true, true)]
    public void Quality_levels_past_the_ends_take_the_nearest_one(int level, bool shadows, bool msaa, bool specular)
    {
        var q = QualityProfile.For(level);
        Assert.Equal((shadows, msaa, specular), (q.Shadows, q.Msaa, q.Specular));
        Assert.Equal(1f, q.RenderScale);
    }
}
