/*
 * Turns the player's axes and keys into motor torque, brake torque and steering angle on six wheel
 * colliders, and poses the visible wheels from them. OnFrame stores the axes in m_Vertical and
 * m_Horizontal first; Motor, Steer and Brace work from those fields, so the reading must come
 * before them. PowerCrane in ZetCompactCrane switches that part off through powerCarBool, while
 * the engine sound and speed readout carry on. Braking depends on state kept from earlier frames:
 * revers_Bool, bracKey_Bool and the left brake lamp.
 */
using System.Numerics;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Crane;

/// <summary>
/// Drives the crane's carrier: six driven wheels on three axles, the front two axles steering and the
/// rear one counter-steering, service/hold/rolling/hand brakes with a reverse mode, a speed cap, the
/// engine pitch and the speed readout. While the crane works (<see cref="powerCarBool"/> false) the
/// driver's input is ignored and the wheels keep what they were last given.
/// </summary>
public sealed class ZetCompactCar : Component
{
    public Rigidbody? rigCrane;
    public Transform? centerOfMassObj;
    // Lamp and signal slots kept like the truck's; the carrier drives without them.
    public KeyCode trunSignalKey, headlightsKey;
    public bool headlightsKey_Bool = true, trunSignalKey_Bool = true;
    public Material? matLight;
    public bool powerCarBool = true;
    public WheelCollider? wColL1, wColL2, wColL3;
    public WheelCollider? wColR1, wColR2, wColR3;
    public Transform? wTransL1, wTransL2, wTransL3, wTransR1, wTransR2, wTransR3;
    public KeyCode sportKey;
    public float motor;
    public float maxMotor;
    /// <summary>Speed cap backing up (m/s); 0 leaves reversing to the forward cap.</summary>
    public float maxReverse;
    public float spotrMotor;
    public float m_Vertical;
    /// <summary>
    /// True selects motor as the torque, false selects spotrMotor; Motor clears it when sportKey
    /// goes down and sets it when the key comes up.
    /// </summary>
    public bool spotrMotor_Bool = true;
    /// <summary>
    /// Decided near the end of Brace and read there on the next frame: true lets backward throttle
    /// drive the wheels, false makes it brake them.
    /// </summary>
    public bool revers_Bool;
    public int checkRevers_int;
    public float m_Horizontal;
    public float steerFor;
    public float steerBack;
    public KeyCode braceKeye;
    public float brace;
    public float maxBrace;
    /// <summary>
    /// Cleared while the hand brake key is held, so that Brace does not zero the brakes on the
    /// following frames.
    /// </summary>
    public bool bracKey_Bool = true;
    public float T;
    public float M;
    public Image? brakeIm;
    public Image? trunSignalIm;
    public Text? speedCraneText;
    public Image? lightIm;
    public Light? brakeLightL, brakeLightR;
    public Light? reversLightL, reversLightR, headlightsFL, headlightsFR;
    public List<Light> trunSignal = new();
    public AudioSource? headlightsSound, trunSignalSound;
    public AudioSource? motorSound;
    public float maxEngineRPM = 6000f;
    public float minEngineRPM = 1000f;
    public float engineRPM;
    public int currentGear;
    public float gearShiftRate = 12f;
    /// <summary>
    /// Base of the pitch target in SoundEngine; PowerCrane raises it to 1.05 for crane work and
    /// puts it back to 0.9 afterwards.
    /// </summary>
    public float pitchSoundCrane = 0.9f;

    public const string EmissionKeyword = "_EMISSION";

    public static readonly Color HandbrakeOn = Color.FromBytes(255, 64, 64, 245);
    public static readonly Color HandbrakeOff = Color.FromBytes(255, 255, 255, 245);

    /// <summary>
    /// Read once in OnStart, so a unit changed later does not reach this readout.
    /// </summary>
    private bool _mph;

    protected override void OnStart()
    {
        if (rigCrane != null && centerOfMassObj != null) rigCrane.CenterOfMass = centerOfMassObj.LocalPosition;
        matLight?.DisableKeyword(EmissionKeyword);
        _mph = SpeedUnits.IsMph(World);
    }

    // Put away (switched to another machine) with the throttle held, the wheels would keep driving on
    // their last torque with nobody at the wheel: the engine is off, so the carrier stands on its brakes.
    protected override void OnDisable()
    {
        SetMotor(wColL1, 0f); SetMotor(wColL2, 0f); SetMotor(wColL3, 0f);
        SetMotor(wColR1, 0f); SetMotor(wColR2, 0f); SetMotor(wColR3, 0f);
        // These brakes stay on until Brace runs again and rewrites them.
        SetAllBrakes(maxBrace);
    }

    protected override void OnFrame()
    {
        if (powerCarBool)
        {
            var input = World.Input;
            m_Horizontal = input.GetAxis(InputState.Horizontal);
            m_Vertical = input.GetAxis(InputState.Vertical);
            Motor();
            Steer();
            Brace();
        }
        SoundEngine();
        if (speedCraneText != null && rigCrane != null)
            speedCraneText.Value = NumberText.Of(SpeedUnits.Whole(rigCrane.Velocity.Length(), _mph));
    }

    private void Motor()
    {
        float torque = m_Vertical * (spotrMotor_Bool ? motor : spotrMotor);
        SetMotor(wColL1, torque);
        SetMotor(wColL2, torque);
        SetMotor(wColL3, torque);
        SetMotor(wColR1, torque);
        SetMotor(wColR2, torque);
        SetMotor(wColR3, torque);

        if (rigCrane != null)
        {
            var v = rigCrane.Velocity;
            float speed = v.Length();
            // Scaling the whole velocity keeps its direction: at 25 m/s with a cap of 20 it is
            // multiplied by 0.8. The reverse cap applies only when the velocity points against the
            // carrier's forward axis.
            if (speed > maxMotor && speed > 0f) rigCrane.Velocity = v * (maxMotor / speed);
            else if (maxReverse > 0f && speed > maxReverse && Vector3.Dot(v, rigCrane.Transform.Forward) < 0f)
                rigCrane.Velocity = v * (maxReverse / speed);
        }

        UpdateWheelPoses();

        var input = World.Input;
        // Tested after the torque was set, so a press or release of the key changes the torque
        // from the next frame on.
        if (input.GetKeyDown(sportKey)) spotrMotor_Bool = false;
        else if (input.GetKeyUp(sportKey)) spotrMotor_Bool = true;
    }

    public void Steer()
    {
        float front = m_Horizontal * steerFor;
        // The minus sign turns the rear axle against the front ones: input 0.5 with steerFor 30
        // and steerBack 10 gives 15 in front and -5 at the rear.
        float rear = -(m_Horizontal * steerBack);
        SetSteer(wColL1, front);
        SetSteer(wColL2, front);
        SetSteer(wColR1, front);
        SetSteer(wColR2, front);
        SetSteer(wColL3, rear);
        SetSteer(wColR3, rear);
    }

    public void Brace()
    {
        float v = m_Vertical;
        float mag = MathF.Abs(v);

        // Backward throttle while still rolling forward is a service brake, weaker at the rear:
        // input -0.5 with brace 900 gives 450 on the front four wheels and 250 on the rear two.
        if (v < 0f && !revers_Bool)
        {
            float front = mag * brace;
            SetBrake(wColL1, front);
            SetBrake(wColL2, front);
            SetBrake(wColR1, front);
            SetBrake(wColR2, front);
            float rear = brace * (mag / 1.8f);
            SetBrake(wColL3, rear);
            SetBrake(wColR3, rear);
        }
        else if (bracKey_Bool)
        {
            SetAllBrakes(0f);
        }

        // Idle brakes only while the hand brake is off: hold at a standstill, drag when coasting.
        if (brakeLightL == null || !brakeLightL.Enabled)
        {
            // This must follow the release above, which would otherwise wipe it out. From 0.5 to 6
            // rpm neither torque applies and the wheels roll free; a wheel turning backward has a
            // negative rpm and so gets T.
            if (v == 0f && Rpm(wColL1) < 0.5f) SetAllBrakes(T);
            else if (v == 0f && Rpm(wColL1) > 6f) SetAllBrakes(M);
        }

        // Holding back at 100 rpm brakes until the wheel drops below 5 rpm; the next frame then
        // skips the service brake and the negative torque drives the carrier backward.
        revers_Bool = v <= 0f && Rpm(wColL1) < 5f;

        var input = World.Input;
        if (input.GetKeyDown(braceKeye))
        {
            // Set once, on the key press. The lamp switched on below doubles as the flag that
            // holds off the idle brakes, so the two must change together.
            SetAllBrakes(maxBrace);
            SetLight(brakeLightL, true);
            SetLight(brakeLightR, true);
            if (brakeIm != null) brakeIm.Color = HandbrakeOn;
            bracKey_Bool = false;
        }
        else if (input.GetKeyUp(braceKeye))
        {
            SetAllBrakes(0f);
            SetLight(brakeLightL, false);
            SetLight(brakeLightR, false);
            if (brakeIm != null) brakeIm.Color = HandbrakeOff;
            bracKey_Bool = true;
        }
    }

    public void SoundEngine()
    {
        float rpm = Rpm(wColL1);
        // With the default fields and gear 0, a wheel at 100 rpm gives 1000 + 200 × 12 = 3400. The
        // divisor requires currentGear to stay above -1.
        engineRPM = MathUtil.ClampAuthored((minEngineRPM + MathF.Abs(rpm + rpm) * gearShiftRate) / (currentGear + 1), minEngineRPM, maxEngineRPM);
        // Continuing from 3400: (3400 - 549) / 7000 is about 0.41, which makes the target pitch
        // about 1.35 from a base of 0.9.
        float t = MathUtil.Clamp01((engineRPM + minEngineRPM / -1.82f) / (minEngineRPM + maxEngineRPM));
        float target = pitchSoundCrane + (2f - pitchSoundCrane) * t;
        // Moves a share of the remaining gap each frame; the clamp stops a frame longer than 0.2 s
        // from overshooting. SoundPitchCrane pulls the same pitch toward 1.95 during crane
        // motions, so the two compete.
        if (motorSound != null) motorSound.Pitch += (target - motorSound.Pitch) * MathUtil.Clamp01(World.Time.DeltaTime * 5f);
    }

    public void UpdateWheelPoses()
    {
        UpdateWheel(wColL1, wTransL1);
        UpdateWheel(wColL2, wTransL2);
        UpdateWheel(wColL3, wTransL3);
        UpdateWheel(wColR1, wTransR1);
        UpdateWheel(wColR2, wTransR2);
        UpdateWheel(wColR3, wTransR3);
    }

    private static void UpdateWheel(WheelCollider? wcol, Transform? wTran)
    {
        if (wcol == null || wTran == null) return;
        // The collider supplies suspension travel, steering and spin in one world pose, so the
        // visible wheel needs no animation of its own.
        wcol.GetWorldPose(out Vector3 pos, out Quaternion rot);
        wTran.SetPositionAndRotation(pos, rot);
    }

    private void SetAllBrakes(float torque)
    {
        SetBrake(wColL1, torque);
        SetBrake(wColL2, torque);
        SetBrake(wColL3, torque);
        SetBrake(wColR1, torque);
        SetBrake(wColR2, torque);
        SetBrake(wColR3, torque);
    }

    /// <summary>
    /// A missing wheel reads as 0 rpm, which Brace takes for standstill; the setters below simply
    /// skip missing parts.
    /// </summary>
    private static float Rpm(WheelCollider? w) => w?.Rpm ?? 0f;
    private static void SetMotor(WheelCollider? w, float torque) { if (w != null) w.MotorTorque = torque; }
    private static void SetBrake(WheelCollider? w, float torque) { if (w != null) w.BrakeTorque = torque; }
    private static void SetSteer(WheelCollider? w, float angle) { if (w != null) w.SteerAngle = angle; }
    private static void SetLight(Light? l, bool on) { if (l != null) l.Enabled = on; }
}
