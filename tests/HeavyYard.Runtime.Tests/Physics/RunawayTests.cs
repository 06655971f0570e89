using System.Numerics;
using HeavyYard.Runtime;
using HeavyYard.Runtime.Physics;

namespace HeavyYard.Runtime.Tests.Physics;

/// <summary>A fault in the solver, or a body blown up to NaN, must not end the game or spread.</summary>
public class RunawayTests
{
    private sealed class FailingStep : IFixedStepSystem
    {
        public int Calls;
        public void FixedStep(float dt)
        {
            Calls++;
            throw new ArithmeticException("Function does not accept floating point Not-a-Number values.");
        }
    }

    private sealed class Counter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void A_fault_inside_a_step_is_said_once_and_the_game_goes_on()
    {
        // Once this escaped as an unhandled exception (exit 134, nothing saved).
        var host = new HeadlessHost(rethrow: false);
        var failing = new FailingStep();
        host.World.SetService(failing);
        var counter = host.World.CreateObject("C").AddComponent<Counter>();
        host.Step(60);
        Assert.True(failing.Calls >= 49);
        Assert.Equal(60, counter.Frames);
        Assert.Equal(failing.Calls, host.World.ExceptionCount);
        Assert.Single(host.Log, l => l.Contains("FixedStep: ArithmeticException"));
    }

    [Fact]
    public void A_body_thrown_faster_in_one_step_than_any_hit_could_is_put_back()
    {
        // A part pushed deep into another shape was shot out at 170 m/s, and the machine with it.
        var host = PhysicsFixture.Host();
        var w = host.World;
        PhysicsFixture.Ground(w);
        var (box, rb) = PhysicsFixture.Box(w, new Vector3(0, 0.5f, 0), Vector3.One, 100f);
        PhysicsFixture.Steps(host, 50);
        var rest = box.Transform.Position;
        rb.AddForce(new Vector3(40f, 160f, 0f), ForceMode.VelocityChange);
        PhysicsFixture.Steps(host, 10);
        Assert.True(Vector3.Distance(rest, box.Transform.Position) < 0.1f, $"{box.Transform.Position}");
        Assert.True(rb.Velocity.Length() < 1f);
        Assert.Single(host.Log, l => l.Contains("Box was thrown at 165 m/s in one step"));

        // A hard knock that real machines give stays a knock.
        rb.AddForce(new Vector3(0f, 0f, 20f), ForceMode.VelocityChange);
        PhysicsFixture.Steps(host, 5);
        Assert.True(box.Transform.Position.Z > rest.Z + 1f);
        Assert.Equal(1, w.Physics.RunawayResets);
    }

    private sealed class Kicker : Component
    {
        public Rigidbody? Body;
        public int Kicks;
        protected internal override void OnFixedStep()
        {
            if (Kicks <= 0 || Body == null) return;
            Kicks--;
            Body.AddForce(new Vector3(0f, 160f, 0f), ForceMode.VelocityChange);
        }
    }

    [Fact]
    public void A_body_thrown_step_after_step_is_put_back_at_rest_not_frozen_at_its_speed()
    {
        // A loader driven into a stack was thrown out of it every step, put back at its speed each
        // time, and so stood frozen there at 60 km/h; put back at rest, it stood deep in the stack and was
        // thrown from rest, step after step.
        var host = PhysicsFixture.Host();
        var w = host.World;
        PhysicsFixture.Ground(w);
        var (box, rb) = PhysicsFixture.Box(w, new Vector3(0, 0.5f, 0), Vector3.One, 100f);
        PhysicsFixture.Steps(host, 50);
        rb.Velocity = new Vector3(0f, 0f, 10f);
        PhysicsFixture.Steps(host, 1);
        var kicker = box.AddComponent<Kicker>();
        kicker.Body = rb;
        kicker.Kicks = 6;
        PhysicsFixture.Steps(host, 8);
        Assert.Equal(6, w.Physics.RunawayResets);
        Assert.True(rb.Velocity.Length() < 1f, $"{rb.Velocity}");
        // Put back with its speed once, then at rest; from the third throw on it is let out the way it
        // was pushed, a quarter of a metre a step at most, never flung.
        Assert.InRange(box.Transform.Position.Y, 0.4f, 0.5f + 4 * PhysicsWorld.StuckStepOut + 0.05f);
        Assert.True(box.Transform.Position.Z < 0.5f, $"{box.Transform.Position}");
        Assert.Single(host.Log, l => l.Contains("was thrown at"));
    }

    [Theory]
    [InlineData("overflow")]
    [InlineData("transform")]
    public void A_body_that_goes_non_finite_is_reset_at_rest_and_the_others_are_untouched(string how)
    {
        var host = PhysicsFixture.Host();
        var w = host.World;
        PhysicsFixture.Ground(w);
        var (box, rb) = PhysicsFixture.Box(w, new Vector3(0, 0.5f, 0), Vector3.One, 100f);
        var (other, otherBody) = PhysicsFixture.Box(w, new Vector3(0, 1.5f, 0), Vector3.One, 100f, "Other");
        PhysicsFixture.Steps(host, 50);
        var rest = box.Transform.Position;

        // Two finite kicks that overflow to infinity in the solver, or an infinite pose set from code.
        if (how == "overflow") { rb.AddForce(3e38f, 0, 0, ForceMode.VelocityChange); rb.AddForce(3e38f, 0, 0, ForceMode.VelocityChange); }
        else box.Transform.Position = new Vector3(float.PositiveInfinity, 0, 0);
        PhysicsFixture.Steps(host, 30);

        foreach (var o in new[] { box, other })
        {
            var p = o.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{o.Name} at {p}");
        }
        Assert.True(float.IsFinite(otherBody.Velocity.Length()));
        // Back where it stood (or where it came in, when its last pose was the bad one), not flung away.
        Assert.True(Vector3.Distance(rest, box.Transform.Position) < 0.5f, $"{box.Transform.Position}");
        Assert.True(w.Physics.NonFiniteResets >= 1);
        Assert.Single(host.Log, l => l.Contains("Box reached a non-finite pose"));
    }
}
