/*
 * Runs the truck from one frame hook: OnFrame reads the two axes, poses the wheel transforms, then
 * runs drive, steering, brakes, lights, sound, ride height, speedometer and coupling probe in that
 * order. The steps pass state through fields, not return values. The sport and reverse flags are
 * set after they are used, so a change in either takes effect on the following frame. Missing
 * wheel colliders are skipped, and their rpm reads as 0.
 */
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Truck;

/// <summary>
/// Drives the three-axle tractor unit: two steered front wheels, four driven rear wheels, one torque per
/// mode (no gearbox), service/hold/coast/hand brakes, engine pitch, speedometer and the upward probe that
/// finds a trailer's coupling point. Lights and ride height live in the other two parts of this class.
/// </summary>
public sealed partial class ZetTruckController : Component
{
    /// <summary>Ray-cast mask of the trailers' coupling colliders (layer 10).</summary>
    public const int CouplingLayerMask = 1 << 10;

    public Rigidbody? trucRig;
    public Transform? centerOfMass;
    public WheelCollider? wheelColFL, wheelColFR;
    public WheelCollider? wheelColBL1, wheelColBL2, wheelColBR1, wheelColBR2;
    public Transform? wheelFL, wheelFR, wheelBL1, wheelBL2, wheelBR1, wheelBR2;
    public float motor;
    /// <summary>
    /// A speed cap in m/s, not a torque; unlike maxReverse, 0 does not switch it off but holds the
    /// truck still.
    /// </summary>
    public float maxMotor;
    /// <summary>Speed cap backing up (m/s); 0 leaves reversing to the forward cap.</summary>
    public float maxReverse;
    public float spotrMotor;
    public float steer;
    public float brace;
    public float maxBrace;
    public float m_Vertical, m_Horizontal;
    /// <summary>
    /// True selects motor as the torque and false selects spotrMotor, so the flag is down while a
    /// sport key is held.
    /// </summary>
    public bool spotrMotor_Bool = true;
    /// <summary>
    /// While true, a negative axis backs the truck up instead of applying the service brake; Brakes
    /// works it out anew each frame.
    /// </summary>
    public bool revers_Bool;
    public int checkRevers_int;
    public KeyCode wheelUpKey, wheelDownKey;
    public bool wheelUpTruck_Bool = true;
    /// <summary>
    /// maxminWheelUp is the current height; the limits are tested against its authored value until
    /// the first move replaces it.
    /// </summary>
    public float speedWheelUp, maxminWheelUp, minWheelUp, maxWheelUp;
    public AudioSource? wheelUpSound;
    public AudioClip? clip1, clip2;
    public KeyCode sportMotor;
    public KeyCode braceKeye;
    public KeyCode headlightsKey, trunSignalKey;
    /// <summary>Second keys for the lights, the signals and sport torque: ones a gamepad button presses (X, LB, RB).</summary>
    public KeyCode alsoHeadlightsKey = KeyCode.None, alsoTurnSignalKey = KeyCode.None, alsoSportMotor = KeyCode.None;
    public bool trunSignal_Bool = true, headlightsKey_Bool = true;
    public bool bracKeye_Bool = true;
    public float T;
    public float M;
    public Light? reversBL, reversBR;
    public Light? braceBL, braceBR;
    public List<Light> headlights = new();
    public List<Light> trunSignal = new();
    public Material? matLight;
    public AudioSource? headlightsSound, trunSignalSound;
    public AudioSource? motorSound;
    public float maxEngineRPM = 6000f;
    public float minEngineRPM = 1000f;
    public float engineRPM;
    public int currentGear;
    public float gearShiftRate = 12f;
    public Image? turnSignalIm, lightIm;
    public Image? brakeIm;
    public Image? connectedImGreen;
    public Text? speedTruck;
    public Transform? rayTruck;
    public List<ZetTrailer> trailerScript = new();

    public const string EmissionKeyword = "_EMISSION";

    private static readonly Color HandbrakeOn = Color.FromBytes(255, 64, 64, 245);
    private static readonly Color HandbrakeOff = Color.FromBytes(255, 255, 255, 245);

    /// <summary>
    /// Starts below any real speed, so the first reading is written to the text.
    /// </summary>
    private int _shownSpeed = -1;
    private bool _mph;

    protected override void OnStart()
    {
        if (trucRig != null && centerOfMass != null) trucRig.CenterOfMass = centerOfMass.LocalPosition;
        matLight?.DisableKeyword(EmissionKeyword);
        _mph = SpeedUnits.IsMph(World);
        // Swapped limits are used as authored; say so once.
        if (minEngineRPM > maxEngineRPM) World.Log.Write($"{Object.Name}: minEngineRPM {minEngineRPM} is above maxEngineRPM {maxEngineRPM}");
        if (minWheelUp > maxWheelUp) World.Log.Write($"{Object.Name}: minWheelUp {minWheelUp} is above maxWheelUp {maxWheelUp}");
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        m_Vertical = input.GetAxis(InputState.Vertical);
        m_Horizontal = input.GetAxis(InputState.Horizontal);

        PlaceWheel(wheelColFL, wheelFL);
        PlaceWheel(wheelColFR, wheelFR);
        PlaceWheel(wheelColBL1, wheelBL1);
        PlaceWheel(wheelColBL2, wheelBL2);
        PlaceWheel(wheelColBR1, wheelBR1);
        PlaceWheel(wheelColBR2, wheelBR2);

        Drive(input);
        Steer();
        Brakes(input);
        Lights(input);
        EngineSound();
        RideHeight(input);
        Speedometer();
        CouplingProbe();
    }

    private static void PlaceWheel(WheelCollider? col, Transform? wheel)
    {
        if (col == null || wheel == null) return;
        col.GetWorldPose(out Vector3 pos, out Quaternion rot);
        wheel.SetPositionAndRotation(pos, rot);
    }

    private void Drive(InputState input)
    {
        float q = spotrMotor_Bool ? motor : spotrMotor;
        // The axis sign carries into the torque, so a negative axis drives the rear wheels
        // backwards even in frames where Brakes also applies the service brake.
        float torque = m_Vertical * q;
        SetMotor(wheelColBL1, torque);
        SetMotor(wheelColBL2, torque);
        SetMotor(wheelColBR1, torque);
        SetMotor(wheelColBR2, torque);

        if (trucRig != null)
        {
            var v = trucRig.Velocity;
            float speed = v.Length();
            // Scaling the whole vector keeps its direction: with a cap of 20, a speed of 25 is
            // multiplied by 0.8. The test against 0 avoids dividing by zero under a negative cap.
            // The reverse cap is tried only when this one did not act; a negative dot product with
            // Forward means backing up.
            if (speed > maxMotor && speed > 0f) trucRig.Velocity = v * (maxMotor / speed);
            else if (maxReverse > 0f && speed > maxReverse && Vector3.Dot(v, trucRig.Transform.Forward) < 0f)
                trucRig.Velocity = v * (maxReverse / speed);
        }

        // The new mode takes effect from the next frame's torque.
        // Either key holds it; it ends when the last one held comes up.
        if (input.GetKeyDown(sportMotor) || input.GetKeyDown(alsoSportMotor)) spotrMotor_Bool = false;
        else if ((input.GetKeyUp(sportMotor) || input.GetKeyUp(alsoSportMotor)) && !input.GetKey(sportMotor) && !input.GetKey(alsoSportMotor))
            spotrMotor_Bool = true;
    }

    private void Steer()
    {
        float angle = m_Horizontal * steer;
        if (wheelColFL != null) wheelColFL.SteerAngle = angle;
        if (wheelColFR != null) wheelColFR.SteerAngle = angle;
    }

    private void Brakes(InputState input)
    {
        float v = m_Vertical;
        float mag = MathF.Abs(v);

        // Service brake while the truck still rolls forward; otherwise a released handbrake frees the wheels.
        if (v < 0f && !revers_Bool)
        {
            SetBrake(wheelColFL, mag * brace);
            SetBrake(wheelColFR, mag * brace);
            // The rear wheels get the front torque divided by 1.8: with brace 1000 and the axis at
            // -0.9, the front gets 900 and the rear 500.
            SetRearBrakes(brace * (mag / 1.8f));
        }
        else if (bracKeye_Bool)
        {
            SetBrake(wheelColFL, 0f);
            SetBrake(wheelColFR, 0f);
            SetRearBrakes(0f);
        }

        // Hold and coast only when no brake light is lit and the pedal is exactly at rest.
        bool brakeLightOn = braceBL != null && braceBL.Enabled;
        // A lit brake light keeps this step from overwriting the handbrake's maxBrace on the rear
        // wheels.
        if (!brakeLightOn && v == 0f)
        {
            // The reading is signed, so a negative rpm, like a missing collider's 0, gets T. From
            // 0.5 to 6 neither torque is set and the rear wheels keep what they had.
            float rpm = Rpm(wheelColFL);
            if (rpm < 0.5f) SetRearBrakes(T);
            else if (rpm > 6f) SetRearBrakes(M);
        }

        // Rolling at 60 rpm with the axis at -1 gives false, so the next frame brakes; once below
        // 5 it turns true, and the next frame frees the brakes and lets the negative torque
        // reverse the truck. Negative rpm keeps it true while backing up.
        revers_Bool = v <= 0f && Rpm(wheelColBR2) < 5f;

        // Comes last so that a press overrides the torques set above in the same frame.
        if (input.GetKeyDown(braceKeye))
        {
            SetBrake(wheelColFL, maxBrace);
            SetBrake(wheelColFR, maxBrace);
            SetRearBrakes(maxBrace);
            SetLight(braceBL, true);
            SetLight(braceBR, true);
            if (brakeIm != null) brakeIm.Color = HandbrakeOn;
            // The torque is set only on the press; this flag stops later frames from clearing it
            // through the freeing branch.
            bracKeye_Bool = false;
        }
        else if (input.GetKeyUp(braceKeye))
        {
            // The front wheels are freed by the next frame's service-brake step.
            SetRearBrakes(0f);
            SetLight(braceBL, false);
            SetLight(braceBR, false);
            if (brakeIm != null) brakeIm.Color = HandbrakeOff;
            bracKeye_Bool = true;
        }
    }

    private void EngineSound()
    {
        float s = Rpm(wheelColFL) + Rpm(wheelColBR1);
        // With the default limits and rate, gear 0 and both wheels at 100 rpm, this gives 1000 +
        // 200 * 12 = 3400.
        engineRPM = MathUtil.ClampAuthored((minEngineRPM + MathF.Abs(s) * gearShiftRate) / (currentGear + 1), minEngineRPM, maxEngineRPM);
        // For 3400 this is (3400 - 549) / 7000, about 0.41, so the target pitch is 1.41. The
        // default limits keep the target between about 1.06 and 1.78.
        float t = MathUtil.Clamp01((engineRPM + minEngineRPM / -1.82f) / (minEngineRPM + maxEngineRPM));
        float target = MathUtil.Lerp(1f, 2f, t);
        // Closes part of the gap each frame, a tenth at 0.02 s, so the pitch glides after sudden
        // rpm changes.
        if (motorSound != null) motorSound.Pitch = MathUtil.Lerp(motorSound.Pitch, target, World.Time.DeltaTime * 5f);
    }

    private void Speedometer()
    {
        if (speedTruck == null || trucRig == null) return;
        int speed = SpeedUnits.Whole(trucRig.Velocity.Length(), _mph);
        if (speed == _shownSpeed) return; // the text only changes with the number
        _shownSpeed = speed;
        speedTruck.Value = NumberText.Of(speed);
    }

    private void CouplingProbe()
    {
        if (rayTruck == null) return;
        // The ray goes up the world's Y axis however the truck leans, and reaches 1 unit.
        if (World.Physics.Raycast(rayTruck.Position, Vector3.UnitY, out RaycastHit hit, 1f, CouplingLayerMask))
        {
            var parent = hit.Collider?.Transform.Parent;
            var trailer = parent?.Object.GetComponent<ZetTrailer>();
            if (trailer == null) return; // not a trailer's coupling point: leave the indicator as it is
            // The miss branch switches off only trailers listed in trailerScript, so one missing
            // from the list stays enabled.
            trailer.Enabled = true;
            for (int i = 0; i < trailerScript.Count; i++)
            {
                var t = trailerScript[i];
                if (t == null) continue;
                if (t.connected_Bool) SetImage(connectedImGreen, true);
                // Tested second so that a coupled trailer hides the indicator even if
                // connected_Bool is set; across trailers, the last one matching either test
                // decides.
                if (t.IsCoupled) SetImage(connectedImGreen, false);
            }
        }
        else
        {
            for (int i = 0; i < trailerScript.Count; i++)
            {
                var t = trailerScript[i];
                // Trailers without connected_Bool keep running when the probe finds nothing.
                if (t != null && t.connected_Bool) t.Enabled = false;
            }
            SetImage(connectedImGreen, false);
        }
    }

    // ---- small helpers --------------------------------------------------------------------
    private static float Rpm(WheelCollider? w) => w?.Rpm ?? 0f;
    private static void SetMotor(WheelCollider? w, float torque) { if (w != null) w.MotorTorque = torque; }
    private static void SetBrake(WheelCollider? w, float torque) { if (w != null) w.BrakeTorque = torque; }

    private void SetRearBrakes(float torque)
    {
        SetBrake(wheelColBL1, torque);
        SetBrake(wheelColBL2, torque);
        SetBrake(wheelColBR1, torque);
        SetBrake(wheelColBR2, torque);
    }

    internal static void SetLight(Light? l, bool on) { if (l != null) l.Enabled = on; }
    internal static void SetImage(Image? im, bool on) { if (im != null) im.Enabled = on; }
}
