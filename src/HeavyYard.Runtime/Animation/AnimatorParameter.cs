namespace HeavyYard.Runtime.Animation;

public enum AnimatorParameterType { Float, Int, Bool }

/// <summary>A named value of an <see cref="Animator"/> that code sets and states and transitions read.</summary>
public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterType Type = AnimatorParameterType.Float;
    /// <summary>The value at load (bools: 0 false, anything else true).</summary>
    public float Default;

    // the live value; ints and bools are kept as whole numbers in it
    internal float value;
}
