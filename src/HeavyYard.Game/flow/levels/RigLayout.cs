using System.Numerics;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>
/// A machine and the trailer coupled to it, measured once from their wheels, the coupling joint and
/// the trailer's colliders, so that any tractor with any trailer gets the reversing aids: the steered
/// axle is the machine's foremost wheels, the kingpin the joint's anchor, the trailer's axle the middle
/// of its wheels and its rear end the back of its colliders.
/// </summary>
public sealed class RigLayout
{
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<WheelCollider> _steered = new();
    private readonly List<BoxCollider> _boxes = new();
    private WheelCollider? _trailerWheel;
    private float _frontZ, _rearZ, _tailZ, _halfWidth, _groundY;
    private Vector3 _kingpin, _axle;

    public Transform? Machine { get; private set; }
    public ZetTrailer? Trailer { get; private set; }

    /// <summary>Measures the pair unless it is the one measured last.</summary>
    public void Measure(Transform machine, ZetTrailer trailer)
    {
        if (machine == Machine && trailer == Trailer) return;
        Machine = machine;
        Trailer = trailer;

        _wheels.Clear(); _steered.Clear();
        machine.Object.GetComponentsInChildren(_wheels);
        _frontZ = float.NegativeInfinity;
        for (int i = 0; i < _wheels.Count; i++) _frontZ = MathF.Max(_frontZ, Local(machine, _wheels[i]).Z);
        float rearSum = 0f; int rear = 0;
        for (int i = 0; i < _wheels.Count; i++)
        {
            float z = Local(machine, _wheels[i]).Z;
            if (z > _frontZ - 0.3f) _steered.Add(_wheels[i]);
            else { rearSum += z; rear++; }
        }
        _rearZ = rear > 0 ? rearSum / rear : _frontZ;

        var t = trailer.Transform;
        _kingpin = trailer.Joint?.Anchor ?? Vector3.Zero;
        _wheels.Clear();
        trailer.Object.GetComponentsInChildren(_wheels);
        _axle = Vector3.Zero;
        for (int i = 0; i < _wheels.Count; i++) _axle += Local(t, _wheels[i]);
        if (_wheels.Count > 0) _axle /= _wheels.Count;
        _trailerWheel = _wheels.Count > 0 ? _wheels[0] : null;
        _groundY = t.Position.Y - 1.3f;

        // The rear end and the width: the back and the sides of the trailer's boxes.
        _boxes.Clear();
        trailer.Object.GetComponentsInChildren(_boxes);
        _tailZ = _axle.Z; _halfWidth = 1.25f;
        float widest = 0f;
        for (int i = 0; i < _boxes.Count; i++)
        {
            var b = _boxes[i];
            if (b.IsTrigger) continue;
            var c = t.InverseTransformPoint(b.Transform.TransformPoint(b.Center));
            var half = b.Size * 0.5f * b.Transform.LossyScale;
            _tailZ = MathF.Min(_tailZ, c.Z - half.Z);
            widest = MathF.Max(widest, MathF.Abs(c.X) + half.X);
        }
        if (widest > 0.2f) _halfWidth = widest;
    }

    /// <summary>The steered wheels' mean angle, degrees (positive to the right).</summary>
    public float SteerDegrees
    {
        get
        {
            if (_steered.Count == 0) return 0f;
            float sum = 0f;
            for (int i = 0; i < _steered.Count; i++) sum += _steered[i].SteerAngle;
            return sum / _steered.Count;
        }
    }

    /// <summary>The ground under the trailer's wheels (its last contact height).</summary>
    public float GroundY
    {
        get
        {
            if (_trailerWheel != null && _trailerWheel.GetGroundHit(out var hit)) _groundY = hit.Point.Y;
            return _groundY;
        }
    }

    /// <summary>The rig as it stands now, seen from above.</summary>
    public RigPose Pose()
    {
        var m = Machine!; var t = Trailer!.Transform;
        var f = m.Forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        var rear = Flat(m.TransformPoint(new Vector3(0f, 0f, _rearZ)));
        var kingpin = Flat(t.TransformPoint(_kingpin));
        return new RigPose
        {
            TractorRear = rear,
            TractorYaw = yaw,
            Wheelbase = _frontZ - _rearZ,
            HitchAhead = Vector2.Dot(kingpin - rear, TrailerPath.Heading(yaw)),
            TrailerAxle = Flat(t.TransformPoint(_axle)),
            RearOverhang = MathF.Max(0f, _axle.Z - _tailZ),
            HalfWidth = _halfWidth,
        };
    }

    /// <summary>The trailer's rear end, in the middle, at the height of its bed.</summary>
    public Vector3 Tail => Trailer!.Transform.TransformPoint(new Vector3(0f, _kingpin.Y, _tailZ));

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static Vector3 Local(Transform frame, WheelCollider w) => frame.InverseTransformPoint(w.Transform.TransformPoint(w.Center));
}
