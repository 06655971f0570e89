namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// The builds of the lit shader, each made the first time a material needs it: a level uses a
/// handful of the possible ones, and each costs the driver a compile and its memory.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    private readonly BuildSet<LitProgram> _built = new((int)LitVariant.All + 1, v => new LitProgram((LitVariant)v));

    public LitProgram Get(LitVariant v) => _built.Get((int)v);

    /// <summary>
    /// Builds the plainest variant, to learn whether the driver takes the shader at all; the others
    /// come from the same source and are built as materials first need them (each is a compile the
    /// start would otherwise wait for).
    /// </summary>
    public bool Probe() => _built.Make((int)LitVariant.None).Valid;

    /// <summary>The builds alive now.</summary>
    public int Count => _built.Count;

    /// <summary>A scene has loaded: only the builds drawn with from here on stay at the next trim.</summary>
    public void Mark() => _built.Mark();

    /// <summary>Frees the builds not drawn with since the last mark (see <see cref="BuildSet{T}"/>).</summary>
    public int Trim() => _built.Trim();

    public void Dispose() => _built.Dispose();
}
