using System.Numerics;
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Input;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering;

/// <summary>
/// Third-person follow camera for a vehicle: stays <see cref="Distance"/> behind and
/// <see cref="Height"/> above its target, pitched down by <see cref="Pitch"/> degrees, and eases
/// after the target's position and heading once all per-frame work is done.
/// </summary>
public sealed class ChaseCamera : Component
{
    private float _yaw;
    private bool _placed;

    public Transform? Target;
    /// <summary>Metres behind the target.</summary>
    public float Distance = 10f;
    /// <summary>Metres above the target.</summary>
    public float Height = 5f;
    /// <summary>Downward tilt in degrees.</summary>
    public float Pitch = 15f;
    /// <summary>How fast the position catches up, per second; 0 snaps.</summary>
    public float FollowSpeed = 6f;
    /// <summary>How fast the heading catches up, per second; 0 snaps.</summary>
    public float TurnSpeed = 3f;
    /// <summary>Looks back over the vehicle from in front of it (reversing into a bay).</summary>
    public bool LookBack;
    /// <summary>Switches <see cref="LookBack"/> on and off; None leaves the view fixed.</summary>
    public KeyCode LookBackKey = KeyCode.V;
    /// <summary>A second key for it, where the first has no gamepad button and the machine leaves one free.</summary>
    public KeyCode AlsoLookBackKey = KeyCode.None;

    /// <summary>Jumps to the target's pose on the next frame instead of easing (after a teleport or a new target).</summary>
    public void Snap() => _placed = false;

    protected internal override void OnLateFrame()
    {
        var target = Target;
        if (target == null || target.Object.IsDestroyed) return;
        float dt = World.Time.DeltaTime;
        if (World.Input.GetKeyDown(LookBackKey) || World.Input.GetKeyDown(AlsoLookBackKey)) LookBack = !LookBack;
        var f = LookBack ? -target.Forward : target.Forward;
        float targetYaw = new Vector2(f.X, f.Z).LengthSquared() > 1e-8f ? MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg : _yaw;
        if (!_placed || TurnSpeed <= 0f) _yaw = targetYaw;
        else _yaw += MathUtil.Wrap180(targetYaw - _yaw) * (1f - MathF.Exp(-TurnSpeed * dt));

        var heading = MathUtil.Euler(0f, _yaw, 0f);
        var desired = target.Position - Vector3.Transform(Vector3.UnitZ, heading) * Distance + Vector3.UnitY * Height;
        var pos = !_placed || FollowSpeed <= 0f
            ? desired
            : Vector3.Lerp(Transform.Position, desired, 1f - MathF.Exp(-FollowSpeed * dt));
        Transform.SetPositionAndRotation(pos, MathUtil.Euler(Pitch, _yaw, 0f));
        _placed = true;
    }

    protected internal override void OnCloned() => _placed = false;
}
