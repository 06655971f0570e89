using System.Numerics;
using HeavyYard.Runtime;
using HeavyYard.Runtime.Rendering.Shapes;
using RtMaterial = HeavyYard.Runtime.Rendering.Material;
using RtMesh = HeavyYard.Runtime.Rendering.Mesh;

namespace HeavyYard.Desktop.Rendering;

/// <summary>What the merger knows of one renderer: its mesh, how long it has kept still, and the groups its parts are in.</summary>
internal sealed class PartTrack
{
    public MeshRenderer Renderer = null!;
    public RtMesh? Mesh;
    public int MeshVersion;
    /// <summary>The transform's version, and for how many frames it has stayed the same (the world pose kept).</summary>
    public int Version, WorldStill;
    /// <summary>
    /// The ancestors, nearest first; for each the gap between the versions and for how many frames it
    /// stayed the same. An ancestor's move raises both versions, so the gap stays while the pose in
    /// that ancestor is kept; a move of the renderer or of anything between raises only its own.
    /// </summary>
    public readonly Transform?[] Chain = new Transform?[PartMerger.MaxDepth];
    public readonly int[] ChainDelta = new int[PartMerger.MaxDepth];
    public readonly int[] ChainStill = new int[PartMerger.MaxDepth];
    public int ChainLength;
    public int Seen;
    public MergedPart?[] Groups = [];
    public int[] PartVertices = [];
    public bool[] Faceted = [];
}

/// <summary>
/// Finds the opaque mesh parts that keep still, in the world or in the parent they share, and
/// merges those of one material into one mesh each (a machine's boxes ride along in the body they are fixed to). The software rasteriser pays several
/// microseconds a draw whatever its size, and a yard or a machine is mostly small boxes. A member
/// that moves, changes mesh or material, or goes away breaks its group up at once; the parts then
/// draw alone until they have kept still again.
/// </summary>
internal sealed class PartMerger
{
    /// <summary>Frames a part keeps still before it is merged: a moving part would be baked again and again.</summary>
    public const int StillFrames = 30;
    /// <summary>Groups in the world are cut into squares this wide, so the view still leaves out what is behind it.</summary>
    public const float CellSize = 32f;
    /// <summary>Bigger parts draw alone: beside their own cost the saved draw is small, and a rebuild would copy them.</summary>
    public const int MaxPartVertices = 2048;
    /// <summary>A merged mesh stays within 16-bit indices.</summary>
    public const int MaxGroupVertices = ushort.MaxValue;
    /// <summary>How far up the hierarchy a group's anchor is looked for.</summary>
    public const int MaxDepth = 8;
    /// <summary>How often new groups are looked for.</summary>
    private const int FormEvery = 10;

    private readonly Dictionary<MeshRenderer, PartTrack> _tracks = new();
    private PartTrack?[] _byIndex = new PartTrack?[256];
    private readonly List<MergedPart> _groups = new();
    private readonly List<(PartTrack Track, int Part)> _candidates = new();
    private readonly Dictionary<(Transform? Anchor, RtMaterial Material, bool Faceted, int X, int Z), int> _counts = new();
    private readonly Dictionary<(Transform? Anchor, RtMaterial Material, bool Faceted, int X, int Z), MergedPart> _forming = new();
    private readonly List<MeshRenderer> _stale = new();
    private readonly HashSet<int> _scratch = new();
    private int _frame;

    public IReadOnlyList<MergedPart> Groups => _groups;

    /// <summary>Groups broken up since the caller last emptied this: their meshes can leave the GPU.</summary>
    public readonly List<MergedPart> Dissolved = new();

    /// <summary>The group a part of the renderer at this index of the last <see cref="Update"/> is drawn in, or null.</summary>
    public MergedPart? GroupOf(int index, int part)
    {
        var t = index < _byIndex.Length ? _byIndex[index] : null;
        return t != null && part < t.Groups.Length ? t.Groups[part] : null;
    }

    /// <summary>Once a frame, with the renderers about to be drawn.</summary>
    public void Update(IReadOnlyList<MeshRenderer> renderers)
    {
        _frame++;
        if (_byIndex.Length < renderers.Count) Array.Resize(ref _byIndex, Math.Max(renderers.Count, _byIndex.Length * 2));
        _candidates.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The list seldom changes between frames: the renderer at an index is mostly the one seen there last.
            var t = i < _byIndex.Length ? _byIndex[i] : null;
            if (t == null || !ReferenceEquals(t.Renderer, r))
                if (!_tracks.TryGetValue(r, out t)) _tracks[r] = t = new PartTrack { Renderer = r, Version = r.Transform.Version - 1 };
            _byIndex[i] = t;
            Observe(t);
        }
        for (int i = renderers.Count; i < _byIndex.Length && _byIndex[i] != null; i++) _byIndex[i] = null;
        // A member no longer drawn (disabled, destroyed, its scene gone) takes its group with it.
        for (int g = _groups.Count - 1; g >= 0; g--)
        {
            var members = _groups[g].Members;
            for (int m = 0; m < members.Count; m++)
                if (members[m].Track.Seen != _frame) { Dissolve(_groups[g]); break; }
        }
        if (_frame % FormEvery == 0) Form();
        if (_frame % 120 == 0) ForgetStale();
    }

    private void Observe(PartTrack t)
    {
        t.Seen = _frame;
        var r = t.Renderer;
        var mesh = r.Mesh;
        if (!ReferenceEquals(mesh, t.Mesh) || (mesh != null && mesh.Version != t.MeshVersion))
        {
            BreakUp(t);
            t.Mesh = mesh;
            t.MeshVersion = mesh?.Version ?? 0;
            int parts = mesh?.SubMeshes.Length ?? 0;
            t.Groups = new MergedPart?[parts];
            t.PartVertices = new int[parts];
            t.Faceted = new bool[parts];
            for (int p = 0; p < parts; p++)
            {
                var sub = mesh!.SubMeshes[p];
                t.PartVertices[p] = MergedPart.UsedVertices(mesh, sub.IndexStart, sub.IndexCount, _scratch);
                t.Faceted[p] = GpuMeshCache.IsFaceted(mesh, sub.IndexStart, sub.IndexCount);
            }
            t.WorldStill = 0;
            Array.Clear(t.ChainStill);
        }
        var tr = r.Transform;
        int version = tr.Version;
        if (version == t.Version) t.WorldStill++;
        else { t.Version = version; t.WorldStill = 0; }
        int k = 0;
        for (var a = tr.Parent; a != null && k < MaxDepth; a = a.Parent, k++)
        {
            int delta = version - a.Version;
            if (ReferenceEquals(t.Chain[k], a) && delta == t.ChainDelta[k]) t.ChainStill[k]++;
            else { t.Chain[k] = a; t.ChainDelta[k] = delta; t.ChainStill[k] = 0; }
        }
        for (int j = k; j < t.ChainLength; j++) t.Chain[j] = null;
        t.ChainLength = k;

        for (int p = 0; p < t.Groups.Length; p++)
        {
            var g = t.Groups[p];
            if (g != null && !Holds(g, t, p)) Dissolve(g);
            if (t.Groups[p] == null && Mergeable(t, p)) _candidates.Add((t, p));
        }
    }

    /// <summary>Whether a member still belongs where it was baked: same material, and not moved in the group's space.</summary>
    private static bool Holds(MergedPart g, PartTrack t, int part)
    {
        if (!ReferenceEquals(t.Renderer.MaterialFor(part), g.Material)) return false;
        if (g.Anchor == null) return t.WorldStill > 0;
        for (int k = 0; k < t.ChainLength; k++) if (ReferenceEquals(t.Chain[k], g.Anchor)) return t.ChainStill[k] > 0;
        return false;
    }

    /// <summary>The farthest ancestor the renderer has kept its pose in for long enough, or -1.</summary>
    private static int AnchorDepth(PartTrack t)
    {
        for (int k = t.ChainLength - 1; k >= 0; k--) if (t.ChainStill[k] >= StillFrames) return k;
        return -1;
    }

    private static bool Mergeable(PartTrack t, int part)
    {
        if (t.WorldStill < StillFrames && AnchorDepth(t) < 0) return false;
        var r = t.Renderer;
        // The ground stays apart: the sky is left out where it covers it.
        if (r.Shape is GroundShape || t.PartVertices[part] == 0 || t.PartVertices[part] > MaxPartVertices) return false;
        var mat = r.MaterialFor(part);
        return mat != null && !mat.Transparent;
    }

    private (Transform? Anchor, RtMaterial Material, bool Faceted, int X, int Z) KeyOf(PartTrack t, int part)
    {
        var mat = t.Renderer.MaterialFor(part)!;
        if (t.WorldStill < StillFrames) return (t.Chain[AnchorDepth(t)], mat, t.Faceted[part], 0, 0);
        var at = Vector3.Transform(t.Mesh!.BoundsCenter, t.Renderer.Transform.LocalToWorld);
        return (null, mat, t.Faceted[part], (int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize));
    }

    /// <summary>Merges the still parts that share a key with at least one other.</summary>
    private void Form()
    {
        if (_candidates.Count < 2) return;
        _counts.Clear();
        foreach (var (t, p) in _candidates)
        {
            var key = KeyOf(t, p);
            _counts[key] = _counts.GetValueOrDefault(key) + 1;
        }
        _forming.Clear();
        foreach (var (t, p) in _candidates)
        {
            var key = KeyOf(t, p);
            if (_counts[key] < 2) continue;
            if (!_forming.TryGetValue(key, out var g) || g.Vertices + t.PartVertices[p] > MaxGroupVertices)
                _forming[key] = g = new MergedPart(key.Anchor, key.Material);
            g.Members.Add((t, p));
            g.Vertices += t.PartVertices[p];
        }
        foreach (var g in _forming.Values)
        {
            if (g.Members.Count < 2) continue;
            g.Bake();
            foreach (var (t, p) in g.Members) t.Groups[p] = g;
            _groups.Add(g);
        }
        _forming.Clear();
    }

    private void BreakUp(PartTrack t)
    {
        for (int p = 0; p < t.Groups.Length; p++) if (t.Groups[p] is { } g) Dissolve(g);
    }

    private void Dissolve(MergedPart g)
    {
        if (!_groups.Remove(g)) return;
        foreach (var (t, p) in g.Members) if (p < t.Groups.Length && ReferenceEquals(t.Groups[p], g)) t.Groups[p] = null;
        Dissolved.Add(g);
    }

    /// <summary>Forgets the renderers no longer drawn (their groups went with them).</summary>
    private void ForgetStale()
    {
        foreach (var (r, t) in _tracks) if (t.Seen != _frame) _stale.Add(r);
        for (int i = 0; i < _stale.Count; i++) _tracks.Remove(_stale[i]);
        _stale.Clear();
    }
}
