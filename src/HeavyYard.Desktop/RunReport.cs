using System.Numerics;
using System.Text;
using System.Text.Json;
using HeavyYard.Runtime;

namespace HeavyYard.Desktop;

/// <summary>The JSON written by --report: scene, frames, log, store, and every tagged object's pose.</summary>
internal static class RunReport
{
    internal static void Write(string path, World world, RunTiming? timing = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteString("scene", world.Scenes.ActiveSceneName);
        w.WriteNumber("frames", world.Time.FrameCount);
        w.WriteStartArray("log");
        foreach (var line in world.Log.Lines) w.WriteStringValue(line);
        w.WriteEndArray();
        w.WritePropertyName("store");
        using (var store = JsonDocument.Parse(world.Prefs.ToJson())) store.RootElement.WriteTo(w);
        w.WriteStartArray("objects");
        foreach (var o in world.Objects)
        {
            if (o.IsDestroyed || o.CompareTag(SceneObject.Untagged)) continue;
            w.WriteStartObject();
            w.WriteString("path", o.Transform.Path);
            w.WriteString("tag", o.Tag);
            w.WriteBoolean("active", o.ActiveInHierarchy);
            Vec(w, "position", o.Transform.Position);
            Vec(w, "euler", o.Transform.EulerAngles);
            if (BodyVelocity.TryGet(o, out var v)) Vec(w, "velocity", v);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        if (timing != null)
        {
            w.WriteStartObject("timing");
            w.WriteNumber("fps", Math.Round(timing.Fps, 1));
            w.WriteNumber("firstFrameMs", Math.Round(timing.FirstFrameMs, 1));
            w.WriteNumber("rssMb", Math.Round(timing.RssMb, 1));
            w.WriteNumber("meshes", timing.MeshesUploaded);
            w.WriteNumber("drawCalls", timing.DrawCalls);
            w.WriteNumber("drawBytesPerFrame", Math.Round(timing.DrawBytesPerFrame, 1));
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void Vec(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        Num(w, v.X); Num(w, v.Y); Num(w, v.Z);
        w.WriteEndArray();
    }

    private static void Num(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(MathF.Round(f, 4) == 0f ? 0f : MathF.Round(f, 4));
        else w.WriteNullValue();
    }
}
