/*
 * Paints one of four small landscapes, picked by a string key, from flat rectangles, triangles and
 * thick lines. Draw lays the sky first, then the chosen case adds its ground and landmarks from
 * back to front, so later shapes cover earlier ones and the order of the calls matters. Positions
 * and sizes are fractions of the width and height, which lets one layout fit any card. Rect tints
 * the colour it is given, while shapes sent straight to Raylib must have theirs passed through Mul
 * first.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace HeavyYard.Desktop.Ui;

/// <summary>
/// Small views of the work sites for the level cards: sky, ground and the site's landmarks, in the
/// site's own colours times the tint (the card tints it for the level's hour). Origin at the centre,
/// y down.
/// </summary>
internal static class SitePictures
{
    /// <summary>
    /// A name that matches no case leaves just the sky, with nothing painted below the horizon.
    /// </summary>
    public static void Draw(string name, float w, float h, RlColor tint)
    {
        // With h = 100, y0 is -50 and the horizon 8, so the sky takes 58 units and the ground 42;
        // offsets below the horizon must stay under 0.42 of h to remain in the picture.
        float x0 = -w / 2, y0 = -h / 2, horizon = y0 + h * 0.58f;
        Rect(x0, y0, w, horizon - y0, new RlColor(150, 190, 225, 255), tint);
        switch (name)
        {
            case "site.depot":
                Rect(x0, horizon, w, y0 + h - horizon, new RlColor(62, 64, 68, 255), tint);
                Rect(x0 + w * 0.18f, horizon - h * 0.3f, w * 0.64f, h * 0.3f, new RlColor(150, 160, 166, 255), tint);
                // Wider than the wall by 0.02 of w on each side and overlapping its top by 0.01 of
                // h, so no seam shows.
                Rect(x0 + w * 0.16f, horizon - h * 0.33f, w * 0.68f, h * 0.04f, new RlColor(70, 80, 90, 255), tint);
                for (int i = 0; i < 4; i++)
                    Rect(x0 + w * (0.24f + i * 0.15f), horizon - h * 0.2f, w * 0.09f, h * 0.2f, new RlColor(80, 90, 100, 255), tint);
                Rect(x0 + w * 0.38f, horizon - h * 0.28f, w * 0.24f, h * 0.05f, new RlColor(242, 194, 48, 255), tint);
                Rect(x0, horizon + h * 0.2f, w, h * 0.025f, new RlColor(242, 194, 48, 255), tint);
                Rect(x0 + w * 0.06f, horizon - h * 0.45f, w * 0.015f, h * 0.45f, new RlColor(140, 145, 150, 255), tint);
                break;
            case "site.quay":
                Rect(x0, horizon - h * 0.06f, w, h * 0.06f, new RlColor(40, 80, 110, 255), tint);
                Rect(x0, horizon, w, y0 + h - horizon, new RlColor(176, 172, 164, 255), tint);
                ReadOnlySpan<int> stacks = stackalloc int[] { 3, 2, 3, 1, 2 };
                var colours = new[] { new RlColor(45, 92, 140, 255), new RlColor(198, 42, 34, 255), new RlColor(47, 122, 69, 255), new RlColor(216, 112, 30, 255) };
                // Adding column and level makes touching boxes differ in colour: column 2, level 2
                // gives 4 % 4 = 0. Boxes are slightly smaller than their 0.1 pitch, which leaves
                // thin gaps.
                for (int i = 0; i < stacks.Length; i++)
                    for (int t = 0; t < stacks[i]; t++)
                        Rect(x0 + w * (0.08f + i * 0.1f), horizon - h * 0.1f * (t + 1), w * 0.095f, h * 0.095f, colours[(i + t) % colours.Length], tint);
                var red = Mul(new RlColor(200, 58, 32, 255), tint);
                // The floor of 1.5 keeps the lines visible on small cards; it applies when w is
                // below 75.
                float cx = x0 + w * 0.78f, th = MathF.Max(1.5f, w * 0.02f);
                Raylib.DrawLineEx(new Vector2(cx - w * 0.08f, horizon), new Vector2(cx - w * 0.05f, y0 + h * 0.12f), th, red);
                Raylib.DrawLineEx(new Vector2(cx + w * 0.08f, horizon), new Vector2(cx + w * 0.05f, y0 + h * 0.12f), th, red);
                Raylib.DrawLineEx(new Vector2(cx - w * 0.2f, y0 + h * 0.12f), new Vector2(cx + w * 0.16f, y0 + h * 0.12f), th * 1.4f, red);
                break;
            case "site.quarry":
                Rect(x0, horizon, w, y0 + h - horizon, new RlColor(138, 106, 72, 255), tint);
                var rock = Mul(new RlColor(154, 142, 126, 255), tint);
                var rockDark = Mul(new RlColor(120, 110, 96, 255), tint);
                // Raylib wants triangle corners counter-clockwise as seen on screen and culls the
                // other winding, so keep the corner order when moving points.
                Raylib.DrawTriangle(new Vector2(x0, horizon), new Vector2(x0 + w * 0.45f, horizon), new Vector2(x0, y0 + h * 0.15f), rock);
                // Same colour as rockDark, but untinted here because Rect applies the tint;
                // passing rockDark would tint it twice.
                Rect(x0, y0 + h * 0.15f, w * 0.12f, horizon - y0 - h * 0.15f, new RlColor(120, 110, 96, 255), tint);
                Raylib.DrawTriangle(new Vector2(x0 + w, y0 + h * 0.25f), new Vector2(x0 + w * 0.6f, horizon), new Vector2(x0 + w, horizon), rockDark);
                var spoil = Mul(new RlColor(110, 80, 52, 255), tint);
                // The base lies 0.04 of h below the horizon, so the heap stands on the ground in
                // front of the rock.
                Raylib.DrawTriangle(new Vector2(x0 + w * 0.5f, horizon - h * 0.22f), new Vector2(x0 + w * 0.34f, horizon + h * 0.04f), new Vector2(x0 + w * 0.66f, horizon + h * 0.04f), spoil);
                Raylib.DrawTriangle(new Vector2(x0 + w * 0.74f, horizon - h * 0.12f), new Vector2(x0 + w * 0.64f, horizon + h * 0.06f), new Vector2(x0 + w * 0.84f, horizon + h * 0.06f), Mul(new RlColor(160, 152, 136, 255), tint));
                Rect(x0 + w * 0.1f, horizon + h * 0.22f, w * 0.8f, h * 0.06f, new RlColor(150, 140, 124, 255), tint);
                break;
            case "site.town":
                Rect(x0, horizon, w, y0 + h - horizon, new RlColor(126, 100, 70, 255), tint);
                for (int i = 0; i < 3; i++)
                {
                    // The third house ends at 0.04 + 0.4 + 0.16 = 0.60 of w, clear of the frame
                    // that starts at 0.66.
                    float hx = x0 + w * (0.04f + i * 0.2f), hw = w * 0.16f, top = horizon - h * 0.22f;
                    Rect(hx, top, hw, h * 0.22f, i % 2 == 0 ? new RlColor(168, 90, 64, 255) : new RlColor(224, 214, 194, 255), tint);
                    Raylib.DrawTriangle(new Vector2(hx + hw / 2, top - h * 0.1f), new Vector2(hx - w * 0.01f, top), new Vector2(hx + hw + w * 0.01f, top), Mul(new RlColor(106, 58, 46, 255), tint));
                }
                var frame = new RlColor(184, 180, 170, 255);
                for (int f = 0; f < 3; f++) Rect(x0 + w * 0.66f, horizon - h * (0.04f + f * 0.14f), w * 0.3f, h * 0.03f, frame, tint);
                // The posts' tops, 0.3 of h up, fall inside the highest slab, which spans 0.29 to
                // 0.32.
                for (int c = 0; c < 3; c++) Rect(x0 + w * (0.67f + c * 0.13f), horizon - h * 0.3f, w * 0.02f, h * 0.3f, frame, tint);
                Rect(x0, horizon + h * 0.12f, w, h * 0.16f, new RlColor(58, 61, 64, 255), tint);
                Rect(x0, horizon + h * 0.1f, w, h * 0.02f, new RlColor(184, 180, 170, 255), tint);
                for (int d = 0; d < 6; d++) Rect(x0 + w * (0.04f + d * 0.17f), horizon + h * 0.195f, w * 0.08f, h * 0.015f, new RlColor(240, 240, 240, 255), tint);
                break;
        }
    }

    private static void Rect(float x, float y, float w, float h, RlColor c, RlColor tint) =>
        Raylib.DrawRectangleV(new Vector2(x, y), new Vector2(w, h), Mul(c, tint));

    /// <summary>
    /// Scales each channel by the tint's, rounding down: 150 under 128 gives 75. A white opaque
    /// tint changes nothing, and the result can't exceed 255. Alpha is scaled too, so a translucent
    /// tint lets overlapped shapes show through.
    /// </summary>
    private static RlColor Mul(RlColor a, RlColor t) =>
        new((byte)(a.R * t.R / 255), (byte)(a.G * t.G / 255), (byte)(a.B * t.B / 255), (byte)(a.A * t.A / 255));
}
