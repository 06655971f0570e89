namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// The builds of the lit shader, each made the first time a material needs it: a level uses a
/// handful of the possible ones, and each costs the driver a compile.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    private readonly LitProgram?[] _built = new LitProgram?[(int)LitVariant.All + 1];

    public LitProgram Get(LitVariant v) => _built[(int)v] ??= new LitProgram(v);

    /// <summary>Builds the plainest and the fullest variants: if the driver takes those, it takes every one between.</summary>
    public bool Probe(bool shadowCompare)
    {
        var full = LitVariant.Shadows | LitVariant.Textured | LitVariant.Specular | LitVariant.LocalLights | LitVariant.FogCurve;
        if (shadowCompare) full |= LitVariant.ShadowCompare;
        return Get(LitVariant.None).Valid && Get(full).Valid && Get(LitVariant.Unlit | LitVariant.Textured | LitVariant.FogLinear).Valid;
    }

    public void Dispose()
    {
        for (int i = 0; i < _built.Length; i++) { _built[i]?.Dispose(); _built[i] = null; }
    }
}
