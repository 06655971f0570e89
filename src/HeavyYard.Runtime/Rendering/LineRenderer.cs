using System.Numerics;
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering;

/// <summary>A polyline drawn as a flat ribbon (cables, slings); widths and colours blend from the first point to the last.</summary>
public sealed class LineRenderer : Component
{
    private List<Vector3> _points = new();
    private RenderRegistry? _registry;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>One colour along the whole line (reads the start colour).</summary>
    public Color Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value; }
    }

    /// <summary>Shared material; the colours above multiply it.</summary>
    public Material? Material { get; set; }
    /// <summary>Points are world positions; otherwise they are local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Setting it keeps existing points and adds zeros; no allocation once the list has grown.</summary>
    [AllowedRange(0, 100_000)]
    public int PositionCount
    {
        get => _points.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value < _points.Count) _points.RemoveRange(value, _points.Count - value);
            while (_points.Count < value) _points.Add(Vector3.Zero);
        }
    }

    /// <summary>The points; setting copies them.</summary>
    public IReadOnlyList<Vector3> Positions
    {
        get => _points;
        set { _points.Clear(); for (int i = 0; i < value.Count; i++) _points.Add(value[i]); }
    }

    public void SetPosition(int index, Vector3 position) => _points[index] = position;
    public Vector3 GetPosition(int index) => _points[index];

    /// <summary>Width along the line, t = 0 at the first point and 1 at the last.</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);

    protected internal override void OnEnable()
    {
        _registry ??= RenderRegistry.Of(World);
        _registry.Add(this);
    }

    protected internal override void OnDisable() => _registry?.Remove(this);
    protected internal override void OnCloned()
    {
        _registry = null;
        _points = new List<Vector3>(_points);
    }
}
