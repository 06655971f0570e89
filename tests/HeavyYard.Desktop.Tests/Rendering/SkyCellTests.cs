using System.Numerics;
using HeavyYard.Desktop.Rendering;

namespace HeavyYard.Desktop.Tests.Rendering;

/// <summary>The sky's cells take the sun's and the clouds' builds only where those show.</summary>
public class SkyCellTests
{
    private const int Sun = 1, Clouds = 2;

    /// <summary>The four corner rays of a cell a few degrees wide, centred on a direction given by heading and elevation.</summary>
    private static Vector3[] Cell(float headingDeg, float elevationDeg, float sizeDeg = 4f)
    {
        Vector3 Ray(float h, float e)
        {
            float hr = h * MathF.PI / 180f, er = e * MathF.PI / 180f;
            return Vector3.Normalize(new Vector3(MathF.Sin(hr) * MathF.Cos(er), MathF.Sin(er), MathF.Cos(hr) * MathF.Cos(er)));
        }
        float d = sizeDeg / 2;
        return [Ray(headingDeg - d, elevationDeg - d), Ray(headingDeg + d, elevationDeg - d), Ray(headingDeg - d, elevationDeg + d), Ray(headingDeg + d, elevationDeg + d)];
    }

    [Theory]
    // cell heading, elevation; sun heading, elevation; sun disc shown => build
    [InlineData(0f, -20f, 180f, 30f, true, 0)]              // below the horizon, facing away from the sun: the plain gradient
    [InlineData(0f, 20f, 180f, 30f, true, Clouds)]          // above it: clouds
    [InlineData(0f, -1f, 180f, 30f, true, Clouds)]          // straddling the horizon: clouds start just above it
    [InlineData(0f, 30f, 0f, 30f, true, Sun | Clouds)]      // the sun inside the cell
    [InlineData(0f, -20f, 30f, -5f, true, Sun)]             // a low sun's glow reaches below the horizon
    [InlineData(0f, -20f, 55f, -20f, true, Sun)]            // 55 degrees off, within the glow's reach counting the cell's width
    [InlineData(0f, -20f, 75f, -20f, true, 0)]              // 75 degrees off: the glow is below a step of the picture
    [InlineData(0f, 30f, 0f, 30f, false, Clouds)]           // a sky without a sun disc has no glow either
    public void A_cell_takes_the_cheapest_build_that_shows_it(float h, float e, float sunH, float sunE, bool sunShows, int expected)
    {
        var c = Cell(h, e);
        var sun = Cell(sunH, sunE, 0f)[0];
        Assert.Equal(expected, SkyRenderer.Build(c[0], c[1], c[2], c[3], sun, sunShows));
    }
}
