using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>
/// The yard pickup: a small four-wheeled car on wheel colliders, driven by the "Vertical" and
/// "Horizontal" axes (arrows / WASD), Space for the hand brake. Pushing against the direction of
/// travel brakes first, then drives the other way.
/// </summary>
public sealed class StandInCar : Component
{
    public WheelCollider? frontLeft, frontRight, rearLeft, rearRight;
    /// <summary>Visual wheels that follow the colliders' poses, same order.</summary>
    public Transform? frontLeftMesh, frontRightMesh, rearLeftMesh, rearRightMesh;
    public Rigidbody? body;
    public float motorTorque = 900f;
    public float brakeTorque = 4000f;
    public float handBrakeTorque = 6000f;
    public float maxSteerAngle = 32f;
    /// <summary>Speed cap in metres per second.</summary>
    public float maxSpeed = 14f;
    /// <summary>Speed cap backing up, metres per second; 0 leaves reversing to <see cref="maxSpeed"/>.</summary>
    public float maxReverse;
    public KeyCode handBrakeKey = KeyCode.Space;

    /// <summary>Signed speed along the car's forward axis.</summary>
    public float ForwardSpeed { get; private set; }

    protected override void OnStart() => body ??= GetComponent<Rigidbody>();

    protected override void OnFixedStep()
    {
        float v = World.Input.GetAxis(InputState.Vertical);
        float h = World.Input.GetAxis(InputState.Horizontal);
        ForwardSpeed = body != null ? Vector3.Dot(body.Velocity, Transform.Forward) : 0f;

        float drive = 0f, brake = 0f;
        bool against = (v > 0.05f && ForwardSpeed < -0.5f) || (v < -0.05f && ForwardSpeed > 0.5f);
        if (against) brake = brakeTorque * MathF.Abs(v);
        else if (MathF.Abs(ForwardSpeed) < (v < 0f && maxReverse > 0f ? maxReverse : maxSpeed)) drive = motorTorque * v;
        if (MathF.Abs(v) < 0.05f && MathF.Abs(ForwardSpeed) < 0.3f) brake = brakeTorque * 0.25f; // rest without creeping
        bool hand = World.Input.GetKey(handBrakeKey);

        float steer = maxSteerAngle * Math.Clamp(h, -1f, 1f);
        Set(frontLeft, 0f, brake, steer);
        Set(frontRight, 0f, brake, steer);
        Set(rearLeft, drive, hand ? handBrakeTorque : brake, 0f);
        Set(rearRight, drive, hand ? handBrakeTorque : brake, 0f);
    }

    protected override void OnLateFrame()
    {
        Pose(frontLeft, frontLeftMesh);
        Pose(frontRight, frontRightMesh);
        Pose(rearLeft, rearLeftMesh);
        Pose(rearRight, rearRightMesh);
    }

    private static void Set(WheelCollider? w, float motor, float brake, float steer)
    {
        if (w == null) return;
        w.MotorTorque = motor;
        w.BrakeTorque = brake;
        w.SteerAngle = steer;
    }

    private static void Pose(WheelCollider? w, Transform? mesh)
    {
        if (w == null || mesh == null) return;
        w.GetWorldPose(out var p, out var q);
        mesh.SetPositionAndRotation(p, q);
    }
}
