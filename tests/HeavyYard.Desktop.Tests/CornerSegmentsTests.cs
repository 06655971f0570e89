using HeavyYard.Desktop.Ui;

namespace HeavyYard.Desktop.Tests;

/// <summary>Rounded corners take as few triangles as keep them within a quarter pixel of the arc.</summary>
public class CornerSegmentsTests
{
    [Fact]
    public void Corners_stay_on_the_arc_with_the_fewest_segments()
    {
        int last = 0;
        for (float r = 0.5f; r <= 40f; r += 0.5f)
        {
            int n = Pictures.CornerSegments(r);
            Assert.InRange(n, 4, 8);
            Assert.True(n >= last, $"radius {r}: {n} segments, fewer than a smaller corner's {last}");
            last = n;
            float sagitta = r * (1f - MathF.Cos(MathF.PI / 4f / n)); // how far a segment's middle falls inside the arc
            if (n < 8) Assert.True(sagitta <= 0.25f + 1e-4f, $"radius {r}: {n} segments miss the arc by {sagitta:0.00} px");
        }
        Assert.Equal(4, Pictures.CornerSegments(8f));
        Assert.Equal(8, Pictures.CornerSegments(200f));
    }
}
