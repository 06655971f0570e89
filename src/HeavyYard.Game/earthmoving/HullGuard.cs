using System.Numerics;
using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Earthmoving;

/// <summary>
/// Keeps a machine that moves its own node (a kinematic body) out of fixed things. The kinematic body
/// pushes loose pieces by itself, but it would pass through walls; so after each move the hull's
/// outline is probed along the way it went, and a move into a solid collider without a dynamic body
/// is taken back. An obstacle met that way counts a hit as a collision would.
/// </summary>
public sealed class HullGuard : Component
{
    /// <summary>The machine's main box; its outline is what is kept clear.</summary>
    public BoxCollider? Hull;
    /// <summary>Probe spacing along the outline, metres.</summary>
    public float Spacing = 0.3f;
    /// <summary>Gap kept to a wall, metres.</summary>
    public float Skin = 0.03f;
    /// <summary>Layers the probes look at.</summary>
    public int LayerMask = PhysicsWorld.AllLayers;

    /// <summary>Moves taken back since start (a machine leaning on a wall).</summary>
    public int BlockedMoves { get; private set; }
    /// <summary>The last fixed collider that stopped a move.</summary>
    public Collider? LastBlocker { get; private set; }

    private Vector3[] _probes = Array.Empty<Vector3>();
    private readonly List<RaycastHit> _hits = new();

    protected override void OnStart() => BuildProbes();

    // Points on the box's four sides at a third and two thirds of its height, in the root's space.
    private void BuildProbes()
    {
        if (Hull == null) return;
        Vector3 half = Hull.Size * 0.5f;
        float step = MathF.Max(0.05f, Spacing);
        int nx = (int)MathF.Ceiling(Hull.Size.X / step), nz = (int)MathF.Ceiling(Hull.Size.Z / step);
        var list = new List<Vector3>();
        foreach (float h in new[] { -half.Y / 3f, half.Y / 3f })
        {
            for (int i = 0; i <= nx; i++)
            {
                float x = -half.X + Hull.Size.X * i / nx;
                list.Add(new Vector3(x, h, half.Z));
                list.Add(new Vector3(x, h, -half.Z));
            }
            for (int i = 1; i < nz; i++)
            {
                float z = -half.Z + Hull.Size.Z * i / nz;
                list.Add(new Vector3(half.X, h, z));
                list.Add(new Vector3(-half.X, h, z));
            }
        }
        var local = Hull.Transform;
        _probes = new Vector3[list.Count];
        for (int i = 0; i < list.Count; i++)
            _probes[i] = Transform.InverseTransformPoint(local.TransformPoint(Hull.Center + list[i]));
    }

    /// <summary>
    /// Checks the move this node made from the given pose; if the hull ran into something fixed the
    /// old pose is put back. True when the move stands.
    /// </summary>
    public bool KeepClear(Vector3 fromPosition, Quaternion fromRotation)
    {
        if (_probes.Length == 0) BuildProbes();
        var t = Transform;
        Vector3 toPosition = t.Position;
        Quaternion toRotation = t.Rotation;
        var physics = World.Physics;
        var self = Hull?.AttachedRigidbody;
        for (int i = 0; i < _probes.Length; i++)
        {
            Vector3 a = fromPosition + Vector3.Transform(_probes[i], fromRotation);
            Vector3 b = toPosition + Vector3.Transform(_probes[i], toRotation);
            Vector3 d = b - a;
            float len = d.Length();
            if (len < 1e-6f) continue;
            physics.RaycastAll(a, d, len + Skin, LayerMask, _hits);
            for (int h = 0; h < _hits.Count; h++)
            {
                var c = _hits[h].Collider!;
                var body = c.AttachedRigidbody;
                if (body == self) continue;
                if (body != null && !body.IsKinematic) continue; // loose pieces are pushed, not walls
                t.SetPositionAndRotation(fromPosition, fromRotation);
                BlockedMoves++;
                if (LastBlocker != c) c.GetComponent<CollisionItem>()?.HitByPlayer();
                LastBlocker = c;
                return false;
            }
        }
        LastBlocker = null;
        return true;
    }
}
