using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>
/// The rear-view picture while the rig backs up with a trailer: an eye over the trailer's tail looking
/// back and a little down. The game decides when and from where; the window draws the scene from
/// <see cref="Eye"/> into <see cref="frame"/>'s rectangle (its own children, the label, go over the
/// picture). Off in the settings ("AidRearView").
/// </summary>
public sealed class RearView : Component
{
    public DrivingAids? aids;
    /// <summary>The HUD rectangle the picture fills; shown only while the picture is.</summary>
    public RectTransform? frame;
    /// <summary>The eye above the trailer's bed and ahead of its tail (metres), so the tail's edge shows at
    /// the foot of the picture as a yardstick, and how far it looks down (degrees).</summary>
    public float height = 1.8f, ahead = 1.0f, pitch = 26f;
    public float fieldOfView = 70f;

    private bool _on = true;
    private int _seenSettings = -1;

    /// <summary>The picture is drawn this frame.</summary>
    public bool Showing { get; private set; }
    public Vector3 Eye { get; private set; }
    /// <summary>Where the eye looks, and its up.</summary>
    public Vector3 Forward { get; private set; } = Vector3.UnitZ;
    public Vector3 Up { get; private set; } = Vector3.UnitY;

    /// <summary>The play scene's rear view, for the window to draw (null outside a level).</summary>
    public static RearView? Of(World world) => world.GetService<RearView>();

    protected override void OnEnable() => World.SetService(this);

    // A scene that goes leaves no picture behind for the next one.
    protected override void OnDisable() => Showing = false;

    protected override void OnStart() => Show(false);

    protected override void OnLateFrame()
    {
        if (World.Settings.Version != _seenSettings)
        {
            _seenSettings = World.Settings.Version;
            _on = World.Settings.GetInt(SettingKeys.AidRearView, 1) != 0;
        }
        bool show = _on && aids != null && aids.BackingTrailer && frame != null;
        if (show != Showing) Show(show);
        if (!show) return;

        var trailer = aids!.Rig.Trailer!.Transform;
        var back = -trailer.Forward;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : -Vector3.UnitZ;
        Eye = aids.Rig.Tail + Vector3.UnitY * height - back * ahead;
        float p = pitch * MathF.PI / 180f;
        Forward = back * MathF.Cos(p) - Vector3.UnitY * MathF.Sin(p);
        Up = back * MathF.Sin(p) + Vector3.UnitY * MathF.Cos(p);
    }

    private void Show(bool on)
    {
        Showing = on;
        if (frame != null && frame.Object.ActiveSelf != on) frame.Object.SetActive(on);
    }
}
