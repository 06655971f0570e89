/*
 * Moves four outriggers from keys and on-screen buttons, and shifts their stands between the
 * carrier and the feet. OnStart fixes the end positions of each beam and leg, flips the four
 * selections and runs the stand action once. After that, OnFrame applies the held inputs, measures
 * the beams, derives the opening locks from those distances and from the stands' parents, and
 * finally reads the stand key. The move methods take their direction from supportEndLift, so it
 * must be set before they are called. The power check sits in their callers in this class, not in
 * the move methods themselves.
 */
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Crane;

/// <summary>
/// The carrier's four outriggers (FL, FR, BL, BR): a beam sliding along its local X, a jack leg sliding
/// along its local Y and a loose stand that hangs under the foot or rides on the carrier. Everything is
/// moved by local positions, only while the crane is powered, and only on the selected outriggers. The
/// min ends belong to the open action and the forward key.
/// </summary>
public sealed class ZetCompactSupport : Component
{
    public KeyCode stand;
    public Image? lightFL, lightFR, lightBL, lightBR;
    public Button? FL;
    /// <summary>
    /// True means this outrigger is not selected: moves and stand changes skip it. The other three
    /// flags read the same way.
    /// </summary>
    public bool FL_Bool = true;
    public Button? FR;
    public bool FR_Bool = true;
    public Button? BL;
    public bool BL_Bool = true;
    public Button? BR;
    public bool BR_Bool = true;
    public KeyCode forKey;
    public KeyCode backKey;
    public KeyCode supportForward;
    public KeyCode supportLift;
    public float speedSupport;
    /// <summary>
    /// Direction shared by beam and leg moves: true heads for the min targets, false for the max
    /// targets.
    /// </summary>
    public bool supportEndLift = true;

    public Transform? supportFL;
    public float minSupportFL, maxSupportFL;
    /// <summary>
    /// End positions in the beam's parent space, filled in OnStart; left as they are when there is
    /// no beam.
    /// </summary>
    public Vector3 FL_min1, FL_max1;
    /// <summary>
    /// True leaves the beam free to open, false holds it; closing ignores this flag.
    /// </summary>
    public bool block_FL = true;
    public Transform? liftFL;
    public float minLiftFL, maxLiftFL;
    public Vector3 FL_lift_min1, FL_lift_max1;
    public Transform? supportDetFL;
    /// <summary>
    /// The stand's two resting places: pointCrane on the carrier, pointLift under the foot.
    /// Whichever was used last becomes the stand's parent.
    /// </summary>
    public Transform? pointCraneFL;
    public Transform? pointLiftFL;
    public Transform? disSupport_FL;
    /// <summary>
    /// Last measured distance between the reference point and the beam, in world units; it keeps
    /// its value while the crane is unpowered.
    /// </summary>
    public float disFloat_FL;

    public Transform? supportFR;
    public float minSupportFR, maxSupportFR;
    public Vector3 FR_min1, FR_max1;
    public bool block_FR = true;
    public Transform? liftFR;
    public float minLiftFR, maxLiftFR;
    public Vector3 FR_lift_min1, FR_lift_max1;
    public Transform? supportDetFR;
    public Transform? pointCraneFR;
    public Transform? pointLiftFR;
    public Transform? disSupport_FR;
    public float disFloat_FR;

    public Transform? supportBL;
    public float minSupportBL, maxSupportBL;
    public Vector3 BL_min1, BL_max1;
    public bool block_BL = true;
    public Transform? liftBL;
    public float minLiftBL, maxLiftBL;
    public Vector3 BL_lift_min1, BL_lift_max1;
    public Transform? supportDetBL;
    public Transform? pointCraneBL;
    public Transform? pointLiftBL;
    public Transform? disSupport_BL;
    public float disFloat_BL;
    public bool block_BR = true;

    public Transform? supportBR;
    public float minSupportBR, maxSupportBR;
    public Vector3 BR_min1, BR_max1;
    public Transform? liftBR;
    public float minLiftBR, maxLiftBR;
    public Vector3 BR_lift_min1, BR_lift_max1;
    public Transform? supportDetBR;
    public Transform? pointCraneBR;
    public Transform? pointLiftBR;
    public Transform? disSupport_BR;
    public float disFloat_BR;

    /// <summary>
    /// What the next stand action does: true hangs the stands under the feet, false returns them to
    /// the carrier.
    /// </summary>
    public bool detalsSupport = true;
    /// <summary>
    /// Held-button states: set on press, cleared on release, and acted on once a frame in between.
    /// </summary>
    public bool ac;
    public bool kapat;

    /// <summary>Stands hang only under a beam measured beyond this.</summary>
    public const float HangDistance = 0.8f;
    /// <summary>A beam with its stand hung under its foot cannot open while measured below this.</summary>
    public const float BlockDistance = 0.4f;

    public static readonly Color Selected = Color.FromBytes(0, 255, 2, 255);
    public static readonly Color Deselected = Color.FromBytes(255, 185, 0, 255);

    private ZetCompactCrane? _crane;

    private bool Powered => _crane != null && _crane.onCraneCom_Bool;

    protected override void OnCreate() => _crane = GetComponent<ZetCompactCrane>();

    protected override void OnStart()
    {
        // Second try for a crane that OnCreate did not find. Without one, Powered stays false and
        // the inputs move nothing.
        _crane ??= GetComponent<ZetCompactCrane>();
        BeamTargets(supportFL, minSupportFL, maxSupportFL, ref FL_min1, ref FL_max1);
        BeamTargets(supportFR, minSupportFR, maxSupportFR, ref FR_min1, ref FR_max1);
        BeamTargets(supportBL, minSupportBL, maxSupportBL, ref BL_min1, ref BL_max1);
        BeamTargets(supportBR, minSupportBR, maxSupportBR, ref BR_min1, ref BR_max1);
        LegTargets(liftFL, minLiftFL, maxLiftFL, ref FL_lift_min1, ref FL_lift_max1);
        LegTargets(liftFR, minLiftFR, maxLiftFR, ref FR_lift_min1, ref FR_lift_max1);
        LegTargets(liftBL, minLiftBL, maxLiftBL, ref BL_lift_min1, ref BL_lift_max1);
        LegTargets(liftBR, minLiftBR, maxLiftBR, ref BR_lift_min1, ref BR_lift_max1);

        // Each call flips its flag, so the default true becomes selected with its lamp lit; a flag
        // that starts false would end up deselected.
        ButtonFR();
        ButtonFL();
        ButtonBR();
        ButtonBL();
        // Comes after the buttons because deselected outriggers are skipped. No frame has measured
        // the beams yet, so the hang test uses the distances as first set, and detalsSupport turns
        // over whether or not a stand was hung.
        DetalsSupport();
    }

    /// <summary>
    /// Only X differs between the two ends; Y and Z are taken from the starting pose, so a move
    /// along the line keeps the beam on its rail.
    /// </summary>
    private static void BeamTargets(Transform? beam, float min, float max, ref Vector3 minTarget, ref Vector3 maxTarget)
    {
        if (beam == null) return;
        var p = beam.LocalPosition;
        minTarget = new Vector3(min, p.Y, p.Z);
        maxTarget = new Vector3(max, p.Y, p.Z);
    }

    private static void LegTargets(Transform? leg, float min, float max, ref Vector3 minTarget, ref Vector3 maxTarget)
    {
        if (leg == null) return;
        var p = leg.LocalPosition;
        minTarget = new Vector3(p.X, min, p.Z);
        maxTarget = new Vector3(p.X, max, p.Z);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (ac) kodac();
        if (kapat) kodkapat();

        bool powered = Powered;
        // The direction is written just before the move that reads it. With both direction keys
        // held, forKey wins.
        if (input.GetKey(forKey) && input.GetKey(supportForward) && powered) { supportEndLift = true; SupportMoveForward(); }
        else if (input.GetKey(backKey) && input.GetKey(supportForward) && powered) { supportEndLift = false; SupportMoveForward(); }

        if (input.GetKey(forKey) && input.GetKey(supportLift) && powered) { supportEndLift = true; SupportMoveLift(); }
        else if (input.GetKey(backKey) && input.GetKey(supportLift) && powered) { supportEndLift = false; SupportMoveLift(); }

        if (powered)
        {
            // Measured after this frame's moves, so the locks below see where the beams now stand.
            disFloat_FL = Measure(disSupport_FL, supportFL, disFloat_FL);
            disFloat_FR = Measure(disSupport_FR, supportFR, disFloat_FR);
            disFloat_BL = Measure(disSupport_BL, supportBL, disFloat_BL);
            disFloat_BR = Measure(disSupport_BR, supportBR, disFloat_BR);
        }

        // Inverted on purpose of the flag's meaning: a blocking stand gives false. The next
        // frame's moves read the result.
        block_FL = !Blocks(supportDetFL, pointLiftFL, disFloat_FL);
        block_FR = !Blocks(supportDetFR, pointLiftFR, disFloat_FR);
        block_BL = !Blocks(supportDetBL, pointLiftBL, disFloat_BL);
        block_BR = !Blocks(supportDetBR, pointLiftBR, disFloat_BR);

        if (input.GetKeyDown(stand) && powered) DetalsSupport();
    }

    /// <summary>
    /// Falls back to the previous value when either transform is missing.
    /// </summary>
    private static float Measure(Transform? reference, Transform? beam, float last) =>
        reference == null || beam == null ? last : Vector3.Distance(reference.Position, beam.Position);

    /// <summary>
    /// The parent tells whether the stand hangs under the foot, so a stand on the carrier never
    /// blocks. With a hung stand, 0.39 blocks and 0.4 does not.
    /// </summary>
    private static bool Blocks(Transform? standPiece, Transform? foot, float distance) =>
        standPiece != null && foot != null && standPiece.Parent == foot && distance < BlockDistance;

    // ---- selection buttons ---------------------------------------------------------------
    public void ButtonFL() => Toggle(ref FL_Bool, lightFL);
    public void ButtonFR() => Toggle(ref FR_Bool, lightFR);
    public void ButtonBL() => Toggle(ref BL_Bool, lightBL);
    public void ButtonBR() => Toggle(ref BR_Bool, lightBR);

    private void Toggle(ref bool deselected, Image? lamp)
    {
        if (deselected)
        {
            if (lamp != null) lamp.Color = Selected;
            deselected = false;
        }
        else
        {
            if (lamp != null) lamp.Color = Deselected;
            // Deselecting rearms hanging: if the stands were just hung, the next stand key press
            // hangs those still selected again, and only the press after that returns them.
            // Selecting leaves the flag alone.
            detalsSupport = true;
            deselected = true;
        }
    }

    // ---- open / close buttons ------------------------------------------------------------
    public void butonac() => ac = true;
    public void butonacdur() => ac = false;
    public void butonkapat() => kapat = true;
    public void butonkapatdur() => kapat = false;

    /// <summary>
    /// Opens beam and leg together, one step each per call; a held beam does not stop its leg.
    /// </summary>
    public void kodac()
    {
        if (!Powered) return;
        supportEndLift = true;
        SupportMoveForward();
        SupportMoveLift();
    }

    public void kodkapat()
    {
        if (!Powered) return;
        supportEndLift = false;
        SupportMoveForward();
        SupportMoveLift();
    }

    // ---- movement --------------------------------------------------------------------------
    public void SupportMoveForward()
    {
        float step = speedSupport * World.Time.DeltaTime;
        bool open = supportEndLift;
        // Skipped only when opening against a lock: with a hung stand at 0.3 the beam stays put on
        // open but still moves on close.
        if (!FL_Bool && !(open && !block_FL)) Move(supportFL, open ? FL_min1 : FL_max1, step);
        if (!FR_Bool && !(open && !block_FR)) Move(supportFR, open ? FR_min1 : FR_max1, step);
        if (!BL_Bool && !(open && !block_BL)) Move(supportBL, open ? BL_min1 : BL_max1, step);
        if (!BR_Bool && !(open && !block_BR)) Move(supportBR, open ? BR_min1 : BR_max1, step);
        _crane?.SoundPitchCrane();
    }

    public void SupportMoveLift()
    {
        float step = speedSupport * World.Time.DeltaTime;
        bool open = supportEndLift;
        if (!FL_Bool) Move(liftFL, open ? FL_lift_min1 : FL_lift_max1, step);
        if (!FR_Bool) Move(liftFR, open ? FR_lift_min1 : FR_lift_max1, step);
        if (!BL_Bool) Move(liftBL, open ? BL_lift_min1 : BL_lift_max1, step);
        if (!BR_Bool) Move(liftBR, open ? BR_lift_min1 : BR_lift_max1, step);
        _crane?.SoundPitchCrane();
    }

    internal static void Move(Transform? piece, Vector3 target, float step)
    {
        if (piece == null) return;
        var p = piece.LocalPosition;
        var next = MoveTowards(p, target, step);
        // Writes only on a change, so a piece resting at its end is not set again every frame.
        if (next != p) piece.LocalPosition = next;
    }

    internal static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        // Landing exactly on the target avoids overshoot, and the zero test keeps the division
        // below from producing NaN. From 0 to 1 with a step of 0.25 gives 0.25; from 0.9 it gives
        // 1.
        if (len <= maxDistance || len == 0f) return target;
        return current + d / len * maxDistance;
    }

    // ---- stands ----------------------------------------------------------------------------
    public void DetalsSupport()
    {
        if (detalsSupport)
        {
            // A beam at exactly 0.8 or less keeps its stand where it is, yet the flag still turns
            // over, so the next press takes the return branch.
            if (!FL_Bool && disFloat_FL > HangDistance) Place(supportDetFL, pointLiftFL);
            if (!FR_Bool && disFloat_FR > HangDistance) Place(supportDetFR, pointLiftFR);
            if (!BL_Bool && disFloat_BL > HangDistance) Place(supportDetBL, pointLiftBL);
            if (!BR_Bool && disFloat_BR > HangDistance) Place(supportDetBR, pointLiftBR);
            detalsSupport = false;
        }
        else
        {
            // Returning needs no distance test.
            if (!FL_Bool) Place(supportDetFL, pointCraneFL);
            if (!FR_Bool) Place(supportDetFR, pointCraneFR);
            if (!BL_Bool) Place(supportDetBL, pointCraneBL);
            if (!BR_Bool) Place(supportDetBR, pointCraneBR);
            detalsSupport = true;
        }
    }

    private static void Place(Transform? standPiece, Transform? point)
    {
        if (standPiece == null || point == null) return;
        standPiece.SetPositionAndRotation(point.Position, point.Rotation);
        // Parenting makes the stand travel with the point from here on, and it is also what Blocks
        // checks.
        standPiece.SetParent(point, keepWorldPose: true);
    }
}
