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

    /// <summary>Runs whole physics steps: frames until the step counter moved by n.</summary>
    public static void Steps(HeadlessHost host, int n)
    {
        var pw = host.World.Physics;
        int target = pw.StepCount + n;
        int guard = 0;
        while (pw.StepCount < target && guard++ < n * 3 + 10) host.Step();
    }
}
