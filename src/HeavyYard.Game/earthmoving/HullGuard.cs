using System.Numerics;
using HeavyYard.Game.Flow.Parking;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Earthmoving;

/// <summary>
/// Keeps a machine that moves its own node (a kinematic body) out of fixed things. The kinematic body
/// pushes loose pieces by itself, but it would pass through walls; so after each move the outlines of
/// its hull (and of any other box it carries, such as a bucket) are probed along the way they went,
/// and a move into a solid collider without a dynamic body is taken back, as is one that would shove
/// a loose piece into such a collider. An obstacle met that way counts a hit as a collision would.
/// </summary>
public sealed class HullGuard : Component
{
    /// <summary>The machine's main box; its outline is what is kept clear.</summary>
    public BoxCollider? Hull;
    /// <summary>Other boxes the machine carries out front (a bucket, a blade), kept clear the same way.</summary>
    public List<BoxCollider> Parts = new();
    /// <summary>Probe spacing along an outline, metres.</summary>
    public float Spacing = 0.3f;
    /// <summary>Gap kept to a wall, metres.</summary>
    public float Skin = 0.03f;
    /// <summary>How far behind a loose piece in the way a fixed collider pins it (the machine then stalls), metres.</summary>
    public float PinDepth = 1.1f;
    /// <summary>Layers the probes look at.</summary>
    public int LayerMask = PhysicsWorld.AllLayers;

    /// <summary>Moves taken back since start (a machine leaning on a wall).</summary>
    public int BlockedMoves { get; private set; }
    /// <summary>The last fixed collider that stopped a move.</summary>
    public Collider? LastBlocker { get; private set; }

    private const float Inset = 0.2f;

    private BoxCollider[] _boxes = Array.Empty<BoxCollider>();
    private Vector3[][] _probes = Array.Empty<Vector3[]>();
    private Vector3[][] _normals = Array.Empty<Vector3[]>();
    private readonly List<RaycastHit> _hits = new(16);
    private readonly List<Collider> _near = new(16);
    private Vector3[] _rayFrom = Array.Empty<Vector3>(), _rayMove = Array.Empty<Vector3>();

    protected override void OnStart() => BuildProbes();

    private void BuildProbes()
    {
        var boxes = new List<BoxCollider>();
        if (Hull != null) boxes.Add(Hull);
        foreach (var p in Parts) if (p != null && p != Hull) boxes.Add(p);
        _boxes = boxes.ToArray();
        _probes = new Vector3[_boxes.Length][];
        _normals = new Vector3[_boxes.Length][];
        int most = 0;
        for (int i = 0; i < _boxes.Length; i++)
        {
            _probes[i] = Outline(_boxes[i], out _normals[i]);
            most = Math.Max(most, _probes[i].Length);
        }
        _rayFrom = new Vector3[most];
        _rayMove = new Vector3[most];
    }

    // Points on a box's four upright sides at a third and two thirds of its height, in its own space.
    private Vector3[] Outline(BoxCollider box, out Vector3[] normals)
    {
        Vector3 size = box.Size, half = size * 0.5f;
        float step = MathF.Max(0.05f, Spacing);
        int nx = Math.Max(1, (int)MathF.Ceiling(size.X / step)), nz = Math.Max(1, (int)MathF.Ceiling(size.Z / step));
        var list = new List<Vector3>();
        var sides = new List<Vector3>();
        foreach (float h in new[] { -half.Y / 3f, half.Y / 3f })
        {
            for (int i = 0; i <= nx; i++)
            {
                float x = -half.X + size.X * i / nx;
                list.Add(box.Center + new Vector3(x, h, half.Z));
                list.Add(box.Center + new Vector3(x, h, -half.Z));
                // a corner faces both ways
                sides.Add(new Vector3(i == 0 ? -1 : i == nx ? 1 : 0, 0, 1));
                sides.Add(new Vector3(i == 0 ? -1 : i == nx ? 1 : 0, 0, -1));
            }
            for (int i = 1; i < nz; i++)
            {
                float z = -half.Z + size.Z * i / nz;
                list.Add(box.Center + new Vector3(half.X, h, z));
                list.Add(box.Center + new Vector3(-half.X, h, z));
                sides.Add(Vector3.UnitX);
                sides.Add(-Vector3.UnitX);
            }
        }
        normals = sides.ToArray();
        return list.ToArray();
    }

    /// <summary>
    /// Checks the move this node made from the given pose; if it ran into something fixed the old pose
    /// is put back. True when the move stands.
    /// </summary>
    public bool KeepClear(Vector3 fromPosition, Quaternion fromRotation)
    {
        if (_boxes.Length == 0) BuildProbes();
        var t = Transform;
        Matrix4x4 toLocal = t.WorldToLocal;
        // Box by box, the leading probes' rays first and the box round them: where nothing but the
        // machine itself stands in it (open ground) no ray can meet anything and none is cast.
        for (int b = 0; b < _boxes.Length; b++)
        {
            var box = _boxes[b].Transform;
            var probes = _probes[b];
            var normals = _normals[b];
            Matrix4x4 toWorld = box.LocalToWorld;
            Quaternion turn = box.Rotation;
            int rays = 0;
            Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
            for (int i = 0; i < probes.Length; i++)
            {
                Vector3 now = Vector3.Transform(probes[i], toWorld);
                Vector3 before = fromPosition + Vector3.Transform(Vector3.Transform(now, toLocal), fromRotation);
                // only the sides that lead the move can run into anything
                Vector3 move = now - before;
                if (Vector3.Dot(move, Vector3.Transform(normals[i], turn)) <= 0f) continue;
                float len = move.Length();
                if (len < 1e-6f) continue;
                _rayFrom[rays] = before;
                _rayMove[rays++] = move;
                Vector3 start = before - move * (Inset / len), end = before + move * ((len + Skin + PinDepth) / len);
                lo = Vector3.Min(lo, Vector3.Min(start, end));
                hi = Vector3.Max(hi, Vector3.Max(start, end));
            }
            if (rays == 0 || !SomethingElseIn(lo - new Vector3(BoundsSlack), hi + new Vector3(BoundsSlack), t)) continue;
            for (int r = 0; r < rays; r++)
            {
                if (!Blocked(_rayFrom[r], _rayMove[r], t)) continue;
                t.SetPositionAndRotation(fromPosition, fromRotation);
                return false;
            }
        }
        LastBlocker = null;
        return true;
    }

    // Slack on the rays' box, so rounding in the ray's own end point never leaves a collider out.
    private const float BoundsSlack = 0.01f;

    private bool SomethingElseIn(Vector3 lo, Vector3 hi, Transform self)
    {
        World.Physics.OverlapBounds(lo, hi, LayerMask, _near);
        for (int i = 0; i < _near.Count; i++)
            if (!_near[i].Transform.IsChildOf(self)) return true;
        return false;
    }

    private bool Blocked(Vector3 from, Vector3 move, Transform self)
    {
        float len = move.Length();
        if (len < 1e-6f) return false;
        // start a little inside the outline: a ray that starts inside a piece leaning on the hull would miss it
        Vector3 start = from - move * (Inset / len);
        World.Physics.RaycastAll(start, move, Inset + len + Skin + PinDepth, LayerMask, _hits);
        // nearest first: a fixed collider within the move blocks it; so does one just behind a loose
        // piece that the move would shove (the piece is pinned and cannot give way)
        bool pushing = false;
        for (int h = 0; h < _hits.Count; h++)
        {
            var c = _hits[h].Collider!;
            if (c.Transform.IsChildOf(self)) continue;
            var body = c.AttachedRigidbody;
            float at = _hits[h].Distance - Inset;
            if (body != null && !body.IsKinematic)
            {
                if (at <= len + Skin) pushing = true;
                continue;
            }
            if (at > len + Skin && !pushing) return false;
            BlockedMoves++;
            if (LastBlocker != c) c.GetComponent<CollisionItem>()?.HitByPlayer();
            LastBlocker = c;
            return true;
        }
        return false;
    }
}
