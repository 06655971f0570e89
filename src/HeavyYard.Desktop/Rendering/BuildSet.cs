namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// Shader builds made on first use and kept while they are drawn with. Each build a driver holds
/// costs its compiled code and state (about 0.5-0.9 MB in Mesa's software rasteriser), so when a
/// scene loads the set is marked (<see cref="Mark"/>), and once the new scene has played a little
/// <see cref="Trim"/> lets go of the builds its frames never asked for: the previous scene's, and
/// the probe that only proved the driver takes the shader. One asked for again is built again.
/// </summary>
internal sealed class BuildSet<T> : IDisposable where T : class, IDisposable
{
    private readonly T?[] _built;
    private readonly bool[] _asked;
    private readonly Func<int, T> _make;

    public BuildSet(int count, Func<int, T> make)
    {
        _built = new T?[count];
        _asked = new bool[count];
        _make = make;
    }

    public T Get(int index)
    {
        _asked[index] = true;
        return _built[index] ??= _make(index);
    }

    /// <summary>The build, made if need be, without counting as asked for: a probe keeps nothing alive.</summary>
    public T Make(int index) => _built[index] ??= _make(index);

    /// <summary>The builds alive now.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _built.Length; i++) if (_built[i] != null) n++;
            return n;
        }
    }

    /// <summary>From here on only what is asked for again counts as in use (a scene has just loaded).</summary>
    public void Mark() => Array.Clear(_asked);

    /// <summary>Frees every build not asked for since the last mark (or since it was made); how many went.</summary>
    public int Trim()
    {
        int freed = 0;
        for (int i = 0; i < _built.Length; i++)
            if (_built[i] != null && !_asked[i]) { _built[i]!.Dispose(); _built[i] = null; freed++; }
        return freed;
    }

    public void Dispose()
    {
        for (int i = 0; i < _built.Length; i++) { _built[i]?.Dispose(); _built[i] = null; }
    }
}
