using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.UI;

/// <summary>A coloured rectangle, optionally showing one of the game's generated pictures.</summary>
public sealed class Image : Component
{
    public Color Color = Color.White;
    /// <summary>Name of a generated picture (see <see cref="UiPictures"/>); empty draws a plain rectangle.</summary>
    public string Picture = "";
    /// <summary>Corner radius in reference units for a plain rectangle.</summary>
    public float CornerRadius;
    /// <summary>Width of a darker rim drawn inside the edge, in reference units; 0 draws none.</summary>
    public float Outline;
    /// <summary>A soft drop shadow under the element.</summary>
    public bool Shadow;
    /// <summary>Fraction 0..1 of the picture shown from the left (bars, gauges).</summary>
    public float FillAmount = 1f;
    /// <summary>Catches the pointer: a click on it goes to the control it belongs to, or nowhere (panels block what lies under them).</summary>
    public bool RaycastTarget = true;
    /// <summary>Offset of the picture in picture widths and heights; the picture repeats sideways (scrolling backgrounds).</summary>
    public System.Numerics.Vector2 TextureOffset;

    protected internal override void OnCreate()
    {
        if (!UiPictures.IsKnown(Picture)) World.Log.Write($"unknown picture '{Picture}' on {Transform.Path}: drawn as a plain rectangle");
    }

    protected internal override void OnEnable() => UiSystem.Of(World).Add(this);
    protected internal override void OnDisable() => UiSystem.Of(World).Remove(this);
}
