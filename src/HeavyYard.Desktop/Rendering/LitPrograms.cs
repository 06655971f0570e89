namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// The builds of the lit shader, each made the first time a material needs it: a level uses a
/// handful of the possible ones, and each costs the driver a compile.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    private readonly LitProgram?[] _built = new LitProgram?[(int)LitVariant.All + 1];

    public LitProgram Get(LitVariant v) => _built[(int)v] ??= new LitProgram(v);

    /// <summary>
    /// Builds the plainest variant, to learn whether the driver takes the shader at all; the others
    /// come from the same source and are built as materials first need them (each is a compile the
    /// start would otherwise wait for).
    /// </summary>
    public bool Probe() => Get(LitVariant.None).Valid;

    public void Dispose()
    {
        for (int i = 0; i < _built.Length; i++) { _built[i]?.Dispose(); _built[i] = null; }
    }
}
