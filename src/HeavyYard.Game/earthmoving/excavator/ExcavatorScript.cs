using System.Numerics;
using HeavyYard.Runtime;
using HeavyYard.Runtime.Animation;

namespace HeavyYard.Game.Earthmoving;

/// <summary>
/// The tracked excavator. The tracks move the root node directly: running one track turns the
/// machine about the other track's line, running both moves it straight. The digging equipment
/// and the cab door are moved by the model's animation controller, whose parameters this sets from
/// the keyboard (drive mode and arm mode, swapped by Tab) and from the on-screen button pairs.
/// </summary>
public sealed class ExcavatorScript : Component, IMachineDrive
{
    public Animator? anim;
    /// <summary>Track turning rate of the keys and the forward/backward buttons, degrees per second.</summary>
    public float rotSpeed { get; private set; } = 30f;
    public bool opened { get; private set; }
    public bool InDriveMode = true;
    /// <summary>The cab door, and the swap between drive mode and arm mode.</summary>
    public KeyCode doorKey = KeyCode.F, modeKey = KeyCode.Tab;
    /// <summary>Drive mode: each track forward and back.</summary>
    public KeyCode rightTrackForward = KeyCode.Q, rightTrackBack = KeyCode.A, leftTrackForward = KeyCode.E, leftTrackBack = KeyCode.D;
    /// <summary>Arm mode: boom, stick, bucket and slew.</summary>
    public KeyCode boomUp = KeyCode.W, boomDown = KeyCode.S, stickOut = KeyCode.UpArrow, stickIn = KeyCode.DownArrow;
    public KeyCode bucketOpen = KeyCode.LeftArrow, bucketClose = KeyCode.RightArrow, slewLeft = KeyCode.A, slewRight = KeyCode.D;
    /// <summary>Belt texture scroll, texture widths per second.</summary>
    public float scrollSpeed = 0.5f;
    public float offsetL { get; private set; }
    public float offsetR { get; private set; }
    public bool U;
    public bool V = true;
    public Material? matL { get; private set; }
    public Material? matR { get; private set; }
    public SceneObject? TreadsL, TreadsR;
    public SceneObject? leftTread, rightTread;
    public SceneObject? WheelFrontLeft, WheelFrontRight, WheelBackLeft, WheelBackRight;
    public bool gobeksag, gobeksol, anakolkaldir, anakolindir, anakolonkaldir, anakolonindir;
    public bool kovaac, kovakapat, ileri, geri, solileri, sagileri;

    /// <summary>Keeps the moving machine out of walls and counts the hits (optional).</summary>
    public HullGuard? guard;

    private int _bigSpeed = -1, _bigPos = -1, _smallSpeed = -1, _smallPos = -1;
    private int _shovelSpeed = -1, _shovelPos = -1, _rotate = -1, _door = -1;

    private static readonly Vector3 Down = new(0, -1, 0);

    protected override void OnStart()
    {
        matL = TreadsL?.GetComponent<MeshRenderer>()?.Material;
        matR = TreadsR?.GetComponent<MeshRenderer>()?.Material;
        if (anim != null)
        {
            _bigSpeed = anim.ParameterIndex("BigArmSpeed");
            _bigPos = anim.ParameterIndex("BigArmPosition");
            _smallSpeed = anim.ParameterIndex("SmallArmSpeed");
            _smallPos = anim.ParameterIndex("SmallArmPosition");
            _shovelSpeed = anim.ParameterIndex("ShovelSpeed");
            _shovelPos = anim.ParameterIndex("ShovelPosition");
            _rotate = anim.ParameterIndex("RotateSpeed");
            _door = anim.ParameterIndex("DoorOpen");
            anim.SetFloat(_bigSpeed, 10f);
            anim.Play("BigOpen", 0, 0f);
        }
    }

    // Switched off (the level is over): the arm, the bucket and the slew stop where they are.
    protected override void OnDisable()
    {
        Set(_bigSpeed, 0f);
        Set(_smallSpeed, 0f);
        Set(_shovelSpeed, 0f);
        Set(_rotate, 0f);
    }

    // Set while the tracks move the root: the same track calls do the motion in the physics step and
    // the belts and wheels in the frame.
    private bool _stepping;

    // The root's kinematic body takes its velocity from the distance moved since the last step, so the
    // tracks move it once a step: moved by frames, a step spanning two frames would see twice the
    // speed and kick the loose pieces ahead.
    // The guard looks at the step's whole move: both tracks running make a straight move, while each
    // pivot alone sweeps the hull's front sideways and would miss a wall just ahead.
    protected override void OnFixedStep()
    {
        var t = Transform;
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        _stepping = true;
        RunTracks(World.Input);
        _stepping = false;
        if (guard != null && (t.Position != p || t.Rotation != q)) guard.KeepClear(p, q);
    }

    protected override void OnFrame()
    {
        if (anakolonindir) kodanakolonindir();
        if (anakolonkaldir) kodanakolonkaldir();
        if (gobeksag) kodgobeksag();
        if (gobeksol) kodgobeksol();
        if (anakolkaldir) kodanakolkaldir();
        if (anakolindir) kodanakolindir();
        if (kovaac) kovakodac();
        if (kovakapat) kovakodkapat();

        var input = World.Input;
        if (!InDriveMode)
        {
            ArmKeys(input, boomUp, boomDown, _bigPos, _bigSpeed, log: false);
            ArmKeys(input, stickOut, stickIn, _smallPos, _smallSpeed, log: true);
            ArmKeys(input, bucketOpen, bucketClose, _shovelPos, _shovelSpeed, log: false);
            bool a = input.GetKey(slewLeft), d = input.GetKey(slewRight);
            Set(_rotate, a && !d ? 0.5f : d && !a ? -0.5f : 0f);
        }
        RunTracks(input);

        if (input.GetKeyDown(doorKey))
        {
            opened = !opened;
            anim?.SetBool(_door, opened);
        }
        if (input.GetKeyDown(modeKey)) InDriveMode = !InDriveMode;

        if (U && V) { SetOffset(matL, new Vector2(offsetL, offsetL)); SetOffset(matR, new Vector2(offsetR, offsetR)); }
        else if (U) { SetOffset(matL, new Vector2(offsetL, 0)); SetOffset(matR, new Vector2(offsetR, 0)); }
        else if (V) { SetOffset(matL, new Vector2(0, offsetL)); SetOffset(matR, new Vector2(0, offsetR)); }
    }

    // The held track buttons, then the track keys of drive mode.
    private void RunTracks(InputState input)
    {
        if (ileri) kodileri();
        if (geri) kodgeri();
        if (sagileri) kodsag();
        if (solileri) kodsol();
        if (!InDriveMode) return;
        bool q = input.GetKey(rightTrackForward), a = input.GetKey(rightTrackBack);
        bool e = input.GetKey(leftTrackForward), d = input.GetKey(leftTrackBack);
        if (q && !a) RightTrack(rotSpeed, forward: true);
        if (a && !q) RightTrack(rotSpeed, forward: false);
        if (e && !d) LeftTrack(rotSpeed, forward: true);
        if (d && !e) LeftTrack(rotSpeed, forward: false);
    }

    // 2 is the raised / open end, 0 the lowered / closed one: a key stops there and waits.
    private void ArmKeys(InputState input, KeyCode up, KeyCode down, int position, int speed, bool log)
    {
        if (anim == null) return;
        bool u = input.GetKey(up), dn = input.GetKey(down);
        int end = anim.GetInteger(position);
        if (u && !dn && end != 2)
        {
            anim.SetInteger(position, 1);
            anim.SetFloat(speed, 1f);
            if (log) World.Log.Write("kaldırıldı");
        }
        else if (dn && !u && end != 0)
        {
            anim.SetInteger(position, 1);
            anim.SetFloat(speed, -1f);
            if (log) World.Log.Write("indirildi");
        }
        else anim.SetFloat(speed, 0f);
    }

    private static void SetOffset(Material? m, Vector2 offset)
    {
        if (m != null) m.MainTextureOffset = offset;
    }

    private void Set(int parameter, float value) => anim?.SetFloat(parameter, value);

    private void Move(int position, int speed, float value)
    {
        if (anim == null) return;
        anim.SetInteger(position, 1);
        anim.SetFloat(speed, value);
    }

    // ---- Track steps ---------------------------------------------------------------------
    private void RightTrack(float rate, bool forward)
    {
        if (_stepping) { Turn(leftTread, rate, forward ? Down : Vector3.UnitY); return; }
        offsetR = Belt(forward);
        Spin(WheelFrontRight, WheelBackRight, forward ? 4f * rate : -4f * rate);
    }

    private void LeftTrack(float rate, bool forward)
    {
        if (_stepping) { Turn(rightTread, rate, forward ? Vector3.UnitY : Down); return; }
        offsetL = Belt(forward);
        Spin(WheelFrontLeft, WheelBackLeft, forward ? -4f * rate : 4f * rate);
    }

    private void Turn(SceneObject? pivot, float rate, Vector3 axis)
    {
        if (pivot == null) return;
        Transform.RotateAround(pivot.Transform.Position, axis, rate * World.Time.DeltaTime);
    }

    // Remainders keep the dividend's sign: forward in [0, 1), backward in (-1, 0].
    private float Belt(bool forward)
    {
        float s = World.Time.Time * scrollSpeed;
        return forward ? s % 1f : -s % 1f;
    }

    private void Spin(SceneObject? front, SceneObject? back, float rate)
    {
        float deg = rate * World.Time.DeltaTime;
        front?.Transform.Rotate(Vector3.UnitZ, deg);
        back?.Transform.Rotate(Vector3.UnitZ, deg);
    }

    // ---- Per-frame actions of the held buttons ------------------------------------------
    public void kodgobeksol() => Set(_rotate, 0.2f);
    public void kodgobeksag() => Set(_rotate, -0.2f);
    public void kodanakolkaldir() => Move(_bigPos, _bigSpeed, 0.5f);
    public void kodanakolindir() => Move(_bigPos, _bigSpeed, -0.5f);
    public void kodanakolonkaldir() => Move(_smallPos, _smallSpeed, 0.4f);
    public void kodanakolonindir() => Move(_smallPos, _smallSpeed, -0.4f);
    public void kovakodac() => Move(_shovelPos, _shovelSpeed, 0.3f);
    public void kovakodkapat() => Move(_shovelPos, _shovelSpeed, -0.3f);
    public void kodileri() { RightTrack(rotSpeed, true); LeftTrack(rotSpeed, true); }
    public void kodgeri() { RightTrack(rotSpeed, false); LeftTrack(rotSpeed, false); }
    public void kodsag() => LeftTrack(10f, true);
    public void kodsol() => LeftTrack(10f, false);

    // ---- On-screen button pairs ----------------------------------------------------------
    public void gobeksolacac() => gobeksol = true;
    public void gobeksoldurac() { gobeksol = false; Set(_rotate, 0f); }
    public void gobeksagacac() => gobeksag = true;
    public void gobeksagacdur() { gobeksag = false; Set(_rotate, 0f); }
    public void anakolkaldirac() => anakolkaldir = true;
    public void anakolkaldirdur() { anakolkaldir = false; Set(_bigSpeed, 0f); }
    public void anakolindirac() => anakolindir = true;
    public void anakolindirdur() { anakolindir = false; Set(_bigSpeed, 0f); }
    public void anakolonkaldirac() => anakolonkaldir = true;
    public void anakolonkaldirdur() { anakolonkaldir = false; Set(_smallSpeed, 0f); }
    public void anakolonindirac() => anakolonindir = true;
    public void anakolonindirdur() { anakolonindir = false; Set(_smallSpeed, 0f); }
    /// <summary>Works the same flag as <see cref="anakolonindirac"/>; its release leaves the speed as it was.</summary>
    public void anakolonac() => anakolonindir = true;
    public void anakolondur() => anakolonindir = false;
    public void kovaacac() => kovaac = true;
    public void kovaacdur() { kovaac = false; Set(_shovelSpeed, 0f); }
    public void kovakapatac() => kovakapat = true;
    public void kovakapatdur() { kovakapat = false; Set(_shovelSpeed, 0f); }
    public void ileriac() => ileri = true;
    public void ileridur() => ileri = false;
    public void geriac() => geri = true;
    public void geriacdur() => geri = false;
    public void sagileriac() => sagileri = true;
    public void sagileridur() => sagileri = false;
    public void solileriac() => solileri = true;
    public void solileriacdur() => solileri = false;
}
