using System.Numerics;
using System.Reflection;
using System.Text;
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Mathematics;
using HeavyYard.Runtime.Rendering;

namespace HeavyYard.Runtime.Scenes;

/// <summary>What a kept plan was compiled from: the assets folder, the files it read and the material library.</summary>
internal sealed record PlanKey(string AssetsDir, string ScenePath, IReadOnlyList<(string File, DateTime Time, long Length)> Files, string MaterialStamp);

/// <summary>
/// A compiled plan kept on disk between runs, so a returning start builds its scene without parsing
/// YAML. The file names every type with the version id of its assembly and every file the plan was
/// made from with its size and time: a new build, an edited file or a damaged cache reads as no cache,
/// and the scene is compiled from YAML as before (which also reports any error in it).
/// </summary>
internal static class PlanCache
{
    internal const ulong Magic = 0x314E414C50594548; // "HEYPLAN1"
    internal const int Format = 1;
    internal const int EndMark = 0x454E4421;

    /// <summary>Writes the plan through a temporary file, so a reader never sees half a file.</summary>
    /// <returns>False when the plan holds a value this file cannot keep or the folder is not writable.</returns>
    public static bool Write(string path, ScenePlan plan, PlanKey key, ComponentRegistry registry)
    {
        byte[] bytes;
        try { bytes = new PlanWriter(registry).Write(plan, key); }
        catch (NotSupportedException) { return false; }
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>The kept plan when its key still holds; null for no file, another key, or any damage.</summary>
    public static ScenePlan? TryRead(string path, AssetLibrary library, string scenePath, Func<string> materialStamp, out PlanKey? key)
    {
        key = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        // Whatever a damaged or foreign file holds, it reads as no cache.
        if (bytes.Length < 8 || BitConverter.ToUInt64(bytes, bytes.Length - 8) != Checksum(bytes.AsSpan(0, bytes.Length - 8))) return null;
        try { return new PlanReader(bytes, library).Read(scenePath, materialStamp, out key); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            key = null;
            return null;
        }
    }

    /// <summary>FNV-1a over the file, so a flipped byte is no cache rather than a wrong value.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037;
        foreach (byte b in bytes) h = (h ^ b) * 1099511628211;
        return h;
    }

    internal enum ValueShape : byte { Const, List, Data, Ref, Material, Event }
    internal enum Value : byte { Null, String, Bool, Int, Float, Double, Vector2, Vector3, Vector4, Quaternion, Color, Enum, Asset }
    internal enum TypeForm : byte { Plain, Generic, Array, Component, Data, Known }

    /// <summary>
    /// Types scene values use everywhere, found by their place here: looking a type up by name in
    /// the core library costs the first lookup milliseconds.
    /// </summary>
    internal static readonly Type[] KnownTypes =
    {
        typeof(bool), typeof(int), typeof(float), typeof(double), typeof(string), typeof(long),
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color),
        typeof(List<>), typeof(IList<>), typeof(IReadOnlyList<>), typeof(IEnumerable<>), typeof(ICollection<>), typeof(IReadOnlyCollection<>),
        typeof(Action), typeof(Action<>), typeof(UiEvent), typeof(UiEvent<>), typeof(Nullable<>),
        typeof(SceneObject), typeof(Transform), typeof(Component), typeof(Material), typeof(SkyMaterial),
        typeof(HeavyYard.Runtime.Input.KeyCode), typeof(RenderSettings),
    };
}
