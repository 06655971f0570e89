using System.Numerics;
using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.UI;

/// <summary>
/// A screen overlay of UI elements. Enabled means shown (and clickable). Laid out in reference units and
/// scaled to the screen; canvases with a higher sort order draw on top.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 720f;
    /// <summary>Scale with the screen size; off means one reference unit is one pixel.</summary>
    public bool ScaleWithScreen = true;
    /// <summary>0 matches the width, 1 the height, in between blends them.</summary>
    public float MatchWidthOrHeight = 0.5f;
    public int SortOrder;

    protected internal override void OnEnable() => UiSystem.Of(World).Add(this);
    protected internal override void OnDisable() => UiSystem.Of(World).Remove(this);

    /// <summary>Pixels per reference unit for a screen of the given size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (!ScaleWithScreen || ReferenceWidth <= 0 || ReferenceHeight <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / ReferenceWidth), lh = MathF.Log2(screen.Y / ReferenceHeight);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>The canvas's own size in reference units.</summary>
    public Vector2 SizeFor(Vector2 screen) => screen / ScaleFor(screen);

    /// <summary>Shown: enabled on an active object, and so is every canvas above it.</summary>
    public bool IsShown
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.Object.GetComponent<Canvas>();
                if (c != null && !c.Enabled) return false;
            }
            return true;
        }
    }

    /// <summary>The outermost canvas this one sits in (itself when it is a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.Object.GetComponent<Canvas>();
                if (c != null) root = c;
            }
            return root;
        }
    }
}
