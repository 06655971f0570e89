/*
 * Keeps a number between two bounds and notifies listeners when it changes. Enabling it joins the
 * UiSystem list, whose pointer pass maps the pointer's place along the width to Value. Both
 * setters and OnCreate store only what Clamp returns.
 */
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.UI;

/// <summary>A horizontal slider between Min and Max; dragging or setting the value raises ValueChanged.</summary>
public sealed class Slider : Component
{
    public float Min;
    public float Max = 1f;
    public bool WholeNumbers;
    /// <summary>
    /// Stops pointer drags only; code can still set Value.
    /// </summary>
    public bool Interactable = true;
    public Color TrackColor = new(0.12f, 0.13f, 0.15f, 0.85f);
    public Color FillColor = new(0.98f, 0.72f, 0.1f, 1f);
    public Color KnobColor = Color.White;

    private float _value;

    public event Action<float>? ValueChanged;

    public bool IsDragged { get; internal set; }
    public bool IsHovered { get; internal set; }

    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp(value);
            // Compared after clamping, so dragging past an end, or from 2.3 to 2.4 with
            // WholeNumbers, raises nothing.
            if (v == _value) return;
            _value = v;
            UiSystem.Fire(this, ValueChanged, v, "value changed");
        }
    }

    /// <summary>Sets the value without raising the event (loading authored data).</summary>
    public void SetValueWithoutNotify(float value) => _value = Clamp(value);

    /// <summary>Where the value sits between Min and Max, 0..1.</summary>
    public float Normalized => Max == Min ? 0f : (_value - Min) / (Max - Min);

    private float Clamp(float v)
    {
        // NaN keeps the current value.
        if (float.IsNaN(v)) return _value;
        // Ordered first because Math.Clamp throws when min exceeds max; Min may therefore be the
        // larger.
        float lo = MathF.Min(Min, Max), hi = MathF.Max(Min, Max);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v, MidpointRounding.AwayFromZero) : v;
    }

    /// <summary>
    /// With Min 5 and Max 10, the default 0 becomes 5, without an event.
    /// </summary>
    protected internal override void OnCreate() => _value = Clamp(_value);
    protected internal override void OnEnable() => UiSystem.Of(World).Add(this);
    protected internal override void OnDisable() { UiSystem.Of(World).Remove(this); IsDragged = IsHovered = false; }
}
