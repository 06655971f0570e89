/*
 * Serialises the state of a finished run as one indented JSON object, streamed straight to disk.
 * Write emits the sections in a fixed order and passes the same writer to WriteUi, which must
 * leave it at the level where it found it. WriteUi picks and sorts the root canvases, has Walk
 * fill three lists from each tree, and only then writes them, because one walk feeds three
 * separate arrays. Vec and Num put world floats into a form JSON can hold. No state is kept
 * between calls.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using HeavyYard.Runtime;

namespace HeavyYard.Desktop;

/// <summary>The JSON written by --report: scene, frames, log, store, every tagged object's pose, and what the screen shows.</summary>
internal static class RunReport
{
    /// <summary>
    /// Replaces a file already at the path. An exception midway leaves a partial file behind, since
    /// output goes to the target directly.
    /// </summary>
    internal static void Write(string path, World world, RunTiming? timing = null)
    {
        // The full path is taken first, so a bare name such as "run.json" gives the current
        // directory instead of an empty string.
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
        // Parsing and rewriting nests the store as real JSON; writing the string itself would give
        // one quoted, escaped value. Text that is not valid JSON throws here.
        using (var store = JsonDocument.Parse(world.Prefs.ToJson())) store.RootElement.WriteTo(w);
        w.WritePropertyName("settings");
        using (var settings = JsonDocument.Parse(world.Settings.ToJson())) settings.RootElement.WriteTo(w);
        w.WriteStartArray("objects");
        foreach (var o in world.Objects)
        {
            // Inactive objects are still listed, with "active" false; only destroyed and untagged
            // ones are left out.
            if (o.IsDestroyed || o.CompareTag(SceneObject.Untagged)) continue;
            w.WriteStartObject();
            w.WriteString("path", o.Transform.Path);
            w.WriteString("tag", o.Tag);
            w.WriteBoolean("active", o.ActiveInHierarchy);
            Vec(w, "position", o.Transform.Position);
            Vec(w, "euler", o.Transform.EulerAngles);
            // The "velocity" key is absent when no velocity is found, so a reader must not expect
            // it on each object.
            if (BodyVelocity.TryGet(o, out var v)) Vec(w, "velocity", v);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        WriteUi(w, world);
        // Without timing the whole "timing" key is missing, not null.
        if (timing != null)
        {
            w.WriteStartObject("timing");
            w.WriteNumber("fps", Math.Round(timing.Fps, 1));
            w.WriteNumber("windowOpenMs", Math.Round(timing.WindowOpenMs, 1));
            w.WriteNumber("readyMs", Math.Round(timing.ReadyMs, 1));
            w.WriteNumber("firstFrameMs", Math.Round(timing.FirstFrameMs, 1));
            w.WriteNumber("rssMb", Math.Round(timing.RssMb, 1));
            w.WriteNumber("gcCommittedMb", Math.Round(timing.GcCommittedMb, 1));
            w.WriteNumber("cHeapMb", Math.Round(timing.CHeapMb, 1));
            w.WriteNumber("meshes", timing.MeshesUploaded);
            w.WriteNumber("drawCalls", timing.DrawCalls);
            w.WriteNumber("shaderBuilds", timing.ShaderBuilds);
            w.WriteNumber("drawBytesPerFrame", Math.Round(timing.DrawBytesPerFrame, 1));
            w.WriteNumber("frameP50Ms", Math.Round(timing.FrameP50Ms, 2));
            w.WriteNumber("frameP95Ms", Math.Round(timing.FrameP95Ms, 2));
            w.WriteNumber("frameP99Ms", Math.Round(timing.FrameP99Ms, 2));
            w.WriteNumber("frameMaxMs", Math.Round(timing.FrameMaxMs, 2));
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// The UI on screen at the end of the run: every shown canvas, every shown UI object that holds
    /// others (pages, panels, buttons, groups), and every shown text with its string, in drawing order.
    /// </summary>
    private static void WriteUi(Utf8JsonWriter w, World world)
    {
        var roots = new List<Canvas>();
        // A nested canvas is skipped here because Walk reaches it from its root; adding it too
        // would list its subtree twice.
        foreach (var c in UiSystem.Of(world).Canvases)
            if (c.IsShown && c.RootCanvas == c) roots.Add(c);
        // List.Sort is not stable, so canvases with equal SortOrder need the hierarchy comparison
        // to keep their order the same from run to run.
        roots.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : UiSystem.CompareHierarchy(a.Transform, b.Transform));
        var canvases = new List<string>();
        var panels = new List<string>();
        var texts = new List<(string Path, string Value)>();
        foreach (var root in roots) Walk(root.Transform, canvases, panels, texts);

        w.WriteStartObject("ui");
        w.WriteStartArray("canvases");
        foreach (var c in canvases) w.WriteStringValue(c);
        w.WriteEndArray();
        w.WriteStartArray("panels");
        foreach (var p in panels) w.WriteStringValue(p);
        w.WriteEndArray();
        w.WriteStartArray("texts");
        foreach (var (path, value) in texts)
        {
            w.WriteStartObject();
            w.WriteString("path", path);
            w.WriteString("text", value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Depth first, parent before children and children by index, which gives the lists their
    /// order.
    /// </summary>
    private static void Walk(Transform t, List<string> canvases, List<string> panels, List<(string, string)> texts)
    {
        var o = t.Object;
        if (!o.ActiveInHierarchy) return;
        var canvas = o.GetComponent<Canvas>();
        if (canvas != null)
        {
            // Returning here drops the whole subtree, so texts under a disabled canvas are not
            // reported.
            if (!canvas.Enabled) return;
            canvases.Add(t.Path);
        }
        else if (t.ChildCount > 0 && o.GetComponent<RectTransform>() != null) panels.Add(t.Path);
        // Checked apart from the canvas and panel test, so a text object with children appears in
        // both "panels" and "texts". A disabled text is left out, but its children are still
        // walked.
        var text = o.GetComponent<Text>();
        if (text != null && text.Enabled) texts.Add((t.Path, text.Value));
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), canvases, panels, texts);
    }

    private static void Vec(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        Num(w, v.X); Num(w, v.Y); Num(w, v.Z);
        w.WriteEndArray();
    }

    private static void Num(Utf8JsonWriter w, float f)
    {
        // JSON has no NaN or infinity, so those become null. The comparison with zero also removes
        // negative zero: -0.00001 rounds to -0, equals 0f and is written as 0.
        if (float.IsFinite(f)) w.WriteNumberValue(MathF.Round(f, 4) == 0f ? 0f : MathF.Round(f, 4));
        else w.WriteNullValue();
    }
}
