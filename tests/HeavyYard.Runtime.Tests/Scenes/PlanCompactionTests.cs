/*
 * Compiles one two-object scene and checks which constants of the plan are the same instance, then
 * loads that scene twice through a host to show that sharing in the plan does not reach the live
 * components. Both tests use the same scene text, which mixes equal constants with zeros of either
 * sign. The first test compares ValueSpec objects by reference, the second reads the finished
 * Probe fields.
 */
using System.Numerics;

namespace HeavyYard.Runtime.Tests.Scenes;

public class PlanCompactionTests
{
    private const string Scene = """
        objects:
          - name: A
            components:
              - Probe: { Speed: 0, Offset: [1, 0, 0], Tint: [1, 0, 0], Steps: [0, -0, 1], Response: { End: 0 }, Label: same }
          - name: B
            components:
              - Probe: { Speed: -0, Offset: [-0, 0, 0], Tint: [1, 0, 0], Steps: [0, 1], Response: { End: -0 }, Label: same }
        """;

    [Fact]
    public void Equal_constants_share_one_spec_but_zero_and_minus_zero_stay_apart()
    {
        using var a = new TempAssets();
        a.Scene("s", Scene);
        var errors = new SceneErrors();
        var plan = SceneCompiler.CompileScene(a.Library(), Path.Combine(a.Dir, "scenes/s.yaml"), errors, out _)!;
        Assert.Empty(errors.List);
        // Single throws if the member was assigned twice or not at all, so a lookup cannot quietly
        // compare the wrong spec.
        ValueSpec Of(int node, string member) => plan.Nodes[node].Components[0].Assignments.Single(x => x.Member.Name == member).Value;

        Assert.Same(Of(0, "Tint"), Of(1, "Tint"));
        Assert.Same(Of(0, "Label"), Of(1, "Label"));
        // 0 == -0 is true for floats, so sharing by plain equality would merge these two and lose
        // B's sign.
        Assert.NotSame(Of(0, "Speed"), Of(1, "Speed"));
        Assert.NotSame(Of(0, "Offset"), Of(1, "Offset"));
        // Inside lists and nested data too: the zeros of both lists are one shared constant, the minus zero its own.
        var first = ((ListSpec)Of(0, "Steps")).Items;
        var second = ((ListSpec)Of(1, "Steps")).Items;
        Assert.Same(first[0], second[0]);
        Assert.NotSame(first[0], first[1]);
        // The 1 sits at index 2 in A's [0, -0, 1] and at index 1 in B's [0, 1].
        Assert.Same(first[2], second[1]);
        var endA = ((DataSpec)Of(0, "Response")).Assignments.Single().Value;
        var endB = ((DataSpec)Of(1, "Response")).Assignments.Single().Value;
        // Sharing crosses fields: a nested End uses the very spec of the top-level Speed with the
        // same sign.
        Assert.Same(Of(0, "Speed"), endA);
        Assert.Same(Of(1, "Speed"), endB);
    }

    [Fact]
    public void Objects_built_from_a_compacted_plan_get_their_own_values_load_after_load()
    {
        using var a = new TempAssets();
        a.Scene("s", Scene);
        var host = a.Host();
        for (int load = 0; load < 2; load++)
        {
            host.Load("s");
            var pa = host.World.Find("A")!.GetComponent<Probe>()!;
            var pb = host.World.Find("B")!.GetComponent<Probe>()!;
            // The sign is tested apart from the value because -0f == 0f would pass the equality
            // alone.
            Assert.True(float.IsPositive(pa.Speed) && pa.Speed == 0f);
            Assert.True(float.IsNegative(pb.Speed));
            Assert.True(float.IsNegative(pb.Offset.X));
            Assert.Equal(new Vector3(1, 0, 0), pa.Offset);
            Assert.Equal(new Color(1, 0, 0), pb.Tint);
            Assert.True(float.IsNegative(pa.Steps[1]));
            Assert.Equal(new[] { 0f, 1f }, pb.Steps);
            Assert.NotSame(pa.Steps, pb.Steps);
            Assert.NotSame(pa.Response, pb.Response);
            Assert.True(float.IsNegative(pb.Response.End));
            pa.Steps.Add(5f); // a change to one object's list reaches nobody else's, nor the next load
        }
    }
}
