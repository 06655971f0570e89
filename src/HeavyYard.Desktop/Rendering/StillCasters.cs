namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// Sorts the sun's shadow casters into those at rest, drawn once into a kept map while the sun's
/// box stands, and those that moved lately (machines, loads, the hook), drawn over a copy of it each
/// frame. A caster counts as at rest once its pose, mesh and slot in the renderer list have stayed
/// the same for <see cref="StillFrames"/> frames; the kept map goes stale whenever its set of casters
/// would change. A pose that physics writes again each step without a visible move (a parked machine
/// whose bodies are awake) stays at rest: it has to leave the pose it came to rest in by more than
/// <see cref="Reach"/> before it counts as moving.
/// </summary>
internal sealed class StillCasters
{
    /// <summary>Frames without a move before a caster joins the kept map (a redraw each time one does).</summary>
    public const int StillFrames = 30;

    /// <summary>How far a pose's entries may stray from where the caster came to rest: a millimetre, or a rotation that moves a point 10 m out by one; a shadow texel is about 90 mm.</summary>
    public const float Reach = 1e-3f, TurnReach = 1e-4f;

    private object?[] _of = new object?[256];
    private object?[] _mesh = new object?[256];
    private int[] _version = new int[256];
    private System.Numerics.Matrix4x4[] _pose = new System.Numerics.Matrix4x4[256];
    private int[] _restFor = new int[256];
    private bool[] _inMap = new bool[256], _want = new bool[256];
    private int[] _still = new int[256], _moving = new int[64];
    private int _count, _lastCount, _stillCount, _movingCount;
    private bool _mapDrawn;

    /// <summary>Whether the kept map must be drawn again this frame (with <see cref="Still"/>).</summary>
    public bool Stale { get; private set; }

    /// <summary>The slots of this frame's casters at rest.</summary>
    public ReadOnlySpan<int> Still => _still.AsSpan(0, _stillCount);

    /// <summary>The slots of this frame's casters that moved lately: drawn every frame.</summary>
    public ReadOnlySpan<int> Moving => _moving.AsSpan(0, _movingCount);

    /// <summary>Starts a frame of <paramref name="count"/> renderers; a moved box makes the kept map stale.</summary>
    public void Begin(int count, bool boxMoved)
    {
        if (count > _of.Length)
        {
            int n = Math.Max(count, _of.Length * 2);
            Array.Resize(ref _of, n); Array.Resize(ref _mesh, n); Array.Resize(ref _version, n); Array.Resize(ref _pose, n);
            Array.Resize(ref _restFor, n); Array.Resize(ref _inMap, n); Array.Resize(ref _want, n);
            Array.Resize(ref _still, n);
        }
        _count = count;
        _stillCount = 0; _movingCount = 0;
        Stale = boxMoved || !_mapDrawn;
    }

    /// <summary>
    /// One renderer at its slot: what it is, the mesh it draws, its pose and the pose's version, and
    /// whether it casts into this frame's box.
    /// </summary>
    public void Note(int slot, object renderer, object? mesh, int version, in System.Numerics.Matrix4x4 pose, bool casts)
    {
        if (!ReferenceEquals(_of[slot], renderer) || !ReferenceEquals(_mesh[slot], mesh)
            || (_version[slot] != version && !Near(pose, _pose[slot])))
        {
            _of[slot] = renderer; _mesh[slot] = mesh;
            _pose[slot] = pose;
            _restFor[slot] = 0;
        }
        else if (_restFor[slot] < StillFrames) _restFor[slot]++;
        _version[slot] = version;
        bool still = casts && _restFor[slot] >= StillFrames;
        _want[slot] = still;
        if (still != _inMap[slot]) Stale = true;
        if (!casts) return;
        if (still) _still[_stillCount++] = slot;
        else
        {
            if (_movingCount == _moving.Length) Array.Resize(ref _moving, _moving.Length * 2);
            _moving[_movingCount++] = slot;
        }
    }

    /// <summary>Ends the frame's notes: a slot gone from the list that was in the map makes it stale.</summary>
    public void End()
    {
        for (int i = _count; i < _lastCount; i++)
        {
            if (_inMap[i]) Stale = true;
            _of[i] = null; _mesh[i] = null;
        }
        _lastCount = _count;
    }

    /// <summary>The kept map now holds this frame's <see cref="Still"/> casters.</summary>
    public void MapDrawn()
    {
        Array.Copy(_want, _inMap, _count);
        Array.Clear(_inMap, _count, _inMap.Length - _count);
        _mapDrawn = true;
        Stale = false;
    }

    private static bool Near(in System.Numerics.Matrix4x4 a, in System.Numerics.Matrix4x4 b) =>
        MathF.Abs(a.M41 - b.M41) <= Reach && MathF.Abs(a.M42 - b.M42) <= Reach && MathF.Abs(a.M43 - b.M43) <= Reach
        && MathF.Abs(a.M11 - b.M11) <= TurnReach && MathF.Abs(a.M12 - b.M12) <= TurnReach && MathF.Abs(a.M13 - b.M13) <= TurnReach
        && MathF.Abs(a.M21 - b.M21) <= TurnReach && MathF.Abs(a.M22 - b.M22) <= TurnReach && MathF.Abs(a.M23 - b.M23) <= TurnReach
        && MathF.Abs(a.M31 - b.M31) <= TurnReach && MathF.Abs(a.M32 - b.M32) <= TurnReach && MathF.Abs(a.M33 - b.M33) <= TurnReach;

    /// <summary>Forgets the kept map (a new map size, or the shadows turned off): drawn again when next used.</summary>
    public void Forget() => _mapDrawn = false;
}
