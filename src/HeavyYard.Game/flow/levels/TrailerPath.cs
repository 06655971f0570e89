using System.Numerics;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>
/// A tractor and its semi-trailer seen from above (x right, z ahead, yaw clockwise from +z), as the
/// reversing guide lines need them: the tractor's rear axle and heading, its wheelbase, the kingpin
/// (the hitch) and the trailer's axle, and the trailer's rear end behind that axle.
/// </summary>
public struct RigPose
{
    public Vector2 TractorRear;
    /// <summary>Tractor heading, radians clockwise from +z.</summary>
    public float TractorYaw;
    /// <summary>Front axle to rear axle, metres.</summary>
    public float Wheelbase;
    /// <summary>Kingpin ahead of the tractor's rear axle along its heading (negative behind it), metres.</summary>
    public float HitchAhead;
    /// <summary>The trailer's (middle) axle, on the ground.</summary>
    public Vector2 TrailerAxle;
    /// <summary>The trailer's rear end behind its axle, and half its width, metres.</summary>
    public float RearOverhang, HalfWidth;
}

/// <summary>
/// Where a semi-trailer's rear goes when the rig backs up with the steering held: the tractor's rear
/// axle runs on the circle its wheels give (no slip), the kingpin rides with it, and the trailer's
/// axle is dragged along the trailer's own length (a tractrix), which holds backwards as well as
/// forwards. The path is cut short where the trailer would fold into the cab.
/// </summary>
public static class TrailerPath
{
    /// <summary>Articulation (degrees) past which the rig counts as jack-knifed and the path ends.</summary>
    public const float FoldDegrees = 80f;
    private const int SubSteps = 4;

    /// <summary>
    /// Fills the left and right rear corners of the trailer, now and then every <paramref name="spacing"/>
    /// metres of the tractor's travel backwards, up to as many points as the spans hold; returns how many it filled.
    /// </summary>
    public static int Predict(in RigPose rig, float steerDegrees, float spacing, Span<Vector2> left, Span<Vector2> right)
    {
        int n = Math.Min(left.Length, right.Length);
        if (n == 0) return 0;
        float curvature = rig.Wheelbase > 0.1f ? MathF.Tan(Math.Clamp(steerDegrees, -60f, 60f) * MathF.PI / 180f) / rig.Wheelbase : 0f;
        var rear = rig.TractorRear;
        var heading = Heading(rig.TractorYaw);
        var kingpin = rear + heading * rig.HitchAhead;
        var axle = rig.TrailerAxle;
        float length = Vector2.Distance(kingpin, axle);
        if (length < 0.1f) return 0;
        float cosFold = MathF.Cos(FoldDegrees * MathF.PI / 180f);
        Corners(kingpin, axle, length, rig, out left[0], out right[0]);
        int filled = 1;
        float ds = spacing / SubSteps;
        // Backwards the heading turns against the steering, by the same angle every step: the
        // rotations are worked out once (the rear axle moves along the heading of the step's middle).
        float turn = -ds * curvature;
        float cosTurn = MathF.Cos(turn), sinTurn = MathF.Sin(turn);
        float cosHalf = MathF.Cos(turn * 0.5f), sinHalf = MathF.Sin(turn * 0.5f);
        for (int i = 1; i < n; i++)
        {
            for (int s = 0; s < SubSteps; s++)
            {
                rear -= Turned(heading, cosHalf, sinHalf) * ds;
                heading = Turned(heading, cosTurn, sinTurn);
                kingpin = rear + heading * rig.HitchAhead;
                axle = kingpin + Vector2.Normalize(axle - kingpin) * length;
            }
            // Folded: the trailer's nose points across the tractor.
            if (Vector2.Dot(Vector2.Normalize(kingpin - axle), heading) < cosFold) break;
            Corners(kingpin, axle, length, rig, out left[i], out right[i]);
            filled++;
        }
        return filled;
    }

    /// <summary>The unit vector of a heading (x right, z ahead).</summary>
    public static Vector2 Heading(float yaw) => new(MathF.Sin(yaw), MathF.Cos(yaw));

    /// <summary>A heading turned clockwise by the angle whose cosine and sine are given.</summary>
    private static Vector2 Turned(Vector2 h, float cos, float sin) => new(h.X * cos + h.Y * sin, h.Y * cos - h.X * sin);

    private static void Corners(Vector2 kingpin, Vector2 axle, float length, in RigPose rig, out Vector2 left, out Vector2 right)
    {
        var ahead = (kingpin - axle) / length;
        var end = axle - ahead * rig.RearOverhang;
        var toRight = new Vector2(ahead.Y, -ahead.X) * rig.HalfWidth;
        left = end - toRight;
        right = end + toRight;
    }
}
