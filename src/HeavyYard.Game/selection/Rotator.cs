using System.Numerics;

namespace HeavyYard.Game.Selection;

/// <summary>A showcase turntable: turns its own node about its local axes by <see cref="dir"/> × <see cref="speed"/> degrees a second.</summary>
public sealed class Rotator : Component
{
    public Vector3 dir;
    public float speed = 100f;

    /// <summary>The node it turns: its own, taken at start.</summary>
    public Transform? target { get; private set; }

    protected override void OnStart() => target = Transform;

    protected override void OnFrame() => target?.Rotate(dir * (speed * World.Time.DeltaTime), Space.Self);
}
