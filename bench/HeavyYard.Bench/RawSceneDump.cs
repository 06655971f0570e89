/*
 * Builds one binary snapshot of a running level. Write steps the game, then gathers the renderers
 * into a table of parts, one per submesh, and a list of draws that refer to parts by index; both
 * are collected first because each count goes out ahead of its entries. The stream carries no tags
 * or version, so the order and width of the writes are the format, and the reader must change
 * along with them. Positions and directions pass through M to flip Z, while vertices stay in mesh
 * space and are mirrored by their draw's matrix.
 */
using System.Numerics;
using HeavyYard.Game;
using HeavyYard.Runtime;
using RtColor = HeavyYard.Runtime.Mathematics.Color;

namespace HeavyYard.Bench;

/// <summary>
/// Plays a level headless for a while and writes what its renderers show then (meshes, matrices,
/// colours, the camera, the sun) for the raw reference program in bench/HeavyYard.RawRender.
/// The layout matches RawScene.Read there; everything is mirrored into OpenGL's right-handed space
/// as the game's renderer does it.
/// </summary>
public static class RawSceneDump
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static void Write(string path, string scene, int level, int frames)
    {
        var library = new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry());
        using var host = new HeadlessHost(rethrow: false);
        host.Prefs.SetInt("TruckLevelID", level);
        YamlSceneSource.RegisterAll(host.World.Scenes, library);
        host.Load(scene);
        host.Step(frames);

        var reg = RenderRegistry.Of(host.World);
        var settings = RenderSettings.Of(host.World);
        var cam = reg.MainCamera ?? throw new InvalidOperationException($"{scene} level {level} has no main camera");
        // Created only after the camera check, so a level without a main camera throws before an
        // existing file is overwritten.
        using var w = new BinaryWriter(File.Create(path));
        var ct = cam.Transform;
        V(w, M(ct.Position)); V(w, M(ct.Forward)); V(w, M(ct.Up));
        w.Write(Math.Clamp(cam.FieldOfView, 5f, 170f));
        w.Write(MathF.Max(0.01f, cam.Near));
        Light? sun = null;
        foreach (var l in reg.Lights) if (l.Type == LightType.Directional && l.Intensity > 0f) { sun = l; break; }
        // Negated, so the vector points towards the light. With no lit directional light it is
        // straight up and the colour below is black.
        V(w, sun != null ? -M(sun.Transform.Forward) : Vector3.UnitY);
        V(w, sun != null ? Linear(sun.Color) * sun.Intensity : Vector3.Zero);
        V(w, Linear(settings.AmbientColor) * settings.AmbientIntensity);
        C(w, (settings.Sky ?? new SkyMaterial()).HorizonColor);

        var partOf = new Dictionary<int, int>(); // mesh id -> index of its first part
        var parts = new List<(Mesh Mesh, SubMesh Sub)>();
        var draws = new List<(int Part, Matrix4x4 Model, RtColor Color, Vector3 Centre, float Radius)>();
        foreach (var r in reg.Renderers)
        {
            var mesh = r.Mesh;
            if (mesh == null) continue;
            // A mesh shared by several renderers is stored once, its parts side by side. If the
            // first mesh has 3 submeshes, the second starts at 3 and its submesh 1 is part 4.
            // Empty submeshes keep their place in the table, or first + p would point at the wrong
            // part.
            if (!partOf.TryGetValue(mesh.Id, out int first))
            {
                first = parts.Count;
                partOf[mesh.Id] = first;
                foreach (var sub in mesh.SubMeshes) parts.Add((mesh, sub));
            }
            var world = r.Transform.LocalToWorld;
            // Row vectors meet the world matrix first, then the mirror. Transposing puts the
            // translation in the last column, so it is written as elements 3, 7 and 11.
            var model = Matrix4x4.Transpose(world * MirrorZ);
            var centre = M(Vector3.Transform(mesh.BoundsCenter, world));
            // The longest transformed axis sets the scale, so the sphere still encloses the bounds
            // under uneven scaling: size (2, 2, 1) has half-diagonal 1.5, and a largest scale of 2
            // gives radius 3.
            float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
            float radius = mesh.BoundsSize.Length() * 0.5f * scale;
            for (int p = 0; p < mesh.SubMeshes.Length; p++)
            {
                if (mesh.SubMeshes[p].IndexCount == 0) continue;
                var mat = r.MaterialFor(p);
                draws.Add((first + p, model, mat?.Color ?? new RtColor(0.8f, 0.8f, 0.8f), centre, radius));
            }
        }

        w.Write(parts.Count);
        foreach (var (mesh, sub) in parts) WritePart(w, mesh, sub);
        w.Write(draws.Count);
        foreach (var d in draws)
        {
            w.Write(d.Part);
            for (int k = 0; k < 16; k++) w.Write(d.Model[k / 4, k % 4]);
            C(w, d.Color);
            V(w, d.Centre);
            w.Write(d.Radius);
        }
    }

    /// <summary>One material slot's triangles, indexed by 16 bits as the game uploads them, else a plain list.</summary>
    private static void WritePart(BinaryWriter w, Mesh mesh, SubMesh sub)
    {
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        // Numbers vertices by first use: indices 7, 9, 7 give used = [7, 9] and are later written
        // as 0, 1, 0.
        for (int i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i++)
            if (remap.TryAdd(mesh.Indices[i], used.Count)) used.Add(mesh.Indices[i]);
        bool indexed = used.Count <= ushort.MaxValue;
        var verts = new List<int>();
        if (indexed) verts = used;
        else for (int i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i++) verts.Add(mesh.Indices[i]);
        w.Write(verts.Count);
        foreach (var v in verts) V(w, mesh.Vertices[v]);
        foreach (var v in verts) V(w, mesh.Normals[v]);
        w.Write(mesh.Colors != null);
        if (mesh.Colors != null) foreach (var v in verts) C(w, mesh.Colors[v]);
        // An index count of zero tells the reader to take the vertices in order, three to a
        // triangle.
        if (!indexed) { w.Write(0); return; }
        w.Write(sub.IndexCount);
        for (int i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i++) w.Write((ushort)remap[mesh.Indices[i]]);
    }

    private static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);
    /// <summary>
    /// Squaring approximates the gamma-to-linear step, so 0.5 becomes 0.25; colours sent through C
    /// skip it and stay as stored.
    /// </summary>
    private static Vector3 Linear(RtColor c) => new(c.R * c.R, c.G * c.G, c.B * c.B);
    private static void V(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    private static void C(BinaryWriter w, RtColor c) { w.Write(RtColor.ToByte(c.R)); w.Write(RtColor.ToByte(c.G)); w.Write(RtColor.ToByte(c.B)); w.Write(RtColor.ToByte(c.A)); }
}
