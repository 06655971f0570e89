using System.Numerics;

namespace HeavyYard.Game.Selection;

/// <summary>
/// Scrolls the picture of the UI image on its object sideways: the first offset component runs at
/// <see cref="speed"/> picture widths a second from <see cref="start"/>; the second stays as it is.
/// </summary>
public sealed class Parallax : Component
{
    public float speed = 0.5f;
    public float start;

    /// <summary>The picture offset given to the image, in picture widths.</summary>
    public Vector2 offset { get; private set; }

    private Image? _image;

    protected override void OnCreate() => _image = GetComponent<Image>();

    protected override void OnFrame()
    {
        offset = new Vector2(start + World.Time.Time * speed, offset.Y);
        if (_image != null) _image.TextureOffset = offset;
    }
}
