/*
 * Checks the cutting of stacked translucent rounded rectangles into quads that don't overlap. The
 * main test samples points over a stack and compares the quad found there with a reference worked
 * out separately: Outline and InPolygon tell which layers cover the point, and Over blends their
 * colours. The other tests cover refused stacks and the pieces RoundedLayers keeps between frames,
 * which are static state moved on by BeginFrame and read by TryPieces.
 */
using HeavyYard.Desktop.Ui;
using RlColor = Raylib_cs.Color;

namespace HeavyYard.Desktop.Tests;

/// <summary>
/// A stack of rounded rectangles cut into pieces covers each pixel once, and each pixel shows what
/// drawing the layers one over another would: checked against Raylib's own corner outlines, sampled
/// on a fine grid.
/// </summary>
public class RoundedLayersTests
{
    /// <summary>
    /// All are translucent, so a piece drawn twice or a layer left out changes the blended colour.
    /// </summary>
    private static readonly RlColor Shadow = new(0, 0, 0, 70), Panel = new(17, 24, 32, 200), Light = new(255, 255, 255, 14);

    /// <summary>
    /// Each name must have an arm in Stack, except "pedal", which takes the default arm; a misspelt
    /// name would quietly test the pedal again.
    /// </summary>
    public static TheoryData<string> Stacks() => new() { "panel over shadow", "short panel over shadow", "panel with highlight", "square corners", "hovered panel over shadow", "pedal" };

    /// <summary>
    /// Layers are listed from the bottom up, and those of a stack share the centre line x = 0 (for
    /// example -235 + 470 / 2), since Build refuses layers that don't.
    /// </summary>
    private static RoundedLayer[] Stack(string name) => name switch
    {
        "panel over shadow" => [new(-235, -40, 470, 86, 12, Shadow), new(-235, -43, 470, 86, 12, Panel)],
        // Shorter than two corners and the drop: the outlines cross inside the corners.
        "short panel over shadow" => [new(-30, -6, 60, 20, 12, Shadow), new(-30, -10, 60, 20, 12, Panel)],
        "panel with highlight" => [new(-105, -56, 210, 112, 11.2f, Panel), new(-103, -54, 206, 50.4f, 11.2f, Light)],
        "square corners" => [new(-20, -17, 40, 30, 0, Shadow), new(-20, -20, 40, 30, 0.3f, Panel)],
        "hovered panel over shadow" => [new(-29, -23, 58, 52, 12, Shadow), new(-29, -26, 58, 52, 12, Panel), new(-29, -26, 58, 52, 12, Light)],
        _ => [new(-55, -78.2f, 110, 170, 19.8f, new RlColor(96, 96, 96, 230)), new(-55, -85, 110, 163.2f, 19.8f, new RlColor(240, 240, 240, 230))],
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void Every_pixel_is_drawn_once_in_the_colour_of_the_layers_over_it(string name)
    {
        var layers = Stack(name);
        var quads = new LayerQuad[1024];
        int n = RoundedLayers.Build(layers, quads);
        Assert.True(n > 0, $"{name}: no pieces");
        var outlines = layers.Select(Outline).ToArray();
        // Two units of margin on each side, so some samples fall outside every layer and show that
        // nothing is drawn there.
        float left = layers.Min(l => l.X) - 2, right = layers.Max(l => l.X + l.Width) + 2;
        float top = layers.Min(l => l.Y) - 2, bottom = layers.Max(l => l.Y + l.Height) + 2;
        // Off the half pixel, so no sample sits on an edge.
        for (float y = top + 0.0137f; y < bottom; y += 0.61f)
            for (float x = left + 0.0291f; x < right; x += 0.83f)
            {
                int hits = 0; RlColor got = default;
                // Keeps the colour of the last quad hit, which is the only one once the count
                // below is known to be 1.
                for (int i = 0; i < n; i++)
                    if (Inside(quads[i], x, y)) { hits++; got = quads[i].Color; }
                // Filled in layer order, bottom first, as Over needs it.
                var covering = new List<RlColor>();
                for (int l = 0; l < layers.Length; l++)
                    if (InPolygon(outlines[l], x, y)) covering.Add(layers[l].Color);
                // Leaves before Over is called, which would divide by a zero alpha on an empty
                // list.
                if (covering.Count == 0) { Assert.True(hits == 0, $"{name}: ({x}, {y}) is outside every layer but drawn"); continue; }
                Assert.True(hits == 1, $"{name}: ({x}, {y}) drawn {hits} times");
                var want = Over(covering);
                Assert.True(Near(got, want), $"{name}: ({x}, {y}) is {got}, drawn one over another {want}");
            }
    }

    [Fact]
    public void Layers_off_one_centre_line_or_too_many_are_refused()
    {
        var quads = new LayerQuad[64];
        // The centres lie at x = 20 and x = 23, so the stack is refused with -1; an empty stack is
        // valid and gives 0.
        Assert.Equal(-1, RoundedLayers.Build([new(0, 0, 40, 40, 8, Panel), new(3, 3, 40, 40, 8, Shadow)], quads));
        // Identical layers share their centre, so only their number can be the reason for the
        // refusal.
        Assert.Equal(-1, RoundedLayers.Build(Enumerable.Repeat(new RoundedLayer(0, 0, 40, 40, 8, Panel), RoundedLayers.MaxLayers + 1).ToArray(), quads));
        Assert.Equal(0, RoundedLayers.Build([], quads));
    }

    [Fact]
    public void Pieces_kept_from_the_last_frame_follow_their_layers()
    {
        RoundedLayer[] panel = Stack("panel over shadow"), pedal = Stack("pedal");
        // Differs from the pedal only in the colour of its top layer, so a match on shape alone
        // would hand back the old colours.
        RoundedLayer[] hovered = [pedal[0], pedal[1] with { Color = new RlColor(255, 255, 255, 230) }];
        RoundedLayer[] moved = [pedal[0] with { Y = pedal[0].Y + 1 }, pedal[1] with { Y = pedal[1].Y + 1 }];
        RoundedLayer[] refused = [new(0, 0, 40, 40, 8, Panel), new(3, 3, 40, 40, 8, Shadow)];
        // Comes before the frame's first TryPieces; the calls after it then meet what the frame
        // before kept, in the same order.
        RoundedLayers.BeginFrame();
        AssertPieces(panel, "first frame");
        AssertPieces(pedal, "first frame");
        AssertPieces(refused, "first frame");
        // The same stacks again are drawn from what was kept; one changed in its colour or place
        // takes its own pieces, and a stack that cannot be cut stays refused in the place of one that could.
        foreach (var (frame, second, third) in new[] { ("same", pedal, refused), ("recoloured", hovered, panel), ("moved", moved, refused) })
        {
            RoundedLayers.BeginFrame();
            AssertPieces(panel, frame);
            AssertPieces(second, frame);
            AssertPieces(third, frame);
        }
    }

    [Fact]
    public void Pieces_kept_from_the_last_frame_are_found_without_allocating()
    {
        RoundedLayer[] panel = Stack("panel over shadow"), pedal = Stack("pedal");
        for (int frame = 0; frame < 3; frame++)
        {
            // Counts this thread only, so work on other threads doesn't disturb the figure; the
            // stacks are built before the loop for the same reason.
            long before = GC.GetAllocatedBytesForCurrentThread();
            RoundedLayers.BeginFrame();
            RoundedLayers.TryPieces(panel, out _);
            RoundedLayers.TryPieces(pedal, out _);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first frame may allocate while it cuts the pieces; later ones must find them.
            if (frame > 0) Assert.True(allocated == 0, $"frame {frame}: {allocated} B allocated");
        }
    }

    private static void AssertPieces(RoundedLayer[] layers, string frame)
    {
        // A fresh Build is the reference: whatever TryPieces returns, kept or new, must equal it
        // exactly, piece by piece and in order.
        var want = new LayerQuad[1024];
        int n = RoundedLayers.Build(layers, want);
        bool cut = RoundedLayers.TryPieces(layers, out var got);
        // The comparison n >= 0 binds first: TryPieces must succeed exactly when Build does not
        // refuse.
        Assert.True(cut == n >= 0, $"{frame}: cut {cut}, want {n >= 0}");
        if (n < 0) return;
        Assert.True(got.Length == n, $"{frame}: {got.Length} pieces, want the {n} cut now");
        for (int i = 0; i < n; i++) Assert.True(want[i].Equals(got[i]), $"{frame}: piece {i} differs from the one cut now");
    }

    /// <summary>The outline Raylib draws for a rounded rectangle: each corner's arc in equal steps.</summary>
    private static List<(float X, float Y)> Outline(RoundedLayer l)
    {
        float m = MathF.Min(l.Width, l.Height);
        var pts = new List<(float, float)>();
        // Tiny radii count as square corners, as with the 0.3 panel in "square corners".
        if (l.Radius <= 0.5f)
        {
            pts.AddRange([(l.X, l.Y), (l.X + l.Width, l.Y), (l.X + l.Width, l.Y + l.Height), (l.X, l.Y + l.Height)]);
            return pts;
        }
        // The radius is held to half the shorter side: a panel 20 high with radius 12 gets corners
        // of radius 10.
        float r = Math.Min(l.Radius, m / 2f);
        int seg = Pictures.CornerSegments(r);
        (float cx, float cy, float from)[] corners =
        [
            (l.X + r, l.Y + r, 180f), (l.X + l.Width - r, l.Y + r, 270f),
            (l.X + l.Width - r, l.Y + l.Height - r, 0f), (l.X + r, l.Y + l.Height - r, 90f),
        ];
        // Y grows downwards, so angles from 180 to 270 degrees trace the top left corner from its
        // left end to its top. Each arc has both end points, and the straight sides come from
        // joining one arc to the next.
        foreach (var (cx, cy, from) in corners)
            for (int k = 0; k <= seg; k++)
            {
                float a = (from + 90f * k / seg) * MathF.PI / 180f;
                pts.Add((cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        return pts;
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray going right from the point. Comparing with
    /// &gt; on both ends counts a shared vertex once and skips level edges, so the division never
    /// meets a zero.
    /// </summary>
    private static bool InPolygon(List<(float X, float Y)> p, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++)
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        return inside;
    }

    /// <summary>
    /// The point is inside when it lies on the same side of all edges, whichever way round the quad
    /// is wound. A point exactly on an edge line counts as outside, and so does any point of a quad
    /// whose corners all coincide.
    /// </summary>
    private static bool Inside(LayerQuad q, float x, float y)
    {
        ReadOnlySpan<float> xs = [q.X0, q.X1, q.X2, q.X3], ys = [q.Y0, q.Y1, q.Y2, q.Y3];
        int sign = 0;
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            float ex = xs[j] - xs[i], ey = ys[j] - ys[i];
            if (ex == 0f && ey == 0f) continue; // a corner the piece shares with the next: a triangle
            float cross = ex * (y - ys[i]) - ey * (x - xs[i]);
            int s = Math.Sign(cross);
            if (s == 0) return false;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return sign != 0;
    }

    /// <summary>
    /// Blends from the bottom up with colours multiplied by alpha, then divides by the total alpha.
    /// Panel over Shadow: alpha is 200/255 + 70/255 * (1 - 200/255), about 0.843 or 215 of 255, and
    /// red is 17 * 0.784 / 0.843, about 16.
    /// </summary>
    private static RlColor Over(List<RlColor> layers)
    {
        float r = 0, g = 0, b = 0, a = 0;
        foreach (var c in layers)
        {
            float la = c.A / 255f;
            r = c.R / 255f * la + r * (1 - la); g = c.G / 255f * la + g * (1 - la); b = c.B / 255f * la + b * (1 - la); a = la + a * (1 - la);
        }
        return new RlColor((byte)MathF.Round(r / a * 255), (byte)MathF.Round(g / a * 255), (byte)MathF.Round(b / a * 255), (byte)MathF.Round(a * 255));
    }

    /// <summary>
    /// One step of slack in each channel, for the rounding to bytes.
    /// </summary>
    private static bool Near(RlColor a, RlColor b) =>
        Math.Abs(a.R - b.R) <= 1 && Math.Abs(a.G - b.G) <= 1 && Math.Abs(a.B - b.B) <= 1 && Math.Abs(a.A - b.A) <= 1;
}
