/*
 * Checks that scene objects and their physics bodies stay in step in both directions. Each test
 * builds a fresh host through the shared fixture, places boxes or colliders, and advances by fixed
 * steps of 0.02 s with Steps, or by whole frames with host.Step. Many switch gravity off so that
 * the expected velocities follow from one force alone. Destroying a component takes effect only
 * with a frame, so those tests step one before they look at the result.
 */
using System.Numerics;
using HeavyYard.Runtime;
using static HeavyYard.Runtime.Tests.Physics.PhysicsFixture;

namespace HeavyYard.Runtime.Tests.Physics;

public class BodySyncTests
{
    [Fact]
    public void Moving_a_transform_from_code_moves_its_body()
    {
        var host = Host();
        host.World.Physics.Gravity = Vector3.Zero;
        var (o, rb) = Box(host.World, Vector3.Zero, Vector3.One);
        rb.Velocity = new Vector3(1, 0, 0);
        Steps(host, 10);
        // Ten steps at 1 m/s had carried the box to x = 0.2. This write puts x back to 0, and one
        // more step adds 0.02, which shows that the velocity survived the move.
        o.Transform.Position = new Vector3(0, 10, 0);
        Steps(host, 1);
        Assert.Equal(10f, o.Transform.Position.Y, 3);
        Assert.Equal(0.02f, o.Transform.Position.X, 3);   // kept its velocity
        Assert.Equal(10f, rb.Position.Y, 3);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_pose_pushes_a_dynamic_one()
    {
        var host = Host();
        Ground(host.World);
        var (pusher, prb) = Box(host.World, new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 3), mass: 1000f, name: "Pusher");
        prb.IsKinematic = true;
        var (box, brb) = Box(host.World, new Vector3(0, 0.5f, 0), Vector3.One, mass: 10f);
        Steps(host, 20);
        for (int i = 0; i < 100; i++)
        {
            // A hundred moves of 0.02 m take the pusher from x = -2 to 0. Its front face ends at
            // 0.5, so a box of half width 0.5 must have been pushed to about x = 1.
            pusher.Transform.Position += new Vector3(0.02f, 0, 0); // 1 m/s
            Steps(host, 1);
        }
        Assert.Equal(0f, pusher.Transform.Position.X, 3);
        Assert.True(box.Transform.Position.X > 0.9f, $"box at {box.Transform.Position}");
        // No code sets this velocity. It has to come from how far the pose moved in each step.
        Assert.InRange(prb.Velocity.X, 0.9f, 1.1f);
    }

    [Fact]
    public void A_constant_force_pushes_every_step()
    {
        var host = Host();
        host.World.Physics.Gravity = Vector3.Zero;
        var (o, rb) = Box(host.World, Vector3.Zero, Vector3.One, mass: 2f);
        var cf = o.AddComponent<ConstantForce>();
        cf.Force = new Vector3(4, 0, 0);          // 2 m/s² along x
        cf.RelativeForce = new Vector3(0, 0, 2);  // 1 m/s² along the body's forward
        // Fifty steps make one second, so 2 m/s² and 1 m/s² give 2 and 1 m/s. The box does not
        // turn, so its forward stays +z.
        Steps(host, 50);
        Assert.Equal(2f, rb.Velocity.X, 1);
        Assert.Equal(1f, rb.Velocity.Z, 1);
        host.World.Destroy(cf);
        // The destroy is carried out within this frame, so the velocity is read only afterwards.
        host.Step();
        Vector3 v = rb.Velocity;
        Steps(host, 10);
        Assert.Equal(v, rb.Velocity);
    }

    [Fact]
    public void Freezing_all_axes_holds_a_body_where_it_is()
    {
        var host = Host();
        var (o, rb) = Box(host.World, new Vector3(0, 5, 0), Vector3.One);
        Steps(host, 10);
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        Vector3 p = o.Transform.Position;
        // The impulse hits a frozen body and must not move it at all.
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        Steps(host, 50);
        Assert.True(Vector3.Distance(p, o.Transform.Position) < 1e-3f);
        // Lifting the constraints must let the body fall again at once, with nothing else to wake
        // it.
        rb.Constraints = RigidbodyConstraints.None;
        Steps(host, 10);
        Assert.True(o.Transform.Position.Y < p.Y - 0.1f);
    }

    /// <summary>
    /// With 10 along x and a mass of 10: force gives 10 / 10 * 0.02 = 0.02, acceleration 10 * 0.02
    /// = 0.2, impulse 10 / 10 = 1, and velocity change the full 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.02f)]          // 10 N for one 0.02 s step on 10 kg
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 1f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_the_velocity_as_named(ForceMode mode, float expected)
    {
        var host = Host();
        host.World.Physics.Gravity = Vector3.Zero;
        var (_, rb) = Box(host.World, Vector3.Zero, Vector3.One, mass: 10f);
        Steps(host, 1);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        Steps(host, 1);
        Assert.Equal(expected, rb.Velocity.X, 3);
    }

    [Fact]
    public void Relative_force_and_torque_follow_the_body()
    {
        var host = Host();
        host.World.Physics.Gravity = Vector3.Zero;
        var (o, rb) = Box(host.World, Vector3.Zero, Vector3.One, mass: 1f);
        o.Transform.Rotation = MathUtil.Euler(new Vector3(0, 90, 0)); // forward is +x
        Steps(host, 1);
        rb.AddRelativeForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        // The local z axis points along world +x after the yaw, so both the push and the spin must
        // show up on X.
        rb.AddRelativeTorque(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        Steps(host, 1);
        Assert.Equal(1f, rb.Velocity.X, 3);
        Assert.Equal(1f, rb.AngularVelocity.X, 2);
    }

    [Fact]
    public void Child_colliders_make_one_compound_body_with_its_centre_of_mass()
    {
        var host = Host();
        var w = host.World;
        host.World.Physics.Gravity = Vector3.Zero;
        SceneObject root;
        Rigidbody rb;
        // The body and both spheres are put together inside this scope, which closes before the
        // first step runs.
        using (w.DeferCreation())
        {
            root = w.CreateObject("Dumbbell");
            rb = root.AddComponent<Rigidbody>();
            rb.Mass = 2f;
            var left = w.CreateObject("L", root.Transform);
            left.Transform.LocalPosition = new Vector3(-1, 0, 0);
            left.AddComponent<SphereCollider>().Radius = 0.25f;
            var right = w.CreateObject("R", root.Transform);
            right.Transform.LocalPosition = new Vector3(3, 0, 0);
            right.AddComponent<SphereCollider>().Radius = 0.25f;
        }
        Steps(host, 1);
        // Two equal spheres at x = -1 and x = 3 balance at x = 1.
        Assert.Equal(new Vector3(1, 0, 0), rb.CenterOfMass);
        Assert.Same(rb, root.Transform.GetChild(0).Object.GetComponent<Collider>()!.AttachedRigidbody);
        // A push at the centre of mass does not turn it; the same push at one end does.
        rb.AddForceAtPosition(new Vector3(0, 1, 0), new Vector3(1, 0, 0), ForceMode.Impulse);
        Steps(host, 1);
        Assert.True(rb.AngularVelocity.Length() < 1e-4f);
        // The push acts 2 m to the +x side of the centre of mass, so an upward force turns the
        // body about +z.
        rb.AddForceAtPosition(new Vector3(0, 1, 0), new Vector3(3, 0, 0), ForceMode.Impulse);
        Steps(host, 1);
        Assert.True(rb.AngularVelocity.Z > 0.1f);
        // Setting the centre by hand moves it.
        rb.CenterOfMass = new Vector3(-1, 0, 0);
        // The centre is given in the body's own space. The body has turned by now, so the offset
        // is rotated before comparing, with a small tolerance.
        Assert.Equal(root.Transform.TransformDirection(new Vector3(-1, 0, 0)), rb.WorldCenterOfMass - root.Transform.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Removing_the_body_leaves_its_colliders_static_and_adding_one_takes_them_back()
    {
        var host = Host();
        var w = host.World;
        var (o, rb) = Box(w, new Vector3(0, 5, 0), Vector3.One);
        Steps(host, 5);
        var col = o.GetComponent<BoxCollider>()!;
        Assert.Same(rb, col.AttachedRigidbody);
        // The colliders must outlive their body: they let go of it, stay where they are and can
        // still be hit by a ray.
        w.Destroy(rb);
        host.Step();
        Assert.Null(col.AttachedRigidbody);
        float y = o.Transform.Position.Y;
        Steps(host, 20);
        Assert.Equal(y, o.Transform.Position.Y, 4);
        Assert.True(w.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, PhysicsWorld.AllLayers, out var hit));
        Assert.Same(col, hit.Collider);
        var again = o.AddComponent<Rigidbody>();
        // The collider is taken over during AddComponent, with no step in between.
        Assert.Same(again, col.AttachedRigidbody);
        Steps(host, 20);
        // Twenty steps are 0.4 s, enough to fall about 0.8 m under normal gravity.
        Assert.True(o.Transform.Position.Y < y - 0.5f);
    }

    [Fact]
    public void Instantiated_bodies_start_fresh_and_fall_on_their_own()
    {
        var host = Host();
        var w = host.World;
        var (o, rb) = Box(w, new Vector3(0, 50, 0), Vector3.One);
        Steps(host, 25);
        // The original is already falling after half a second. The copy must start at rest and not
        // inherit that speed.
        var copy = w.Instantiate(o, new Vector3(10, 50, 0), Quaternion.Identity);
        var crb = copy.GetComponent<Rigidbody>()!;
        Assert.NotSame(rb, crb);
        Assert.Equal(Vector3.Zero, crb.Velocity);
        Steps(host, 25);
        Assert.True(copy.Transform.Position.Y < 49.5f);
        // Both began at y = 50, but the original has fallen for twice as long.
        Assert.True(o.Transform.Position.Y < copy.Transform.Position.Y);
        Assert.Equal(10f, copy.Transform.Position.X, 3);
        Assert.Same(crb, copy.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Two_runs_of_the_same_scene_give_bit_identical_poses()
    {
        // Builds everything anew on each call, so the two runs share no host, world or bodies.
        static (Vector3, Quaternion)[] Run()
        {
            var host = Host();
            var w = host.World;
            Ground(w);
            var (truck, _, wheels) = Truck(w, new Vector3(0, 0.4f, -10));
            // Stacks 30 boxes five to a row in six layers. They start 0.05 m apart and slightly
            // staggered in depth, so they drop and collide, giving small differences a chance to
            // grow.
            for (int i = 0; i < 30; i++)
                Box(w, new Vector3((i % 5) * 1.1f - 2f, 0.5f + (i / 5) * 1.05f, 5f + (i % 3) * 0.01f), Vector3.One, mass: 50f, name: "B" + i);
            // Wheels from index 2 on are driven from frame 31, and the first two steer from frame
            // 91. The input depends on the frame number alone, so both runs get the same.
            host.BeforeFrame += f => { foreach (var wc in wheels.Skip(2)) wc.MotorTorque = f > 30 ? 4000f : 0f; wheels[0].SteerAngle = wheels[1].SteerAngle = f > 90 ? 10f : 0f; };
            host.Step(300);
            return w.Objects.Select(o => (o.Transform.Position, o.Transform.Rotation)).ToArray();
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a.Length, b.Length);
        // Compared without a tolerance, because the smallest drift between the runs counts as a
        // failure.
        for (int i = 0; i < a.Length; i++)
        {
            Assert.Equal(a[i].Item1, b[i].Item1);
            Assert.Equal(a[i].Item2, b[i].Item2);
        }
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        private readonly float _eps;
        public Vector3Comparer(float eps) { _eps = eps; }
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= _eps;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code. A constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
