/*
 * Builds scenes for the physics tests and advances them in whole physics steps. A test takes a
 * host, adds ground, boxes or a truck to its world, then calls Steps before it reads poses or
 * velocities. The builders hold no state of their own; what they make lives in the world passed
 * in.
 */
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Physics;

/// <summary>Small scene builders for the physics tests.</summary>
internal static class PhysicsFixture
{
    public static HeadlessHost Host() => new(rethrow: true);

    public static SceneObject Ground(World w, float tiltDegrees = 0f, float size = 200f, string name = "Ground")
    {
        var g = w.CreateObject(name);
        g.Transform.Rotation = MathUtil.Euler(new Vector3(tiltDegrees, 0f, 0f));
        var c = g.AddComponent<GroundCollider>();
        c.SizeX = size;
        c.SizeZ = size;
        return g;
    }

    /// <summary>
    /// Pose, collider size and mass are all set inside the deferred-creation scope, and the pair is
    /// returned after it closes. Position is a world position even under a parent.
    /// </summary>
    public static (SceneObject obj, Rigidbody body) Box(World w, Vector3 position, Vector3 size, float mass = 1f, string name = "Box", Transform? parent = null)
    {
        SceneObject o;
        Rigidbody rb;
        using (w.DeferCreation())
        {
            o = w.CreateObject(name, parent);
            o.Transform.Position = position;
            var c = o.AddComponent<BoxCollider>();
            c.Size = size;
            rb = o.AddComponent<Rigidbody>();
            rb.Mass = mass;
        }
        return (o, rb);
    }

    /// <summary>
    /// A three-axle test truck of 9 t: a box body on six wheels of radius 0.5; the rear four are driven.
    /// Wheels in order FL, FR, BL1, BR1, BL2, BR2.
    /// </summary>
    public static (SceneObject obj, Rigidbody body, WheelCollider[] wheels) Truck(World w, Vector3 position, float yawDegrees = 0f, Quaternion? rotation = null)
    {
        SceneObject o;
        Rigidbody rb;
        var wheels = new WheelCollider[6];
        using (w.DeferCreation())
        {
            o = w.CreateObject("Truck");
            // A given rotation wins over yawDegrees, which is then ignored.
            o.Transform.SetPositionAndRotation(position, rotation ?? MathUtil.Euler(new Vector3(0, yawDegrees, 0)));
            var chassis = o.AddComponent<BoxCollider>();
            chassis.Size = new Vector3(2.4f, 1.0f, 7.5f);
            chassis.Center = new Vector3(0, 0.9f, 0);
            rb = o.AddComponent<Rigidbody>();
            rb.Mass = 9000f;
            rb.CenterOfMass = new Vector3(0, 0.7f, 0.3f);
            float[] zs = { 2.6f, 2.6f, -1.4f, -1.4f, -2.7f, -2.7f };
            for (int i = 0; i < 6; i++)
            {
                var wo = w.CreateObject("Wheel" + i, o.Transform);
                // Even indices go left, odd ones right: i = 3 gives x = 1.1, z = -1.4. At height
                // 0.5 with radius 0.5 a wheel's lowest point is level with the truck's origin.
                wo.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -1.1f : 1.1f, 0.5f, zs[i]);
                var wc = wo.AddComponent<WheelCollider>();
                wc.Radius = 0.5f;
                wheels[i] = wc;
            }
        }
        return (o, rb, wheels);
    }

    /// <summary>Runs whole physics steps: frames until the step counter moved by n.</summary>
    public static void Steps(HeadlessHost host, int n)
    {
        var pw = host.World.Physics;
        int target = pw.StepCount + n;
        // A frame need not run a step, so frames are capped: n = 50 allows 160, and a counter that
        // stands still cannot hang the test.
        int guard = 0;
        while (pw.StepCount < target && guard++ < n * 3 + 10) host.Step();
    }
}
