using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering.Shapes;

/// <summary>
/// A lattice mast from its base at the origin to +z <see cref="Length"/>: four corner chords, a
/// frame at each bay and one diagonal per face and bay, alternating. Crane jibs, towers, gantries.
/// </summary>
public sealed class LatticeShape : MeshShape
{
    [AllowedRange(0, ShapeMath.MaxSize)] public float Length = 6f;
    [AllowedRange(0, ShapeMath.MaxSize)] public float Width = 0.8f;
    [AllowedRange(0, ShapeMath.MaxSize)] public float Height = 0.8f;
    [AllowedRange(1, 200)] public int Bays = 6;
    [AllowedRange(0, ShapeMath.MaxSize)] public float ChordSize = 0.08f;
    [AllowedRange(0, ShapeMath.MaxSize)] public float BraceSize = 0.04f;
    /// <summary>Size of the tip relative to the base (1 = straight, below 1 tapers).</summary>
    [AllowedRange(0, ShapeMath.MaxSize)] public float TipScale = 1f;

    protected override void Build(MeshBuilder b)
    {
        int bays = Math.Clamp(Bays, 1, 200);
        Vector3 Corner(int k, float z)
        {
            float t = Length <= 0 ? 0 : z / Length;
            float s = 1f + (TipScale - 1f) * t;
            float hw = Width * 0.5f * s - ChordSize * 0.5f, hh = Height * 0.5f * s - ChordSize * 0.5f;
            return k switch
            {
                0 => new(hw, hh, z),
                1 => new(-hw, hh, z),
                2 => new(-hw, -hh, z),
                _ => new(hw, -hh, z),
            };
        }
        for (int k = 0; k < 4; k++) b.AddBeam(Corner(k, 0), Corner(k, Length), ChordSize);
        for (int i = 0; i <= bays; i++)
        {
            float z = Length * i / bays;
            for (int k = 0; k < 4; k++) b.AddBeam(Corner(k, z), Corner((k + 1) % 4, z), BraceSize);
            if (i == bays) break;
            float z1 = Length * (i + 1) / bays;
            for (int k = 0; k < 4; k++)
            {
                bool flip = ((i + k) & 1) == 1;
                b.AddBeam(Corner(flip ? k : (k + 1) % 4, z), Corner(flip ? (k + 1) % 4 : k, z1), BraceSize);
            }
        }
    }
}
