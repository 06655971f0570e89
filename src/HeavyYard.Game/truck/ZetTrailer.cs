using System.Numerics;
using HeavyYard.Game.Selection;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Truck;

/// <summary>
/// The semi-trailer: a free body on six unpowered wheels. One key couples it to the truck through a
/// configurable joint and the same key uncouples it; it mirrors the truck's signal, brake and reverse
/// lamps, lowers or raises its legs, and parks kinematically while the truck is not the running machine.
/// The truck's upward probe enables this component only while the truck stands under the coupling point.
/// </summary>
public sealed class ZetTrailer : Component
{
    public const string UncoupleRoutine = "DisconectedTruck";
    public const float UncoupleDelay = 0.7f;
    /// <summary>Small torque that keeps the free wheels from locking up.</summary>
    public const float IdleWheelTorque = 0.02f;
    public const float KingpinYawLimit = 100f;

    public MenuSceneSym? mScript;
    public WheelCollider? wColL1, wColL2, wColL3, wColR1, wColR2, wColR3;
    public Transform? wTransformL1, wTransformL2, wTransformL3, wTransformR1, wTransformR2, wTransformR3;
    public Rigidbody? rigTrailer;
    public Transform? centerOfMass;
    public Light? reversL, reversR, braceL, braceR, trunSignalL, trunSignalR;
    public Transform? supoortTransform;
    public float supoortFor;
    public float supoortBack;
    public Vector3 m_For, m_Back;
    public float speedSupoort;
    public bool supoort_Bool;
    public KeyCode connected;
    public bool connected_Bool = true;
    public SceneObject? truck;
    public AudioSource? soundTrailer;
    public Transform? pointDet2Trailer, pointDet4Trailer;
    public Transform? pointDet2Wheel, pointDet4Wheel;
    public SceneObject? det2, det4;
    public Image? connectedImWhite;
    /// <summary>Coupled: each wheel brakes with this share of the truck's brake torque (service, hand and hold brake).</summary>
    public float brakeShare;
    /// <summary>Uncoupled: the parking brake on each wheel (N·m).</summary>
    public float parkBrake;

    private ConfigurableJoint? _joint;
    private ZetTruckController? _truckController;

    /// <summary>The coupling joint while the trailer hangs on a truck.</summary>
    public ConfigurableJoint? Joint => _joint;

    /// <summary>Coupled: the joint exists and holds a truck body.</summary>
    public bool IsCoupled => _joint != null && _joint.ConnectedBody != null;

    protected override void OnStart()
    {
        if (rigTrailer != null && centerOfMass != null)
            rigTrailer.CenterOfMass = centerOfMass.LocalPosition * Transform.LocalScale;
        if (supoortTransform != null)
        {
            var p = supoortTransform.LocalPosition;
            m_For = new Vector3(p.X, supoortFor, p.Z);
            m_Back = new Vector3(p.X, supoortBack, p.Z);
        }
        _truckController = truck?.GetComponent<ZetTruckController>();
    }

    private bool TruckRunning => mScript?.canvasTruck != null && mScript.canvasTruck.Enabled;

    protected override void OnFrame()
    {
        SetIdleTorque(wColL1); SetIdleTorque(wColL2); SetIdleTorque(wColL3);
        SetIdleTorque(wColR1); SetIdleTorque(wColR2); SetIdleTorque(wColR3);
        Brakes();

        if (!World.Input.GetKeyDown(connected) || !TruckRunning) return;
        if (connected_Bool) Couple();
        else Uncouple();
    }

    private void Couple()
    {
        soundTrailer?.Play();
        var truckBody = truck?.GetComponent<Rigidbody>();
        if (truckBody != null && _joint == null)
        {
            var j = Object.AddComponent<ConfigurableJoint>();
            j.ConnectedBody = truckBody;
            j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Limited;
            j.AngularYLimit = new SoftJointLimit(KingpinYawLimit, bounciness: 0f, contactDistance: 0f);
            _joint = j;
        }
        ZetTruckController.SetImage(_truckController?.connectedImGreen, false);
        ZetTruckController.SetImage(connectedImWhite, true);
        supoort_Bool = true;
        MoveDetails(); // still flagged uncoupled here, so the details go to the trailer anchors
        connected_Bool = false;
    }

    private void Uncouple()
    {
        MoveDetails();
        if (_joint != null)
        {
            World.Destroy(_joint);
            _joint = null;
        }
        ZetTruckController.SetImage(_truckController?.connectedImGreen, true);
        StartRoutine(UncoupleRoutine, DisconectedTruck());
        ZetTruckController.SetImage(connectedImWhite, false);
    }

    /// <summary>Legs go down at once; the trailer is ready to couple again after a short wait.</summary>
    public IEnumerator<Wait> DisconectedTruck()
    {
        supoort_Bool = false;
        yield return Wait.ForSeconds(UncoupleDelay);
        connected_Bool = true;
        soundTrailer?.Play();
    }

    private void MoveDetails()
    {
        if (connected_Bool)
        {
            Place(det2, pointDet2Trailer);
            Place(det4, pointDet4Trailer);
        }
        else
        {
            Place(det2, pointDet2Wheel);
            Place(det4, pointDet4Wheel);
        }
    }

    private static void Place(SceneObject? obj, Transform? anchor)
    {
        if (obj == null || anchor == null) return;
        obj.Transform.Position = anchor.Position;
        obj.Transform.Rotation = anchor.Rotation;
    }

    protected override void OnLateFrame()
    {
        // A standing trailer keeps its last wheel poses.
        if (rigTrailer != null && (int)(rigTrailer.Velocity.Length() * 3.6f) != 0)
        {
            PlaceWheel(wColL1, wTransformL1); PlaceWheel(wColL2, wTransformL2); PlaceWheel(wColL3, wTransformL3);
            PlaceWheel(wColR1, wTransformR1); PlaceWheel(wColR2, wTransformR2); PlaceWheel(wColR3, wTransformR3);
        }

        var tc = _truckController;
        if (tc != null)
        {
            bool signal = tc.trunSignal.Count > 0 && tc.trunSignal[0] != null && tc.trunSignal[0].Enabled;
            ZetTruckController.SetLight(trunSignalL, signal);
            ZetTruckController.SetLight(trunSignalR, signal);
            bool brake = tc.braceBL != null && tc.braceBL.Enabled;
            ZetTruckController.SetLight(braceL, brake);
            ZetTruckController.SetLight(braceR, brake);
            bool reverse = tc.reversBR != null && tc.reversBR.Enabled;
            ZetTruckController.SetLight(reversL, reverse);
            ZetTruckController.SetLight(reversR, reverse);
        }

        if (supoortTransform != null)
        {
            var target = supoort_Bool ? m_Back : m_For;
            var now = supoortTransform.LocalPosition;
            // Only a real move touches the transform: the legs' colliders are rebuilt when it changes.
            if (now != target) supoortTransform.LocalPosition = MoveTowards(now, target, speedSupoort * World.Time.DeltaTime);
        }

        if (_joint != null && rigTrailer != null)
            rigTrailer.IsKinematic = !TruckRunning;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDelta)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxDelta || len == 0f) return to;
        return from + d * (maxDelta / len);
    }

    /// <summary>Through the air lines while coupled; the parking brake holds it when it stands alone.</summary>
    private void Brakes()
    {
        float torque = IsCoupled ? TruckBrake() * brakeShare : parkBrake;
        SetBrake(wColL1, torque); SetBrake(wColL2, torque); SetBrake(wColL3, torque);
        SetBrake(wColR1, torque); SetBrake(wColR2, torque); SetBrake(wColR3, torque);
    }

    /// <summary>The truck's brake on its axles: the service or hand brake at the front, the hold at the rear.</summary>
    private float TruckBrake()
    {
        var tc = _truckController;
        if (tc == null) return 0f;
        return MathF.Max(tc.wheelColFL?.BrakeTorque ?? 0f, tc.wheelColBL1?.BrakeTorque ?? 0f);
    }

    private static void SetBrake(WheelCollider? w, float torque) { if (w != null) w.BrakeTorque = torque; }

    private static void SetIdleTorque(WheelCollider? w) { if (w != null) w.MotorTorque = IdleWheelTorque; }

    private static void PlaceWheel(WheelCollider? col, Transform? wheel)
    {
        if (col == null || wheel == null) return;
        col.GetWorldPose(out Vector3 pos, out Quaternion rot);
        wheel.SetPositionAndRotation(pos, rot);
    }
}
