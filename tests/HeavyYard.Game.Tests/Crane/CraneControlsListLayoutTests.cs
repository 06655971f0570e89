/*
 * Opens the crane's key list in real game scenes and checks that its rectangle stays clear of the
 * boxes at the top of the screen. The test starts a scene, selects the crane where needed, presses
 * H and finds the one open list; Box then brings that list and the named boxes into canvas
 * coordinates so they can be compared.
 */
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Crane;

/// <summary>The crane's key list (H) opens clear of the boxes along the top of the screen.</summary>
public class CraneControlsListLayoutTests
{
    /// <summary>
    /// A level of -1 means that no level is stored and the crane must be chosen by key; an empty
    /// path leaves that slot unused.
    /// </summary>
    [Theory]
    [InlineData("dozer", 6, "HUD/Goal", "HUD/Stopwatch", "HUD/GoalArrow")]
    [InlineData("dozer", 11, "HUD/Goal", "HUD/Stopwatch", "HUD/GoalArrow")]
    [InlineData("freedrive", -1, "SelectUI/Bar", "SelectUI/Hint", "")]
    public void The_open_list_overlaps_none_of_the_top_boxes(string scene, int level, string a, string b, string c)
    {
        // The level preference is written through the seed callback, so the scene finds it as it
        // starts.
        using var host = Flow.GameScenes.Start(scene, seed: p => { if (level >= 0) p.SetInt(HeavyYard.Game.Flow.PrefKeys.TruckLevelID, level); });
        host.Step(10);
        if (level < 0) host.TapKey(KeyCode.F1); // choose the crane
        host.Step(10);
        host.TapKey(KeyCode.H);
        var overlays = new List<HeavyYard.Game.Truck.ControlsOverlay>();
        host.World.FindComponents(overlays);
        // Single throws if no list or more than one is open, so a key press answered by another
        // vehicle's list fails here.
        var panel = overlays.Select(x => x.panel).Single(p => p != null && p.ActiveInHierarchy)!;
        Assert.EndsWith("Crane/CraneCanvas/Controls", panel.Transform.Path);
        var list = Box(panel);
        int looked = 0;
        foreach (var path in new[] { a, b, c })
        {
            var o = path.Length > 0 ? host.World.Find(path) : null;
            if (o == null || !o.ActiveInHierarchy) continue; // not every level points at its goal
            looked++;
            var box = Box(o!);
            // Two rectangles are apart when one ends before the other begins on either axis.
            // Touching edges count as apart: a list ending at X 100 clears a box starting at 100.
            bool apart = list.Max.X <= box.Min.X || box.Max.X <= list.Min.X || list.Max.Y <= box.Min.Y || box.Max.Y <= list.Min.Y;
            Assert.True(apart, $"the key list {list.Min}..{list.Max} overlaps {path} {box.Min}..{box.Max}");
        }
        // Without this minimum the test would pass on renamed or hidden boxes, having compared
        // nothing.
        Assert.True(looked >= 2);
    }

    private static (Vector2 Min, Vector2 Max) Box(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>()!;
        // Two opposite corners describe the rectangle as long as it is not rotated on the canvas;
        // taking the minimum and maximum afterwards keeps the order right if an axis is flipped.
        var p0 = Vector2.Transform(Vector2.Zero, rt.LocalToCanvas);
        var p1 = Vector2.Transform(rt.Size, rt.LocalToCanvas);
        return (Vector2.Min(p0, p1), Vector2.Max(p0, p1));
    }
}
