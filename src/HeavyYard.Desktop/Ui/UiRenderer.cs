/*
 * Walks a world's canvases and turns their components into shapes, pictures and text in window
 * pixels. Draw gathers and sorts the root canvases, then DrawNode descends each subtree, parent
 * before children, so later siblings and children land on top. DrawNode moves the origin to an
 * element's centre before it calls DrawElement and DrawText, which is why those and their helpers
 * measure from -w/2 and -h/2. Draw sets the screen height and control visibility that the walk
 * reads, and the root and line lists are refilled in place, so one instance serves one Draw at a
 * time.
 */
using System.Numerics;
using Raylib_cs;
using HeavyYard.Runtime;
using RlColor = Raylib_cs.Color;
using RtColor = HeavyYard.Runtime.Mathematics.Color;
using RtImage = HeavyYard.Runtime.UI.Image;
using Transform = HeavyYard.Runtime.Core.Transform;

namespace HeavyYard.Desktop.Ui;

/// <summary>
/// Draws the world's canvases over the 3D view: root canvases by sort order, each subtree in hierarchy
/// order, scaled from the reference resolution. Allocation-free per frame.
/// </summary>
internal sealed class UiRenderer
{
    private readonly GameFont _bold;
    private readonly GameFont _regular;
    /// <summary>
    /// Kept between frames and cleared before reuse, so they stop allocating once they have grown
    /// to the largest frame's need.
    /// </summary>
    private readonly List<Canvas> _roots = new();
    /// <summary>
    /// Start and length of each laid-out line within the current text's characters; it holds good
    /// only until the next LayoutLines call clears it.
    /// </summary>
    private readonly List<(int Start, int Length)> _lines = new();
    /// <summary>
    /// Window height in pixels, copied by Draw before the walk; DrawNode needs it to flip canvas y
    /// (up) into screen y (down).
    /// </summary>
    private float _screenH;
    private bool _controlsVisible = true;

    public UiRenderer(GameFont bold, GameFont regular) { _bold = bold; _regular = regular; }

    public GameFont Bold => _bold;

    /// <summary>
    /// A letter of each font and a rectangle outside the screen, in the state the canvases draw in:
    /// the driver makes its code for text and shapes before the first frame needs it.
    /// </summary>
    public void Warm()
    {
        // Batched shapes take the culling state in force when the batch is drawn, so the queue is
        // emptied on both sides of the change. The second flush also sends the warming shapes to
        // the driver while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var outside = new Vector2(-64f, -64f);
        _bold.Draw("W", 0, 1, outside, Vector2.Zero, 0f, 20f, RlColor.White);
        _regular.Draw("W", 0, 1, outside, Vector2.Zero, 0f, 20f, RlColor.White);
        Raylib.DrawRectangleV(outside, new Vector2(8f, 8f), RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
    /// <summary>
    /// Reset by each Draw. It counts elements that pass DrawNode's size test, including those whose
    /// image or text then turns out to be disabled or transparent.
    /// </summary>
    public int ElementsDrawn { get; private set; }

    public void Draw(World world)
    {
        var ui = UiSystem.Of(world);
        ui.Invalidate();
        ElementsDrawn = 0;
        _screenH = ui.ScreenSize.Y;
        _controlsVisible = ui.ControlsVisible;
        _roots.Clear();
        var all = ui.Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            // A nested canvas is left out here because DrawNode reaches it through its root's
            // subtree; listing it as well would draw it twice.
            if (!c.IsActiveAndEnabled || c.RootCanvas != c) continue;
            int k = _roots.Count;
            _roots.Add(c);
            // Insertion sort that moves only strictly greater orders, so equal ones keep the order
            // of the canvas list. With 0 and 5 held, a canvas of order 2 pushes 5 up one place and
            // lands between them.
            while (k > 0 && _roots[k - 1].SortOrder > c.SortOrder) { _roots[k] = _roots[k - 1]; k--; }
            _roots[k] = c;
        }
        // Leaves before any render state is touched, with ElementsDrawn already at zero.
        if (_roots.Count == 0) return;
        RoundedLayers.BeginFrame();
        // Sends out what was queued before the UI while its own culling state still holds. Culling
        // stays off for the whole walk and comes back only after the UI's last batch is flushed.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            // The scale is worked out once per root and handed down unchanged, so nested canvases
            // use their root's scale.
            DrawNode(root.Transform, root.ScaleFor(ui.ScreenSize));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawNode(Transform t, float scale)
    {
        var o = t.Object;
        // Returning here, or from the component loop below, drops the children too; an element
        // that merely has nothing to draw still passes the walk on to them.
        if (!o.ActiveInHierarchy) return;
        RectTransform? rt = null; RtImage? img = null; Text? text = null; Button? button = null; Slider? slider = null; Joystick? stick = null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas cv when !cv.Enabled: return;
                // With the controls hidden, an enabled on-screen control takes its whole subtree
                // with it; a disabled one does not hide anything.
                case OnScreenControl g when g.Enabled && !_controlsVisible: return;
                case RectTransform r: rt = r; break;
                case RtImage im: img = im; break;
                case Text tx: text = tx; break;
                case Button b: button = b; break;
                case Slider s: slider = s; break;
                case Joystick j: stick = j; break;
            }
        }
        if (rt != null && (img != null || text != null || button != null || slider != null || stick != null))
        {
            var m = rt.LocalToCanvas;
            var size = rt.Size;
            // The rectangle runs from its local origin to its size, so half the size is its
            // middle. The matrix's row lengths below give the scale along each axis whatever the
            // rotation.
            var centre = Vector2.Transform(size * 0.5f, m);
            float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            float w = size.X * sx * scale, h = size.Y * sy * scale;
            // Negated because screen y runs down: a matrix turned by 90 degrees (M11 = 0, M12 = 1)
            // gives -90 here. The centre is flipped for the same reason: at scale 1 on a 720 pixel
            // high screen, canvas y 100 becomes 620.
            float rot = -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
            var px = new Vector2(centre.X * scale, _screenH - centre.Y * scale);
            // Elements half a pixel or less across are skipped, but their children are still
            // visited.
            if (w > 0.5f && h > 0.5f)
            {
                Rlgl.PushMatrix();
                Rlgl.Translatef(px.X, px.Y, 0);
                if (rot != 0f) Rlgl.Rotatef(rot, 0, 0, 1);
                // The origin is already at the centre, so a pressed button shrinks towards its
                // middle, and its text shrinks with it.
                if (button != null && button.IsPressed) Rlgl.Scalef(0.95f, 0.95f, 1f);
                DrawElement(img, button, slider, stick, w, h, scale * sy);
                if (text != null && text.Enabled) DrawText(text, w, h, scale * sy);
                Rlgl.PopMatrix();
                ElementsDrawn++;
            }
        }
        var children = t.ChildCount;
        for (int i = 0; i < children; i++) DrawNode(t.GetChild(i), scale);
    }

    private void DrawElement(RtImage? img, Button? button, Slider? slider, Joystick? stick, float w, float h, float unit)
    {
        // Without a button the tint is white, which leaves the image's own colour as it is.
        var tint = button?.CurrentTint ?? RtColor.White;
        if (img != null && img.Enabled && DrawsSomething(img, tint))
        {
            var c = ToRl(img.Color * tint);
            bool hover = button != null && button.IsHovered && !button.IsPressed && button.Interactable;
            // The empty body is deliberate: DrawStacked has already drawn when it returns true.
            // When it returns false, or the image has a picture or an outline, the separate passes
            // below do the work.
            if (img.Shadow && img.Picture.Length == 0 && img.Outline <= 0f && DrawStacked(img, w, h, unit, c, hover)) { }
            else
            {
                if (img.Shadow) DrawShape(img, w, h, unit, new RlColor((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.35f)), new Vector2(0, 3f * unit));
                DrawShape(img, w, h, unit, c, Vector2.Zero);
                // Hover lightens the button a little whatever its colour (a tint alone barely shows on dark ones).
                if (hover) DrawShape(img, w, h, unit, Hover(c), Vector2.Zero);
            }
        }
        else if (button != null && img == null)
        {
            // A button with no picture of its own still looks like one.
            var c = ToRl(new RtColor(0.13f, 0.15f, 0.18f, 0.85f) * tint);
            Pictures.Rounded(-w / 2, -h / 2, w, h, MathF.Min(w, h) * 0.2f, c);
        }
        if (slider != null && slider.Enabled) DrawSlider(slider, w, h);
        if (stick != null && stick.Enabled) DrawJoystick(stick, w, h);
    }

    /// <summary>A fully transparent image draws nothing (it would still cost its pixels).</summary>
    private static bool DrawsSomething(RtImage img, RtColor tint) => RtColor.ToByte(img.Color.A * tint.A) > 0;

    /// <summary>
    /// Takes its strength from the colour beneath, so a faded button gets a fainter light: alpha
    /// 255 gives 35, alpha 100 gives 14.
    /// </summary>
    private static RlColor Hover(RlColor c) => new((byte)255, (byte)255, (byte)255, (byte)(c.A * 0.14f));

    /// <summary>A plain rounded image over its shadow (and under its hover light) in one pass: each pixel blended once.</summary>
    private static bool DrawStacked(RtImage img, float w, float h, float unit, RlColor c, bool hover)
    {
        float fw = w * Math.Clamp(img.FillAmount, 0f, 1f), radius = img.CornerRadius * unit;
        var shadow = new RlColor((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.35f));
        Span<RoundedLayer> layers = stackalloc RoundedLayer[3];
        // Layers run from bottom to top. The hover light comes last so that the slice passed to
        // Draw can leave it out by taking two layers instead of three.
        layers[0] = new RoundedLayer(-w / 2, -h / 2 + 3f * unit, fw, h, radius, shadow);
        layers[1] = new RoundedLayer(-w / 2, -h / 2, fw, h, radius, c);
        layers[2] = new RoundedLayer(-w / 2, -h / 2, fw, h, radius, Hover(c));
        return RoundedLayers.Draw(layers[..(hover ? 3 : 2)]);
    }

    /// <summary>
    /// Without a picture, the fill amount shortens the rounded shape while the outline keeps the
    /// full width. A scrolling picture ignores the fill; any other picture is cut to it, and at
    /// zero is not drawn.
    /// </summary>
    private void DrawShape(RtImage img, float w, float h, float unit, RlColor c, Vector2 offset)
    {
        bool moved = offset != Vector2.Zero;
        if (moved) { Rlgl.PushMatrix(); Rlgl.Translatef(offset.X, offset.Y, 0); }
        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        if (img.Picture.Length == 0)
        {
            float fw = w * fill;
            Pictures.Rounded(-w / 2, -h / 2, fw, h, img.CornerRadius * unit, c);
            if (img.Outline > 0f && c.A > 0)
                Pictures.RoundedLines(-w / 2, -h / 2, w, h, img.CornerRadius * unit, img.Outline * unit, Pictures.Shade(c, 0.5f));
        }
        else if (img.TextureOffset.X != 0f)
        {
            // A scrolling picture: two copies side by side, moved left by the offset's fraction, cut to the element.
            float shift = (img.TextureOffset.X - MathF.Floor(img.TextureOffset.X)) * w;
            // Flushed before the scissor is set and again before it is lifted, so that the cut
            // applies to the two copies alone.
            Rlgl.DrawRenderBatchActive();
            var origin = Rlgl.GetMatrixTransform();
            // The matrix comes with its translation where System.Numerics does not look for it,
            // hence the transpose. The result is the element's top left corner in pixels: a 100 by
            // 40 element centred at (300, 200) gives (250, 180).
            var p = Vector2.Transform(new Vector2(-w / 2, -h / 2), Matrix4x4.Transpose(origin));
            Raylib.BeginScissorMode((int)p.X, (int)p.Y, (int)w, (int)h);
            // For a width of 100 and an offset of 0.25 the shift is 25: the first copy covers the
            // left 75 pixels and the second the remaining 25. An offset of -0.25 wraps to a shift
            // of 75.
            Rlgl.PushMatrix(); Rlgl.Translatef(-shift, 0, 0);
            Pictures.Draw(img.Picture, w, h, c, _bold);
            Rlgl.Translatef(w, 0, 0);
            Pictures.Draw(img.Picture, w, h, c, _bold);
            Rlgl.PopMatrix();
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
        else if (fill >= 0.999f)
        {
            Pictures.Draw(img.Picture, w, h, c, _bold);
        }
        else if (fill > 0f)
        {
            Rlgl.DrawRenderBatchActive();
            var origin = Rlgl.GetMatrixTransform();
            // Scissor in window pixels: the unrotated left part of the picture.
            var p = Vector2.Transform(new Vector2(-w / 2, -h / 2), Matrix4x4.Transpose(origin));
            Raylib.BeginScissorMode((int)p.X, (int)p.Y, (int)(w * fill), (int)h);
            Pictures.Draw(img.Picture, w, h, c, _bold);
            Raylib.EndScissorMode();
        }
        if (moved) Rlgl.PopMatrix();
    }

    private static void DrawSlider(Slider s, float w, float h)
    {
        // The minimum sizes in pixels keep the track and knob visible on very small sliders.
        float th = MathF.Max(4f, h * 0.32f);
        float knobR = MathF.Max(6f, h * 0.48f);
        float left = -w / 2, span = w; // the knob sits where the pointer is: the value maps the whole width
        Pictures.Rounded(-w / 2, -th / 2, w, th, th / 2, ToRl(s.TrackColor));
        // Measured from the centre: at width 200 and value 0.25 the knob sits at -50, and the
        // filled part is x + w/2 = 50 wide.
        float x = left + span * Math.Clamp(s.Normalized, 0f, 1f);
        Pictures.Rounded(-w / 2, -th / 2, x + w / 2, th, th / 2, ToRl(s.FillColor));
        var knob = ToRl(s.KnobColor * (s.IsDragged ? new RtColor(0.85f, 0.85f, 0.85f) : s.IsHovered ? new RtColor(1f, 1f, 1f) : new RtColor(0.95f, 0.95f, 0.95f)));
        Raylib.DrawCircleV(new Vector2(x, 2f), knobR, new RlColor(0, 0, 0, 70));
        Raylib.DrawCircleV(new Vector2(x, 0), knobR, knob);
        Raylib.DrawRing(new Vector2(x, 0), knobR * 0.82f, knobR, 0, 360, 24, ToRl(s.FillColor));
    }

    private static void DrawJoystick(Joystick j, float w, float h)
    {
        float r = MathF.Min(w, h) * 0.5f;
        var baseCol = ToRl(j.BaseColor);
        Raylib.DrawCircleV(Vector2.Zero, r, baseCol);
        Raylib.DrawRing(Vector2.Zero, r * 0.94f, r, 0, 360, 48, new RlColor((byte)255, (byte)255, (byte)255, (byte)90));
        var mark = new RlColor((byte)255, (byte)255, (byte)255, (byte)110);
        // One triangle at the top edge, turned by quarter turns; the push and pop make each turn
        // start from the element's own transform.
        for (int i = 0; i < 4; i++)
        {
            Rlgl.PushMatrix();
            Rlgl.Rotatef(i * 90f, 0, 0, 1);
            Pictures.Tri(new Vector2(0, -r * 0.86f), new Vector2(-r * 0.1f, -r * 0.72f), new Vector2(r * 0.1f, -r * 0.72f), mark);
            Rlgl.PopMatrix();
        }
        float reach = r * Math.Clamp(j.Travel, 0.05f, 1f);
        // Vertical is negated because up on the stick is a smaller y on screen. With a radius of
        // 100, a travel of 0.4 and horizontal at 1, the knob's centre moves 40 pixels right.
        var at = new Vector2(j.Horizontal * reach, -j.Vertical * reach);
        float kr = r * 0.42f;
        var knob = ToRl(j.KnobColor * (j.IsDragged ? new RtColor(0.82f, 0.82f, 0.82f) : RtColor.White));
        Raylib.DrawCircleV(at + new Vector2(0, 3f), kr, new RlColor(0, 0, 0, 80));
        Raylib.DrawCircleV(at, kr, knob);
        Raylib.DrawCircleV(at + new Vector2(-kr * 0.22f, -kr * 0.25f), kr * 0.45f, new RlColor((byte)255, (byte)255, (byte)255, (byte)60));
    }

    private void DrawText(Text t, float w, float h, float unit)
    {
        var s = t.Chars;
        if (s.IsEmpty) return;
        var font = t.Bold ? _bold : _regular;
        float size = MathF.Max(1f, t.FontSize * unit);
        // Fills _lines, which the block height and the loop below depend on. Without wrapping the
        // width is unbounded, so only line breaks split the text.
        LayoutLines(font, s, size, t.Wrap ? w : float.MaxValue);
        float lineH = size * 1.18f;
        float total = lineH * _lines.Count;
        // Alignment is read as a three by three grid, row by row: value 5 gives column 2 and row
        // 1, right and middle. Renumbering the enum would break this.
        int col = (int)t.Alignment % 3, row = (int)t.Alignment / 3;
        float y0 = row switch { 0 => -h / 2, 1 => -total / 2, _ => h / 2 - total };
        var c = ToRl(t.Color);
        var shadow = new RlColor((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.6f));
        // A dark rim all round, not only below: light text over a bright sky still reads.
        var rim = new RlColor((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.45f));
        float rimWidth = MathF.Max(1f, size * 0.06f);
        for (int i = 0; i < _lines.Count; i++)
        {
            var (start, len) = _lines[i];
            float lw = font.Measure(s, start, len, size);
            float x = col switch { 0 => -w / 2, 1 => -lw / 2, _ => w / 2 - lw };
            // Centres the letters in their line's height: at size 20 a line is 23.6 high, so they
            // start 1.8 below its top.
            var pos = new Vector2(x, y0 + i * lineH + (lineH - size) * 0.5f);
            if (t.Shadow)
            {
                font.Draw(s, start, len, pos + new Vector2(-rimWidth, 0), Vector2.Zero, 0f, size, rim);
                font.Draw(s, start, len, pos + new Vector2(rimWidth, 0), Vector2.Zero, 0f, size, rim);
                font.Draw(s, start, len, pos + new Vector2(0, -rimWidth), Vector2.Zero, 0f, size, rim);
                font.Draw(s, start, len, pos + new Vector2(0, rimWidth * 1.5f), Vector2.Zero, 0f, size, shadow);
            }
            font.Draw(s, start, len, pos, Vector2.Zero, 0f, size, c);
        }
    }

    /// <summary>Splits at line breaks, then at spaces so every line fits the width.</summary>
    private void LayoutLines(GameFont font, ReadOnlySpan<char> s, float size, float width)
    {
        // The loop runs while lineStart is at most the length, so text ending in a line break
        // still gets its last, empty line, which counts towards the height used for alignment.
        _lines.Clear();
        int lineStart = 0;
        while (lineStart <= s.Length)
        {
            int nl = s[lineStart..].IndexOf('\n');
            if (nl >= 0) nl += lineStart;
            int end = nl < 0 ? s.Length : nl;
            WrapSegment(font, s, lineStart, end, size, width);
            if (nl < 0) break;
            lineStart = nl + 1;
        }
    }

    private void WrapSegment(GameFont font, ReadOnlySpan<char> s, int start, int end, float size, float width)
    {
        while (true)
        {
            int len = end - start;
            if (len <= 0 || font.Measure(s, start, len, size) <= width) { _lines.Add((start, TrimEnd(s, start, len))); return; }
            int brk = -1;
            // Looks for the last space whose preceding text fits. If "dig the pit" is too wide but
            // "dig the" fits, the break is at 7: the line is (0, 7) and the next starts at 8, past
            // the space. Starting at start + 1 keeps each line cut here at least one character
            // long, so the outer loop advances.
            for (int i = start + 1; i < end; i++)
            {
                if (s[i] != ' ') continue;
                if (font.Measure(s, start, i - start, size) > width) break;
                brk = i;
            }
            if (brk < 0) { _lines.Add((start, len)); return; } // one long word: let it run over
            _lines.Add((start, brk - start));
            start = brk + 1;
        }
    }

    /// <summary>
    /// Trailing spaces would push centred and right-aligned lines off their place, as DrawText
    /// measures the kept length; dropping '\r' lets Windows line endings split cleanly at '\n'.
    /// </summary>
    private static int TrimEnd(ReadOnlySpan<char> s, int start, int len)
    {
        while (len > 0 && (s[start + len - 1] == ' ' || s[start + len - 1] == '\r')) len--;
        return len;
    }

    public static RlColor ToRl(RtColor c) => new(RtColor.ToByte(c.R), RtColor.ToByte(c.G), RtColor.ToByte(c.B), RtColor.ToByte(c.A));
}
