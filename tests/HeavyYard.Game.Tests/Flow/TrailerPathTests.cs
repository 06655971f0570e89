using System.Numerics;
using HeavyYard.Game.Flow.Levels;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>The predicted path of a semi-trailer's rear while the rig backs up with the steering held.</summary>
public class TrailerPathTests
{
    // A tractor at the origin heading +z, wheelbase 4 m, kingpin 0.3 m ahead of its rear axle,
    // the trailer's axle 9.6 m behind the kingpin, its rear 2 m further, 2.5 m wide.
    private static RigPose Rig(float articulationDegrees = 0f)
    {
        var kingpin = new Vector2(0f, 0.3f);
        float a = articulationDegrees * MathF.PI / 180f;
        return new RigPose
        {
            TractorRear = Vector2.Zero,
            TractorYaw = 0f,
            Wheelbase = 4f,
            HitchAhead = 0.3f,
            TrailerAxle = kingpin - TrailerPath.Heading(a) * 9.6f,
            RearOverhang = 2f,
            HalfWidth = 1.25f,
        };
    }

    private static (Vector2[] L, Vector2[] R, int N) Predict(RigPose rig, float steer, int points = 25, float spacing = 0.5f)
    {
        var l = new Vector2[points]; var r = new Vector2[points];
        int n = TrailerPath.Predict(rig, steer, spacing, l, r);
        return (l, r, n);
    }

    [Fact]
    public void Straight_back_is_two_straight_lines_a_trailer_width_apart()
    {
        var (l, r, n) = Predict(Rig(), 0f);
        Assert.Equal(25, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(-1.25f, l[i].X, 3);
            Assert.Equal(1.25f, r[i].X, 3);
            // From the rear end (0.3 - 9.6 - 2 = -11.3), back half a metre a point.
            Assert.Equal(-11.3f - 0.5f * i, l[i].Y, 3);
            Assert.Equal(l[i].Y, r[i].Y, 3);
        }
    }

    [Theory]
    // Steering right while backing swings the tractor's tail right and the trailer's rear left (and mirrored).
    [InlineData(5f, -1f)]
    [InlineData(-5f, 1f)]
    [InlineData(25f, -1f)]
    public void Steering_bends_the_path_the_opposite_way_and_more_the_further_back(float steer, float side)
    {
        var (l, r, n) = Predict(Rig(), steer);
        Assert.True(n >= 8, $"{n} points");
        // (A kingpin ahead of the rear axle first swings a few millimetres the other way.)
        float Side(int i) => (l[i].X + r[i].X) * 0.5f * side;
        Assert.True(Side(n / 2) > 0.01f && Side(n - 1) > 2f * Side(n / 2), $"{Side(n / 2)} then {Side(n - 1)}");
        for (int i = 1; i < n; i++) Assert.Equal(2.5f, Vector2.Distance(l[i], r[i]), 3); // the width holds along the curve
        var (_, mr, mn) = Predict(Rig(), -steer);
        Assert.Equal(n, mn);
        Assert.Equal(-l[n - 1].X, mr[n - 1].X, 3); // mirror images
        Assert.Equal(l[n - 1].Y, mr[n - 1].Y, 3);
    }

    [Theory]
    // Backing straight, a kinked trailer kinks further: tan(a/2) grows as e^(s/L) (the reversed tractrix).
    [InlineData(10f, 6f)]
    [InlineData(-5f, 9f)]
    public void Backing_straight_with_a_kink_folds_it_as_the_tractrix_says(float kink, float travel)
    {
        var rig = Rig(kink);
        rig.HitchAhead = 0f;
        rig.TrailerAxle = -TrailerPath.Heading(kink * MathF.PI / 180f) * 9.6f;
        int points = (int)(travel / 0.5f) + 1;
        var (l, r, n) = Predict(rig, 0f, points);
        Assert.Equal(points, n);
        var across = r[n - 1] - l[n - 1];
        var ahead = new Vector2(-across.Y, across.X); // the trailer's nose direction
        float now = MathF.Atan2(ahead.X, ahead.Y) * 180f / MathF.PI;
        float expected = 2f * MathF.Atan(MathF.Tan(kink * MathF.PI / 360f) * MathF.Exp(travel / 9.6f)) * 180f / MathF.PI;
        Assert.Equal(expected, now, 0.5f);
    }

    [Fact]
    public void The_path_ends_where_the_trailer_would_fold_into_the_cab()
    {
        var (_, _, n) = Predict(Rig(), 35f, points: 60);
        Assert.InRange(n, 2, 59);
    }
}
