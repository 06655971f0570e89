namespace HeavyYard.Runtime.Mathematics;

/// <summary>
/// The values scene data may give a number field (or each part of a vector field, or each item of a
/// list of numbers): outside them the file is refused with its line, instead of breaking play or
/// exhausting memory later.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AllowedRangeAttribute : Attribute
{
    /// <summary>Largest size, in metres, scene data may give a shape or a collider.</summary>
    public const double MaxSize = 10_000;

    public AllowedRangeAttribute(double min, double max) { Min = min; Max = max; }

    public double Min { get; }
    public double Max { get; }
    /// <summary>The minimum itself is not allowed (a mass must be above 0).</summary>
    public bool AboveMin { get; init; }

    public bool Allows(double v) => (AboveMin ? v > Min : v >= Min) && v <= Max;

    public string Describe() => Max >= double.MaxValue / 2
        ? (AboveMin ? $"above {Min}" : $"at least {Min}")
        : (AboveMin ? $"above {Min} and at most {Max}" : $"from {Min} to {Max}");
}
