using System.Numerics;
using Raylib_cs;
using HeavyYard.Game.Flow.Levels;
using HeavyYard.Runtime;
using RlColor = Raylib_cs.Color;

namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// The rear-view picture: while the game's <see cref="RearView"/> shows, the scene is drawn from its
/// eye into a small render texture (below the picture's on-screen size, without shadows) and put in
/// the HUD rectangle the game chose, with a thin frame; the HUD's own texts go over it afterwards.
/// </summary>
internal sealed class RearViewInset : IDisposable
{
    /// <summary>Texture pixels per screen pixel of the picture: it is small, and a little blur hides nothing.</summary>
    public const float ResolutionShare = 0.8f;
    /// <summary>How far the eye sees (m): what lies behind a trailer, not the whole site.</summary>
    public const float Reach = 100f;
    /// <summary>The picture is drawn anew every this many frames and shown every frame: at a walking pace
    /// behind a trailer nothing is lost, and the second view costs half.</summary>
    public const int Every = 2;

    private static readonly RlColor Rim = new(17, 24, 32, 220);
    private static readonly RlColor Accent = new(242, 176, 30, 255);
    private RenderTexture2D _target;
    private int _frames;
    private bool _fresh;

    public void Draw(World world, SceneRenderer scene, QualityProfile q)
    {
        var view = RearView.Of(world);
        var frame = view?.frame;
        if (view == null || !view.Showing || frame == null || !frame.Object.ActiveInHierarchy) { _fresh = false; return; }
        var canvas = frame.Canvas?.RootCanvas;
        if (canvas == null) return;

        // The rectangle on screen, as the HUD draws it (canvas y runs up).
        var ui = UiSystem.Of(world);
        float scale = canvas.ScaleFor(ui.ScreenSize);
        var m = frame.LocalToCanvas;
        var size = frame.Size;
        var centre = Vector2.Transform(size * 0.5f, m);
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float w = size.X * sx * scale, h = size.Y * sy * scale;
        if (w < 8f || h < 8f) return;
        var rect = new Rectangle(centre.X * scale - w / 2, ui.ScreenSize.Y - centre.Y * scale - h / 2, w, h);

        int tw = Math.Max(16, (int)(w * ResolutionShare)), th = Math.Max(9, (int)(h * ResolutionShare));
        // A picture that has just come up (or changed size) is drawn at once, never shown stale.
        if (!Ensure(tw, th) || !_fresh || ++_frames % Every == 0)
        {
            Raylib.BeginTextureMode(_target);
            scene.RenderInset(world, q, new ViewEye(view.Eye, view.Forward, view.Up, view.fieldOfView, 0.2f, Reach, null), tw, th);
            Raylib.EndTextureMode();
            _fresh = true;
        }

        float rim = MathF.Max(2f, 3f * scale);
        Raylib.DrawRectangleRounded(new Rectangle(rect.X - rim, rect.Y - rim, rect.Width + 2 * rim, rect.Height + 2 * rim), 0.06f, 6, Rim);
        var tex = _target.Texture;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), rect, Vector2.Zero, 0f, RlColor.White);
        Raylib.DrawRectangleLinesEx(rect, MathF.Max(1f, scale), Accent);
    }

    /// <summary>False when the texture had to be made anew.</summary>
    private bool Ensure(int w, int h)
    {
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return true;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        return false;
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
