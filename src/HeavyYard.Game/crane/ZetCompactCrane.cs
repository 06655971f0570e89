using System.Numerics;
using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Crane;

/// <summary>
/// The crane's superstructure: power, slewing, luffing, the telescoping boom, the operator cabin, the
/// panel's information messages, the warning beacons and the hydraulic cylinders. Every motion moves
/// nodes directly; the only physics object up here is the hook block. This file holds the fields, the
/// frame order, power, slewing, luffing, the hold buttons and joysticks; the boom and cabin, and the
/// panel, live in the other two parts of the class.
/// </summary>
public sealed partial class ZetCompactCrane : Component
{
    public KeyCode startCrane;
    public bool startCraneBool = true;
    public bool onCraneCom_Bool;
    public bool startCrane_S1 = true;
    public Transform? boomStand;
    public Transform? rotCrane;
    public KeyCode leftRotKey, rightRotKey;
    public KeyCode aBRot;
    public float speedRot;
    public float rotationImage;
    public KeyCode forArrowKey, backArrowKey;
    public KeyCode aBKeyArrowFor;
    public float speedArrowFor;
    public int disArrowInt;
    public float disArrowFloat;
    public Transform? checkDis1, checkDis2;
    public Transform? rotCable1, rotCable2;
    public bool rotCable2_Bool;
    public float speedRotCable;
    public Transform? arrow1;
    public Vector3 minArrow1, maxArrow1, endPos1;
    public Transform? arrow2;
    public Vector3 minArrow2, maxArrow2, endPos2;
    public Transform? arrow3;
    public Vector3 minArrow3, maxArrow3, endPos3;
    public Transform? arrow4;
    public Vector3 minArrow4, maxArrow4;
    public KeyCode upArrow, downArrow;
    public KeyCode AB_UpEndDown;
    public Transform? arrowUp;
    public float minValuearrowUp, maxValuearrowUp;
    public float speedArrowUp;
    public float arrowUp_Float;
    public Transform? pisC1, pisC2;
    public float displayArrow;
    public float speedArrowDislpay;
    public KeyCode upArrowCabin, downArrowCabin;
    public KeyCode AB_UpEndDownCabin;
    public Transform? arrowCabin;
    public float minValuearrowCabin;
    public float maxValuearrowCabin;
    public float speedArrowCabin;
    public float arrow_FloatCabin;
    public KeyCode arrowCabinForKey, arrowCabinBackKey;
    public KeyCode AB_CabinFor;
    public Transform? arrowCabinFor;
    public Vector3 AF_min, AF_max;
    public float speedArrowCabinFor;
    public Transform? cabin;
    public bool arrowRot_S1 = true, arrowFor_S1 = true;
    public Transform? pisA1, pisA2, pisB1, pisB2;
    public List<Light> lightCrane = new();
    public float speedLight;
    public List<Image> panelCrane = new();
    public Image? panelRot;
    public Image? aR, aF, aU;
    public Image? hD, cargoA, cargoB;
    public Text? displayRot;
    public Text? distanceArrow;
    public Image? powerCrane;
    public Image? arrowUpIm;
    public Image? panelInfo;
    public Text? panelInfoText;
    public float minPanelInfo, maxPanelInfo;
    public Vector2 p_min, p_max;
    public float speedOpenPanel;
    public bool panelInfo_Bool = true;
    public bool detSupport_S1 = true;
    public ZetCompactSupport? scriptC;
    public SceneObject? hookC1;
    public bool hook_S1 = true;
    public bool govdesol, govdesag;
    public bool anakolindir, anakolkaldir;
    public bool koluzat, kolkisalt;

    public const string SlewJoystick = "vincana";
    public const string BoomJoystick = "vincyan";
    public const string Center = "CENTER";
    public const string OffCenter = "NO";
    public const string BeaconRoutine = "LightCrane";

    public static readonly Color LampActive = Color.FromBytes(0, 255, 2, 255);
    public static readonly Color LampIdle = Color.FromBytes(255, 185, 0, 255);
    public static readonly Color PowerOn = Color.FromBytes(86, 253, 80, 255);
    public static readonly Color PowerOff = Color.FromBytes(255, 255, 255, 255);

    private ZetCompactCar? _car;
    private ScreenJoystick _slewStick = new(SlewJoystick), _boomStick = new(BoomJoystick);

    /// <summary>The hook hangs free (its block has a rigid body); stowed, most motions are refused.</summary>
    public bool HookOut => hookC1 != null && hookC1.GetComponent<Rigidbody>() != null;

    protected override void OnCreate() => _car = GetComponent<ZetCompactCar>();

    protected override void OnCloned()
    {
        _slewStick = new(SlewJoystick);
        _boomStick = new(BoomJoystick);
    }

    // The boom head carries the hook's rope anchor on a kinematic body, which takes its velocity from
    // how far it was moved since the last step; so slewing, luffing and telescoping move once a step.
    // Moved by frames, a step spanning two frames would see twice the speed and jolt the hook.
    protected override void OnFixedStep()
    {
        SlewKeys();
        TelescopeKeys();
        LuffKeys();

        if (govdesol) kod_sol();
        if (govdesag) kod_sag();
        if (anakolindir) kod_kolindir();
        if (anakolkaldir) kod_kolkaldir();
        if (koluzat) kod_koduzat();
        if (kolkisalt) kod_kodukisalt();
        RecordSections();
    }

    protected override void OnFrame()
    {
        RotationCrane();
        ArrowForward();
        ArrowCabin();
        ArrowUp();
        PanelInfo();
        ArrowCabinFor();

        if (World.Input.GetKeyDown(startCrane)
            && (startCraneBool || (displayRot != null && displayRot.Value == Center && displayArrow == 0f)))
            PowerCrane();

        // The joysticks overwrite the hold flags every frame, so a button holds only until the next reading.
        // The flags are worked in the physics steps: a frame that ran none keeps them for the next, so a
        // button's nudge is not lost.
        if (World.LastFixedSteps == 0) return;
        float h = _slewStick.Horizontal(World);
        float v = _slewStick.Vertical(World);
        float w = _boomStick.Vertical(World);
        govdesag = h > 0.3f;
        govdesol = h < -0.3f;
        anakolindir = v < -0.3f;
        anakolkaldir = v > 0.3f;
        kolkisalt = w > 0.5f;
        koluzat = w < -0.5f;
    }

    protected override void OnLateFrame()
    {
        // Each cylinder's barrel and rod face each other once the boom and the cabin have moved.
        HydraulicCylinder.Aim(pisA1, pisA2);
        HydraulicCylinder.Aim(pisB1, pisB2);
        HydraulicCylinder.Aim(pisC1, pisC2);
    }

    // ---- power ---------------------------------------------------------------------------
    public void sistemgel() => PowerCrane();

    public void PowerCrane()
    {
        if (startCraneBool)
        {
            if (_car != null) _car.powerCarBool = false;
            onCraneCom_Bool = true;
            if (powerCrane != null) powerCrane.Color = PowerOn;
            StartRoutine(BeaconRoutine, LightCrane());
            if (_car != null) _car.pitchSoundCrane = 1.05f;
            ShowPanel(true);
            if (boomStand != null) boomStand.LocalRotation = MathUtil.Euler(-68f, 0f, 0f);
            startCraneBool = false;
        }
        else
        {
            if (_car != null) _car.powerCarBool = true;
            onCraneCom_Bool = false;
            if (powerCrane != null) powerCrane.Color = PowerOff;
            StopRoutine(BeaconRoutine);
            SetBeacons(false);
            ShowPanel(false);
            if (_car != null) _car.pitchSoundCrane = 0.9f;
            if (boomStand != null) boomStand.LocalRotation = Quaternion.Identity;
            startCraneBool = true;
        }
    }

    private void ShowPanel(bool on)
    {
        for (int i = 0; i < panelCrane.Count; i++)
            if (panelCrane[i] != null) panelCrane[i].Enabled = on;
        if (displayRot != null) displayRot.Enabled = on;
        if (distanceArrow != null) distanceArrow.Enabled = on;
        if (panelInfoText != null) panelInfoText.Enabled = on;
    }

    private IEnumerator<Wait> LightCrane()
    {
        yield return Wait.ForSeconds(speedLight);
        while (true)
        {
            SetBeacons(true);
            yield return Wait.ForSeconds(speedLight);
            SetBeacons(false);
            yield return Wait.ForSeconds(speedLight);
        }
    }

    private void SetBeacons(bool on)
    {
        for (int i = 0; i < lightCrane.Count; i++)
            if (lightCrane[i] != null) lightCrane[i].Enabled = on;
    }

    // ---- slewing ---------------------------------------------------------------------------
    // The slewing keys, once a physics step.
    private void SlewKeys()
    {
        var input = World.Input;
        float step = speedRot * World.Time.DeltaTime;
        bool gate = input.GetKey(aBRot) && onCraneCom_Bool && arrow_FloatCabin > 9.35f && HookOut;
        bool moved = false;
        if (gate && input.GetKey(leftRotKey))
        {
            rotCrane?.Rotate(Vector3.UnitY, step);
            rotationImage -= step;
            moved = true;
        }
        else if (gate && input.GetKey(rightRotKey))
        {
            rotCrane?.Rotate(Vector3.UnitY, -step);
            rotationImage += step;
            moved = true;
        }

        if (moved)
        {
            SetColor(aR, LampActive);
            SoundPitchCrane();
        }
    }

    /// <summary>The slewing lamp's release and the dial, once a frame (the motion is <see cref="SlewKeys"/>, once a step).</summary>
    public void RotationCrane()
    {
        var input = World.Input;
        bool slewing = input.GetKey(aBRot) && onCraneCom_Bool && arrow_FloatCabin > 9.35f && HookOut
            && (input.GetKey(leftRotKey) || input.GetKey(rightRotKey));
        if (!slewing && (input.GetKeyUp(leftRotKey) || input.GetKeyUp(rightRotKey))) SetColor(aR, LampIdle);

        // The dial turns in the canvas; "CENTER" only within about a degree of a whole turn.
        if (panelRot != null)
        {
            var t = panelRot.Transform;
            t.LocalRotation = MathUtil.Euler(0f, 0f, rotationImage);
            float z = t.LocalRotation.Z;
            if (displayRot != null) displayRot.Value = z >= 0.01f || z <= -0.01f ? OffCenter : Center;
        }
    }

    public void kod_sol()
    {
        float step = speedRot * World.Time.DeltaTime;
        rotCrane?.Rotate(Vector3.UnitY, -step);
        rotationImage += step;
        SetColor(aR, LampActive);
        SoundPitchCrane();
    }

    public void kod_sag()
    {
        float step = speedRot * World.Time.DeltaTime;
        rotCrane?.Rotate(Vector3.UnitY, step);
        rotationImage -= step;
        SetColor(aR, LampActive);
        SoundPitchCrane();
    }

    // ---- luffing ---------------------------------------------------------------------------
    // The luffing keys, once a physics step.
    private void LuffKeys()
    {
        if (!onCraneCom_Bool) return;
        var input = World.Input;
        if (input.GetKey(upArrow) && input.GetKey(AB_UpEndDown) && HookOut) Raise();
        else if (input.GetKey(downArrow) && input.GetKey(AB_UpEndDown)) Lower();
    }

    /// <summary>The luffing lamp's release and the needle, once a frame (the motion is <see cref="LuffKeys"/>, once a step).</summary>
    public void ArrowUp()
    {
        if (onCraneCom_Bool)
        {
            var input = World.Input;
            bool luffing = ((input.GetKey(upArrow) && HookOut) || input.GetKey(downArrow)) && input.GetKey(AB_UpEndDown);
            if (!luffing && (input.GetKeyUp(upArrow) || input.GetKeyUp(downArrow))) SetColor(aU, LampIdle);
        }

        displayArrow = Math.Clamp(displayArrow, 0f, 110f);
        if (arrowUpIm != null) arrowUpIm.Transform.LocalRotation = MathUtil.Euler(0f, 0f, displayArrow);
    }

    public void kod_kolindir() => Lower();

    public void kod_kolkaldir()
    {
        if (HookOut) Raise();
    }

    private void Raise() => Luff(+1f);
    private void Lower() => Luff(-1f);

    private void Luff(float sign)
    {
        float dt = World.Time.DeltaTime;
        arrowUp_Float = MathUtil.ClampAuthored(arrowUp_Float + sign * speedArrowUp * dt, minValuearrowUp, maxValuearrowUp);
        if (arrowUp != null) arrowUp.LocalRotation = MathUtil.AngleAxis(arrowUp_Float, -Vector3.UnitX);
        SetColor(aU, LampActive);
        displayArrow += sign * speedArrowDislpay * dt;
        SoundPitchCrane();
    }

    // ---- hold buttons ----------------------------------------------------------------------
    public void butongovdesol() => govdesol = true;
    public void butongovdesoldur() => govdesol = false;
    public void butongovdesag() => govdesag = true;
    public void butongovdesagdur() => govdesag = false;
    public void butonanakolindir() => anakolindir = true;
    public void butonanakolindirdur() => anakolindir = false;
    public void butonanakolkaldir() => anakolkaldir = true;
    public void butonanakolkaldirdur() => anakolkaldir = false;
    public void butonkoluzat() => koluzat = true;
    public void butonkoluzatdur() => koluzat = false;
    public void butonkolkisalt() => kolkisalt = true;
    public void butonkolkisaltdur() => kolkisalt = false;

    // ---- engine pitch ----------------------------------------------------------------------
    /// <summary>Each step of a crane, outrigger or winch motion pulls the carrier's engine pitch up toward 1.95.</summary>
    public void SoundPitchCrane()
    {
        var sound = _car?.motorSound;
        if (sound == null) return;
        sound.Pitch += (1.95f - sound.Pitch) * MathUtil.Clamp01(World.Time.DeltaTime * 0.8f);
    }

    private static void SetColor(Image? image, Color c) { if (image != null) image.Color = c; }
}
