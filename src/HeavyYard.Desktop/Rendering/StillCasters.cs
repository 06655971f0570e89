using System.Numerics;

namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// Sorts the sun's shadow casters into those at rest, kept in a map drawn once, and those that moved
/// lately (machines, loads, the hook), drawn over a copy of it each frame. A caster counts as at rest
/// once its pose, mesh (and the mesh's edits), the parts that cast (opaque ones) and its slot in the
/// renderer list have stayed the same for <see cref="StillFrames"/> frames. A pose that physics writes
/// again each step without a visible move (a parked machine whose bodies are awake) stays at rest: it
/// has to leave the pose it came to rest in by more than <see cref="Reach"/> before it counts as moving.
/// The map is mended rather than redrawn: a caster coming to rest is drawn into it (<see cref="Joining"/>),
/// and one that leaves it gives the bounds it was drawn at (<see cref="Leaving"/>), the patch to clear
/// and draw again; only <see cref="Full"/> asks for the whole map.
/// </summary>
internal sealed class StillCasters
{
    /// <summary>Frames without a move before a caster joins the kept map.</summary>
    public const int StillFrames = 30;

    /// <summary>How far a pose's entries may stray from where the caster came to rest: a millimetre, or a rotation that moves a point 10 m out by one; a shadow texel is about 90 mm.</summary>
    public const float Reach = 1e-3f, TurnReach = 1e-4f;

    private object?[] _of = new object?[256];
    private object?[] _mesh = new object?[256];
    private int[] _meshVersion = new int[256], _parts = new int[256];
    private int[] _version = new int[256];
    private Matrix4x4[] _pose = new Matrix4x4[256];
    private Vector4[] _bounds = new Vector4[256], _mapBounds = new Vector4[256];
    private int[] _restFor = new int[256];
    private bool[] _inMap = new bool[256], _want = new bool[256];
    private int[] _still = new int[256], _moving = new int[64], _joining = new int[64];
    private Vector4[] _leaving = new Vector4[64];
    private int _count, _lastCount, _stillCount, _movingCount, _joiningCount, _leavingCount;
    private bool _mapDrawn;

    /// <summary>The whole kept map must be drawn again this frame (none yet, or the box turned or moved along the rays).</summary>
    public bool Full { get; private set; }

    /// <summary>Whether the kept map must change this frame: drawn anew, or mended.</summary>
    public bool Stale => Full || _joiningCount > 0 || _leavingCount > 0;

    /// <summary>The slots of this frame's casters at rest: what the kept map holds once drawn.</summary>
    public ReadOnlySpan<int> Still => _still.AsSpan(0, _stillCount);

    /// <summary>The slots of this frame's casters that moved lately: drawn every frame.</summary>
    public ReadOnlySpan<int> Moving => _moving.AsSpan(0, _movingCount);

    /// <summary>The casters at rest the kept map lacks: drawn into it as they are.</summary>
    public ReadOnlySpan<int> Joining => _joiningCount > 0 && !Full ? _joining.AsSpan(0, _joiningCount) : default;

    /// <summary>The world bounds (centre, radius) that casters the kept map holds but must lose were drawn at.</summary>
    public ReadOnlySpan<Vector4> Leaving => _leavingCount > 0 && !Full ? _leaving.AsSpan(0, _leavingCount) : default;

    /// <summary>A noted slot's world bounds this frame (centre, radius).</summary>
    public Vector4 BoundsOf(int slot) => _bounds[slot];

    /// <summary>Starts a frame of <paramref name="count"/> renderers; <paramref name="redrawAll"/>: the map's box changed so that nothing in it holds.</summary>
    public void Begin(int count, bool redrawAll)
    {
        if (count > _of.Length)
        {
            int n = Math.Max(count, _of.Length * 2);
            Array.Resize(ref _of, n); Array.Resize(ref _mesh, n); Array.Resize(ref _meshVersion, n); Array.Resize(ref _parts, n);
            Array.Resize(ref _version, n); Array.Resize(ref _pose, n); Array.Resize(ref _bounds, n); Array.Resize(ref _mapBounds, n);
            Array.Resize(ref _restFor, n); Array.Resize(ref _inMap, n); Array.Resize(ref _want, n);
            Array.Resize(ref _still, n);
        }
        _count = count;
        _stillCount = 0; _movingCount = 0; _joiningCount = 0; _leavingCount = 0;
        Full = redrawAll || !_mapDrawn;
    }

    /// <summary>
    /// One renderer at its slot: what it is, the mesh it draws and the mesh's version, which of its
    /// parts cast (a bit a part), its pose and the pose's version, whether it casts into this frame's
    /// box, and its world bounds.
    /// </summary>
    public void Note(int slot, object renderer, object? mesh, int meshVersion, int parts, int version, in Matrix4x4 pose, bool casts, Vector4 bounds)
    {
        if (!ReferenceEquals(_of[slot], renderer) || !ReferenceEquals(_mesh[slot], mesh)
            || _meshVersion[slot] != meshVersion || _parts[slot] != parts
            || (_version[slot] != version && !Near(pose, _pose[slot])))
        {
            _of[slot] = renderer; _mesh[slot] = mesh;
            _meshVersion[slot] = meshVersion; _parts[slot] = parts;
            _pose[slot] = pose;
            _restFor[slot] = 0;
        }
        else if (_restFor[slot] < StillFrames) _restFor[slot]++;
        _version[slot] = version;
        _bounds[slot] = bounds;
        bool still = casts && _restFor[slot] >= StillFrames;
        _want[slot] = still;
        if (still && !_inMap[slot]) Add(ref _joining, ref _joiningCount, slot);
        else if (!still && _inMap[slot]) Add(ref _leaving, ref _leavingCount, _mapBounds[slot]);
        if (!casts) return;
        if (still) _still[_stillCount++] = slot;
        else Add(ref _moving, ref _movingCount, slot);
    }

    /// <summary>Ends the frame's notes: a slot gone from the list that was in the map leaves it.</summary>
    public void End()
    {
        for (int i = _count; i < _lastCount; i++)
        {
            if (_inMap[i]) Add(ref _leaving, ref _leavingCount, _mapBounds[i]);
            _inMap[i] = false;
            _of[i] = null; _mesh[i] = null;
        }
        _lastCount = _count;
    }

    /// <summary>The kept map now holds this frame's <see cref="Still"/> casters, at the bounds noted.</summary>
    public void MapDrawn()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_want[i] && (Full || !_inMap[i])) _mapBounds[i] = _bounds[i];
            _inMap[i] = _want[i];
        }
        _mapDrawn = true;
        Full = false;
        _joiningCount = 0; _leavingCount = 0;
    }

    private static void Add<T>(ref T[] list, ref int count, T item)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = item;
    }

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b) =>
        MathF.Abs(a.M41 - b.M41) <= Reach && MathF.Abs(a.M42 - b.M42) <= Reach && MathF.Abs(a.M43 - b.M43) <= Reach
        && MathF.Abs(a.M11 - b.M11) <= TurnReach && MathF.Abs(a.M12 - b.M12) <= TurnReach && MathF.Abs(a.M13 - b.M13) <= TurnReach
        && MathF.Abs(a.M21 - b.M21) <= TurnReach && MathF.Abs(a.M22 - b.M22) <= TurnReach && MathF.Abs(a.M23 - b.M23) <= TurnReach
        && MathF.Abs(a.M31 - b.M31) <= TurnReach && MathF.Abs(a.M32 - b.M32) <= TurnReach && MathF.Abs(a.M33 - b.M33) <= TurnReach;

    /// <summary>Forgets the kept map (a new map size, or the shadows turned off): drawn again when next used.</summary>
    public void Forget() => _mapDrawn = false;
}
