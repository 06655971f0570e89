/*
 * Turns a shape's parameters into a text key and hands out one mesh per distinct key. Get writes
 * the key with KeyOf, looks it up, and on a miss builds the mesh and stores it unless another
 * thread stored one first. KeyOf walks the shape's public fields by reflection through Append,
 * which recurses into lists and nested objects and takes its field arrays from FieldsOf. One lock
 * guards both dictionaries, and entries are not removed, so a stored mesh stays referenced for the
 * life of the process.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using HeavyYard.Runtime.Rendering.Shapes;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering;

/// <summary>
/// Procedural meshes by their parameters: every renderer with an equal shape gets the same
/// <see cref="Mesh"/>, so it is built and uploaded once per process.
/// </summary>
public static class MeshCache
{
    private static readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();
    private static readonly object Gate = new();

    public static int Count { get { lock (Gate) return Meshes.Count; } }

    public static Mesh Get(MeshShape shape)
    {
        string key = KeyOf(shape);
        lock (Gate)
        {
            if (Meshes.TryGetValue(key, out var m)) return m;
        }
        // Built outside the lock, so a slow build does not hold up other threads; the price is
        // that two threads may build the same shape, hence the second lookup below.
        var mesh = shape.CreateMesh();
        mesh.Key = key;
        lock (Gate)
        {
            if (Meshes.TryGetValue(key, out var m)) return m; // another thread built it first
            Meshes[key] = mesh;
            return mesh;
        }
    }

    /// <summary>A text that is equal for shapes of the same type and equal parameters.</summary>
    public static string KeyOf(MeshShape shape)
    {
        // A default BoxShape gives BoxShape{Offset=(0,0,0);Rotation=(0,0,0);Size=(1,1,1);}, with
        // the inherited fields included.
        var sb = new StringBuilder(128);
        Append(sb, shape, 0);
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, object? v, int depth)
    {
        switch (v)
        {
            case null: sb.Append('~'); return;
            // "R" round-trips, so floats that differ slightly keep different keys; the invariant
            // culture keeps a decimal comma from blurring with the comma between components.
            case float f: sb.Append(f.ToString("R", CultureInfo.InvariantCulture)); return;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); return;
            case bool b: sb.Append(b ? '1' : '0'); return;
            case string s: sb.Append('"').Append(s.Replace("\"", "\\\"")).Append('"'); return;
            case Vector2 v2: sb.Append('(').Append(v2.X.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(v2.Y.ToString("R", CultureInfo.InvariantCulture)).Append(')'); return;
            case Vector3 v3:
                sb.Append('(').Append(v3.X.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(v3.Y.ToString("R", CultureInfo.InvariantCulture))
                  .Append(',').Append(v3.Z.ToString("R", CultureInfo.InvariantCulture)).Append(')');
                return;
            case Color c:
                sb.Append('#').Append(c.R.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(c.G.ToString("R", CultureInfo.InvariantCulture))
                  .Append(',').Append(c.B.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(c.A.ToString("R", CultureInfo.InvariantCulture));
                return;
            case Enum e: sb.Append(e.ToString()); return;
            case IList list:
                sb.Append('[');
                foreach (var item in list) { Append(sb, item, depth + 1); sb.Append(';'); }
                sb.Append(']');
                return;
        }
        // The shape itself is depth 0, so an object reached at depth 9 throws, which stops objects
        // that refer back to each other from recursing until the stack overflows.
        if (depth > 8) throw new InvalidOperationException("Shape parameters nest too deep.");
        var t = v.GetType();
        sb.Append(t.Name).Append('{');
        foreach (var f in FieldsOf(t))
        {
            sb.Append(f.Name).Append('=');
            Append(sb, f.GetValue(v), depth + 1);
            sb.Append(';');
        }
        sb.Append('}');
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (Gate)
        {
            if (Fields.TryGetValue(t, out var fs)) return fs;
            fs = t.GetFields(BindingFlags.Instance | BindingFlags.Public);
            // Reflection promises no field order, so sorting by name makes the key's layout depend
            // on the names alone.
            Array.Sort(fs, static (a, b) => string.CompareOrdinal(a.Name, b.Name));
            Fields[t] = fs;
            return fs;
        }
    }
}
