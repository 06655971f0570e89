namespace HeavyYard.Runtime.Services;

/// <summary>A seedable random source, so that runs repeat.</summary>
public sealed class RandomSource
{
    private readonly Random _r;
    public RandomSource(int seed) { _r = new Random(seed); }
    /// <summary>0 ≤ value &lt; 1.</summary>
    public float Value => (float)_r.NextDouble();
    public float Range(float min, float max) => min + (max - min) * (float)_r.NextDouble();
    /// <summary>min ≤ value &lt; max.</summary>
    public int Range(int min, int max) => _r.Next(min, max);
}
