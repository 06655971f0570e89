/*
 * Holds the quality level, clamping what is set to 0 through 2 (7 becomes 2) and raising Changed,
 * after the store, only when the level differs.
 */
namespace HeavyYard.Runtime.Services;

/// <summary>The numbered rendering presets: 0 low, 1 medium, 2 high.</summary>
public sealed class QualitySettings
{
    private int _level = 1;
    public const int Low = 0, Medium = 1, High = 2;

    public int Level
    {
        get => _level;
        set
        {
            int v = Math.Clamp(value, Low, High);
            if (v == _level) return;
            _level = v;
            Changed?.Invoke(v);
        }
    }

    public event Action<int>? Changed;
}
