using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace HeavyYard.Desktop.Ui;

/// <summary>One rounded rectangle of a stack, as <see cref="Pictures.Rounded"/> takes it.</summary>
internal readonly record struct RoundedLayer(float X, float Y, float Width, float Height, float Radius, RlColor Color);

/// <summary>A four-cornered piece of a stack's picture, corners in drawing order, one colour.</summary>
internal struct LayerQuad
{
    public float X0, Y0, X1, Y1, X2, Y2, X3, Y3;
    public RlColor Color;
}

/// <summary>
/// Rounded rectangles stacked over one another (a shadow under a panel, a highlight on it), drawn
/// as pieces that each cover their pixels once, coloured as the stack blends there. The software
/// rasteriser pays for every blended pixel, so a panel over its shadow costs one panel's fill
/// instead of two. The layers share a vertical centre line, so on any row each one covers a span
/// about the same middle: the rows are cut where a corner's outline bends or two outlines cross,
/// and between cuts every span edge is straight.
/// </summary>
internal static class RoundedLayers
{
    public const int MaxLayers = 4;
    private const float Eps = 1e-3f;
    private static readonly LayerQuad[] Quads = new LayerQuad[1024];

    // The pieces of the stacks the last frame drew, by their order in it: a HUD's panels and pedals
    // keep their sizes and colours from frame to frame, so their pieces are cut once, not every frame.
    private const int KeptStacks = 32, KeptQuads = 192;
    private static readonly RoundedLayer[] KeptLayers = new RoundedLayer[KeptStacks * MaxLayers];
    private static readonly int[] KeptLayerCount = new int[KeptStacks]; // layers + 1; 0 when nothing is kept
    private static readonly int[] KeptQuadCount = new int[KeptStacks];
    private static readonly LayerQuad[] Kept = new LayerQuad[KeptStacks * KeptQuads];
    private static int _stack;

    /// <summary>A frame's drawing begins: its stacks are matched against the last frame's, in order.</summary>
    public static void BeginFrame() => _stack = 0;

    /// <summary>
    /// Draws the layers (later over earlier) in one pass, or returns false (drawing nothing) when
    /// they are too many or do not share a centre line.
    /// </summary>
    public static bool Draw(ReadOnlySpan<RoundedLayer> layers)
    {
        if (!TryPieces(layers, out var quads)) return false;
        var tex = Raylib.GetShapesTexture();
        var rec = Raylib.GetShapesTextureRectangle();
        float u0 = rec.X / tex.Width, v0 = rec.Y / tex.Height, u1 = (rec.X + rec.Width) / tex.Width, v1 = (rec.Y + rec.Height) / tex.Height;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(q.X0, q.Y0);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(q.X1, q.Y1);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(q.X2, q.Y2);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(q.X3, q.Y3);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    /// <summary>
    /// The pieces of the next stack of this frame: those kept from the last frame's stack in the
    /// same place when its layers were the same, else cut anew (and kept). Empty when the stack
    /// cannot be cut (false).
    /// </summary>
    internal static bool TryPieces(ReadOnlySpan<RoundedLayer> layers, out ReadOnlySpan<LayerQuad> pieces)
    {
        int slot = _stack++;
        if (slot < KeptStacks && Same(slot, layers))
        {
            pieces = Kept.AsSpan(slot * KeptQuads, KeptQuadCount[slot]);
            return true;
        }
        int n = Build(layers, Quads);
        pieces = n < 0 ? default : Quads.AsSpan(0, n);
        if (slot >= KeptStacks) return n >= 0;
        if (n < 0 || n > KeptQuads)
        {
            KeptLayerCount[slot] = 0;
            return n >= 0;
        }
        layers.CopyTo(KeptLayers.AsSpan(slot * MaxLayers, MaxLayers));
        KeptLayerCount[slot] = layers.Length + 1;
        KeptQuadCount[slot] = n;
        var kept = Kept.AsSpan(slot * KeptQuads, n);
        Quads.AsSpan(0, n).CopyTo(kept);
        pieces = kept;
        return true;
    }

    private static bool Same(int slot, ReadOnlySpan<RoundedLayer> layers)
    {
        if (KeptLayerCount[slot] != layers.Length + 1) return false;
        var kept = KeptLayers.AsSpan(slot * MaxLayers, layers.Length);
        for (int i = 0; i < layers.Length; i++)
        {
            // Field by field: the record's own equality boxes Raylib's colour, which has none of its own.
            RoundedLayer a = kept[i], b = layers[i];
            if (a.X != b.X || a.Y != b.Y || a.Width != b.Width || a.Height != b.Height || a.Radius != b.Radius
                || a.Color.R != b.Color.R || a.Color.G != b.Color.G || a.Color.B != b.Color.B || a.Color.A != b.Color.A) return false;
        }
        return true;
    }

    /// <summary>The pieces of the stack into <paramref name="output"/>: their count, or -1 when the stack cannot be cut so.</summary>
    public static int Build(ReadOnlySpan<RoundedLayer> layers, Span<LayerQuad> output)
    {
        if (layers.Length == 0) return 0;
        if (layers.Length > MaxLayers) return -1;
        Span<Shape> shapes = stackalloc Shape[MaxLayers];
        float cx = layers[0].X + layers[0].Width * 0.5f;
        int count = 0;
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            if (MathF.Abs(l.X + l.Width * 0.5f - cx) > Eps) return -1;
            shapes[i] = Shape.Of(l);
        }
        shapes = shapes[..layers.Length];

        // Rows are cut at every layer's top, bottom and corner bends.
        Span<float> cuts = stackalloc float[MaxLayers * 20];
        int cutCount = 0;
        foreach (ref readonly var s in shapes)
        {
            if (s.Empty) continue;
            cuts[cutCount++] = s.Top;
            cuts[cutCount++] = s.Bottom;
            for (int k = 1; k < s.Segments; k++)
            {
                float rise = s.R * MathF.Sin(k * MathF.PI * 0.5f / s.Segments);
                cuts[cutCount++] = s.Top + s.R - rise;
                cuts[cutCount++] = s.Bottom - s.R + rise;
            }
            if (s.R > 0f) { cuts[cutCount++] = s.Top + s.R; cuts[cutCount++] = s.Bottom - s.R; }
        }
        cuts = cuts[..cutCount];
        SortAscending(cuts);

        Span<float> roots = stackalloc float[MaxLayers * MaxLayers + 2];
        for (int c = 0; c + 1 < cuts.Length; c++)
        {
            float ya = cuts[c], yb = cuts[c + 1];
            if (yb - ya < Eps) continue;
            // Two outlines that cross inside a row swap which is wider: cut there too.
            int rc = 0;
            roots[rc++] = ya;
            for (int i = 0; i < shapes.Length; i++)
                for (int j = i + 1; j < shapes.Length; j++)
                {
                    float ym = (ya + yb) * 0.5f;
                    if (!shapes[i].Covers(ym) || !shapes[j].Covers(ym)) continue;
                    float da = shapes[i].Half(ya) - shapes[j].Half(ya), db = shapes[i].Half(yb) - shapes[j].Half(yb);
                    if (da * db < 0f) roots[rc++] = ya + (yb - ya) * da / (da - db);
                }
            roots[rc++] = yb;
            SortAscending(roots[..rc]);
            for (int r = 0; r + 1 < rc; r++)
            {
                if (roots[r + 1] - roots[r] < Eps) continue;
                count = Row(shapes, layers, cx, roots[r], roots[r + 1], output, count);
                if (count < 0) return -1;
            }
        }
        return count;
    }

    /// <summary>
    /// Insertion sort of a few dozen cuts. The library's sort of floats is generic code the
    /// precompiled build leaves to the JIT, a dozen methods compiled in the menu's first frame.
    /// </summary>
    private static void SortAscending(Span<float> v)
    {
        for (int i = 1; i < v.Length; i++)
        {
            float t = v[i];
            int j = i - 1;
            while (j >= 0 && v[j] > t) { v[j + 1] = v[j]; j--; }
            v[j + 1] = t;
        }
    }

    /// <summary>The pieces of one row in which no two outlines cross.</summary>
    private static int Row(ReadOnlySpan<Shape> shapes, ReadOnlySpan<RoundedLayer> layers, float cx, float ya, float yb, Span<LayerQuad> output, int count)
    {
        float ym = (ya + yb) * 0.5f;
        Span<int> order = stackalloc int[MaxLayers];
        int k = 0;
        for (int i = 0; i < shapes.Length; i++)
        {
            if (!shapes[i].Covers(ym)) continue;
            // Widest first.
            int at = k++;
            while (at > 0 && shapes[order[at - 1]].Half(ym) < shapes[i].Half(ym)) { order[at] = order[at - 1]; at--; }
            order[at] = i;
        }
        // From the outermost band in: band j lies between layer order[j]'s edge and the next one's, under order[0..j].
        int covered = 0;
        for (int j = 0; j < k; j++)
        {
            covered |= 1 << order[j];
            var colour = Blend(layers, covered);
            ref readonly var outer = ref shapes[order[j]];
            float oa = outer.Half(ya), ob = outer.Half(yb);
            bool centre = j == k - 1;
            float ia = centre ? 0f : shapes[order[j + 1]].Half(ya), ib = centre ? 0f : shapes[order[j + 1]].Half(yb);
            if (colour.A == 0 || (oa - ia < 1e-4f && ob - ib < 1e-4f)) continue;
            if (count + 2 > output.Length) return -1;
            if (centre)
            {
                output[count++] = new LayerQuad { X0 = cx - oa, Y0 = ya, X1 = cx - ob, Y1 = yb, X2 = cx + ob, Y2 = yb, X3 = cx + oa, Y3 = ya, Color = colour };
                continue;
            }
            output[count++] = new LayerQuad { X0 = cx - oa, Y0 = ya, X1 = cx - ob, Y1 = yb, X2 = cx - ib, Y2 = yb, X3 = cx - ia, Y3 = ya, Color = colour };
            output[count++] = new LayerQuad { X0 = cx + ia, Y0 = ya, X1 = cx + ib, Y1 = yb, X2 = cx + ob, Y2 = yb, X3 = cx + oa, Y3 = ya, Color = colour };
        }
        return count;
    }

    /// <summary>The colour the covered layers blend to, each over the ones before it.</summary>
    private static RlColor Blend(ReadOnlySpan<RoundedLayer> layers, int covered)
    {
        float r = 0f, g = 0f, b = 0f, a = 0f;
        for (int i = 0; i < layers.Length; i++)
        {
            if ((covered & (1 << i)) == 0) continue;
            var c = layers[i].Color;
            float la = c.A / 255f, keep = 1f - la;
            r = c.R / 255f * la + r * keep;
            g = c.G / 255f * la + g * keep;
            b = c.B / 255f * la + b * keep;
            a = la + a * keep;
        }
        if (a <= 0f) return default;
        return new RlColor(ToByte(r / a), ToByte(g / a), ToByte(b / a), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>A layer's outline: half its width on each row, the corners' arcs as Raylib draws them.</summary>
    private readonly struct Shape
    {
        public readonly float Top, Bottom, HalfWidth, R;
        public readonly int Segments;
        public readonly bool Empty;

        private Shape(float top, float bottom, float half, float r, int segments)
        {
            Top = top; Bottom = bottom; HalfWidth = half; R = r; Segments = segments;
            Empty = bottom - top <= 0f || half <= 0f;
        }

        public static Shape Of(RoundedLayer l)
        {
            float m = MathF.Min(l.Width, l.Height);
            if (l.Radius <= 0.5f || m <= 0f) return new Shape(l.Y, l.Y + l.Height, l.Width * 0.5f, 0f, 0);
            float r = Math.Clamp(l.Radius, 0f, m * 0.5f);
            return new Shape(l.Y, l.Y + l.Height, l.Width * 0.5f, r, Pictures.CornerSegments(r));
        }

        public bool Covers(float y) => !Empty && y > Top && y < Bottom;

        /// <summary>Half the span at a row inside the layer (its edges included).</summary>
        public float Half(float y)
        {
            if (R <= 0f) return HalfWidth;
            float rise = y < Top + R ? Top + R - y : y > Bottom - R ? y - (Bottom - R) : 0f;
            if (rise <= 0f) return HalfWidth;
            // Between the two arc points whose heights bracket the row, straight.
            float s = Math.Clamp(rise / R, 0f, 1f);
            float step = MathF.PI * 0.5f / Segments;
            for (int k = 0; k < Segments; k++)
            {
                float s0 = MathF.Sin(k * step), s1 = MathF.Sin((k + 1) * step);
                if (s > s1 && k + 1 < Segments) continue;
                float c0 = MathF.Cos(k * step), c1 = MathF.Cos((k + 1) * step);
                float t = s1 > s0 ? Math.Clamp((s - s0) / (s1 - s0), 0f, 1f) : 0f;
                float inset = R * (1f - (c0 + (c1 - c0) * t));
                return HalfWidth - inset;
            }
            return HalfWidth - R;
        }
    }
}
