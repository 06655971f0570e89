/*
 * Drives a backhoe's rear legs and arm from joysticks, held buttons and keys. Button methods only
 * set flags; each physics step rewrites some of those flags from the joysticks, makes one move per
 * raised flag, and then handles the key triples through the same move methods. Sliding parts keep
 * their state in the node's position, while pivoting parts keep it in stored angles, which have to
 * be read from the nodes at start before the first turn. Frame callbacks handle sound cues, and
 * the cylinders are aimed last, once the parts have moved.
 */
using System.Numerics;
using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Earthmoving;

/// <summary>
/// The backhoe's rear equipment: two stabiliser legs, a six-segment rear arm (segments 0 and 5 slide,
/// 1 to 4 pivot) and the cylinders that follow them. Everything moves kinematically from the joysticks
/// "sagdozer" and "arkasagdozer", held buttons and key triples (an enabling key plus a direction key).
/// The joysticks rewrite the flags of segments 1 to 4 before they are used, so those buttons move nothing.
/// </summary>
public sealed class RearArron : Component
{
    /// <summary>
    /// Both legs share one speed. The end positions are in the space of each leg's parent, since
    /// the slide reads and writes the local position.
    /// </summary>
    public Transform? targetA_L, targetB_R;
    public float speed;
    public KeyCode KeyFOR_L, KeyAB_L, KeyBAK_L;
    public Vector3 forwardPos_L, rearPos_L;
    public KeyCode KeyFOR_R, KeyAB_R, KeyBAK_R;
    public Vector3 forwardPos_R, rearPos_R;

    /// <summary>
    /// Segment 0 slides between two local end positions; its buttons set kepcesol and kepcesag,
    /// which no joystick rewrites.
    /// </summary>
    public Transform? arrow0;
    public KeyCode KeyFOR_Arrow, KeyAB_Arrow, KeyBAK_Arrow;
    public Vector3 forwardPos_Arrow, rearPos_Arrow;
    public float speedRear_Arron;

    /// <summary>
    /// The limits bound only the angle of the chosen axis; the other two are written to the node as
    /// they stand in the stored rotation. Limits entered the wrong way round pin the segment to its
    /// minimum.
    /// </summary>
    public Transform? Arrow1;
    public KeyCode KeyFOR_Arrow1, KeyAB_Arrow1, KeyBAK_Arrow1;
    public float speedRear_Arrow1, minValue_Arrow1, maxValue_Arrow1;
    public Vector3 myRotation_Arrow1;
    public RotationAxis myRotAxis_Arrow1;

    public Transform? Arrow2;
    public KeyCode KeyFOR_Arrow2, KeyAB_Arrow2, KeyBAK_Arrow2;
    public float speedRear_Arrow2, minValue_Arrow2, maxValue_Arrow2;
    public Vector3 myRotation_Arrow2;
    public RotationAxis myRotAxis_Arrow2;

    public Transform? Arrow3;
    public KeyCode KeyFOR_Arrow3, KeyAB_Arrow3, KeyBAK_Arrow3;
    public float speedRear_Arrow3, minValue_Arrow3, maxValue_Arrow3;
    public Vector3 myRotation_Arrow3;
    public RotationAxis myRotAxis_Arrow3;

    public Transform? Arrow4;
    public KeyCode KeyFOR_Arrow4, KeyAB_Arrow4, KeyBAK_Arrow4;
    public float speedRear_Arrow4, minValue_Arrow4, maxValue_Arrow4;
    public Vector3 myRotation_Arrow4;
    public RotationAxis myRotAxis_Arrow4;

    /// <summary>
    /// Segment 5 has no button flag or joystick direction; within the physics step its key triple
    /// is what moves it.
    /// </summary>
    public Transform? arrow5;
    public KeyCode KeyFOR_Arrow5, KeyAB_Arrow5, KeyBAK_Arrow5;
    public Vector3 forwardPos_Arrow5, rearPos_Arrow5;
    public float speedRear_Arron5;

    /// <summary>
    /// Nodes are used in pairs: the same letter with 1 and 2 goes into one aiming call after the
    /// frame's moves.
    /// </summary>
    public Transform? Piston1F, Piston2F, Piston1G, Piston2G, Piston1B, Piston2B, Piston1D, Piston2D, Piston1C, Piston2C;
    public Transform? Det1D, Det2D, Det1C, Det2C;

    /// <summary>The working sound, taken at start from this object.</summary>
    public AudioSource? audioF;

    /// <summary>
    /// Held state shared between the button methods and the physics step. The joysticks overwrite
    /// the flags kepceac, kepcekapat, bombirileri, bombirgeri, bomikiileri, bomikigeri, arkakovaac
    /// and arkakovakapat; the others keep what the buttons last set.
    /// </summary>
    public bool solkaldir, solindir, sagkaldir, sagindir, kepceac, kepcekapat, kepcesol, kepcesag,
        bombirileri, bombirgeri, bomikiileri, bomikigeri, bombac, bombkapat, arkakovaac, arkakovakapat;

    /// <summary>The working sound's pitch while a keyboard movement runs.</summary>
    public const float WorkingPitch = 1.14f;

    private ScreenJoystick _sagdozer = new("sagdozer"), _arkasagdozer = new("arkasagdozer");

    protected override void OnStart()
    {
        // Replaces whatever was assigned before. The result may be null, so the uses of it below
        // check for that.
        audioF = GetComponent<AudioSource>();
        // Turning adds to the stored angles and writes all three back, so without this the first
        // turn would snap the segment to the stored values. Afterwards the stored angles lead: a
        // rotation given to the node elsewhere is lost at the next turn.
        if (Arrow1 != null) myRotation_Arrow1 = Arrow1.LocalEulerAngles;
        if (Arrow2 != null) myRotation_Arrow2 = Arrow2.LocalEulerAngles;
        if (Arrow3 != null) myRotation_Arrow3 = Arrow3.LocalEulerAngles;
        if (Arrow4 != null) myRotation_Arrow4 = Arrow4.LocalEulerAngles;
    }

    // ---- Buttons ----------------------------------------------------------------------
    public void arkakaldirbuton() { solkaldir = true; sagkaldir = true; }
    /// <summary>
    /// The buttons work the two legs as a pair, whereas the key triples move each leg alone.
    /// </summary>
    public void arkakaldirbutondur() { solkaldir = false; sagkaldir = false; }
    public void arkaindirbuton() { sagindir = true; solindir = true; }
    public void arkaindirdurbuton() { sagindir = false; solindir = false; }
    /// <summary>
    /// The flag stays up until the matching release method runs, so the segment goes on sliding,
    /// one step per physics step, until it rests on its end.
    /// </summary>
    public void arkakepcesabirsol() => kepcesol = true;
    public void arkakepcesabirsoldur() => kepcesol = false;
    public void arkakepcesabitsag() => kepcesag = true;
    public void arkakepcesabitsagdur() => kepcesag = false;
    /// <summary>
    /// This pair also moves segment 2 but has its own flags, which the joysticks leave alone, so
    /// holding the button does work.
    /// </summary>
    public void bomkokac() => bombac = true;
    public void bombacdur() => bombac = false;
    public void bomkokkapat() => bombkapat = true;
    public void bombkokkapatdur() => bombkapat = false;
    public void kepcebirac() => kepceac = true;
    public void kepcebiracdur() => kepceac = false;
    public void kepcekapats() => kepcekapat = true;
    public void kepcekapatdur() => kepcekapat = false;
    public void bombirileriac() => bombirileri = true;
    public void bombirileriacdur() => bombirileri = false;
    public void bombirgeriac() => bombirgeri = true;
    public void bombirgeriacdur() => bombirgeri = false;
    public void bomikiileriac() => bomikiileri = true;
    public void bomikiileriacdur() => bomikiileri = false;
    public void bomikigeriac() => bomikigeri = true;
    public void bomikigeriacdur() => bomikigeri = false;
    public void arkabomacs() => arkakovaac = true;
    public void arkabomacdur() => arkakovaac = false;
    public void arkabomkapat() => arkakovakapat = true;
    public void arkabomkapatdur() => arkakovakapat = false;

    // ---- Steps ------------------------------------------------------------------------
    private float Dt => World.Time.DeltaTime;

    /// <summary>
    /// The slide starts from the node's present position and stops exactly on the end, so repeated
    /// calls there change nothing. With speed 0.5 and a frame time of 0.02 a call moves the leg at
    /// most 0.01.
    /// </summary>
    public void RearliftupL() => Kinematics.SlideToward(targetA_L, forwardPos_L, speed * Dt);
    public void RearliftdowenL() => Kinematics.SlideToward(targetA_L, rearPos_L, speed * Dt);
    public void RearliftupR() => Kinematics.SlideToward(targetB_R, forwardPos_R, speed * Dt);
    public void RearliftdowenR() => Kinematics.SlideToward(targetB_R, rearPos_R, speed * Dt);
    public void Arrow0up() => Kinematics.SlideToward(arrow0, forwardPos_Arrow, speedRear_Arron * Dt);
    public void Arrow0dowen() => Kinematics.SlideToward(arrow0, rearPos_Arrow, speedRear_Arron * Dt);
    public void Arrow5up() => Kinematics.SlideToward(arrow5, forwardPos_Arrow5, speedRear_Arron5 * Dt);
    public void Arrow5dowen() => Kinematics.SlideToward(arrow5, rearPos_Arrow5, speedRear_Arron5 * Dt);

    /// <summary>
    /// The stored angle is passed by reference and clamped before it is written. With a maximum of
    /// 40, an angle of 39.9 and a step of 0.3 the result is 40, not 40.2.
    /// </summary>
    public void Arrow1up() => Kinematics.Turn(Arrow1, ref myRotation_Arrow1, myRotAxis_Arrow1, speedRear_Arrow1 * Dt, minValue_Arrow1, maxValue_Arrow1);
    /// <summary>
    /// Down is the same turn with the step negated; the limits keep their order, so the minimum
    /// stops it.
    /// </summary>
    public void Arrow1dowen() => Kinematics.Turn(Arrow1, ref myRotation_Arrow1, myRotAxis_Arrow1, -speedRear_Arrow1 * Dt, minValue_Arrow1, maxValue_Arrow1);
    public void Arrow2up() => Kinematics.Turn(Arrow2, ref myRotation_Arrow2, myRotAxis_Arrow2, speedRear_Arrow2 * Dt, minValue_Arrow2, maxValue_Arrow2);
    public void Arrow2dowen() => Kinematics.Turn(Arrow2, ref myRotation_Arrow2, myRotAxis_Arrow2, -speedRear_Arrow2 * Dt, minValue_Arrow2, maxValue_Arrow2);
    public void Arrow3up() => Kinematics.Turn(Arrow3, ref myRotation_Arrow3, myRotAxis_Arrow3, speedRear_Arrow3 * Dt, minValue_Arrow3, maxValue_Arrow3);
    public void Arrow3dowen() => Kinematics.Turn(Arrow3, ref myRotation_Arrow3, myRotAxis_Arrow3, -speedRear_Arrow3 * Dt, minValue_Arrow3, maxValue_Arrow3);
    public void Arrow4up() => Kinematics.Turn(Arrow4, ref myRotation_Arrow4, myRotAxis_Arrow4, speedRear_Arrow4 * Dt, minValue_Arrow4, maxValue_Arrow4);
    public void Arrow4dowen() => Kinematics.Turn(Arrow4, ref myRotation_Arrow4, myRotAxis_Arrow4, -speedRear_Arrow4 * Dt, minValue_Arrow4, maxValue_Arrow4);

    // ---- Frame ------------------------------------------------------------------------
    // The legs' pads and the buckets are colliders of the machine's own body, so the parts move once
    // a physics step: moved by frames, a step spanning two frames would see them jump twice as far
    // and shove what they touch at twice the speed. The working sound's cues stay by frames.
    protected override void OnFixedStep()
    {
        // The joysticks act as switches: beyond 0.3 either way a flag goes up, at exactly 0.3
        // neither does, and pushing further adds no speed. Both axes count at once, so h = 0.5
        // with v = -0.4 turns segment 1 up and segment 2 down in the same step.
        float h = _sagdozer.Horizontal(World), v = _sagdozer.Vertical(World);
        kepceac = h > 0.3f;
        kepcekapat = h < -0.3f;
        bombirileri = v > 0.3f;
        bombirgeri = v < -0.3f;

        // The second joystick reuses h and v, so the first one's flags must be set before this
        // point.
        h = _arkasagdozer.Horizontal(World);
        v = _arkasagdozer.Vertical(World);
        arkakovaac = h > 0.3f;
        arkakovakapat = h < -0.3f;
        bomikiileri = v > 0.3f;
        bomikigeri = v < -0.3f;

        // Opposite flags are not exclusive: both moves run in turn and cancel out in mid-travel.
        if (solindir) RearliftdowenL();
        if (solkaldir) RearliftupL();
        if (sagindir) RearliftdowenR();
        if (sagkaldir) RearliftupR();
        if (kepceac) Arrow1up();
        if (kepcekapat) Arrow1dowen();
        if (kepcesol) Arrow0up();
        if (kepcesag) Arrow0dowen();
        if (bombirileri) Arrow2up();
        if (bombirgeri) Arrow2dowen();
        if (bomikiileri) Arrow3up();
        if (bomikigeri) Arrow3dowen();
        // A second source for segment 2: with the joystick pushed the same way, both calls run and
        // the segment turns two steps.
        if (bombac) Arrow2up();
        if (bombkapat) Arrow2dowen();
        if (arkakovaac) Arrow4up();
        if (arkakovakapat) Arrow4dowen();

        var input = World.Input;
        // Keys run after the flags and add to them. If a flag and a key triple both turn segment 1
        // by 0.2, it turns 0.4 in this physics step, still within its limits.
        Keys(input, KeyFOR_L, KeyAB_L, KeyBAK_L, Part.LeftLeg);
        Keys(input, KeyFOR_R, KeyAB_R, KeyBAK_R, Part.RightLeg);
        Keys(input, KeyFOR_Arrow, KeyAB_Arrow, KeyBAK_Arrow, Part.Segment0);
        Keys(input, KeyFOR_Arrow1, KeyAB_Arrow1, KeyBAK_Arrow1, Part.Segment1);
        Keys(input, KeyFOR_Arrow2, KeyAB_Arrow2, KeyBAK_Arrow2, Part.Segment2);
        Keys(input, KeyFOR_Arrow3, KeyAB_Arrow3, KeyBAK_Arrow3, Part.Segment3);
        Keys(input, KeyFOR_Arrow4, KeyAB_Arrow4, KeyBAK_Arrow4, Part.Segment4);
        Keys(input, KeyFOR_Arrow5, KeyAB_Arrow5, KeyBAK_Arrow5, Part.Segment5);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        // The left leg's keys also (re)start the working sound, every frame they are held.
        if (input.GetKey(KeyAB_L) && input.GetKey(KeyFOR_L)) audioF?.Play();
        // Releases are checked after the sound is started, so a key let go this frame has the last
        // word on the pitch here.
        Released(input, KeyFOR_L, KeyBAK_L);
        Released(input, KeyFOR_R, KeyBAK_R);
        Released(input, KeyFOR_Arrow, KeyBAK_Arrow);
        Released(input, KeyFOR_Arrow1, KeyBAK_Arrow1);
        Released(input, KeyFOR_Arrow2, KeyBAK_Arrow2);
        Released(input, KeyFOR_Arrow3, KeyBAK_Arrow3);
        Released(input, KeyFOR_Arrow4, KeyBAK_Arrow4);
        Released(input, KeyFOR_Arrow5, KeyBAK_Arrow5);
    }

    // A direction key let go this frame sets the pitch back, even while another part still moves.
    private void Released(InputState input, KeyCode forward, KeyCode back)
    {
        // A triple that is still held raises the pitch again at the next physics step, through
        // Keys.
        if (input.GetKeyUp(forward) || input.GetKeyUp(back)) SetPitch(1f);
    }

    /// <summary>
    /// Lets one key handler serve every moving part. A new value needs a case in both Up and Down;
    /// without one the pitch would change but nothing would move.
    /// </summary>
    private enum Part { LeftLeg, RightLeg, Segment0, Segment1, Segment2, Segment3, Segment4, Segment5 }

    private void Keys(InputState input, KeyCode forward, KeyCode enable, KeyCode back, Part part)
    {
        // The two checks are separate, so with both direction keys held the part goes up, then
        // down. At a maximum of 40 with a step of 0.3 the up move is clamped away and the down
        // move leaves 39.7.
        if (input.GetKey(enable) && input.GetKey(forward))
        {
            Up(part);
            SetPitch(WorkingPitch);
        }

        if (input.GetKey(enable) && input.GetKey(back))
        {
            Down(part);
            SetPitch(WorkingPitch);
        }
    }

    private void Up(Part part)
    {
        // Legs and segments 0 and 5 slide toward their forward position; segments 1 to 4 add to
        // their angle.
        switch (part)
        {
            case Part.LeftLeg: RearliftupL(); break;
            case Part.RightLeg: RearliftupR(); break;
            case Part.Segment0: Arrow0up(); break;
            case Part.Segment1: Arrow1up(); break;
            case Part.Segment2: Arrow2up(); break;
            case Part.Segment3: Arrow3up(); break;
            case Part.Segment4: Arrow4up(); break;
            case Part.Segment5: Arrow5up(); break;
        }
    }

    private void Down(Part part)
    {
        // Mirrors Up: sliding parts head for their rear position and pivoting ones subtract from
        // their angle.
        switch (part)
        {
            case Part.LeftLeg: RearliftdowenL(); break;
            case Part.RightLeg: RearliftdowenR(); break;
            case Part.Segment0: Arrow0dowen(); break;
            case Part.Segment1: Arrow1dowen(); break;
            case Part.Segment2: Arrow2dowen(); break;
            case Part.Segment3: Arrow3dowen(); break;
            case Part.Segment4: Arrow4dowen(); break;
            case Part.Segment5: Arrow5dowen(); break;
        }
    }

    /// <summary>Sets the working sound's pitch; a sound that is not there changes nothing.</summary>
    internal void SetPitch(float pitch)
    {
        // FrontLift calls this too, so the front legs and the rear equipment share one pitch and
        // the latest call wins.
        if (audioF != null) audioF.Pitch = pitch;
    }

    protected override void OnLateFrame()
    {
        // Done in the late frame so that the cylinders line up with where the segments ended up.
        // It runs whether or not anything moved, so moves made through the public step methods are
        // followed as well.
        HydraulicCylinder.Aim(Piston1F, Piston2F);
        HydraulicCylinder.Aim(Piston1G, Piston2G);
        HydraulicCylinder.Aim(Piston1B, Piston2B);
        HydraulicCylinder.Aim(Piston1C, Piston2C);
        HydraulicCylinder.Aim(Piston1D, Piston2D);
        HydraulicCylinder.Aim(Det1D, Det2D);
        HydraulicCylinder.Aim(Det1C, Det2C);
    }
}
