/*
 * Builds the wheel about +y inside the callback given to WithAxis, along with the chosen Axis. The
 * tyre profile is revolved first and AddTread puts blocks on it; NextSubMesh then starts the rim,
 * so all tyre geometry must come before that call. The sizes form a chain, each limited by the one
 * before: tread depth, groove radius, rim, then hub and bolts. Both sides of the wheel get the
 * same rim parts, mirrored in y.
 */
using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering.Shapes;

/// <summary>
/// A wheel centred on the origin turning about <see cref="Axis"/> (x by default): a tyre with rounded
/// shoulders and staggered tread blocks, and a recessed rim with a hub and bolts. Material slot 0 is
/// the tyre, slot 1 the rim.
/// </summary>
public sealed class WheelShape : MeshShape
{
    [AllowedRange(0, ShapeMath.MaxSize)] public float Radius = 0.5f;
    [AllowedRange(0, ShapeMath.MaxSize)] public float Width = 0.3f;
    [AllowedRange(0, ShapeMath.MaxSize)] public float RimRadius = 0.3f;
    /// <summary>How deep the rim face sits inside the tyre's side.</summary>
    [AllowedRange(0, ShapeMath.MaxSize)] public float RimDepth = 0.04f;
    [AllowedRange(0, ShapeMath.MaxSize)] public float TreadDepth = 0.025f;
    /// <summary>Tread blocks around each of the two rows; 0 gives a slick tyre.</summary>
    [AllowedRange(0, ShapeMath.MaxSegments)] public int TreadCount = 18;
    [AllowedRange(0, ShapeMath.MaxSize)] public float HubRadius = 0.08f;
    [AllowedRange(0, 64)] public int Bolts = 6;
    [AllowedRange(3, ShapeMath.MaxSegments)] public int Segments = 32;
    public ShapeAxis Axis = ShapeAxis.X;

    protected override void Build(MeshBuilder b) => WithAxis(b, Axis, bb =>
    {
        float w = Width * 0.5f;
        float td = TreadCount > 0 ? ShapeMath.Clamp(TreadDepth, 0f, Radius * 0.3f) : 0f;
        // The tyre body is drawn at the groove radius, so the block tops end at Radius: 0.5 -
        // 0.025 = 0.475 by default.
        float rg = Radius - td;
        // The 0.98 keeps some side wall between rim and tyre body; on a tiny wheel the 0.01
        // minimum wins.
        float rim = ShapeMath.Clamp(RimRadius, 0.01f, rg * 0.98f);
        // Size of the shoulder, a single straight bevel: min(0.15, 0.175) * 0.35 = 0.0525 by
        // default.
        float s = MathF.Min(w, rg - rim) * 0.35f;
        // The point order sets the normals: walking out at -w, across, and back in at +w makes
        // them face outwards.
        ShapeMath.Revolve(bb, new[]
        {
            new Vector2(rim, -w), new Vector2(rg - s, -w), new Vector2(rg, -w + s),
            new Vector2(rg, w - s), new Vector2(rg - s, w), new Vector2(rim, w),
        }, Segments);
        // Passing w - s keeps the blocks on the flat part between the shoulders.
        if (td > 0f) AddTread(bb, rg, td, w - s);

        bb.NextSubMesh();
        float depth = ShapeMath.Clamp(RimDepth, 0f, w * 0.9f);
        float face = w - depth;
        // Both recess walls are walked towards -y, which turns their normals in to the axle.
        ShapeMath.Revolve(bb, new[] { new Vector2(rim, w), new Vector2(rim, face) }, Segments);
        ShapeMath.Revolve(bb, new[] { new Vector2(rim, -face), new Vector2(rim, -w) }, Segments);
        ShapeMath.Disc(bb, face, rim, Segments, up: true);
        ShapeMath.Disc(bb, -face, rim, Segments, up: false);
        float hub = ShapeMath.Clamp(HubRadius, 0f, rim * 0.8f);
        if (hub > 0f)
        {
            // By default this is 0.042 on a face at 0.11, so the hub ends at 0.152, just past the
            // tyre side at 0.15.
            float hubH = MathF.Min(depth * 0.8f + 0.01f, w);
            ShapeMath.Revolve(bb, new[] { new Vector2(hub, face), new Vector2(hub, face + hubH) }, 12);
            ShapeMath.Disc(bb, face + hubH, hub, 12, up: true);
            ShapeMath.Revolve(bb, new[] { new Vector2(hub, -face - hubH), new Vector2(hub, -face) }, 12);
            ShapeMath.Disc(bb, -face - hubH, hub, 12, up: false);
            // Bolts sit midway between hub and rim; limiting their size to 0.4 of that space keeps
            // them clear of both.
            float boltR = (hub + rim) * 0.5f, bolt = MathF.Min(hub * 0.35f, (rim - hub) * 0.4f);
            int bolts = Math.Min(Bolts, 64);
            for (int i = 0; i < bolts; i++)
            {
                var dir = ShapeMath.Around(MathF.Tau * i / Math.Max(1, bolts));
                bb.AddBox(dir * boltR + new Vector3(0, face + bolt * 0.5f, 0), new Vector3(bolt, bolt, bolt));
                bb.AddBox(dir * boltR - new Vector3(0, face + bolt * 0.5f, 0), new Vector3(bolt, bolt, bolt));
            }
        }
    });

    /// <summary>
    /// The caller passes a positive depth only when TreadCount is above 0, so the pitch division
    /// below has a non-zero count.
    /// </summary>
    private void AddTread(MeshBuilder b, float baseR, float depth, float halfWidth)
    {
        int count = Math.Min(TreadCount, ShapeMath.MaxSegments);
        float pitch = MathF.Tau / count;
        float len = pitch * 0.55f;
        // Each row stops this far short of the middle, leaving a centre groove twice as wide.
        float gap = MathF.Min(0.01f, halfWidth * 0.1f);
        for (int row = 0; row < 2; row++)
        {
            float y0 = row == 0 ? -halfWidth : gap, y1 = row == 0 ? -gap : halfWidth;
            // The second row is turned half a pitch: 18 blocks are 20 degrees apart, so it starts
            // at 10.
            float shift = row * pitch * 0.5f;
            for (int i = 0; i < count; i++)
            {
                float a0 = i * pitch + shift, a1 = a0 + len;
                // The sides start slightly below the tyre body's radius, and no bottom face is
                // made.
                float r0 = baseR - 0.002f, r1 = baseR + depth;
                Vector3 P(float a, float r, float y) => ShapeMath.Around(a) * r + new Vector3(0, y, 0);
                var mid = ShapeMath.Around((a0 + a1) * 0.5f);
                b.AddQuadFacing(P(a0, r1, y0), P(a1, r1, y0), P(a1, r1, y1), P(a0, r1, y1), mid);
                b.AddQuadFacing(P(a0, r0, y0), P(a1, r0, y0), P(a1, r1, y0), P(a0, r1, y0), -Vector3.UnitY);
                b.AddQuadFacing(P(a0, r0, y1), P(a1, r0, y1), P(a1, r1, y1), P(a0, r1, y1), Vector3.UnitY);
                // This is the direction of growing angle at a0, so its negative faces out of the
                // block's leading end and t1 out of the other.
                var t0 = new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0));
                var t1 = new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1));
                b.AddQuadFacing(P(a0, r0, y0), P(a0, r1, y0), P(a0, r1, y1), P(a0, r0, y1), -t0);
                b.AddQuadFacing(P(a1, r0, y0), P(a1, r1, y0), P(a1, r1, y1), P(a1, r0, y1), t1);
            }
        }
    }
}
