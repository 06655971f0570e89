using System.Numerics;
using HeavyYard.Desktop.Rendering;

namespace HeavyYard.Desktop.Tests.Rendering;

/// <summary>The sky leaves out only what an opaque ground surely hides.</summary>
public class GroundCoverTests
{
    [Theory]
    // eye height, view ray (forward part 1), far plane => the ground (40 x 40 m at the origin) hides the sky along it
    [InlineData(2f, 0f, -0.2f, 1f, 300f, true)]       // down onto the ground, 10 m ahead
    [InlineData(2f, 0.3f, -0.2f, 1f, 300f, true)]     // and a little to the side
    [InlineData(2f, 0f, 0.1f, 1f, 300f, false)]       // above the horizon
    [InlineData(2f, 0f, -0.05f, 1f, 300f, false)]     // meets the plane 40 m ahead, past the edge
    [InlineData(2f, 0f, -0.2f, 1f, 9f, false)]        // meets it past the far plane: the sky shows there
    [InlineData(-2f, 0f, -0.2f, 1f, 300f, false)]     // from below: the top faces away and is not drawn
    [InlineData(0.05f, 0f, -1f, 0.05f, 300f, false)]  // meets it nearer than the near plane
    public void A_ray_is_covered_only_when_it_meets_the_top_inside_the_edges_and_the_view(float eyeY,
        float rx, float ry, float rz, float far, bool covered)
    {
        var cover = new GroundCover(Matrix4x4.Identity, new Vector2(40, 40), out bool valid);
        Assert.True(valid);
        Assert.Equal(covered, cover.Covers(new Vector3(0, eyeY, 0), new Vector3(rx, ry, rz), 0.1f, far));
    }

    [Fact]
    public void A_placed_ground_is_met_where_it_lies()
    {
        // Raised 5 m, moved 100 m along x and scaled twice: a 20 m ground now 40 m wide, from x = 80 to 120.
        var place = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(100, 5, 0);
        var cover = new GroundCover(place, new Vector2(20, 20), out _);
        var eye = new Vector3(100, 7, 0);
        Assert.True(cover.Covers(eye, new Vector3(0.5f, -0.2f, 1f), 0.1f, 300f));   // meets y = 5 at x = 105
        Assert.False(cover.Covers(eye, new Vector3(3f, -0.2f, 1f), 0.1f, 300f));    // at x = 130, past its edge
        Assert.False(cover.Covers(new Vector3(100, 4, 0), new Vector3(0, -0.2f, 1f), 0.1f, 300f)); // below it
    }

    [Fact]
    public void A_flattened_ground_covers_nothing()
    {
        new GroundCover(Matrix4x4.CreateScale(1, 0, 1), new Vector2(40, 40), out bool valid);
        Assert.False(valid);
    }
}
