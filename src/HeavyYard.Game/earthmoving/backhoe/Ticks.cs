using HeavyYard.Game.Platform;
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Earthmoving;

/// <summary>
/// One more pivoting linkage node on its own key triple, clamped at its limits; it gives the rear
/// equipment's working sound its pitch cue.
/// </summary>
public sealed class Ticks : Component
{
    public Transform? Piston1A, Piston2A;
    public KeyCode KeyFOR, KeyAB, KeyBAK;
    public float speed;
    public float minValue, maxValue;
    public Vector3 myRotation;
    public Transform? target_Ticks;
    public RotationAxis myRotAxis;
    public RearArron? soundR;

    protected override void OnStart()
    {
        if (target_Ticks != null) myRotation = target_Ticks.LocalEulerAngles;
    }

    public void Ticksup() => Kinematics.Turn(target_Ticks, ref myRotation, myRotAxis, speed * World.Time.DeltaTime, minValue, maxValue);
    public void Ticksdowen() => Kinematics.Turn(target_Ticks, ref myRotation, myRotAxis, -speed * World.Time.DeltaTime, minValue, maxValue);

    // The jaw rides on the bucket, a collider of the machine's own body: it turns once a physics step;
    // the pitch's release stays by frames.
    protected override void OnFixedStep()
    {
        var input = World.Input;
        if (input.GetKey(KeyAB) && input.GetKey(KeyFOR))
        {
            Ticksup();
            soundR?.SetPitch(RearArron.WorkingPitch);
        }

        if (input.GetKey(KeyAB) && input.GetKey(KeyBAK))
        {
            Ticksdowen();
            soundR?.SetPitch(RearArron.WorkingPitch);
        }
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetKeyUp(KeyFOR) || input.GetKeyUp(KeyBAK)) soundR?.SetPitch(1f);
    }

    protected override void OnLateFrame() => HydraulicCylinder.Aim(Piston1A, Piston2A);
}
