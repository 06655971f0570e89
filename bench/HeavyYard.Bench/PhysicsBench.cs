using System.Numerics;
using HeavyYard.Runtime;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using RWorld = HeavyYard.Runtime.World;

namespace HeavyYard.Bench;

/// <summary>
/// One physics step of a test yard: a driven truck and a coupled trailer on wheels, 30 loose boxes
/// and a static ground mesh. Through the runtime (wheels, joints, pose sync, callbacks) and with the
/// same bodies in bare Jitter2 code (plain ray-and-spring wheels, no sync, no callbacks).
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 0.02f;
    private const int Warmup = 300;
    private const int Rounds = 41;
    private const int StepsPerRound = 50;

    private static readonly Vector3[] TruckWheels =
    {
        new(-1.03f, 0.67f, 2.9f), new(1.03f, 0.67f, 2.9f),
        new(-0.95f, 0.67f, -0.85f), new(0.95f, 0.67f, -0.85f), new(-0.95f, 0.67f, -2.2f), new(0.95f, 0.67f, -2.2f),
    };

    private static readonly Vector3[] TrailerWheels =
    {
        new(-1f, 0.6f, -2.0f), new(1f, 0.6f, -2.0f), new(-1f, 0.6f, -3.3f), new(1f, 0.6f, -3.3f), new(-1f, 0.6f, -4.6f), new(1f, 0.6f, -4.6f),
    };

    private sealed class Hits : Component
    {
        public int Count;
        protected internal override void OnCollisionEnter(Collision collision) => Count++;
        protected internal override void OnCollisionStay(Collision collision) => Count++;
    }

    public static void Run()
    {
        var world = BuildRuntime();
        var bare = new BareYard();
        for (int i = 0; i < Warmup; i++) { world.Step(Dt); bare.Step(); }
        double bytes = Figures.BytesPer(1000, () => world.Step(Dt));
        for (int i = 0; i < 1000; i++) bare.Step(); // keep both yards at the same moment
        // The two run in turns and the medians are kept, so a busy machine slows both alike.
        var rt = new double[Rounds];
        var bt = new double[Rounds];
        Action runtimeStep = () => world.Step(Dt);
        Action bareStep = bare.Step;
        for (int r = 0; r < Rounds; r++)
        {
            rt[r] = Figures.MicrosPer(StepsPerRound, runtimeStep);
            bt[r] = Figures.MicrosPer(StepsPerRound, bareStep);
        }
        Array.Sort(rt);
        Array.Sort(bt);
        double runtimeUs = rt[Rounds / 2], bareUs = bt[Rounds / 2];

        Figures.Print("physics.step.us", runtimeUs, "us");
        Figures.Print("physics.bare.us", bareUs, "us");
        Figures.Print("physics.overhead.ratio", runtimeUs / bareUs, "ratio");
        Figures.Print("physics.alloc.bytes", bytes, "bytes");
    }

    // ---- Through the runtime -----------------------------------------------------------------
    private static RWorld BuildRuntime()
    {
        var w = new RWorld(new WorldOptions { EchoLogToStderr = false });
        var ground = w.CreateObject("Ground");
        var g = ground.AddComponent<GroundCollider>();
        g.SizeX = g.SizeZ = 400f;
        g.Cells = 16;

        Rigidbody truckBody;
        var wheels = new List<WheelCollider>();
        SceneObject truck;
        using (w.DeferCreation())
        {
            truck = w.CreateObject("Truck");
            truck.Transform.Position = new Vector3(0, 0.25f, 0);
            truckBody = truck.AddComponent<Rigidbody>();
            truckBody.Mass = 8000f;
            truckBody.Drag = 0.02f;
            truckBody.AngularDrag = 0.4f;
            var chassis = truck.AddComponent<BoxCollider>();
            chassis.Center = new Vector3(0, 0.93f, 0.55f);
            chassis.Size = new Vector3(1.9f, 0.36f, 7.1f);
            var cab = truck.AddComponent<BoxCollider>();
            cab.Center = new Vector3(0, 1.9f, 2.6f);
            cab.Size = new Vector3(2.3f, 1.8f, 1.8f);
            truck.AddComponent<Hits>();
            AddWheels(w, truck, TruckWheels, 0.52f, wheels);
        }

        SceneObject trailer;
        using (w.DeferCreation())
        {
            trailer = w.CreateObject("Trailer");
            trailer.Transform.Position = new Vector3(0, 0.25f, -4.5f);
            var body = trailer.AddComponent<Rigidbody>();
            body.Mass = 6000f;
            var bed = trailer.AddComponent<BoxCollider>();
            bed.Center = new Vector3(0, 1.4f, -1.5f);
            bed.Size = new Vector3(2.4f, 0.3f, 9f);
            AddWheels(w, trailer, TrailerWheels, 0.5f, new List<WheelCollider>());
            var j = trailer.AddComponent<ConfigurableJoint>();
            j.ConnectedBody = truckBody;
            j.Anchor = new Vector3(0, 1.3f, 2.5f);
            j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Limited;
            j.AngularYLimit = new SoftJointLimit(100f);
        }

        for (int i = 0; i < 30; i++)
        {
            using (w.DeferCreation())
            {
                var box = w.CreateObject("Box" + i);
                box.Transform.Position = BoxPosition(i);
                box.AddComponent<BoxCollider>();
                var rb = box.AddComponent<Rigidbody>();
                rb.Mass = 100f;
                box.AddComponent<Hits>();
            }
        }

        // Drive a wide circle.
        for (int i = 2; i < 6; i++) wheels[i].MotorTorque = 1600f;
        wheels[0].SteerAngle = wheels[1].SteerAngle = 12f;
        return w;
    }

    private static void AddWheels(RWorld w, SceneObject body, Vector3[] mounts, float radius, List<WheelCollider> into)
    {
        foreach (var m in mounts)
        {
            var o = w.CreateObject("Wheel", body.Transform);
            o.Transform.LocalPosition = m;
            var wc = o.AddComponent<WheelCollider>();
            wc.Radius = radius;
            into.Add(wc);
        }
    }

    // Three rows of ten, stacked, away from the truck's circle.
    private static Vector3 BoxPosition(int i) => new(-60f + (i % 10) * 1.2f, 0.5f + (i / 10) * 1.02f, -60f);

    // ---- The same bodies in bare Jitter2 -----------------------------------------------------
    private sealed class BareYard
    {
        private readonly JWorld _w;
        private readonly RigidBody _truck, _trailer;
        private readonly DynamicTree.RayCastFilterPre _filter;
        private RigidBody? _self;

        public BareYard()
        {
            _w = new JWorld
            {
                SolveMode = SolveMode.Deterministic,
                SubstepCount = 2,
                SolverIterations = (8, 4),
                Gravity = new JVector(0, -9.81f, 0),
            };
            var ground = _w.CreateRigidBody();
            ground.AddShapes(TriangleShape.CreateAllShapes(GroundMesh(400f, 16)), MassInertiaUpdateMode.Preserve);
            ground.MotionType = MotionType.Static;

            _truck = _w.CreateRigidBody();
            _truck.AddShape(new TransformedShape(new Jitter2.Collision.Shapes.BoxShape(new JVector(1.9f, 0.36f, 7.1f)), new JVector(0, 0.93f, 0.55f)));
            _truck.AddShape(new TransformedShape(new Jitter2.Collision.Shapes.BoxShape(new JVector(2.3f, 1.8f, 1.8f)), new JVector(0, 1.9f, 2.6f)));
            _truck.SetMassInertia(8000f);
            _truck.Position = new JVector(0, 0.25f, 0);
            _truck.DeactivationTime = TimeSpan.FromDays(1);

            _trailer = _w.CreateRigidBody();
            _trailer.AddShape(new TransformedShape(new Jitter2.Collision.Shapes.BoxShape(new JVector(2.4f, 0.3f, 9f)), new JVector(0, 1.4f, -1.5f)));
            _trailer.SetMassInertia(6000f);
            _trailer.Position = new JVector(0, 0.25f, -4.5f);
            _trailer.DeactivationTime = TimeSpan.FromDays(1);

            JVector king = _trailer.Position + new JVector(0, 1.3f, 2.5f);
            var socket = _w.CreateConstraint<BallSocket>(_trailer, _truck);
            socket.Initialize(king);
            var hinge = _w.CreateConstraint<HingeAngle>(_trailer, _truck);
            hinge.Initialize(JVector.UnitY, AngularLimit.FromDegree(-100, 100));

            for (int i = 0; i < 30; i++)
            {
                var b = _w.CreateRigidBody();
                b.AddShape(new Jitter2.Collision.Shapes.BoxShape(1f));
                b.SetMassInertia(100f);
                b.Position = BoxPosition(i);
            }
            _filter = p => p is RigidBodyShape s && s.RigidBody != _self;
        }

        private static TriangleMesh GroundMesh(float size, int n)
        {
            var v = new List<JVector>();
            var idx = new List<int>();
            for (int j = 0; j <= n; j++)
                for (int i = 0; i <= n; i++)
                    v.Add(new JVector(-size / 2 + size * i / n, 0, -size / 2 + size * j / n));
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    int a = j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                    idx.AddRange(new[] { a, c, b, b, c, d });
                }
            return new TriangleMesh(v.ToArray(), idx.ToArray());
        }

        public void Step()
        {
            Wheels(_truck, TruckWheels, 0.52f, drive: 1600f, steer: 12f);
            Wheels(_trailer, TrailerWheels, 0.5f, drive: 0f, steer: 0f);
            _w.Step(Dt, false);
        }

        /// <summary>Plain ray-cast wheels: spring, damper, grip as forces.</summary>
        private void Wheels(RigidBody body, Vector3[] mounts, float radius, float drive, float steer)
        {
            Quaternion q = body.Orientation;
            Vector3 up = Vector3.Transform(Vector3.UnitY, q);
            Vector3 fwdBody = Vector3.Transform(Vector3.UnitZ, q);
            float share = body.Mass / mounts.Length;
            _self = body;
            for (int i = 0; i < mounts.Length; i++)
            {
                Vector3 mount = (Vector3)body.Position + Vector3.Transform(mounts[i], q);
                if (!_w.DynamicTree.RayCast(mount, -up, 0.3f + radius, _filter, null, out _, out JVector n, out float lambda)) continue;
                float compression = 0.3f + radius - lambda;
                Vector3 pointVel = (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, Vector3.Transform(mounts[i], q));
                float upVel = Vector3.Dot(pointVel, up);
                float f = MathF.Max(0f, share * 9.81f + 120000f * (compression - 0.15f) - 12000f * upVel);
                Vector3 fwd = i < 2 ? Vector3.Transform(fwdBody, Quaternion.CreateFromAxisAngle(up, steer * MathF.PI / 180f)) : fwdBody;
                Vector3 side = Vector3.Cross(up, fwd);
                float sideVel = Vector3.Dot(pointVel, side);
                Vector3 force = up * f - side * Math.Clamp(sideVel * share * 10f, -f, f);
                if (i >= 2 && drive > 0f) force += fwd * MathF.Min(drive / radius, f);
                JVector jf = force, jp = mount - up * lambda;
                body.AddForce(jf, jp);
            }
        }
    }
}
