using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Earthmoving;

/// <summary>
/// A plain wheeled-machine drive: front wheels only steer, rear wheels only drive and brake, Left
/// Shift (<see cref="handBrakeKey"/>) is the hand brake, and the engine note rises with the throttle open and falls back when it
/// closes. The visible wheels sit on the ground under their colliders and spin with them.
/// </summary>
public sealed class CarControllerEX : Component
{
    public Rigidbody? rg;
    public List<WheelCollider> WColForward = new();
    public List<WheelCollider> WColBack = new();
    public List<Transform> wheelsF = new();
    public List<Transform> wheelsB = new();
    /// <summary>How far a wheel in the air drops below its start height.</summary>
    public float wheelOffset = 0.1f;
    public float wheelRadius = 0.13f;
    public float maxSteer = 30f;
    /// <summary>Motor torque per rear wheel at full throttle.</summary>
    public float maxAccel = 25f;
    /// <summary>Held: the hand brake.</summary>
    public KeyCode handBrakeKey = KeyCode.LeftShift;
    /// <summary>A second hand-brake key, for a gamepad: its left trigger is the pedal axis, not Left Shift.</summary>
    public KeyCode alsoHandBrakeKey = KeyCode.None;
    /// <summary>Hand-brake torque per rear wheel.</summary>
    public float maxBrake = 50f;
    /// <summary>Brake torque per rear wheel while the throttle is closed.</summary>
    public float braking_on_the_go = 980f;
    public Transform? COM;
    public List<WheelData> wheels = new();
    public float startPitch = 1f;
    public float minPitch, maxPitch;
    public AudioSource? audioSourceCar;
    /// <summary>The throttle of the last physics step.</summary>
    public float starSCar;

    protected override void OnStart()
    {
        if (audioSourceCar != null)
        {
            audioSourceCar.Pitch = startPitch;
            audioSourceCar.Play();
        }
        if (rg != null && COM != null) rg.CenterOfMass = COM.LocalPosition;
        int front = WColForward.Count;
        var list = new WheelData[front + WColBack.Count];
        for (int i = 0; i < front; i++) list[i] = SetupWheels(wheelsF[i], WColForward[i]);
        for (int i = 0; i < WColBack.Count; i++) list[front + i] = SetupWheels(wheelsB[i], WColBack[i]);
        wheels = new List<WheelData>(list);
    }

    public WheelData SetupWheels(Transform wheel, WheelCollider col) =>
        new() { wheelTransform = wheel, col = col, wheelStartPos = wheel.LocalPosition };

    protected override void OnFrame() => SoundCar();

    protected override void OnFixedStep()
    {
        CarMove(World.Input.GetAxis(InputState.Vertical), World.Input.GetAxis(InputState.Horizontal));
        UpdateWheels();
    }

    public void CarMove(float accel, float steer)
    {
        for (int i = 0; i < WColForward.Count; i++) WColForward[i].SteerAngle = maxSteer * steer;
        if (accel == 0f)
            for (int i = 0; i < WColBack.Count; i++) WColBack[i].BrakeTorque = braking_on_the_go;
        else
            Drive(accel);

        var input = World.Input;
        if (input.GetKey(handBrakeKey) || input.GetKey(alsoHandBrakeKey))
            for (int i = 0; i < WColBack.Count; i++) WColBack[i].BrakeTorque = maxBrake;
        else if (input.GetKeyUp(handBrakeKey) || input.GetKeyUp(alsoHandBrakeKey))
            Drive(accel);
        starSCar = accel;
    }

    private void Drive(float accel)
    {
        for (int i = 0; i < WColBack.Count; i++)
        {
            WColBack[i].BrakeTorque = 0f;
            WColBack[i].MotorTorque = maxAccel * accel;
        }
    }

    public void UpdateWheels()
    {
        float t = World.Time.DeltaTime;
        Vector3 up = rg != null ? rg.Transform.Up : Transform.Up;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var node = w.wheelTransform;
            Vector3 p = node.LocalPosition;
            float height;
            if (w.col.GetGroundHit(out var hit))
            {
                float d = Vector3.Dot(node.Position - hit.Point, up);
                height = p.Y - (d - wheelRadius);
            }
            else height = w.wheelStartPos.Y - wheelOffset;
            node.LocalPosition = new Vector3(p.X, height, p.Z);
            w.rotation = MathUtil.Wrap360(w.rotation + t * w.col.Rpm * 360f / 60f);
            node.LocalRotation = MathUtil.Euler(w.rotation, w.col.SteerAngle, 90f);
        }
    }

    public void SoundCar()
    {
        if (audioSourceCar == null) return;
        float t = World.Time.DeltaTime;
        audioSourceCar.Pitch = starSCar != 0f
            ? MathUtil.Lerp(audioSourceCar.Pitch, maxPitch, t * 0.8f)
            : MathUtil.Lerp(audioSourceCar.Pitch, minPitch, t * 1.5f);
    }
}
