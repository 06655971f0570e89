using HeavyYard.Game.Platform;
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Earthmoving;

/// <summary>One more pivoting node (the loader's bucket) on a key triple, clamped at its limits.</summary>
public sealed class FrontBucket : Component
{
    public Transform? Pis1T, Pis2T;
    public KeyCode KeyFOR, KeyAB, KeyBAK;
    public float speed;
    public float minValue, maxValue;
    public Vector3 myRotation;
    public Transform? target;
    public RotationAxis myRotAxis;

    protected override void OnStart()
    {
        if (target != null) myRotation = target.LocalEulerAngles;
    }

    public void Frontbucketfor() => Kinematics.Turn(target, ref myRotation, myRotAxis, speed * World.Time.DeltaTime, minValue, maxValue);
    public void Frontbucketrea() => Kinematics.Turn(target, ref myRotation, myRotAxis, -speed * World.Time.DeltaTime, minValue, maxValue);

    // The bucket is a collider of the machine's own body: it turns once a physics step.
    protected override void OnFixedStep()
    {
        var input = World.Input;
        if (input.GetKey(KeyAB) && input.GetKey(KeyFOR)) Frontbucketfor();
        if (input.GetKey(KeyAB) && input.GetKey(KeyBAK)) Frontbucketrea();
    }

    protected override void OnLateFrame() => HydraulicCylinder.Aim(Pis1T, Pis2T);
}
