using System.Numerics;
using HeavyYard.Runtime;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using RWorld = HeavyYard.Runtime.Core.World;

namespace HeavyYard.Bench;

/// <summary>
/// One physics step of a test yard: a driven truck and a coupled trailer on wheels, 30 loose boxes kept awake
/// and a static ground mesh. Through the runtime (wheels, joints, pose sync, callbacks) and with the
/// same bodies in bare Jitter2 code (the same wheel model written directly, no sync, no callbacks).
/// </summary>
public static class PhysicsBench
{
    internal const float Dt = 0.02f;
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
        // Both yards step in lock-step, so they stay at the same moment of the drive.
        Action both = () => { world.Step(Dt); bare.Step(); };
        Figures.WarmUp(WarmupSeconds, both);
        double bytes = Figures.BytesPer(1000, () => world.Step(Dt));
        for (int i = 0; i < 1000; i++) bare.Step();
        // The two run in turns and the medians are kept, so a busy machine slows both alike.
        var rt = new double[Rounds];
        var bt = new double[Rounds];
        var ratio = new double[Rounds];
        Action runtimeStep = () => world.Step(Dt);
        Action bareStep = bare.Step;
        for (int r = 0; r < Rounds; r++)
        {
            rt[r] = Figures.MicrosPer(StepsPerRound, runtimeStep);
            bt[r] = Figures.MicrosPer(StepsPerRound, bareStep);
            ratio[r] = rt[r] / bt[r];
        }
        var (runtimeUs, rlo, rhi) = Figures.Spread(rt);
        var (bareUs, blo, bhi) = Figures.Spread(bt);
        var (ratioMid, qlo, qhi) = Figures.Spread(ratio);

        Figures.Print("physics.step.us", runtimeUs, "us", rlo, rhi);
        Figures.Print("physics.bare.us", bareUs, "us", blo, bhi);
        Figures.Print("physics.overhead.ratio", ratioMid, "ratio", qlo, qhi);
        Figures.Print("physics.alloc.bytes", bytes, "bytes");

        foreach (int n in BoxCounts) LooseBoxes(n);
        Vehicles(400);
    }

    /// <summary>
    /// Many small vehicles on four wheels each, driving: what the wheels' ground probes cost beside
    /// the whole step (the probes look only at the bodies near each vehicle, through the broad phase).
    /// </summary>
    private static void Vehicles(int n)
    {
        var world = new RWorld(new WorldOptions { EchoLogToStderr = false });
        var ground = world.CreateObject("Ground");
        var g = ground.AddComponent<GroundCollider>();
        g.SizeX = g.SizeZ = 400f;
        g.Cells = 16;
        var wheels = new List<WheelCollider>();
        for (int i = 0; i < n; i++)
        {
            using (world.DeferCreation())
            {
                var car = world.CreateObject("Car" + i);
                car.Transform.Position = new Vector3(-150f + (i % 20) * 15f, 0.3f, -150f + (i / 20) * 15f);
                var rb = car.AddComponent<Rigidbody>();
                rb.Mass = 1500f;
                var box = car.AddComponent<BoxCollider>();
                box.Center = new Vector3(0, 0.8f, 0);
                box.Size = new Vector3(1.8f, 0.6f, 4f);
                foreach (var m in new[] { new Vector3(-0.8f, 0.45f, 1.3f), new Vector3(0.8f, 0.45f, 1.3f), new Vector3(-0.8f, 0.45f, -1.3f), new Vector3(0.8f, 0.45f, -1.3f) })
                {
                    var o = world.CreateObject("Wheel", car.Transform);
                    o.Transform.LocalPosition = m;
                    var wc = o.AddComponent<WheelCollider>();
                    wc.Radius = 0.35f;
                    wc.SuspensionSpring = 35000f;
                    wc.SuspensionDamper = 3500f;
                    wheels.Add(wc);
                }
            }
        }
        // Each drives a slow circle of its own.
        for (int i = 0; i < wheels.Count; i++)
        {
            if (i % 4 >= 2) wheels[i].MotorTorque = 150f;
            else wheels[i].SteerAngle = 10f;
        }
        var pw = world.Physics;
        Action step = () => world.Step(Dt);
        Action probe = () => pw.SolveWheels(Dt);
        Figures.WarmUp(WarmupSeconds, () => { step(); probe(); });
        const int rounds = 15, steps = 20;
        var st = new double[rounds];
        var pt = new double[rounds];
        var share = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            st[r] = Figures.MicrosPer(steps, step);
            pt[r] = Figures.MicrosPer(steps, probe);
            share[r] = pt[r] / st[r];
        }
        var (sMid, slo, shi) = Figures.Spread(st);
        var (pMid, plo, phi) = Figures.Spread(pt);
        var (qMid, qlo, qhi) = Figures.Spread(share);
        Figures.Print($"physics.vehicles{n}.step.us", sMid, "us", slo, shi);
        Figures.Print($"physics.vehicles{n}.probe.us", pMid, "us", plo, phi);
        Figures.Print($"physics.vehicles{n}.probe.share", qMid, "ratio", qlo, qhi);
    }

    internal const double WarmupSeconds = 3.0;
    private static readonly int[] BoxCounts = { 10, 100, 1000, 3000 };

    /// <summary>
    /// Loose boxes resting on the ground, kept awake so every step does the same work: the runtime's
    /// step against bare Jitter2's with the same bodies, to see how the runtime's cost grows with work.
    /// </summary>
    private static void LooseBoxes(int n)
    {
        var world = new RWorld(new WorldOptions { EchoLogToStderr = false });
        var ground = world.CreateObject("Ground");
        var g = ground.AddComponent<GroundCollider>();
        g.SizeX = g.SizeZ = 400f;
        g.Cells = 16;
        var bodies = new List<Rigidbody>(n);
        for (int i = 0; i < n; i++)
        {
            using (world.DeferCreation())
            {
                var box = world.CreateObject("Box" + i);
                box.Transform.Position = GridPosition(i);
                box.AddComponent<BoxCollider>();
                var rb = box.AddComponent<Rigidbody>();
                rb.Mass = 100f;
                bodies.Add(rb);
            }
        }
        world.Step(Dt);
        foreach (var rb in bodies) rb.body!.DeactivationTime = TimeSpan.FromDays(365);

        var bare = BareBoxes(n, TimeSpan.FromDays(365));

        Action runtimeStep = () => world.Step(Dt);
        Action bareStep = () => bare.Step(Dt, false);
        double warm = n >= 1000 ? 4.0 : 2.0;
        Figures.WarmUp(warm, () => { runtimeStep(); bareStep(); });
        int steps = Math.Max(5, 20000 / Math.Max(n, 1));
        const int rounds = 15;
        var rt = new double[rounds];
        var bt = new double[rounds];
        var ratio = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            rt[r] = Figures.MicrosPer(steps, runtimeStep);
            bt[r] = Figures.MicrosPer(steps, bareStep);
            ratio[r] = rt[r] / bt[r];
        }
        var (rMid, rlo, rhi) = Figures.Spread(rt);
        var (bMid, blo, bhi) = Figures.Spread(bt);
        var (qMid, qlo, qhi) = Figures.Spread(ratio);
        Figures.Print($"physics.boxes{n}.us", rMid, "us", rlo, rhi);
        Figures.Print($"physics.boxes{n}.bare.us", bMid, "us", blo, bhi);
        Figures.Print($"physics.boxes{n}.ratio", qMid, "ratio", qlo, qhi);
    }

    /// <summary>The loose-box yard written against Jitter2 alone: the same ground mesh, boxes and solver settings.</summary>
    internal static JWorld BareBoxes(int n, TimeSpan deactivationTime)
    {
        var bare = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            SolverIterations = (8, 4),
            Gravity = new JVector(0, -9.81f, 0),
        };
        var floor = bare.CreateRigidBody();
        floor.AddShapes(TriangleShape.CreateAllShapes(BareYard.GroundMesh(400f, 16)), MassInertiaUpdateMode.Preserve);
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < n; i++)
        {
            var b = bare.CreateRigidBody();
            b.AddShape(new Jitter2.Collision.Shapes.BoxShape(1f));
            b.SetMassInertia(100f);
            b.Position = GridPosition(i);
            b.DeactivationTime = deactivationTime;
        }
        return bare;
    }

    // Side by side on the ground, 1.5 m apart, in a square around the origin.
    internal static Vector3 GridPosition(int i)
    {
        const int row = 60;
        return new Vector3(-45f + (i % row) * 1.5f, 0.5f, -45f + (i / row) * 1.5f);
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
        // The boxes stay awake, as on the bare side, so the figure times the whole yard and not two vehicles.
        w.Step(Dt);
        foreach (var o in w.Objects)
            if (o.GetComponent<Rigidbody>() is { body: { } b }) b.DeactivationTime = TimeSpan.FromDays(365);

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
    /// <summary>
    /// What a hand-written Jitter2 program does for the same yard, and nothing more: the same bodies
    /// (centres of mass, inertia, drag), solver settings and sleep rules; the coupling as a ball socket
    /// and a limited hinge with its softness scaled to the masses, the pair kept from colliding by a
    /// broad-phase filter; and the same wheel model written straight against Jitter2 — one tree ray per
    /// wheel per step, then in every sub-step the same suspension, brake and grip impulses with the same
    /// iterations, slip curves and defaults. Left out is only what the runtime adds around it:
    /// components, transforms and pose sync, layers, joints built from settings, contact bookkeeping and
    /// callbacks. The ratio of the two steps is therefore the cost of the runtime, not of a different
    /// wheel model (the two yards stay within a few millimetres of each other over the whole run).
    /// </summary>
    private sealed class BareYard
    {
        private readonly JWorld _w;
        private readonly BareVehicle _truck, _trailer;
        private readonly BallSocket _socket;
        private readonly HingeAngle _hinge;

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

            var truck = _w.CreateRigidBody();
            Vector3 truckCom = Compound(truck, new Vector3(0, 0.25f, 0), 8000f,
                (new Vector3(1.9f, 0.36f, 7.1f), new Vector3(0, 0.93f, 0.55f)),
                (new Vector3(2.3f, 1.8f, 1.8f), new Vector3(0, 1.9f, 2.6f)));
            Damp(truck, 0.02f, 0.4f);
            truck.DeactivationTime = TimeSpan.FromDays(365);

            var trailer = _w.CreateRigidBody();
            Vector3 trailerCom = Compound(trailer, new Vector3(0, 0.25f, -4.5f), 6000f,
                (new Vector3(2.4f, 0.3f, 9f), new Vector3(0, 1.4f, -1.5f)));
            Damp(trailer, 0f, 0.05f);
            trailer.DeactivationTime = TimeSpan.FromDays(365);

            JVector king = new Vector3(0, 0.25f, -4.5f) + new Vector3(0, 1.3f, 2.5f);
            _socket = _w.CreateConstraint<BallSocket>(trailer, truck);
            _socket.Initialize(king);
            _hinge = _w.CreateConstraint<HingeAngle>(trailer, truck);
            _hinge.Initialize(JVector.UnitY, AngularLimit.FromDegree(-100, 100));
            _w.BroadPhaseFilter = new SkipPair(truck, trailer);

            for (int i = 0; i < 30; i++)
            {
                var b = _w.CreateRigidBody();
                b.AddShape(new Jitter2.Collision.Shapes.BoxShape(1f));
                b.SetMassInertia(100f);
                Damp(b, 0f, 0.05f);
                b.Position = BoxPosition(i);
                b.DeactivationTime = TimeSpan.FromDays(365);
            }

            _truck = new BareVehicle(_w, truck, TruckWheels, truckCom, 0.52f);
            _trailer = new BareVehicle(_w, trailer, TrailerWheels, trailerCom, 0.5f);
            for (int i = 2; i < 6; i++) _truck.Wheels[i].Motor = 1600f;
            _truck.Wheels[0].Steer = _truck.Wheels[1].Steer = 12f;
            _w.PreSubStep += step =>
            {
                _truck.SubStep(step.SubstepDt, _w.Gravity);
                _trailer.SubStep(step.SubstepDt, _w.Gravity);
            };
        }

        private static float MaxOf(JVector v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
        private static float MinOf(in JSymmetricMatrix m) => MathF.Min(m.M11, MathF.Min(m.M22, m.M33));

        /// <summary>Drag per second as the runtime turns it into the solver's damping per step.</summary>
        private static void Damp(RigidBody b, float drag, float angularDrag) =>
            b.Damping = (1f - 1f / (1f + drag * Dt), 1f - 1f / (1f + angularDrag * Dt));

        /// <summary>Boxes (size, centre from the origin) around their common centre of mass, which Jitter2 takes as the body's position.</summary>
        private static Vector3 Compound(RigidBody body, Vector3 origin, float mass, params (Vector3 size, Vector3 centre)[] boxes)
        {
            Vector3 com = Vector3.Zero;
            float volume = 0f;
            foreach (var (size, centre) in boxes)
            {
                float v = size.X * size.Y * size.Z;
                com += centre * v;
                volume += v;
            }
            com /= volume;
            // Inertia of the pieces about that centre, scaled to the mass, as the runtime does it.
            JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
            foreach (var (size, centre) in boxes)
            {
                var shape = new TransformedShape(new Jitter2.Collision.Shapes.BoxShape(size), centre - com);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                shape.CalculateMassInertia(out JSymmetricMatrix si, out _, out _);
                inertia = JSymmetricMatrix.Add(inertia, si);
            }
            body.SetMassInertia(JSymmetricMatrix.Multiply(inertia, mass / volume), mass);
            body.Position = origin + com;
            return com;
        }

        internal static TriangleMesh GroundMesh(float size, int n)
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
            // The coupling's softness scaled with the bodies' masses, as the runtime keeps it, so
            // that 14 t hold together as firmly as the defaults hold a 1 kg toy.
            RigidBody a = _socket.Body1, b = _socket.Body2;
            float lin = MaxOf(a.Data.InverseMassVector) + MaxOf(b.Data.InverseMassVector);
            float ang = MinOf(a.Data.InverseInertiaWorld) + MinOf(b.Data.InverseInertiaWorld);
            _socket.Softness = Constraint.DefaultLinearSoftness * lin;
            _hinge.Softness = Constraint.DefaultAngularSoftness * ang;
            _hinge.LimitSoftness = Constraint.DefaultAngularLimitSoftness * ang;
            _truck.Probe();
            _trailer.Probe();
            _w.Step(Dt, false);
            _truck.Spin(Dt);
            _trailer.Spin(Dt);
        }
    }

    private sealed class SkipPair : IBroadPhaseFilter
    {
        private readonly RigidBody _a, _b;
        public SkipPair(RigidBody a, RigidBody b) { _a = a; _b = b; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = (proxyA as RigidBodyShape)?.RigidBody;
            var b = (proxyB as RigidBodyShape)?.RigidBody;
            return !((a == _a && b == _b) || (a == _b && b == _a));
        }
    }

    /// <summary>One wheel: the runtime's default tuning, its contact state, and the ground under it this step.</summary>
    private struct BareWheel
    {
        public WheelTuning Tuning;
        public WheelContact Contact;
        public Vector3 Mount, ForwardLocal;
        public float Sprung, Motor, Steer, Spin;
        public bool Grounded;
        public Vector3 GroundPoint, GroundNormal;
        public RigidBody? GroundBody;
        public Vector3 SweepStart, Sweep;
        public JVector SweepMin, SweepMax;
    }

    /// <summary>
    /// A body on wheels: the runtime's ground query each step, then in each sub-step the runtime's own
    /// wheel formulas (<see cref="WheelModel"/>) on this yard's bodies.
    /// </summary>
    private sealed class BareVehicle
    {
        private readonly JWorld _w;
        private readonly RigidBody _body;
        public readonly BareWheel[] Wheels;

        public BareVehicle(JWorld w, RigidBody body, Vector3[] mountsFromOrigin, Vector3 com, float radius)
        {
            _w = w;
            _body = body;
            int n = mountsFromOrigin.Length;
            Wheels = new BareWheel[n];
            // The runtime's default tyre and suspension, read from an unattached collider's fields.
            var tuning = WheelTuning.Of(new WheelCollider { Radius = radius });
            var xs = new float[n];
            var zs = new float[n];
            var shares = new float[n];
            for (int i = 0; i < n; i++)
            {
                Vector3 m = mountsFromOrigin[i] - com;
                Wheels[i].Mount = m;
                Wheels[i].Tuning = tuning;
                xs[i] = m.X;
                zs[i] = m.Z;
            }
            WheelModel.LoadShares(xs, zs, body.Mass, shares);
            for (int i = 0; i < n; i++) Wheels[i].Sprung = shares[i];
        }

        private readonly List<IDynamicTreeProxy> _ground = new(64), _near = new(64);
        private JBoundingBox _groundBox;
        private bool _groundKnown;

        private struct Sink : ISink<IDynamicTreeProxy>
        {
            public List<IDynamicTreeProxy> List;
            public void Add(in IDynamicTreeProxy item) => List.Add(item);
        }

        /// <summary>
        /// The runtime's ground query: one box around the wheels' sweeps, the static shapes in it cached
        /// while the wheels stay inside a larger box, the moving ones from the tree each step, and the
        /// tyre swept against each.
        /// </summary>
        public void Probe()
        {
            Quaternion q = _body.Orientation;
            Vector3 up = Vector3.Transform(Vector3.UnitY, q);
            JVector min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < Wheels.Length; i++)
            {
                ref BareWheel w = ref Wheels[i];
                w.ForwardLocal = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.Steer * (MathF.PI / 180f)));
                Vector3 mount = (Vector3)_body.Position + Vector3.Transform(w.Mount, q);
                WheelModel.SweepOf(mount, up, w.Tuning, out w.SweepStart, out w.Sweep, out w.SweepMin, out w.SweepMax);
                min = JVector.Min(min, w.SweepMin);
                max = JVector.Max(max, w.SweepMax);
            }
            if (!_groundKnown || min.X < _groundBox.Min.X || min.Y < _groundBox.Min.Y || min.Z < _groundBox.Min.Z
                || max.X > _groundBox.Max.X || max.Y > _groundBox.Max.Y || max.Z > _groundBox.Max.Z)
            {
                _groundKnown = true;
                _groundBox = new JBoundingBox(min - new JVector(WheelModel.GroundCacheMargin), max + new JVector(WheelModel.GroundCacheMargin));
                _ground.Clear();
                var all = new Sink { List = _ground };
                _w.DynamicTree.Query(ref all, _groundBox);
                _ground.RemoveAll(p => p is not RigidBodyShape s || s.RigidBody.MotionType != MotionType.Static);
            }
            _near.Clear();
            var sink = new Sink { List = _near };
            _w.DynamicTree.Query(ref sink, new JBoundingBox(min, max));
            int kept = 0;
            for (int i = 0; i < _near.Count; i++)
                if (_near[i] is RigidBodyShape s && s.RigidBody != _body && s.RigidBody.MotionType != MotionType.Static) _near[kept++] = s;
            _near.RemoveRange(kept, _near.Count - kept);

            for (int i = 0; i < Wheels.Length; i++)
            {
                ref BareWheel w = ref Wheels[i];
                var probe = new WheelProbe(w.SweepStart, w.Sweep, up, w.Tuning.Radius);
                int count = _ground.Count + _near.Count;
                for (int k = 0; k < count; k++)
                {
                    var shape = (RigidBodyShape)(k < _ground.Count ? _ground[k] : _near[k - _ground.Count]);
                    var bb = shape.WorldBoundingBox;
                    if (bb.Max.X < w.SweepMin.X || bb.Min.X > w.SweepMax.X || bb.Max.Y < w.SweepMin.Y || bb.Min.Y > w.SweepMax.Y
                        || bb.Max.Z < w.SweepMin.Z || bb.Min.Z > w.SweepMax.Z) continue;
                    if (shape.RigidBody.MotionType != MotionType.Static && shape.RigidBody.Mass < WheelModel.LightGround * w.Sprung) continue;
                    probe.Test(shape);
                }
                w.Grounded = probe.Found;
                w.GroundBody = null;
                if (probe.Found)
                {
                    w.GroundPoint = probe.Point;
                    w.GroundNormal = probe.Normal;
                    w.GroundBody = probe.Shape?.RigidBody;
                }
                else { w.Contact.Extension = w.Tuning.Travel; w.Contact.ClearImpulses(); }
            }
        }

        public void SubStep(float h, Vector3 g)
        {
            ref RigidBodyData d = ref _body.Data;
            var body = WheelBody.Of(ref d, movable: true, 1, g);
            Vector3 v0 = body.V, w0 = body.W;
            for (int i = 0; i < Wheels.Length; i++)
            {
                ref BareWheel w = ref Wheels[i];
                WheelModel.BeginSubStep(ref w.Contact, w.Tuning, w.Motor, 0f, h);
                if (!w.Grounded) { WheelModel.BrakeFree(ref w.Contact, w.Tuning); continue; }
                WheelModel.Prepare(ref w.Contact, w.Tuning, ref body, h, w.Mount, Vector3.UnitY, w.ForwardLocal,
                    w.GroundPoint, w.GroundNormal, w.GroundBody, w.Sprung);
            }
            for (int it = 0; it < WheelModel.Iterations; it++)
                for (int i = 0; i < Wheels.Length; i++)
                {
                    ref BareWheel w = ref Wheels[i];
                    if (w.Contact.Touching) WheelModel.Solve(ref w.Contact, w.Tuning, ref body, h);
                }
            for (int i = 0; i < Wheels.Length; i++) WheelModel.EndSubStep(ref Wheels[i].Contact, Wheels[i].GroundBody);
            // The solver adds this sub-step's gravity itself: hand over only what the wheels gave.
            d.Velocity = (Vector3)d.Velocity + (body.V - v0);
            d.AngularVelocity = (Vector3)d.AngularVelocity + (body.W - w0);
        }

        public void Spin(float dt)
        {
            for (int i = 0; i < Wheels.Length; i++)
            {
                ref BareWheel w = ref Wheels[i];
                w.Spin = (w.Spin + w.Contact.Omega * dt) % (MathF.PI * 2f);
            }
        }
    }
}
