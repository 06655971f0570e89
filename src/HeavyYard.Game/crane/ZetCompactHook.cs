using System.Numerics;
using HeavyYard.Game.Selection;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Crane;

/// <summary>
/// The crane's hook block. Stowed, it is a plain part of the boom with no physics; released, it is a
/// body hanging from the boom head on a configurable joint whose linear limit is the rope length,
/// which the winch pays out and hauls in. While it hangs it probes straight down: the long probe puts
/// the ground marker under it, the short one finds a free cargo piece (layer 12) in reach and lights
/// the connect lamp and button. It also turns a hooked load through the load's hinge motor, and its
/// joint anchor creeps up the block while the boom is luffed, so the block hangs closer to the head.
/// The crane counts the hook as out while this object has a rigid body.
/// </summary>
public sealed class ZetCompactHook : Component
{
    public const float ReleaseAnchor = 2.39f;
    public const float HighestAnchor = 1.33f;
    /// <summary>How fast the anchor creeps toward <see cref="HighestAnchor"/> while luffed, units a second.</summary>
    public const float AnchorCreep = 0.6f;
    /// <summary>How fast the drum runs up to the winch's speed, m/s².</summary>
    public const float WinchRunUp = 4f;
    /// <summary>How hard the drum slows to stop at the rope's length, m/s² (under gravity, so a hoisted load stays on the rope).</summary>
    public const float WinchBraking = 6f;
    public const float ShortProbe = 3.6f;
    public const float LongProbe = 1000f;
    public const float HookMass = 20f;
    public const float HookDrag = 1.1f;
    public static readonly Vector3 HookForce = new(0f, -0.01f, 0f);
    public static readonly Vector3 BoomHeadAnchor = new(0f, -0.5f, 0.06f);
    public const string WinchJoystick = "vincyan";
    public const float JoystickDeadZone = 0.3f;
    public const int HookedCargoLayer = 8;
    public const int FreeCargoLayer = 12;

    public Rigidbody? rigArrow;
    public KeyCode onHook;
    /// <summary>True: stowed on the boom; false: hanging.</summary>
    public bool onHook_Bool = true;
    /// <summary>True while the crane is the selected machine; gates the probes and the button winch.</summary>
    public bool blockRay_Bool;
    public KeyCode upHookKey, downHookKey;
    public KeyCode abHookKey;
    private float limitHookG;
    private float _ropeLimit; // the rope joint's limit: follows limitHookG once a step
    private float _ropeSpeed; // how fast the drum lets the rope out (negative: hauls in), m/s
    public float speedHook;
    private bool hookOnCollision = true;
    private float anchorHook = ReleaseAnchor;
    public Transform? startPointHook;
    public Transform? pointLineHook;
    public KeyCode rotLeft, rotRight;
    public KeyCode abKey;
    private float motorRot;
    public float speedRot;
    private float targetVelosityPlatform = 30f;
    private bool rotPlatformBool;
    public Transform? rotCable2;
    public float speedRotCable;
    public SceneObject? decalPoint;
    public Image? connectedIm;
    public MenuSceneSym? g1;
    /// <summary>The last short probe's hit (its distance becomes a hooked load's hinge height).</summary>
    public RaycastHit hitSupportPlatform;
    /// <summary>Name of the cargo piece under the hook, or null.</summary>
    public string? nameSupportPaltform;
    /// <summary>True: nothing hooked, the name follows the probe; false: a load hangs and the name is frozen.</summary>
    public bool nameSupportPaltform_Bool = true;
    public bool ipuzat, ipkisalt;
    public SceneObject? butonbahla;
    public SceneObject? butonkess;

    private readonly List<Collider> _colliders = new(); // the block's own; off while it is stowed
    private ZetCompactCrane? _crane;      // found among this object's parents
    private ZetCompactCrane? _drumCrane;  // found from the drum upward; gets the winch's drum flag
    private JoystickRegistry? _sticks;
    private Rigidbody? _body;
    private ConstantForce? _force;
    private ConfigurableJoint? _joint;
    // The hooked load, looked up by name once per name rather than every step.
    private string? _loadName;
    private SceneObject? _load;

    /// <summary>Rope length: the joint's linear limit.</summary>
    public float RopeLength => limitHookG;
    /// <summary>Height of the joint's anchor on the block.</summary>
    public float AnchorHeight => anchorHook;
    /// <summary>False while the block touches anything.</summary>
    public bool HookOnCollision => hookOnCollision;
    public bool LoadTurning => rotPlatformBool;
    public float LoadTurnSpeed => motorRot;
    /// <summary>The rope joint while the hook hangs.</summary>
    public ConfigurableJoint? Rope => _joint;

    private bool CranePowered => _crane != null && _crane.onCraneCom_Bool;
    private bool CraneSelected => g1?.canvasCompact != null && g1.canvasCompact.Enabled;

    protected override void OnStart()
    {
        _crane = GetComponentInParent<ZetCompactCrane>();
        _drumCrane = rotCable2?.Object.GetComponentInParent<ZetCompactCrane>();
        _sticks = JoystickRegistry.Of(World);
        Object.GetComponents(_colliders);
        if (onHook_Bool) SetColliders(false);
    }

    // Stowed, the block is a plain part of the model: no body, and its colliders off, so that it
    // neither joins the boom's body nor bumps into anything.
    private void SetColliders(bool on)
    {
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Enabled = on;
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetKeyDown(onHook) && CranePowered) OnHook();
        if (onHook_Bool) return;

        UpDownHook();

        if (blockRay_Bool)
        {
            Probe();
            if (ipuzat) kod_uzat();
            if (ipkisalt) kod_kisalt();
            float h = _sticks?.Horizontal(WinchJoystick) ?? 0f;
            ipuzat = h > JoystickDeadZone;
            ipkisalt = h < -JoystickDeadZone;
        }

        LoadRotationKeys(input);
    }

    private void Probe()
    {
        if (pointLineHook == null) return;
        var physics = World.Physics;
        Vector3 origin = pointLineHook.Position;
        Vector3 down = -Vector3.UnitY;

        if (physics.Raycast(origin, down, LongProbe, ~(1 << HookedCargoLayer), out var ground) && decalPoint != null)
        {
            var marker = decalPoint.Transform;
            marker.SetPositionAndRotation(ground.Point + ground.Normal * 0.01f, MathUtil.LookRotation(-ground.Normal));
        }

        if (physics.Raycast(origin, down, ShortProbe, 1 << FreeCargoLayer, out hitSupportPlatform))
        {
            if (nameSupportPaltform_Bool) nameSupportPaltform = hitSupportPlatform.Object!.Name;
            if (pointLineHook.Object.GetComponent<LineRenderer>() == null)
            {
                SetImage(connectedIm, true);
                butonbahla?.SetActive(true);
            }
        }
        else
        {
            if (nameSupportPaltform_Bool) nameSupportPaltform = null;
            SetImage(connectedIm, false);
            butonbahla?.SetActive(false);
        }
    }

    private void LoadRotationKeys(InputState input)
    {
        bool named = nameSupportPaltform != null;
        bool group = input.GetKey(abKey);
        if (input.GetKey(rotLeft) && group && named)
        {
            rotPlatformBool = true;
            motorRot = targetVelosityPlatform;
        }
        else if (input.GetKey(rotRight) && group && named)
        {
            rotPlatformBool = true;
            motorRot = -targetVelosityPlatform;
        }
        else if (input.GetKeyUp(rotLeft) || input.GetKeyUp(rotRight) || (input.GetKeyUp(abKey) && named))
        {
            rotPlatformBool = false;
        }
    }

    // The winch pays out by frames (a press is one frame's worth), but the rope joint's limit follows
    // once a step, and the anchor creeps once a step: set straight from the frames' sum, a step spanning
    // two frames would see twice the rope and jerk the block.
    protected override void OnFixedStep()
    {
        if (!onHook_Bool && anchorHook > HighestAnchor && _crane != null && _crane.arrowUp_Float != 0f)
            anchorHook -= AnchorCreep * World.Time.DeltaTime;
        if (!onHook_Bool && _joint != null)
        {
            FollowTheWinch(World.Time.DeltaTime);
            _joint.LinearLimit = new SoftJointLimit(_ropeLimit, bounciness: 0f, contactDistance: 0f);
            _joint.Anchor = new Vector3(0f, anchorHook, 0f);
        }

        if (rotPlatformBool)
        {
            if (nameSupportPaltform_Bool || !CraneSelected) return;
            var hinge = LoadHinge();
            if (hinge == null) return;
            hinge.Motor = new JointMotor(motorRot, speedRot, freeSpin: false);
            hinge.UseMotor = true;
        }
        else if (!nameSupportPaltform_Bool)
        {
            var hinge = LoadHinge();
            if (hinge != null) hinge.UseMotor = false;
        }
    }

    // The drum runs up to the winch's speed and slows to stop at the rope's length. Set running at
    // full speed at once, the rope's end would leave a hanging block behind to fall free until it
    // caught up (at twice the speed) and stop dead at the end; run up under gravity, the block stays
    // on the rope and goes at the rope's speed.
    private void FollowTheWinch(float dt)
    {
        // Lowering stops while the block touches anything: the drum stops where it is rather than
        // paying out the rope it still lags the count by onto the ground.
        if (!hookOnCollision && limitHookG > _ropeLimit)
        {
            limitHookG = _ropeLimit;
            _ropeSpeed = 0f;
        }
        float remaining = limitHookG - _ropeLimit;
        float brake = MathF.Sqrt(2f * WinchBraking * MathF.Abs(remaining));
        float want = MathF.Sign(remaining) * MathF.Min(MathF.Abs(speedHook), brake);
        // Run up by steps, but slow down at once to what still stops at the end.
        _ropeSpeed = MathF.Abs(want) < MathF.Abs(_ropeSpeed) && MathF.Sign(want) == MathF.Sign(_ropeSpeed)
            ? want
            : MathUtil.MoveTowards(_ropeSpeed, want, WinchRunUp * dt);
        float move = _ropeSpeed * dt;
        if (remaining == 0f || MathF.Abs(move) >= MathF.Abs(remaining) && MathF.Sign(move) == MathF.Sign(remaining))
        {
            _ropeLimit = limitHookG;
            _ropeSpeed = 0f;
        }
        else _ropeLimit += move;
    }

    /// <summary>The hinge of the active object named as the hooked load, or null.</summary>
    private HingeJoint? LoadHinge()
    {
        var name = nameSupportPaltform;
        if (name == null) return null;
        if (!ReferenceEquals(name, _loadName) || _load == null || _load.IsDestroyed || !_load.ActiveInHierarchy)
        {
            _loadName = name;
            _load = World.Find(name);
        }
        return _load?.GetComponent<HingeJoint>();
    }

    protected override void OnCollisionEnter(Collision collision) => hookOnCollision = false;

    protected override void OnCollisionExit(Collision collision) => hookOnCollision = true;

    /// <summary>Release or stow, while the crane is powered.</summary>
    public void OnHook()
    {
        if (!CranePowered) return;
        if (onHook_Bool) Release();
        else Stow();
    }

    private void Release()
    {
        SetColliders(true);
        // A set-up left in place by `coz` is reused rather than doubled.
        if (_joint == null)
        {
            _body = Object.AddComponent<Rigidbody>();
            _body.Mass = HookMass;
            _body.Drag = HookDrag;
            _force = Object.AddComponent<ConstantForce>();
            _force.Force = HookForce;
            var j = Object.AddComponent<ConfigurableJoint>();
            j.XMotion = ConfigurableJointMotion.Locked;
            j.YMotion = ConfigurableJointMotion.Limited;
            j.ZMotion = ConfigurableJointMotion.Locked;
            j.AngularYMotion = ConfigurableJointMotion.Locked;
            j.ConnectedBody = rigArrow;
            j.AutoConfigureConnectedAnchor = false;
            j.Anchor = new Vector3(0f, ReleaseAnchor, 0f);
            j.ConnectedAnchor = BoomHeadAnchor;
            _joint = j;
        }
        anchorHook = ReleaseAnchor;
        _ropeLimit = limitHookG;
        _ropeSpeed = 0f;
        _joint.LinearLimit = new SoftJointLimit(limitHookG, bounciness: 0f, contactDistance: 0f);
        decalPoint?.SetActive(true);
        onHook_Bool = false;
    }

    private void Stow()
    {
        var c = _crane;
        if (c == null || c.displayRot == null || c.displayRot.Value != "CENTER" || c.displayArrow != 0f || c.disArrowInt != 0) return;
        World.Destroy(_force);
        World.Destroy(_joint);
        World.Destroy(_body);
        _force = null;
        _joint = null;
        _body = null;
        if (startPointHook != null)
        {
            Transform.Position = startPointHook.Position;
            Transform.LocalRotation = startPointHook.LocalRotation;
        }
        SetColliders(false);
        decalPoint?.SetActive(false);
        onHook_Bool = true;
    }

    /// <summary>The on-screen release / stow button.</summary>
    public void sistemac() => OnHook();

    /// <summary>The winch by keys, while the crane is powered and selected.</summary>
    public void UpDownHook()
    {
        if (!CranePowered || !CraneSelected) return;
        var input = World.Input;
        bool group = input.GetKey(abHookKey);
        if (input.GetKey(downHookKey) && group && hookOnCollision)
        {
            PayOut();
            WinchTurned();
        }
        else if (input.GetKey(upHookKey) && group && limitHookG > 0f)
        {
            HaulIn();
            WinchTurned();
        }
        else if (_drumCrane != null)
        {
            _drumCrane.rotCable2_Bool = false;
        }
    }

    /// <summary>One winch step down (button or joystick); refused while the block touches anything.</summary>
    public void kod_uzat()
    {
        if (!hookOnCollision) return;
        PayOut();
        WinchTurned();
    }

    /// <summary>One winch step up (button or joystick), while there is rope to haul in.</summary>
    public void kod_kisalt()
    {
        if (!(limitHookG > 0f)) return;
        HaulIn();
        WinchTurned();
    }

    private void PayOut()
    {
        float dt = World.Time.DeltaTime;
        limitHookG += speedHook * dt;
        rotCable2?.Rotate(Vector3.UnitX, speedRotCable * dt, Space.Self);
    }

    private void HaulIn()
    {
        float dt = World.Time.DeltaTime;
        limitHookG -= speedHook * dt;
        rotCable2?.Rotate(Vector3.UnitX, -speedRotCable * dt, Space.Self);
    }

    private void WinchTurned()
    {
        if (_drumCrane == null) return;
        _drumCrane.rotCable2_Bool = true;
        _drumCrane.SoundPitchCrane();
    }

    public void butonipuzat() => ipuzat = true;
    public void butonipuzatdur() => ipuzat = false;
    public void butonipksalt() => ipkisalt = true;
    public void butonipksaltdur() => ipkisalt = false;

    /// <summary>Sets the stowed flag only; the physics set-up stays as it is until the next release or stow.</summary>
    public void bagla() => onHook_Bool = true;

    /// <summary>Clears the stowed flag only.</summary>
    public void coz() => onHook_Bool = false;

    private static void SetImage(Image? image, bool on)
    {
        if (image != null) image.Enabled = on;
    }
}
