/*
 * Feeds a PartMerger a small made-up world and checks which renderers come to share one merged
 * mesh, in whose space, and when that mesh is given up. Each test fills a Yard, whose Add puts a
 * renderer both in the world and on the draw list, then calls Frames to hand that list to the
 * merger once a frame. Merging waits for a run of unchanged frames, so frames must pass before
 * Groups or GroupOf is read. The merger refers to renderers by their place in the list, so the
 * list order matters.
 */
using System.Numerics;
using HeavyYard.Desktop.Rendering;
using HeavyYard.Runtime.Rendering.Shapes;

namespace HeavyYard.Desktop.Tests.Rendering;

/// <summary>Which still mesh parts are merged into one draw, and what breaks a merged group up.</summary>
public class PartMergerTests
{
    private static readonly Material Paint = new("paint") { Color = new Color(0.8f, 0.3f, 0.1f) };
    private static readonly Material Steel = new("steel") { Color = new Color(0.5f, 0.5f, 0.5f) };
    private static readonly Material Glass = new("glass") { Color = new Color(0.6f, 0.8f, 1f, 0.4f) };

    private sealed class Yard
    {
        public readonly World World = new();
        public readonly Transform Frame;
        public readonly List<MeshRenderer> Drawn = new();
        public readonly PartMerger Merger = new();

        /// <summary>
        /// Frame has no parent, and parts added without one hang under it, so moving Frame carries
        /// them all while their local poses stay put.
        /// </summary>
        public Yard() { Frame = World.CreateObject("Frame").Transform; }

        public MeshRenderer Add(string name, Vector3 at, Material mat, MeshShape? shape = null, Transform? parent = null)
        {
            var o = World.CreateObject(name, parent ?? Frame);
            o.Transform.LocalPosition = at;
            // Each part is turned by 0.3 radians more than the one before (0, 0.3, 0.6), so a
            // merge that dropped a part's own rotation would put its vertices in the wrong place.
            o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f * Drawn.Count, 0f, 0f);
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = shape ?? new BoxShape { Size = new Vector3(1f, 0.5f, 2f) };
            r.SharedMaterial = mat;
            Drawn.Add(r);
            return r;
        }

        public void Frames(int n, Action? eachFrame = null)
        {
            // The callback runs before Update, so the merger sees the poses set for that same
            // frame.
            for (int i = 0; i < n; i++) { eachFrame?.Invoke(); Merger.Update(Drawn); }
        }

        /// <summary>
        /// The index is looked up at the time of the call, so it fits the merger's last Update only
        /// while Drawn has not changed since.
        /// </summary>
        public MergedPart? GroupOf(MeshRenderer r) => Merger.GroupOf(Drawn.IndexOf(r), 0);
    }

    /// <summary>
    /// Twenty frames past the threshold, so the tests don't hang on the exact frame a merge happens
    /// in.
    /// </summary>
    private const int Settle = PartMerger.StillFrames + 20;

    [Fact]
    public void Still_parts_of_one_material_merge_and_the_rest_draw_alone()
    {
        var y = new Yard();
        var a = y.Add("A", new Vector3(0, 0, 0), Paint);
        var b = y.Add("B", new Vector3(3, 0, 0), Paint);
        var c = y.Add("C", new Vector3(0, 0, 4), Paint);
        var steel = y.Add("Steel", new Vector3(1, 0, 1), Steel);    // the only one of its material
        var glass1 = y.Add("Glass1", new Vector3(2, 0, 2), Glass);  // transparent parts are drawn far to near, one by one
        var glass2 = y.Add("Glass2", new Vector3(2, 1, 2), Glass);
        var ground = y.Add("Ground", Vector3.Zero, Paint, new GroundShape());
        var far = y.Add("Far", new Vector3(PartMerger.CellSize * 3, 0, 0), Paint); // another square of the yard

        // One frame short of the threshold: merging any sooner fails here.
        y.Frames(PartMerger.StillFrames - 1);
        Assert.Empty(y.Merger.Groups); // not still for long enough yet
        y.Frames(Settle);

        var group = Assert.Single(y.Merger.Groups);
        Assert.Same(group, y.GroupOf(a));
        Assert.Same(group, y.GroupOf(b));
        Assert.Same(group, y.GroupOf(c));
        Assert.Null(group.Anchor); // all of it stands still: merged in the world
        // The three boxes have the same size and so the same vertex count; three times one of them
        // shows that nothing else got into the mesh.
        Assert.Equal(3 * a.Mesh!.VertexCount, group.Mesh.VertexCount);
        foreach (var alone in new[] { steel, glass1, glass2, ground, far }) Assert.Null(y.GroupOf(alone));
    }

    [Fact]
    public void Parts_fixed_to_a_moving_body_merge_in_its_space_and_land_where_they_were()
    {
        var y = new Yard();
        var a = y.Add("A", new Vector3(0.5f, 1, -2), Paint);
        var b = y.Add("B", new Vector3(-1, 0.2f, 3), Paint);
        // An uneven scale bends normals unless they go through the inverse transpose, so this part
        // catches a merge that turns them like positions.
        b.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        // The cab's pose is set once and then left alone, so C keeps a constant pose relative to
        // Frame even with a transform in between.
        var cab = y.World.CreateObject("Cab", y.Frame).Transform;
        cab.LocalPosition = new Vector3(0, 1.5f, 1);
        cab.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0f);
        var c = y.Add("C", new Vector3(0.2f, 0.5f, 0), Paint, parent: cab); // fixed to the body through the cab
        var arm = y.World.CreateObject("Arm", y.Frame).Transform;
        var d = y.Add("D", new Vector3(0, 0, 2), Paint, parent: arm);       // on an arm that swings
        var e = y.Add("E", new Vector3(0, 0, 3), Paint, parent: arm);
        float t = 0;
        // Frame moves and turns in every frame, so no part rests in the world; only poses relative
        // to a parent stay constant. The arm also turns within Frame, which leaves D and E at rest
        // relative to the arm alone.
        y.Frames(Settle, () =>
        {
            t += 0.02f;
            y.Frame.SetPositionAndRotation(new Vector3(t * 5f, 0, t), Quaternion.CreateFromYawPitchRoll(t, 0.1f * t, 0f));
            arm.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, t, 0f);
        });

        Assert.Equal(2, y.Merger.Groups.Count);
        var body = y.GroupOf(a)!;
        Assert.Same(y.Frame, body.Anchor);
        Assert.Same(body, y.GroupOf(b));
        Assert.Same(body, y.GroupOf(c));
        Assert.Same(arm, y.GroupOf(d)!.Anchor); // the arm's two ride along with the arm, apart from the body's
        Assert.Same(y.GroupOf(d), y.GroupOf(e));
        var frame = y.Frame.LocalToWorld;
        // Runs on across the three parts without a reset: the merged mesh must hold their vertices
        // one part after another, in draw list order.
        int v = 0;
        foreach (var r in new[] { a, b, c })
        {
            var mesh = r.Mesh!;
            var world = r.Transform.LocalToWorld;
            for (int k = 0; k < mesh.VertexCount; k++, v++)
            {
                var expected = Vector3.Transform(mesh.Vertices[k], world);
                Assert.True(Vector3.Distance(expected, Vector3.Transform(body.Mesh.Vertices[v], frame)) < 1e-4f, $"{r.Name} vertex {k}");
                // Frame is only moved and turned, so its plain matrix is enough to bring a merged
                // normal to the world.
                var normal = Vector3.Normalize(Vector3.TransformNormal(body.Mesh.Normals[v], frame));
                // The expected normal uses the inverse transpose because of B's uneven scale;
                // normalizing both sides leaves only the direction to compare.
                var own = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[k], Matrix4x4.Transpose(Inverse(world))));
                // A dot product of 0.9999 allows an angle of about 0.8 degrees.
                Assert.True(Vector3.Dot(normal, own) > 0.9999f, $"{r.Name} normal {k}");
            }
        }
    }

    /// <summary>
    /// Throws on a matrix that can't be inverted, so a flattened part fails the test outright
    /// instead of giving meaningless normals.
    /// </summary>
    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var i) ? i : throw new InvalidOperationException();

    private static void Change(string change, Yard y, MeshRenderer r)
    {
        switch (change)
        {
            case "moved": r.Transform.LocalPosition += new Vector3(0, 0.01f, 0); break;
            case "material": r.SharedMaterial = Steel; break;
            // Only the draw list loses the renderer; its object stays in the world.
            case "not drawn": y.Drawn.Remove(r); break;
            case "shape": r.Shape = new BoxShape { Size = Vector3.One * 3f }; break;
            case "parent": r.Transform.SetParent(y.World.CreateObject("Hook").Transform); break;
        }
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("material")]
    [InlineData("not drawn")]
    [InlineData("shape")]
    [InlineData("parent")]
    public void A_change_to_any_member_breaks_its_group_up_at_once(string change)
    {
        var y = new Yard();
        var a = y.Add("A", Vector3.Zero, Paint);
        var b = y.Add("B", new Vector3(2, 0, 0), Paint);
        y.Frames(Settle);
        var group = Assert.Single(y.Merger.Groups);

        Change(change, y, b);
        // A single Update has to be enough: a stale group would draw the part as it was before the
        // change.
        y.Frames(1);

        Assert.True(y.Merger.Groups.Count == 0, change);
        Assert.Contains(group, y.Merger.Dissolved);
        // A did not change itself, but it loses the group along with B.
        Assert.Null(y.GroupOf(a));
        // Still again, the two that share a place and a material merge again.
        if (y.Drawn.Contains(b) && ReferenceEquals(b.SharedMaterial, Paint) && b.Transform.Parent == y.Frame)
        {
            y.Frames(Settle);
            Assert.Single(y.Merger.Groups);
        }
    }
}
