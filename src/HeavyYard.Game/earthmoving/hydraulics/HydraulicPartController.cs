using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Earthmoving;

/// <summary>
/// What the joystick-driven hydraulic controllers share: a tilt in 0..1 that the raise and lower
/// flags move at <see cref="dumpBedSpeed"/> and hand to one mechanical part, the button pairs that set
/// the flags, the physics steps that use the flags and the frame after them in which the joysticks
/// rewrite them (so a deflection acts from the next frame on, and a button press on a joystick-read
/// controller lasts one frame's steps).
/// </summary>
public abstract class HydraulicPartController : Component
{
    /// <summary>Tilt rate, movement-input units per second; made non-negative at start.</summary>
    public float dumpBedSpeed = 0.2f;
    public bool kaldir;
    public bool indir;
    public MechanicalPart? dumpBed;
    /// <summary>The tilt last handed to <see cref="dumpBed"/>, in 0..1.</summary>
    public float _dumpBedTilt;

    /// <summary>A joystick deflection counts only beyond this, either way.</summary>
    public const float DeadZone = 0.3f;

    internal const string WorkingLine = "calisiyor";
    // The working line is written when raising starts, not every frame it goes on: the log keeps its size.
    private bool _raising;

    protected override void OnStart()
    {
        if (dumpBed != null) _dumpBedTilt = dumpBed.MovementInput;
        dumpBedSpeed = MathF.Abs(dumpBedSpeed);
    }

    public void kaldirsistem() => kaldir = true;
    public void kaldirdur() => kaldir = false;
    public void indirsistem() => indir = true;
    public void indirdur() => indir = false;

    public virtual void kaldirmsistem() => Tilt(World.Time.DeltaTime * dumpBedSpeed);
    public virtual void indirmesistem() => Tilt(-World.Time.DeltaTime * dumpBedSpeed);

    private void Tilt(float delta)
    {
        _dumpBedTilt = Math.Clamp(_dumpBedTilt + delta, 0f, 1f);
        if (dumpBed != null) dumpBed.MovementInput = _dumpBedTilt;
    }

    // The part moves once a physics step: a dump body is a collider of the truck's own body, so moved
    // by frames a step spanning two frames would see it swing twice as far and fling what it carries.
    protected override void OnFixedStep()
    {
        if (kaldir)
        {
            if (!_raising) World.Log.Write(WorkingLine);
            kaldirmsistem();
        }
        _raising = kaldir;
        if (indir) indirmesistem();
        SecondPair();
    }

    protected override void OnFrame()
    {
        if (World.LastFixedSteps > 0)
        {
            ReadJoysticks();
            return;
        }
        // A frame that ran no physics step still reads (and logs) the sticks but keeps the flags for
        // the next step, so a button's press is not lost.
        bool raise = kaldir, lower = indir;
        var second = SecondFlags;
        ReadJoysticks();
        kaldir = raise;
        indir = lower;
        SecondFlags = second;
    }

    /// <summary>The second flag pair (raise, lower) of the controllers that have one.</summary>
    protected virtual (bool Raise, bool Lower) SecondFlags { get => default; set { } }

    /// <summary>The second flag pair of the controllers that have one.</summary>
    protected virtual void SecondPair() { }

    /// <summary>Rewrites the flags from this controller's joysticks; the button-only kind keeps them.</summary>
    protected abstract void ReadJoysticks();

    protected static bool Above(float v) => v > DeadZone;
    protected static bool Below(float v) => v < -DeadZone;
}
