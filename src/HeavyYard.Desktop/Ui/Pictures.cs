/*
 * Turns a picture name into raylib shape calls, so the UI's icons, controls and panels scale to
 * whatever box they are given. Draw is the entry point: it switches on the name and either draws
 * inline, calls a helper such as Arrow, Star or Pedal, or hands machines and sites to their own
 * classes. The caller must already have moved the matrix to the element's centre. Helpers that
 * turn or mirror the matrix restore it before returning. Rounded, Bar, Tri and Shade are the
 * shared building blocks, also used by the machine pictures and the pause menu.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace HeavyYard.Desktop.Ui;

/// <summary>
/// The generated pictures of the UI, drawn with shapes in a local frame whose origin is the element's
/// centre (pixels, y down). Colour tints the whole picture.
/// </summary>
internal static class Pictures
{
    /// <summary>
    /// Names match exactly, including case; an unknown one falls through to a plain w by h
    /// rectangle. The font is used only by the pictures that contain a letter.
    /// </summary>
    public static void Draw(string name, float w, float h, RlColor c, GameFont font)
    {
        float s = MathF.Min(w, h);
        // Icons are laid out in multiples of r, half the shorter side, so they stay square and
        // centred in a long box: 200 by 80 gives r = 40.
        float r = s * 0.5f;
        var dark = Shade(c, 0.55f);
        switch (name)
        {
            case "panel":
                {
                    // A tenth of the shorter side, at least 8 pixels, but never over half that
                    // side: 300 by 200 gives 20, 60 by 40 gives 8, and 10 by 10 gives 5.
                    float rad = MathF.Min(MathF.Min(w, h) * 0.5f, MathF.Max(8f, s * 0.1f));
                    // A faint highlight on the upper half and a rim give the panel some depth.
                    var highlight = new RlColor((byte)255, (byte)255, (byte)255, (byte)(c.A * 0.07f));
                    // The highlight's alpha follows the tint (255 gives 17), so a fading panel
                    // fades as a whole. It is inset by 2 pixels to stay inside the edge.
                    Stack(new RoundedLayer(-w / 2, -h / 2, w, h, rad, c), new RoundedLayer(-w / 2 + 2, -h / 2 + 2, w - 4, h * 0.45f, rad, highlight));
                    RoundedLines(-w / 2, -h / 2, w, h, rad, MathF.Max(1.5f, s * 0.012f), WithAlpha(dark, c.A));
                    break;
                }
            case "circle": Raylib.DrawCircleV(Vector2.Zero, r, c); break;
            case "ring": Raylib.DrawRing(Vector2.Zero, r * 0.78f, r, 0, 360, 48, c); break;
            case "gradient":
                // This raylib call takes whole pixels, so the casts drop fractions of the box.
                Raylib.DrawRectangleGradientV((int)(-w / 2), (int)(-h / 2), (int)w, (int)h, c, Shade(c, 0.55f));
                break;
            // The angle turns an upward arrow clockwise, as y points down.
            case "icon.arrow.up": Arrow(r, 0, c); break;
            case "icon.arrow.right": Arrow(r, 90, c); break;
            case "icon.arrow.down": Arrow(r, 180, c); break;
            case "icon.arrow.left": Arrow(r, 270, c); break;
            case "icon.rotate.left": Rotate(r, false, c); break;
            case "icon.rotate.right": Rotate(r, true, c); break;
            case "icon.restart": Rotate(r, true, c); break;
            case "icon.light":
                // With y down, 90 to 270 degrees is the left half of the disc, so the lamp bulges
                // left and its five beams fan out from the flat right side.
                Raylib.DrawCircleSector(new Vector2(-r * 0.15f, 0), r * 0.55f, 90, 270, 20, c);
                Raylib.DrawRectangleV(new Vector2(-r * 0.2f, -r * 0.55f), new Vector2(r * 0.14f, r * 1.1f), c);
                for (int i = -2; i <= 2; i++)
                    Bar(new Vector2(r * 0.15f, i * r * 0.28f), new Vector2(r * 0.85f, i * r * 0.36f), r * 0.11f, c);
                break;
            case "icon.signal":
                Tri(new Vector2(-r, 0), new Vector2(-r * 0.2f, -r * 0.6f), new Vector2(-r * 0.2f, r * 0.6f), c);
                Tri(new Vector2(r, 0), new Vector2(r * 0.2f, r * 0.6f), new Vector2(r * 0.2f, -r * 0.6f), c);
                break;
            case "icon.handbrake":
                Raylib.DrawRing(Vector2.Zero, r * 0.62f, r * 0.76f, 0, 360, 40, c);
                // 270 degrees points up on screen, so this arc spans the top and the next one the
                // bottom, both outside the full ring.
                Raylib.DrawRing(Vector2.Zero, r * 0.86f, r * 0.98f, 210, 330, 16, c);
                Raylib.DrawRing(Vector2.Zero, r * 0.86f, r * 0.98f, 30, 150, 16, c);
                Letter("P", r * 0.9f, c, font);
                break;
            case "icon.power":
                Raylib.DrawRing(Vector2.Zero, r * 0.58f, r * 0.76f, -50 + 90 + 180, 230 + 90 + 180 - 360, 36, c);
                Bar(new Vector2(0, -r * 0.9f), new Vector2(0, -r * 0.1f), r * 0.18f, c);
                break;
            case "icon.hook":
                Bar(new Vector2(r * 0.2f, -r * 0.9f), new Vector2(r * 0.2f, r * 0.1f), r * 0.16f, c);
                // The half ring's middle radius is 0.3r around x = -0.1r, so its right end meets
                // the shank at 0.2r and its left end lies at -0.4r, where the small disc rounds
                // off the tip.
                Raylib.DrawRing(new Vector2(-r * 0.1f, r * 0.1f), r * 0.22f, r * 0.38f, 0, 180, 20, c);
                Raylib.DrawCircleV(new Vector2(-r * 0.4f, r * 0.05f), r * 0.1f, c);
                break;
            case "icon.trailer":
                Rounded(-r * 0.95f, -r * 0.5f, r * 1.9f, r * 0.75f, r * 0.1f, c);
                Raylib.DrawCircleV(new Vector2(-r * 0.45f, r * 0.45f), r * 0.22f, c);
                Raylib.DrawCircleV(new Vector2(r * 0.1f, r * 0.45f), r * 0.22f, c);
                break;
            case "icon.star": Star(r, c); break;
            case "icon.wheel":
                // A steering wheel: rim, hub, and spokes out to the left, right and down.
                Raylib.DrawRing(Vector2.Zero, r * 0.7f, r * 0.92f, 0, 360, 40, c);
                Raylib.DrawCircleV(Vector2.Zero, r * 0.24f, c);
                Bar(new Vector2(-r * 0.76f, -r * 0.05f), new Vector2(r * 0.76f, -r * 0.05f), r * 0.18f, c);
                Bar(Vector2.Zero, new Vector2(0, r * 0.76f), r * 0.18f, c);
                break;
            case "icon.chart":
                // Three rising bars on a base line.
                Rounded(-r * 0.8f, r * 0.15f, r * 0.42f, r * 0.6f, r * 0.06f, c);
                // Each bar's top plus its height comes to 0.75r, so the three share a bottom edge
                // just above the base line; change the two numbers together.
                Rounded(-r * 0.21f, -r * 0.3f, r * 0.42f, r * 1.05f, r * 0.06f, c);
                Rounded(r * 0.38f, -r * 0.8f, r * 0.42f, r * 1.55f, r * 0.06f, c);
                Bar(new Vector2(-r * 0.95f, r * 0.86f), new Vector2(r * 0.95f, r * 0.86f), r * 0.14f, c);
                break;
            case "icon.lock":
                // The upper half ring forms the shackle. Its middle radius is 0.4r, which is where
                // the two straight legs continue it down into the body.
                Raylib.DrawRing(new Vector2(0, -r * 0.15f), r * 0.32f, r * 0.48f, 180, 360, 20, c);
                Bar(new Vector2(-r * 0.4f, -r * 0.15f), new Vector2(-r * 0.4f, r * 0.1f), r * 0.16f, c);
                Bar(new Vector2(r * 0.4f, -r * 0.15f), new Vector2(r * 0.4f, r * 0.1f), r * 0.16f, c);
                Rounded(-r * 0.7f, -r * 0.05f, r * 1.4f, r * 1.0f, r * 0.15f, c);
                Raylib.DrawCircleV(new Vector2(0, r * 0.4f), r * 0.13f, dark);
                break;
            case "icon.pause":
                Rounded(-r * 0.6f, -r * 0.75f, r * 0.42f, r * 1.5f, r * 0.08f, c);
                Rounded(r * 0.18f, -r * 0.75f, r * 0.42f, r * 1.5f, r * 0.08f, c);
                break;
            case "icon.play": Tri(new Vector2(-r * 0.5f, -r * 0.75f), new Vector2(-r * 0.5f, r * 0.75f), new Vector2(r * 0.8f, 0), c); break;
            case "icon.next":
                Tri(new Vector2(-r * 0.85f, -r * 0.65f), new Vector2(-r * 0.85f, r * 0.65f), new Vector2(0, 0), c);
                Tri(new Vector2(-r * 0.05f, -r * 0.65f), new Vector2(-r * 0.05f, r * 0.65f), new Vector2(r * 0.8f, 0), c);
                break;
            case "icon.home":
                Tri(new Vector2(0, -r * 0.9f), new Vector2(-r * 0.95f, 0), new Vector2(r * 0.95f, 0), c);
                Raylib.DrawRectangleV(new Vector2(-r * 0.62f, -r * 0.05f), new Vector2(r * 1.24f, r * 0.85f), c);
                // The door must come after the wall, as later shapes cover earlier ones.
                Raylib.DrawRectangleV(new Vector2(-r * 0.18f, r * 0.3f), new Vector2(r * 0.36f, r * 0.5f), dark);
                break;
            case "icon.settings":
                // Eight teeth, 45 degrees apart. They start at 0.45r, under the ring's outer edge
                // of 0.7r so that no gap shows, yet outside its inner edge of 0.28r so that the
                // hole stays open.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Bar(d * r * 0.45f, d * r * 0.92f, r * 0.28f, c);
                }
                Raylib.DrawRing(Vector2.Zero, r * 0.28f, r * 0.7f, 0, 360, 36, c);
                break;
            case "icon.camera":
                Rounded(-r * 0.95f, -r * 0.5f, r * 1.9f, r * 1.2f, r * 0.15f, c);
                Raylib.DrawRectangleV(new Vector2(-r * 0.35f, -r * 0.72f), new Vector2(r * 0.7f, r * 0.3f), c);
                Raylib.DrawCircleV(new Vector2(0, r * 0.1f), r * 0.42f, dark);
                Raylib.DrawCircleV(new Vector2(0, r * 0.1f), r * 0.25f, c);
                break;
            case "icon.horn":
                Raylib.DrawRectangleV(new Vector2(-r * 0.9f, -r * 0.25f), new Vector2(r * 0.5f, r * 0.5f), c);
                // The flaring bell has four corners, so it takes two triangles sharing the
                // diagonal from the upper left to the lower right corner.
                Tri(new Vector2(-r * 0.45f, -r * 0.22f), new Vector2(-r * 0.45f, r * 0.22f), new Vector2(r * 0.4f, r * 0.75f), c);
                Tri(new Vector2(-r * 0.45f, -r * 0.22f), new Vector2(r * 0.4f, r * 0.75f), new Vector2(r * 0.4f, -r * 0.75f), c);
                Raylib.DrawRing(new Vector2(r * 0.35f, 0), r * 0.45f, r * 0.56f, -40, 40, 10, c);
                break;
            case "icon.close":
                Bar(new Vector2(-r * 0.7f, -r * 0.7f), new Vector2(r * 0.7f, r * 0.7f), r * 0.24f, c);
                Bar(new Vector2(-r * 0.7f, r * 0.7f), new Vector2(r * 0.7f, -r * 0.7f), r * 0.24f, c);
                break;
            case "icon.check":
                // Both strokes use the point (-0.2r, 0.55r), which joins them at the bend.
                Bar(new Vector2(-r * 0.75f, 0), new Vector2(-r * 0.2f, r * 0.55f), r * 0.24f, c);
                Bar(new Vector2(-r * 0.2f, r * 0.55f), new Vector2(r * 0.8f, -r * 0.6f), r * 0.24f, c);
                break;
            case "icon.coin":
                Raylib.DrawCircleV(Vector2.Zero, r, c);
                Raylib.DrawRing(Vector2.Zero, r * 0.72f, r * 0.82f, 0, 360, 36, dark);
                Letter("$", r * 1.1f, dark, font);
                break;
            case "icon.quit":
                Raylib.DrawRectangleLinesEx(new Rectangle(-r * 0.85f, -r * 0.85f, r * 1.0f, r * 1.7f), r * 0.16f, c);
                Bar(new Vector2(-r * 0.2f, 0), new Vector2(r * 0.75f, 0), r * 0.18f, c);
                Tri(new Vector2(r * 0.45f, -r * 0.38f), new Vector2(r * 0.45f, r * 0.38f), new Vector2(r * 0.98f, 0), c);
                break;
            // Pedals use the full w and h instead of r, so they may be tall; the rib count tells
            // the two apart.
            case "pedal.gas": Pedal(w, h, c, ribs: 6); break;
            case "pedal.brake": Pedal(w, h, c, ribs: 4); break;
            case "joystick.base":
                Raylib.DrawCircleV(Vector2.Zero, r, c);
                // A factor above 1 lightens the rim, and channels stop at 255: 200 becomes 255,
                // not 320.
                Raylib.DrawRing(Vector2.Zero, r * 0.92f, r, 0, 360, 48, Shade(c, 1.6f));
                break;
            case "joystick.knob":
                // A dark disc slightly lower acts as the knob's shadow, so the picture reaches
                // 0.06r below its circle.
                Raylib.DrawCircleV(new Vector2(0, r * 0.06f), r, Shade(c, 0.5f));
                Raylib.DrawCircleV(Vector2.Zero, r * 0.94f, c);
                Raylib.DrawCircleV(new Vector2(-r * 0.2f, -r * 0.25f), r * 0.4f, new RlColor((byte)255, (byte)255, (byte)255, (byte)(c.A * 0.25f)));
                break;
            case "dial":
                Raylib.DrawCircleV(Vector2.Zero, r, c);
                Raylib.DrawRing(Vector2.Zero, r * 0.9f, r, 0, 360, 48, dark);
                for (int i = 0; i < 12; i++)
                {
                    float a = i * MathF.PI / 6f;
                    // Sine for x and negated cosine for y put tick 0 at the top and run clockwise,
                    // as on a clock face.
                    var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
                    // Ticks 0, 3, 6 and 9 start further in and are twice as thick. Each one ends
                    // at 0.84r, short of the rim that begins at 0.9r.
                    Bar(d * r * (i % 3 == 0 ? 0.62f : 0.72f), d * r * 0.84f, r * (i % 3 == 0 ? 0.08f : 0.04f), dark);
                }
                break;
            // A new machine needs its name both here and in MachinePictures: missing here it
            // becomes a plain rectangle, missing there it is drawn as the pickup.
            case "machine.truck":
            case "machine.crane":
            case "machine.excavator":
            case "machine.dozer":
            case "machine.loader":
            case "machine.backhoe":
            case "machine.dumptruck":
            case "machine.pickup":
                MachinePictures.Draw(name, w, h, c);
                break;
            case "site.depot":
            case "site.quay":
            case "site.quarry":
            case "site.town":
                SitePictures.Draw(name, w, h, c);
                break;
            case "skyline": Skyline(w, h, c); break;
            case "needle":
                // Points up and fills the box, so the matrix origin, about which a caller's
                // rotation turns it, lies at half its height and not at its base.
                Tri(new Vector2(0, -h * 0.5f), new Vector2(-w * 0.5f, h * 0.5f), new Vector2(w * 0.5f, h * 0.5f), c);
                break;
            default:
                Raylib.DrawRectangleV(new Vector2(-w / 2, -h / 2), new Vector2(w, h), c);
                break;
        }
    }

    /// <summary>
    /// A yard's skyline along the bottom edge: sheds, a tower crane, stacked containers. Its left and
    /// right ends meet, so it repeats seamlessly when it scrolls.
    /// </summary>
    private static void Skyline(float w, float h, RlColor c)
    {
        float x0 = -w / 2, b = h / 2;
        // Blocks as fractions of the width: left, width, height (of h).
        ReadOnlySpan<float> blocks = stackalloc float[]
        {
            0.00f, 0.10f, 0.30f, 0.08f, 0.12f, 0.46f, 0.19f, 0.07f, 0.22f, 0.25f, 0.16f, 0.38f,
            0.40f, 0.09f, 0.26f, 0.48f, 0.14f, 0.52f, 0.61f, 0.10f, 0.34f, 0.70f, 0.12f, 0.24f,
            0.81f, 0.09f, 0.42f, 0.89f, 0.11f, 0.30f,
        };
        // Three numbers make one block. Neighbours overlap slightly, and the last ends at 0.89 +
        // 0.11 = 1 with the same 0.30 height as the first, which makes the ends meet. Keep both
        // properties when editing the table; the extra pixel of width covers rounding at the
        // joins.
        for (int i = 0; i < blocks.Length; i += 3)
            Raylib.DrawRectangleV(new Vector2(x0 + blocks[i] * w, b - blocks[i + 2] * h), new Vector2(blocks[i + 1] * w + 1f, blocks[i + 2] * h), c);
        // A tower crane: mast, jib, counter-jib and a hanging hook line.
        float mx = x0 + 0.34f * w, top = b - 0.95f * h, thick = MathF.Max(2f, w * 0.004f);
        // The mast stands at 0.34 of the width and the jib spans 0.29 to 0.50, so the crane never
        // crosses the seam where the picture repeats. Line widths have a floor in pixels to stay
        // visible on a narrow strip.
        Bar(new Vector2(mx, b), new Vector2(mx, top), thick * 2f, c);
        Bar(new Vector2(mx - 0.05f * w, top + 0.04f * h), new Vector2(mx + 0.16f * w, top + 0.04f * h), thick * 1.5f, c);
        Bar(new Vector2(mx + 0.12f * w, top + 0.04f * h), new Vector2(mx + 0.12f * w, b - 0.6f * h), MathF.Max(1f, thick * 0.5f), c);
        Raylib.DrawRectangleV(new Vector2(mx - 0.05f * w, top + 0.04f * h), new Vector2(0.02f * w, 0.06f * h), c);
    }

    /// <summary>
    /// The radius is in pixels and may be too large: it is capped at half the shorter side, which
    /// gives a pill or a circle. An empty or negative size draws nothing.
    /// </summary>
    public static void Rounded(float x, float y, float w, float h, float radius, RlColor c)
    {
        if (w <= 0 || h <= 0) return;
        float m = MathF.Min(w, h);
        // Rounding of half a pixel or less would not show, so the cheaper plain rectangle is used.
        if (radius <= 0.5f) { Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), c); return; }
        float r = Math.Clamp(radius, 0f, m * 0.5f);
        // Raylib wants roundness as a share of half the shorter side, hence the doubling: radius
        // 10 on a 100 by 40 box gives 0.5. The segment count uses the capped radius; 18 pixels,
        // for example, needs 5.
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), Math.Clamp(radius * 2f / m, 0f, 1f), CornerSegments(r), c);
    }

    /// <summary>A rounded rectangle with another over it, each pixel blended once.</summary>
    private static void Stack(RoundedLayer under, RoundedLayer over)
    {
        Span<RoundedLayer> layers = stackalloc RoundedLayer[2];
        layers[0] = under; layers[1] = over;
        // When the combined draw reports false, the layers are drawn one after the other, lower
        // first. A translucent upper layer then blends over the lower one in a second pass.
        if (RoundedLayers.Draw(layers)) return;
        Rounded(under.X, under.Y, under.Width, under.Height, under.Radius, under.Color);
        Rounded(over.X, over.Y, over.Width, over.Height, over.Radius, over.Color);
    }

    /// <summary>
    /// Segments a rounded corner of this radius (pixels) needs to stay within a quarter pixel of
    /// the arc: small corners take fewer triangles. Four at least (Raylib picks its own below that).
    /// </summary>
    internal static int CornerSegments(float radius) =>
        radius <= 0.25f ? 4 : Math.Clamp((int)MathF.Ceiling(MathF.PI / 4f / MathF.Acos(1f - 0.25f / radius)), 4, 8);

    public static void RoundedLines(float x, float y, float w, float h, float radius, float thick, RlColor c)
    {
        // Also guards the division by m below, which would be by zero for an empty box.
        if (w <= 0 || h <= 0) return;
        float m = MathF.Min(w, h);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x, y, w, h), Math.Clamp(radius * 2f / m, 0f, 1f), CornerSegments(Math.Clamp(radius, 0f, m * 0.5f)), thick, c);
    }

    private static void Pedal(float w, float h, RlColor c, int ribs)
    {
        var dark = Shade(c, 0.55f);
        // The darker plate sits 4% of the height lower and the face is 4% shorter, so a strip of
        // the plate shows beneath it as thickness. The plate reaches 0.04h below the box.
        Stack(new RoundedLayer(-w / 2, -h / 2 + h * 0.04f, w, h, MathF.Min(w, h) * 0.18f, Shade(c, 0.4f)),
            new RoundedLayer(-w / 2, -h / 2, w, h * 0.96f, MathF.Min(w, h) * 0.18f, c));
        // Ribs share the band from 14% to 86% of the height. For h = 200 and 6 ribs, top is -72
        // and step is 24, of which each rib fills about 10.
        float top = -h / 2 + h * 0.14f, step = h * 0.72f / ribs;
        for (int i = 0; i < ribs; i++)
            Rounded(-w * 0.36f, top + i * step, w * 0.72f, step * 0.42f, step * 0.2f, dark);
    }

    private static void Arrow(float r, float degrees, RlColor c)
    {
        // The shape is defined once, pointing up, and the matrix turns it. The push and pop keep
        // the turn from reaching whatever is drawn next.
        Rlgl.PushMatrix();
        Rlgl.Rotatef(degrees, 0, 0, 1);
        Tri(new Vector2(0, -r * 0.9f), new Vector2(-r * 0.75f, -r * 0.05f), new Vector2(r * 0.75f, -r * 0.05f), c);
        Raylib.DrawRectangleV(new Vector2(-r * 0.28f, -r * 0.1f), new Vector2(r * 0.56f, r * 0.95f), c);
        Rlgl.PopMatrix();
    }

    private static void Rotate(float r, bool clockwise, RlColor c)
    {
        Rlgl.PushMatrix();
        // Mirroring x turns the clockwise arrow into the other one. It also reverses the
        // triangles' winding, so it relies on culling being off.
        if (!clockwise) Rlgl.Scalef(-1, 1, 1);
        // Sweeps 270 degrees and leaves a quarter open. The end, 470, is 110 after a full turn,
        // which must match the head's angle below.
        Raylib.DrawRing(Vector2.Zero, r * 0.5f, r * 0.72f, 200, 470, 32, c);
        // Head at the ring's end (angle 110°, raylib angles run clockwise from +x).
        float a = 110f * MathF.PI / 180f;
        // 0.61r is the middle of the ring's band, between 0.5r and 0.72r.
        var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.61f;
        var t = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // n points outward and t along the clockwise direction, so the base crosses the band,
        // overhanging it on both sides, and the tip leads on into the gap.
        Tri(p + n * r * 0.36f, p - n * r * 0.36f, p + t * r * 0.42f, c);
        Rlgl.PopMatrix();
    }

    private static void Star(float r, RlColor c)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, straight up, and steps by 36, alternating outer tips with
            // inner notches at 0.45r.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        // The outline is concave, so it is filled as a fan around the centre; the modulo joins the
        // last point back to the first.
        for (int i = 0; i < 10; i++) Tri(Vector2.Zero, pts[i], pts[(i + 1) % 10], c);
    }

    private static void Letter(string s, float size, RlColor c, GameFont font)
    {
        // Measured width centres the letter across the origin; vertically it is raised by 0.52 of
        // its size, as text is placed by its top-left corner.
        float w = font.Measure(s, 0, s.Length, size);
        font.Draw(s, 0, s.Length, new Vector2(-w / 2, -size * 0.52f), Vector2.Zero, 0f, size, c);
    }

    /// <summary>A thick line with square ends.</summary>
    public static void Bar(Vector2 a, Vector2 b, float thick, RlColor c) => Raylib.DrawLineEx(a, b, thick, c);

    /// <summary>A filled triangle whatever the winding (culling is off while the UI draws).</summary>
    public static void Tri(Vector2 a, Vector2 b, Vector2 c, RlColor col) => Raylib.DrawTriangle(a, b, c, col);

    /// <summary>
    /// Scales the colour channels and keeps alpha, so a shaded part is as translucent as its tint.
    /// Below 1 darkens, above 1 lightens up to 255, and fractions are dropped: 50 at 0.55 gives 27.
    /// </summary>
    public static RlColor Shade(RlColor c, float k) =>
        new((byte)Math.Clamp((int)(c.R * k), 0, 255), (byte)Math.Clamp((int)(c.G * k), 0, 255), (byte)Math.Clamp((int)(c.B * k), 0, 255), c.A);

    public static RlColor WithAlpha(RlColor c, byte a) => new(c.R, c.G, c.B, a);
}
