using System.Numerics;
using HeavyYard.Runtime;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using RWorld = HeavyYard.Runtime.Core.World;

namespace HeavyYard.Bench;

/// <summary>
/// One physics step of a test yard: a driven truck and a coupled trailer on wheels, 30 loose boxes
/// and a static ground mesh. Through the runtime (wheels, joints, pose sync, callbacks) and with the
/// same bodies in bare Jitter2 code (the same wheel model written directly, no sync, no callbacks).
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 0.02f;
    // Long enough for the JIT to finish optimising both sides; with a few hundred steps the figures
    // jumped between runs as methods were swapped for their optimised versions mid-measurement.
    private const int Warmup = 4000;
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
                b.DeactivationTime = TimeSpan.FromSeconds(1);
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

    /// <summary>One wheel with the runtime's default tyre and suspension.</summary>
    private struct BareWheel
    {
        public const float Travel = 0.3f, Spring = 120000f, Damper = 12000f, Target = 0.5f, Mass = 40f;
        public Vector3 Mount, ForwardLocal;
        public float Radius, Inertia, Sprung, Motor, Steer;
        public float Omega, Spin;
        public bool Grounded, Touching;
        public Vector3 GroundPoint, GroundNormal, GroundVelocity, Contact, Fwd, Side, Up;
        public Vector3 RU, AU, MU, RF, AF, MF, RS, AS, MS;
        public float KUp, KFwd, KSide, MassScale, ImpulseScale, BiasRate, SpringC, BumpOver, WeightImpulse, MuF, MuS;
        public float GU, GF, GS;
        public float AccNormal, AccForward, AccSide, AccBrake, AccBump;
        public RigidBody? GroundBody;
    }

    /// <summary>A body on ray-cast wheels: ray per wheel each step, impulses in each sub-step.</summary>
    private sealed class BareVehicle
    {
        private const int Iterations = 8;
        private const float LowSpeed = 1.5f;
        private readonly JWorld _w;
        private readonly RigidBody _body;
        private readonly DynamicTree.RayCastFilterPre _notSelf;
        public readonly BareWheel[] Wheels;

        public BareVehicle(JWorld w, RigidBody body, Vector3[] mountsFromOrigin, Vector3 com, float radius)
        {
            _w = w;
            _body = body;
            _notSelf = p => p is not RigidBodyShape s || s.RigidBody != _body;
            var mounts = new Vector3[mountsFromOrigin.Length];
            for (int i = 0; i < mounts.Length; i++) mounts[i] = mountsFromOrigin[i] - com;
            Wheels = new BareWheel[mounts.Length];
            // Weight shares that balance the load and both tipping moments (least squares).
            int n = mounts.Length;
            double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
            foreach (var m in mounts) { sx += m.X; sz += m.Z; sxx += m.X * m.X; szz += m.Z * m.Z; sxz += m.X * m.Z; }
            double a22 = sxx, a23 = sxz, a33 = szz, a12 = sx, a13 = sz, mass = body.Mass;
            double det = n * (a22 * a33 - a23 * a23) - a12 * (a12 * a33 - a23 * a13) + a13 * (a12 * a23 - a22 * a13);
            double y1 = mass * (a22 * a33 - a23 * a23) / det, y2 = -mass * (a12 * a33 - a13 * a23) / det, y3 = mass * (a12 * a23 - a13 * a22) / det;
            for (int i = 0; i < n; i++)
            {
                Wheels[i].Mount = mounts[i];
                Wheels[i].Radius = radius;
                Wheels[i].Inertia = 0.5f * BareWheel.Mass * radius * radius;
                Wheels[i].Sprung = (float)Math.Clamp(y1 + y2 * mounts[i].X + y3 * mounts[i].Z, 0, mass);
            }
        }

        public void Probe()
        {
            Quaternion q = _body.Orientation;
            Vector3 up = Vector3.Transform(Vector3.UnitY, q);
            for (int i = 0; i < Wheels.Length; i++)
            {
                ref BareWheel w = ref Wheels[i];
                w.ForwardLocal = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.Steer * (MathF.PI / 180f)));
                Vector3 origin = (Vector3)_body.Position + Vector3.Transform(w.Mount, q) + up * w.Radius;
                float length = BareWheel.Travel + 2f * w.Radius;
                w.Grounded = false;
                w.GroundBody = null;
                if (_w.DynamicTree.RayCast(origin, -up, length, _notSelf, null, out var proxy, out JVector jn, out float lambda))
                {
                    Vector3 n = Vector3.Normalize(jn);
                    if (Vector3.Dot(n, up) < 0f) n = -n;
                    if (Vector3.Dot(n, up) > 0.05f)
                    {
                        w.Grounded = true;
                        w.GroundPoint = origin - up * lambda;
                        w.GroundNormal = n;
                        w.GroundBody = (proxy as RigidBodyShape)?.RigidBody;
                    }
                }
                if (!w.Grounded) w.AccNormal = w.AccForward = w.AccSide = w.AccBump = 0f;
            }
        }

        public void SubStep(float h, Vector3 g)
        {
            ref RigidBodyData d = ref _body.Data;
            Vector3 invMass = d.InverseMassVector;
            JSymmetricMatrix invI = d.InverseInertiaWorld;
            Quaternion q = d.Orientation;
            Vector3 com = d.Position;
            Vector3 v0 = (Vector3)d.Velocity + (Vector3)d.DeltaVelocity;
            Vector3 w0 = (Vector3)d.AngularVelocity + (Vector3)d.DeltaAngularVelocity;
            Vector3 v = v0, av = w0;
            float gravity = g.Length();
            Vector3 gravityDir = g / gravity;
            Vector3 upBody = Vector3.Transform(Vector3.UnitY, q);
            float rest = BareWheel.Travel * (1f - BareWheel.Target);

            for (int i = 0; i < Wheels.Length; i++)
            {
                ref BareWheel w = ref Wheels[i];
                float r = w.Radius, inertia = w.Inertia;
                w.Omega += w.Motor * h / inertia;
                w.Omega -= w.Omega * MathF.Min(1f, 0.25f * h / inertia);
                w.AccBrake = 0f;
                w.Touching = false;
                if (!w.Grounded) continue;
                Vector3 up = upBody;
                Vector3 mount = com + Vector3.Transform(w.Mount, q);
                float un = Vector3.Dot(up, w.GroundNormal);
                if (un < 0.05f) continue;
                float ext = Vector3.Dot(mount - w.GroundPoint, w.GroundNormal) / un - r;
                if (ext > BareWheel.Travel) { w.AccNormal = w.AccForward = w.AccSide = w.AccBump = 0f; continue; }
                w.Touching = true;
                w.Contact = mount - up * (ext + r);
                w.SpringC = ext - rest;
                w.BumpOver = -ext;
                Vector3 arm = w.Contact - com;
                Vector3 fwd = Vector3.Transform(w.ForwardLocal, q);
                fwd -= w.GroundNormal * Vector3.Dot(fwd, w.GroundNormal);
                fwd = Vector3.Normalize(fwd);
                Vector3 side = Vector3.Cross(w.GroundNormal, fwd);
                w.Fwd = fwd; w.Side = side; w.Up = up;
                var gb = w.GroundBody;
                Vector3 gv = gb != null && gb.MotionType != MotionType.Static
                    ? (Vector3)gb.Velocity + Vector3.Cross(gb.AngularVelocity, w.Contact - (Vector3)gb.Position) : Vector3.Zero;
                w.GroundVelocity = gv;
                w.GU = Vector3.Dot(gv, up); w.GF = Vector3.Dot(gv, fwd); w.GS = Vector3.Dot(gv, side);
                Response(arm, up, invMass, invI, out w.RU, out w.AU, out w.MU, out w.KUp);
                Response(arm, fwd, invMass, invI, out w.RF, out w.AF, out w.MF, out float kf);
                Response(arm, side, invMass, invI, out w.RS, out w.AS, out w.MS, out w.KSide);
                w.KFwd = kf + r * r / inertia;
                float kc = BareWheel.Damper + h * BareWheel.Spring;
                float x = h * kc * w.KUp;
                w.MassScale = x / (1f + x);
                w.ImpulseScale = 1f / (1f + x);
                w.BiasRate = BareWheel.Spring / kc;
                w.WeightImpulse = w.Sprung * gravity * MathF.Max(0f, -Vector3.Dot(up, gravityDir)) * h;
                float vf = Vector3.Dot(v, fwd) + Vector3.Dot(av, w.RF) - w.GF;
                float vs = Vector3.Dot(v, side) + Vector3.Dot(av, w.RS) - w.GS;
                float refSpeed = MathF.Max(MathF.Abs(vf), LowSpeed);
                w.MuF = Curve(MathF.Abs((w.Omega * r - vf) / refSpeed), 0.4f, 1f, 0.8f, 0.6f);
                w.MuS = Curve(MathF.Abs(MathF.Atan2(vs, refSpeed)), 0.25f, 1f, 0.6f, 0.75f);
                // Warm start with what held the wheel last sub-step.
                w.AccNormal = MathF.Max(w.AccNormal, -w.WeightImpulse);
                float push = w.WeightImpulse + w.AccNormal + w.AccBump;
                v += w.MU * push + w.MF * w.AccForward + w.MS * w.AccSide;
                av += w.AU * push + w.AF * w.AccForward + w.AS * w.AccSide;
                w.Omega -= w.AccForward * r / inertia;
            }

            for (int it = 0; it < Iterations; it++)
            {
                for (int i = 0; i < Wheels.Length; i++)
                {
                    ref BareWheel w = ref Wheels[i];
                    if (!w.Touching) continue;
                    float r = w.Radius, inertia = w.Inertia;
                    float cdot = Vector3.Dot(v, w.Up) + Vector3.Dot(av, w.RU) - w.GU;
                    float dl = -w.MassScale / w.KUp * (cdot + w.BiasRate * w.SpringC) - w.ImpulseScale * w.AccNormal;
                    float old = w.AccNormal;
                    w.AccNormal = MathF.Max(old + dl, -w.WeightImpulse);
                    dl = w.AccNormal - old;
                    if (w.BumpOver > 0f)
                    {
                        float db = -(cdot + dl * w.KUp - 0.2f * w.BumpOver / h) / w.KUp;
                        float oldB = w.AccBump;
                        w.AccBump = MathF.Max(oldB + db, 0f);
                        dl += w.AccBump - oldB;
                    }
                    v += w.MU * dl;
                    av += w.AU * dl;
                    float normal = MathF.Max(0f, w.WeightImpulse + w.AccNormal + w.AccBump);

                    float holdLimit = 0.01f * normal * r;
                    if (holdLimit > 0f)
                    {
                        float oldH = w.AccBrake;
                        w.AccBrake = Math.Clamp(oldH - w.Omega * inertia, -holdLimit, holdLimit);
                        w.Omega += (w.AccBrake - oldH) / inertia;
                    }

                    float slip = Vector3.Dot(v, w.Fwd) + Vector3.Dot(av, w.RF) - w.GF - w.Omega * r;
                    float maxF = w.MuF * normal;
                    float oldF = w.AccForward;
                    w.AccForward = Math.Clamp(oldF - slip / w.KFwd, -maxF, maxF);
                    float dF = w.AccForward - oldF;
                    v += w.MF * dF;
                    av += w.AF * dF;
                    w.Omega -= dF * r / inertia;

                    float slipS = Vector3.Dot(v, w.Side) + Vector3.Dot(av, w.RS) - w.GS;
                    float maxS = w.MuS * normal;
                    float oldS = w.AccSide;
                    float newS = Math.Clamp(oldS - slipS / w.KSide, -maxS, maxS);
                    if (maxF > 0f && maxS > 0f)
                    {
                        float ef = w.AccForward / maxF, es = newS / maxS;
                        float e2 = ef * ef + es * es;
                        if (e2 > 1f) newS /= MathF.Sqrt(e2);
                    }
                    w.AccSide = newS;
                    float dS = newS - oldS;
                    v += w.MS * dS;
                    av += w.AS * dS;
                }
            }

            for (int i = 0; i < Wheels.Length; i++)
            {
                ref BareWheel w = ref Wheels[i];
                w.Omega = Math.Clamp(w.Omega, -600f, 600f);
                if (!w.Touching) { w.AccNormal = w.AccForward = w.AccSide = w.AccBump = 0f; continue; }
                var gb = w.GroundBody;
                if (gb != null && gb.MotionType == MotionType.Dynamic)
                {
                    float normal = MathF.Max(0f, w.WeightImpulse + w.AccNormal + w.AccBump);
                    JVector ji = -(w.Up * normal + w.Fwd * w.AccForward + w.Side * w.AccSide), jp = w.Contact;
                    gb.ApplyImpulse(ji, jp, true);
                }
            }
            // The solver adds this sub-step's gravity itself: hand over only what the wheels gave.
            d.Velocity = (Vector3)d.Velocity + (v - v0);
            d.AngularVelocity = (Vector3)d.AngularVelocity + (av - w0);
        }

        public void Spin(float dt)
        {
            for (int i = 0; i < Wheels.Length; i++)
            {
                ref BareWheel w = ref Wheels[i];
                w.Spin = (w.Spin + w.Omega * dt) % (MathF.PI * 2f);
            }
        }

        private static void Response(Vector3 arm, Vector3 dir, Vector3 invMass, in JSymmetricMatrix invI,
            out Vector3 rxd, out Vector3 angular, out Vector3 linear, out float k)
        {
            rxd = Vector3.Cross(arm, dir);
            angular = JVector.Transform(rxd, invI);
            linear = dir * invMass;
            k = Vector3.Dot(linear, dir) + Vector3.Dot(rxd, angular);
        }

        private static float Curve(float slip, float extSlip, float extValue, float asySlip, float asyValue)
        {
            if (slip <= extSlip) return extValue;
            if (slip >= asySlip) return asyValue;
            float t = (slip - extSlip) / (asySlip - extSlip);
            t = t * t * (3f - 2f * t);
            return extValue + (asyValue - extValue) * t;
        }
    }
}
