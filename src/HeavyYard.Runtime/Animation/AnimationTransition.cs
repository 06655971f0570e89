namespace HeavyYard.Runtime.Animation;

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEquals }

/// <summary>A test of one parameter: If / IfNot for bools, the others against <see cref="Threshold"/>.</summary>
public sealed class AnimationCondition
{
    public string Parameter = "";
    public ConditionMode Mode = ConditionMode.If;
    public float Threshold;

    internal int parameter = -1;

    internal bool Holds(float v) => Mode switch
    {
        ConditionMode.If => v != 0f,
        ConditionMode.IfNot => v == 0f,
        ConditionMode.Greater => v > Threshold,
        ConditionMode.Less => v < Threshold,
        ConditionMode.Equals => v == Threshold,
        _ => v != Threshold,
    };
}

/// <summary>
/// Leaves the state <see cref="From"/> (empty: any other state) for <see cref="To"/> when all its
/// conditions hold, blending from the pose it had over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimationTransition
{
    public string From = "";
    public string To = "";
    public List<AnimationCondition> Conditions = new();
    public float Duration;
    /// <summary>Where the new state starts, as a fraction of its clip.</summary>
    public float Offset;

    internal int from = -1, to = -1;
}
