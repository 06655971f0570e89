using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// Flat static ground: a square grid of triangles in the object's local x-z plane, centred on its
/// origin, facing up. Tilt the object for a slope.
/// </summary>
public sealed class GroundCollider : MeshCollider
{
    private float _sizeX = 200f, _sizeZ = 200f;
    private int _cells = 8;

    /// <summary>Extent along local x in metres.</summary>
    [AllowedRange(0, AllowedRangeAttribute.MaxSize)]
    public float SizeX
    {
        get => _sizeX;
        set { if (_sizeX == value) return; _sizeX = value; GeometryEdited(); }
    }

    /// <summary>Extent along local z in metres.</summary>
    [AllowedRange(0, AllowedRangeAttribute.MaxSize)]
    public float SizeZ
    {
        get => _sizeZ;
        set { if (_sizeZ == value) return; _sizeZ = value; GeometryEdited(); }
    }

    /// <summary>Cells per side; a few cells keep contacts well conditioned on big planes.</summary>
    [AllowedRange(1, 256)]
    public int Cells
    {
        get => _cells;
        set { if (_cells == value) return; _cells = value; GeometryEdited(); }
    }

    internal override void GetTriangles(List<Vector3> vertices, List<int> indices)
    {
        int n = Math.Clamp(Cells, 1, 256);
        float sx = MathF.Max(SizeX, 0.01f), sz = MathF.Max(SizeZ, 0.01f);
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
                vertices.Add(new Vector3(-sx / 2 + sx * i / n, 0f, -sz / 2 + sz * j / n));
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                // Counter-clockwise seen from above in this left-handed world gives an upward normal.
                indices.Add(a); indices.Add(c); indices.Add(b);
                indices.Add(b); indices.Add(c); indices.Add(d);
            }
    }
}
