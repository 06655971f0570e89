using System.Numerics;
using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle. Canvas space has its origin at the bottom left
/// and y up, in reference units. Anchors (0..1 of the parent) give the anchor area; the pivot (0..1 of
/// the element) sits at the anchored position from the anchor point; the size is the anchor area's
/// size plus <see cref="SizeDelta"/>. Rotation is the transform's local rotation about z (degrees,
/// counter-clockwise), and the transform's local scale x, y scales about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    private int _stamp = -1;
    private Vector2 _size;
    private Matrix3x2 _toCanvas = Matrix3x2.Identity;
    private Canvas? _canvas;

    /// <summary>Rotation about z in degrees, stored on the transform.</summary>
    public float Rotation
    {
        get => AngleOf(Transform.LocalRotation);
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    /// <summary>Sets anchors and size so that the element fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Size in reference units, as of the last layout.</summary>
    public Vector2 Size { get { Layout(); return _size; } }

    /// <summary>Maps the element's local point (origin at its bottom-left corner) to canvas space.</summary>
    public Matrix3x2 LocalToCanvas { get { Layout(); return _toCanvas; } }

    /// <summary>The root canvas this element draws on, or null when it is on none.</summary>
    public Canvas? Canvas { get { Layout(); return _canvas; } }

    /// <summary>Total rotation on screen in degrees, counter-clockwise.</summary>
    public float CanvasRotation
    {
        get
        {
            var m = LocalToCanvas;
            return MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        }
    }

    /// <summary>Centre of the element in canvas space.</summary>
    public Vector2 CanvasCenter => Vector2.Transform(Size * 0.5f, LocalToCanvas);

    /// <summary>Whether a canvas-space point lies inside the (possibly rotated) rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        Layout();
        if (!Matrix3x2.Invert(_toCanvas, out var inv)) return false;
        var p = Vector2.Transform(canvasPoint, inv);
        return p.X >= 0 && p.Y >= 0 && p.X <= _size.X && p.Y <= _size.Y;
    }

    /// <summary>A canvas-space point in the element's local space (origin at its bottom-left corner).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        Layout();
        return Matrix3x2.Invert(_toCanvas, out var inv) ? Vector2.Transform(canvasPoint, inv) : Vector2.Zero;
    }

    internal static float AngleOf(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
    }

    /// <summary>Recomputes the rectangle once per layout pass of the world's UI.</summary>
    internal void Layout()
    {
        var ui = UiSystem.Of(World);
        if (_stamp == ui.LayoutStamp) return;
        _stamp = ui.LayoutStamp;

        var parentObj = Transform.Parent?.Object;
        var parentRect = parentObj?.GetComponent<RectTransform>();
        var ownCanvas = Object.GetComponent<Canvas>();
        bool isRoot = ownCanvas != null && (parentObj == null || parentObj.GetComponentInParent<Canvas>() == null);
        if (isRoot)
        {
            // A root canvas fills the screen whatever its fields say.
            _canvas = ownCanvas;
            _size = ownCanvas!.SizeFor(ui.ScreenSize);
            _toCanvas = Matrix3x2.Identity;
            return;
        }

        Vector2 parentSize;
        Matrix3x2 parentToCanvas;
        if (parentRect != null)
        {
            parentRect.Layout();
            parentSize = parentRect._size;
            parentToCanvas = parentRect._toCanvas;
            _canvas = parentRect._canvas;
        }
        else
        {
            // No rectangle above: lay out against the nearest canvas's full screen.
            var c = parentObj?.GetComponentInParent<Canvas>()?.RootCanvas;
            _canvas = c;
            parentSize = c?.SizeFor(ui.ScreenSize) ?? ui.ScreenSize;
            parentToCanvas = Matrix3x2.Identity;
        }

        var aMin = parentSize * AnchorMin;
        var aMax = parentSize * AnchorMax;
        _size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var s = Transform.LocalScale;
        float angle = AngleOf(Transform.LocalRotation) * MathF.PI / 180f;
        var local = Matrix3x2.CreateTranslation(-_size * Pivot)
                    * Matrix3x2.CreateScale(s.X, s.Y)
                    * Matrix3x2.CreateRotation(angle)
                    * Matrix3x2.CreateTranslation(pivotPos);
        _toCanvas = local * parentToCanvas;
    }
}
