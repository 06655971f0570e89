/*
 * Builds the belt by treating it as a closed loop measured by arc length. At turns a distance into
 * a centre line point, normal and travel direction: along the top towards +z, round that end, back
 * along the bottom, and round the other end. Build samples it at sorted stations for the faces and
 * side walls, then at an even pitch for the bars.
 */
using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering.Shapes;

/// <summary>
/// A crawler track: a closed belt around two end wheels <see cref="Length"/> apart along z, with
/// grouser bars across its outside. The belt's inner face runs at <see cref="Radius"/> from the wheel
/// centres; the origin is midway between them.
/// </summary>
public sealed class TrackBeltShape : MeshShape
{
    [AllowedRange(0, ShapeMath.MaxSize)] public float Length = 3f;
    [AllowedRange(0, ShapeMath.MaxSize)] public float Radius = 0.4f;
    [AllowedRange(0, ShapeMath.MaxSize)] public float Width = 0.5f;
    [AllowedRange(0, ShapeMath.MaxSize)] public float Thickness = 0.05f;
    [AllowedRange(0, 512)] public int ShoeCount = 40;
    [AllowedRange(0, ShapeMath.MaxSize)] public float GrouserHeight = 0.04f;
    /// <summary>Steps around each end.</summary>
    [AllowedRange(2, 128)] public int Segments = 12;

    private float Perimeter => 2f * Length + MathF.Tau * Radius;

    /// <summary>Centre line point, outward normal and travel direction at arc length s.</summary>
    private void At(float s, out Vector3 c, out Vector3 n, out Vector3 t)
    {
        float l = Length, r = Radius, half = l * 0.5f, arc = MathF.PI * r;
        // The second modulo brings negative distances into range, and a full lap returns to 0.
        // With a perimeter of 8.51, -1 becomes 7.51.
        s = ((s % Perimeter) + Perimeter) % Perimeter;
        if (s < l) { c = new(0, r, -half + s); n = Vector3.UnitY; t = Vector3.UnitZ; return; }
        // From here s is measured from the start of the next piece, so s / r runs from 0 to pi
        // round an end. With a zero radius arc is 0 and this branch is skipped, which avoids the
        // division.
        s -= l;
        if (s < arc)
        {
            float u = s / r;
            c = new(0, r * MathF.Cos(u), half + r * MathF.Sin(u)); n = new(0, MathF.Cos(u), MathF.Sin(u)); t = new(0, -MathF.Sin(u), MathF.Cos(u));
            return;
        }
        s -= arc;
        if (s < l) { c = new(0, -r, half - s); n = -Vector3.UnitY; t = -Vector3.UnitZ; return; }
        s -= l;
        float v = s / r;
        c = new(0, -r * MathF.Cos(v), -half - r * MathF.Sin(v)); n = new(0, -MathF.Cos(v), -MathF.Sin(v)); t = new(0, MathF.Sin(v), -MathF.Cos(v));
    }

    protected override void Build(MeshBuilder b)
    {
        int seg = Math.Clamp(Segments, 2, 128);
        float l = Length, arc = MathF.PI * Radius, w = Width * 0.5f;
        // Straight runs need only their two ends; the half turns get seg steps each. The point at
        // the full perimeter is left out because it is station 0 again, so 12 segments give 26
        // stations.
        var stations = new List<float> { 0f };
        for (int i = 1; i <= seg; i++) stations.Add(l + arc * i / seg);
        for (int i = 1; i < seg; i++) stations.Add(2 * l + arc + arc * i / seg);
        stations.Add(l); stations.Add(2 * l + arc);
        // The faces and walls join neighbours in the list, so the two run ends added last must
        // move to their place along the loop.
        stations.Sort();

        // Outer and inner faces, smooth round the ends.
        for (int face = 0; face < 2; face++)
        {
            // The outer face is pushed out by Thickness; the inner one stays on the centre line
            // with its normals flipped.
            float off = face == 0 ? Thickness : 0f;
            float sign = face == 0 ? 1f : -1f;
            int start = b.VertexCount;
            foreach (var s in stations)
            {
                At(s, out var c, out var n, out _);
                var p = c + n * off;
                b.AddVertex(p + new Vector3(-w, 0, 0), n * sign, new Vector2(0, s / Perimeter * ShoeCount));
                b.AddVertex(p + new Vector3(w, 0, 0), n * sign, new Vector2(1, s / Perimeter * ShoeCount));
            }
            for (int i = 0; i + 1 < stations.Count; i++)
            {
                int a = start + i * 2;
                b.AddQuadByNormals(a, a + 1, a + 3, a + 2);
            }
            // The loop above stops at the last station, so this quad joins it back to the first
            // pair of vertices.
            int last = start + (stations.Count - 1) * 2;
            b.AddQuadByNormals(last, last + 1, start + 1, start);
        }
        // Side walls.
        for (int i = 0; i < stations.Count; i++)
        {
            At(stations[i], out var c0, out var n0, out _);
            // The modulo closes the wall from the last station to station 0.
            At(stations[(i + 1) % stations.Count], out var c1, out var n1, out _);
            for (int side = -1; side <= 1; side += 2)
            {
                var x = new Vector3(side * w, 0, 0);
                b.AddQuadFacing(c0 + x, c1 + x, c1 + n1 * Thickness + x, c0 + n0 * Thickness + x, Vector3.UnitX * side);
            }
        }
        // Grousers.
        int shoes = Math.Min(ShoeCount, 512);
        if (shoes > 0 && GrouserHeight > 0f)
        {
            float pitch = Perimeter / shoes;
            // Each bar replaces the builder's placement, so the caller's is kept to compose with
            // and to put back afterwards.
            var saved = b.Placement;
            for (int i = 0; i < shoes; i++)
            {
                // Half a pitch centres the bar in its share of the belt: 40 shoes on 8.51 give a
                // pitch of 0.213 and a first bar at 0.106.
                At(i * pitch + pitch * 0.5f, out var c, out var n, out var t);
                var rot = MathUtil.LookRotation(t, n);
                // Applied left to right: turn the box, move it out, then apply the caller's
                // placement. Half the bar height on top of Thickness rests its base on the outer
                // face.
                b.Placement = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(c + n * (Thickness + GrouserHeight * 0.5f)) * saved;
                b.AddBox(Vector3.Zero, new Vector3(Width, GrouserHeight, pitch * 0.25f));
            }
            b.Placement = saved;
        }
    }
}
