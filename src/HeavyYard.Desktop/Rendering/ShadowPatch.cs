namespace HeavyYard.Desktop.Rendering;

/// <summary>A rectangle of shadow-map texels, <see cref="X1"/> and <see cref="Y1"/> past its last column and row (GL's window coordinates).</summary>
internal readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;

    public bool Overlaps(in TexelRect o) => !IsEmpty && !o.IsEmpty && X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    public TexelRect Intersect(in TexelRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

    public TexelRect Union(in TexelRect o) => IsEmpty ? o : o.IsEmpty ? this
        : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public TexelRect Offset(int dx, int dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
}

/// <summary>
/// Where a kept shadow map must be drawn again when it is mended instead of redrawn: the strips a
/// shift of its box uncovers, and the texels a caster's bounds may have covered. Casters are only ever
/// drawn inside the map's inner part (its rim of one texel stays clear).
/// </summary>
internal static class ShadowPatch
{
    /// <summary>The map's texels that casters are drawn on: all but the rim.</summary>
    public static TexelRect Inner(int size) => new(1, 1, size - 1, size - 1);

    /// <summary>
    /// The inner texels that still hold good after the box moved so that what stood at texel t now
    /// stands at t + (<paramref name="dx"/>, <paramref name="dy"/>): copied from t - (dx, dy).
    /// </summary>
    public static TexelRect Kept(int size, int dx, int dy) => Inner(size).Intersect(Inner(size).Offset(dx, dy));

    /// <summary>The inner texels a shift uncovers, at most two strips (one across, one along); returns how many.</summary>
    public static int Uncovered(int size, int dx, int dy, Span<TexelRect> strips)
    {
        var inner = Inner(size);
        var kept = Kept(size, dx, dy);
        int n = 0;
        if (kept.IsEmpty) { strips[n++] = inner; return n; }
        if (dx > 0) strips[n++] = new TexelRect(inner.X0, inner.Y0, kept.X0, inner.Y1);
        else if (dx < 0) strips[n++] = new TexelRect(kept.X1, inner.Y0, inner.X1, inner.Y1);
        if (dy > 0) strips[n++] = new TexelRect(kept.X0, inner.Y0, kept.X1, kept.Y0);
        else if (dy < 0) strips[n++] = new TexelRect(kept.X0, kept.Y1, kept.X1, inner.Y1);
        return n;
    }

    /// <summary>
    /// The inner texels a sphere centred on texel coordinates (<paramref name="x"/>, <paramref name="y"/>)
    /// with a radius of <paramref name="radius"/> texels can cover, a texel wider each way.
    /// </summary>
    public static TexelRect Footprint(int size, float x, float y, float radius)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(radius)) return Inner(size);
        float r = MathF.Max(0f, radius) + 1f;
        float x0 = MathF.Floor(x - r), y0 = MathF.Floor(y - r), x1 = MathF.Ceiling(x + r) + 1f, y1 = MathF.Ceiling(y + r) + 1f;
        // Clamped as floats first: a far caster's coordinates may not fit an int.
        var inner = Inner(size);
        return new TexelRect(
            (int)Math.Clamp(x0, inner.X0, inner.X1), (int)Math.Clamp(y0, inner.Y0, inner.Y1),
            (int)Math.Clamp(x1, inner.X0, inner.X1), (int)Math.Clamp(y1, inner.Y0, inner.Y1));
    }
}
