using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Platform;

/// <summary>
/// A hinged part between two authored poses. Its movement input in 0..1 places the node: 0 at the
/// minimum pose, 1 at the maximum, in between by linear interpolation of the local Euler angles (and,
/// when <see cref="movesPosition"/> is set, of the local position), or along <see cref="curve"/>.
/// </summary>
public sealed class MechanicalPart : Component
{
    /// <summary>The node it moves; none moves its own object.</summary>
    public Transform? target;
    /// <summary>Local Euler angles at input 0 and at input 1, degrees.</summary>
    public Vector3 minRotation, maxRotation;
    public bool movesPosition;
    /// <summary>Local positions at input 0 and 1, used when <see cref="movesPosition"/> is set.</summary>
    public Vector3 minPosition, maxPosition;
    /// <summary>
    /// Optional points (input, share of the way from minimum to maximum), inputs rising; between them
    /// the share is interpolated linearly. Empty: the share is the input itself.
    /// </summary>
    public List<Vector2> curve = new();
    /// <summary>The input the part starts at.</summary>
    public float movementInput;
    /// <summary>Called once each time the input arrives at 0 / at 1.</summary>
    public UiEvent reachedMin = new(), reachedMax = new();

    private bool _atMin, _atMax;

    /// <summary>The input in 0..1; setting it places the node at once.</summary>
    public float MovementInput
    {
        get => movementInput;
        set
        {
            movementInput = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Place();
        }
    }

    protected override void OnCreate()
    {
        target ??= Transform;
        movementInput = float.IsFinite(movementInput) ? Math.Clamp(movementInput, 0f, 1f) : 0f;
        _atMin = movementInput <= 0f;
        _atMax = movementInput >= 1f;
        Pose(Share(movementInput), out var euler, out var position);
        target.LocalEulerAngles = euler;
        if (movesPosition) target.LocalPosition = position;
    }

    /// <summary>How far from the minimum pose (0) to the maximum (1) the node stands at an input.</summary>
    public float Share(float input)
    {
        var c = curve;
        if (c.Count == 0) return input;
        if (input <= c[0].X) return c[0].Y;
        for (int i = 1; i < c.Count; i++)
        {
            if (input > c[i].X) continue;
            float span = c[i].X - c[i - 1].X;
            float f = span > 1e-6f ? (input - c[i - 1].X) / span : 1f;
            return c[i - 1].Y + (c[i].Y - c[i - 1].Y) * f;
        }
        return c[^1].Y;
    }

    /// <summary>The local Euler angles and position the node takes at a share of the way.</summary>
    public void Pose(float share, out Vector3 euler, out Vector3 position)
    {
        euler = minRotation + (maxRotation - minRotation) * share;
        position = minPosition + (maxPosition - minPosition) * share;
    }

    private void Place()
    {
        var t = target ?? Transform;
        Pose(Share(movementInput), out var euler, out var position);
        if (movesPosition) t.SetLocalPositionAndRotation(position, MathUtil.Euler(euler));
        else t.LocalEulerAngles = euler;

        bool atMin = movementInput <= 0f, atMax = movementInput >= 1f;
        if (atMin && !_atMin) reachedMin.Invoke();
        if (atMax && !_atMax) reachedMax.Invoke();
        _atMin = atMin;
        _atMax = atMax;
    }
}
