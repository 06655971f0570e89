/*
 * Checks the state that drawing code would read: the per-world RenderRegistry of lights,
 * renderers, lines and main camera, the split between shared and instance materials, line points,
 * and the chase camera's motion. Each test builds its objects in code on a fresh HeadlessHost,
 * with no scene files. Where a result depends on frames passing, the test calls Step before it
 * looks.
 */
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Scenes;

public class RenderModelTests
{
    [Fact]
    public void Registry_holds_exactly_the_enabled_parts_on_active_objects()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var o = w.CreateObject("Lamp");
        var light = o.AddComponent<Light>();
        var mr = o.AddComponent<MeshRenderer>();
        var line = o.AddComponent<LineRenderer>();
        var reg = RenderRegistry.Of(w);
        Assert.Equal((1, 1, 1), (reg.Lights.Count, reg.Renderers.Count, reg.Lines.Count));
        light.Enabled = false;
        Assert.Empty(reg.Lights);
        // The renderer itself stays enabled here; switching its object off is enough to take it
        // out of the registry.
        o.SetActive(false);
        Assert.Empty(reg.Renderers);
        o.SetActive(true);
        light.Enabled = true;
        Assert.Equal((1, 1), (reg.Lights.Count, reg.Renderers.Count));
        // The copy is active with an enabled renderer, so it registers its own part and the count
        // goes from 1 to 2.
        var copy = w.Instantiate(o);
        Assert.Equal(2, reg.Renderers.Count);
        w.Destroy(copy);
        // A step runs between Destroy and the check, so the test does not depend on removal
        // happening inside the Destroy call.
        host.Step();
        Assert.Single(reg.Renderers);
        w.Destroy(line);
        host.Step();
        Assert.Empty(reg.Lines);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_deepest()
    {
        var w = new HeadlessHost().World;
        var a = w.CreateObject("A").AddComponent<Camera>();
        var b = w.CreateObject("B").AddComponent<Camera>();
        b.Depth = 2;
        Assert.Same(b, RenderRegistry.Of(w).MainCamera);
        // The tag outranks depth: b still has Depth 2, yet a is now chosen.
        a.Object.Tag = RenderRegistry.MainCameraTag;
        Assert.Same(a, RenderRegistry.Of(w).MainCamera);
    }

    [Fact]
    public void Renderer_material_instance_is_its_own_and_shared_material_is_shared()
    {
        var w = new HeadlessHost().World;
        var paint = new Material("Paint") { Color = Color.Red };
        var r1 = w.CreateObject("A").AddComponent<MeshRenderer>();
        var r2 = w.CreateObject("B").AddComponent<MeshRenderer>();
        r1.SharedMaterial = paint; r2.SharedMaterial = paint;
        // Reading Material gives r1 its own copy before the colour is set, so green lands on the
        // copy and paint stays red.
        r1.Material.Color = Color.Green;
        Assert.Equal(Color.Red, paint.Color);
        Assert.Same(r1.Material, r1.Material); // one instance, made once
        paint.EnableKeyword(Material.EmissionKeyword);
        Assert.True(r2.SharedMaterial!.Emission);
        Assert.False(r1.Material.Emission); // the copy keeps its own keywords
        r1.Shape = new BoxShape();
        var m = r1.Mesh;
        // Assigning a new shape must also replace the mesh; a mesh kept from the old box would
        // show the wrong size.
        r1.Shape = new BoxShape { Size = new Vector3(2) };
        Assert.NotSame(m, r1.Mesh);
    }

    [Fact]
    public void Line_positions_grow_without_losing_points()
    {
        var line = new HeadlessHost().World.CreateObject("L").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(0, Vector3.One);
        line.SetPosition(1, Vector3.UnitY);
        line.PositionCount = 3;
        Assert.Equal(new[] { Vector3.One, Vector3.UnitY, Vector3.Zero }, line.Positions);
        line.StartWidth = 0.2f; line.EndWidth = 0.4f;
        // Halfway along, the width is 0.2 + 0.5 * (0.4 - 0.2) = 0.3, compared to five decimals.
        Assert.Equal(0.3f, line.WidthAt(0.5f), 5);
    }

    [Fact]
    public void Chase_camera_sits_behind_and_above_its_target_pitched_down_and_eases_after_it()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var target = w.CreateObject("Truck");
        target.Transform.Rotation = MathUtil.Euler(0, 90, 0); // facing +x
        var cam = w.CreateObject("Cam").AddComponent<ChaseCamera>();
        cam.Target = target.Transform;
        cam.Distance = 10; cam.Height = 4; cam.Pitch = 15;
        host.Step();
        // Facing +x, 10 behind the origin is x = -10, and Height 4 gives y = 4.
        Assert.True(Vector3.Distance(new Vector3(-10, 4, 0), cam.Transform.Position) < 1e-3f); // first frame snaps
        Assert.True(MathUtil.Angle(MathUtil.Euler(15, 90, 0), cam.Transform.Rotation) < 0.01f);
        target.Transform.Position = new Vector3(10, 0, 0);
        host.Step();
        // The target moved 10 along x, so the resting place moves from x = -10 to 0; after one
        // step the camera must be strictly between them.
        float x = cam.Transform.Position.X;
        Assert.InRange(x, -9.9f, -0.1f); // on its way
        host.Step(300);
        Assert.True(Vector3.Distance(new Vector3(0, 4, 0), cam.Transform.Position) < 1e-2f);

        // Its key swings it round to look back over the target, and back again.
        host.TapKey(cam.LookBackKey);
        host.Step(300);
        // Looking back puts the camera 10 ahead of the target at x = 10, hence x = 20, and turns
        // the yaw from 90 to 270 with the same pitch.
        Assert.True(Vector3.Distance(new Vector3(20, 4, 0), cam.Transform.Position) < 1e-2f);
        Assert.True(MathUtil.Angle(MathUtil.Euler(15, 270, 0), cam.Transform.Rotation) < 0.05f);
        host.TapKey(cam.LookBackKey);
        host.Step(300);
        Assert.True(Vector3.Distance(new Vector3(0, 4, 0), cam.Transform.Position) < 1e-2f);
    }
}
