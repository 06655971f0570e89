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

    /// <summary>Frees the builds not drawn with since the last trim (see <see cref="BuildSet{T}"/>).</summary>
    public int Trim() => _built.Trim();

    public void Dispose() => _built.Dispose();
}
