using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Earthmoving;

/// <summary>
/// The large dozer's track drive. Like the excavator it moves its own node (its body is kinematic,
/// so it shoves loose pieces); "Vertical" sets the track speed with the slow build-up and quick stop
/// of a heavy crawler, "Horizontal" slews it round on the spot or while moving (skid steering). The
/// belts scroll and the track wheels spin by the distance run.
/// </summary>
public sealed class DozerDrive : Component, IMachineDrive
{
    public HullGuard? guard;
    /// <summary>Top speeds, metres per second (about 10 and 9 km/h).</summary>
    public float forwardSpeed = 2.8f;
    public float reverseSpeed = 2.5f;
    /// <summary>Speed gained per second with the lever held, and lost per second when let go or reversed.</summary>
    public float acceleration = 1.4f;
    public float deceleration = 4f;
    /// <summary>Turning rate at full deflection, degrees per second.</summary>
    public float turnRate = 28f;
    public SceneObject? TreadsL, TreadsR;
    /// <summary>Belt texture lengths per metre run.</summary>
    public float beltScroll = 0.6f;
    public List<Transform> trackWheels = new();
    public float trackWheelRadius = 0.35f;
    public AudioSource? engine;
    public float idlePitch = 0.7f, fullPitch = 1.25f;

    /// <summary>Signed speed along the dozer's forward axis, metres per second.</summary>
    public float Speed { get; private set; }

    private Material? _beltL, _beltR;
    private float _offsetL, _offsetR;

    protected override void OnStart()
    {
        _beltL = TreadsL?.GetComponent<MeshRenderer>()?.Material;
        _beltR = TreadsR?.GetComponent<MeshRenderer>()?.Material;
        if (engine != null) { engine.Pitch = idlePitch; engine.Play(); }
    }

    // Switched off (the level is over): the tracks stand and the engine falls back to idle.
    protected override void OnDisable()
    {
        Speed = 0f;
        if (engine != null) engine.Pitch = idlePitch;
    }

    // The body is kinematic and reads its velocity from how far it was moved since the last step, so
    // the move is made once a step: moved by frames, a step that spans two frames would see twice the
    // speed and kick the load ahead of the blade.
    protected override void OnFixedStep()
    {
        float dt = World.Time.DeltaTime;
        float v = Math.Clamp(World.Input.GetAxis(InputState.Vertical), -1f, 1f);
        float h = Math.Clamp(World.Input.GetAxis(InputState.Horizontal), -1f, 1f);
        float target = v >= 0f ? v * forwardSpeed : v * reverseSpeed;
        bool building = MathF.Abs(target) > MathF.Abs(Speed) && MathF.Sign(target) != -MathF.Sign(Speed);
        Speed = MathUtil.MoveTowards(Speed, target, (building ? acceleration : deceleration) * dt);

        float yaw = turnRate * h * dt;
        float run = Speed * dt;
        if (run != 0f || yaw != 0f)
        {
            var t = Transform;
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            t.Rotate(Vector3.UnitY, yaw, Space.World);
            t.Position = p + t.Forward * run;
            if (guard != null && !guard.KeepClear(p, q)) Speed = 0f;
        }

        // a skid turn runs the outer belt forwards and the inner one back
        float turnRun = yaw * MathF.PI / 180f * 1.1f;
        Scroll(ref _offsetL, _beltL, run + turnRun);
        Scroll(ref _offsetR, _beltR, run - turnRun);
        float spin = run / MathF.Max(0.05f, trackWheelRadius) * 180f / MathF.PI;
        for (int i = 0; i < trackWheels.Count; i++) trackWheels[i].Rotate(Vector3.UnitX, spin);

        if (engine != null)
        {
            float load = MathF.Max(MathF.Abs(v), MathF.Abs(h));
            engine.Pitch = MathUtil.Lerp(engine.Pitch, idlePitch + (fullPitch - idlePitch) * load, dt * 2f);
        }
    }

    private void Scroll(ref float offset, Material? belt, float metres)
    {
        offset = (offset + metres * beltScroll) % 1f;
        if (belt != null) belt.MainTextureOffset = new Vector2(0, offset);
    }
}
