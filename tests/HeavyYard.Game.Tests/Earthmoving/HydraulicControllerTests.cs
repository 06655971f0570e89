using System.Numerics;
using HeavyYard.Game.Earthmoving;
using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Earthmoving;

public class HydraulicControllerTests
{
    private sealed class Rig
    {
        public readonly HeadlessHost Host = new();
        public readonly MechanicalPart Part;
        public readonly HydraulicPartController Controller;
        public readonly SceneObject Body;

        public Rig(Type kind, float startInput = 0f)
        {
            var w = Host.World;
            foreach (var name in new[] { "asd", "sag", "dozer" })
                w.CreateObject(name).AddComponent<Joystick>();
            Body = w.CreateObject("Body");
            var hinge = w.CreateObject("Hinge", Body.Transform);
            using (w.DeferCreation())
            {
                Part = hinge.AddComponent<MechanicalPart>();
                Part.maxRotation = new Vector3(-50, 0, 0);
                Part.movementInput = startInput;
                Controller = (HydraulicPartController)Body.AddComponent((Component)Activator.CreateInstance(kind)!);
                Controller.dumpBed = Part;
                if (Controller is DumpTruckControllerGovde g) g.rotatedObject = Body;
            }
            Host.Step();
        }

        public void Stick(string name, float h, float v) => Host.SetJoystick(name, h, v);

        /// <summary>Runs the frames and gives the seconds of the physics steps they ran (the parts move in those).</summary>
        public float StepTime(int frames) => StepProbe.StepTime(Host, frames);
    }

    // The parts move once a physics step: a frame that ran none keeps the flags for the next, so a
    // stick read in such a frame acts a frame later; figures by steps are good to one step's tilt.
    private const float OneStep = 0.02f * 0.2f + 1e-5f;

    /// <summary>Each joystick-read controller: the stick and axis that raise it, and the sign of "raise".</summary>
    public static TheoryData<Type, string, bool, float> Readings => new()
    {
        { typeof(DumpTruckController), "dozer", false, 1f },
        { typeof(DumpTruckController), "asd", false, 1f },
        { typeof(DumpTruckControllerKisakol), "sag", false, 1f },
        { typeof(DumpTruckControllerKova), "sag", true, 1f },
        { typeof(DumpTruckControllerKova), "dozer", true, 1f },
        { typeof(DumpTruckControllerUcpiston), "dozer", true, 1f },
        { typeof(DumpTruckControlleruc), "dozer", true, 1f },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void A_deflection_past_the_dead_zone_moves_the_tilt_at_its_rate_from_the_next_frame(Type kind, string stick, bool horizontal, float sign)
    {
        var r = new Rig(kind, startInput: 0.5f);
        Assert.Equal(0.5f, r.Controller._dumpBedTilt);
        void Push(float v) => r.Stick(stick, horizontal ? v : 0f, horizontal ? 0f : v);

        Push(0.3f * sign);                  // exactly on the dead zone: nothing
        r.Host.Step(10);
        Assert.Equal(0.5f, r.Controller._dumpBedTilt);

        Push(0.8f * sign);
        r.Host.Step();                      // read this frame, used from the next
        Assert.Equal(0.5f, r.Controller._dumpBedTilt);
        float up = r.StepTime(30);
        Assert.Equal(0.5f + up * 0.2f, r.Controller._dumpBedTilt, OneStep);
        Assert.Equal(r.Controller._dumpBedTilt, r.Part.MovementInput);

        Push(-0.8f * sign);
        float still = r.StepTime(1);        // one frame still raising, then 30 lowering
        float down = r.StepTime(30);
        Assert.Equal(0.5f + (up + still - down) * 0.2f, r.Controller._dumpBedTilt, 2 * OneStep);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void A_held_part_moves_as_far_in_every_physics_step_whatever_the_frame_rate(int fps)
    {
        // Moved by frames, a point 4 m out on a dump body went 0.61 m/s most steps and 1.21 one step
        // in five at 60 frames a second, and 1.21 and nothing by turns at 30.
        var r = new Rig(typeof(DumpTruckControllerKamyon));
        var tip = r.Host.World.CreateObject("Tip", r.Part.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 0, 4f);
        var at = new List<Vector3>();
        StepProbe.Add(r.Host.World, () => at.Add(tip.Transform.Position));
        r.Controller.kaldirsistem();
        for (int i = 0; i < 2 * fps; i++) r.Host.World.Step(1f / fps);
        float expected = 4f * 50f * MathUtil.Deg2Rad * 0.2f; // 0.2 of the way a second, 50 degrees in all
        for (int i = 2; i < at.Count; i++)
            Assert.Equal(expected, Vector3.Distance(at[i], at[i - 1]) / 0.02f, 0.005f);
    }

    [Theory]
    [InlineData(typeof(DumpTruckController), "dozer", "asd", false)]
    [InlineData(typeof(DumpTruckControllerKova), "sag", "dozer", true)]
    public void Two_sticks_raising_together_move_the_tilt_twice_a_step(Type kind, string a, string b, bool horizontal)
    {
        var r = new Rig(kind);
        foreach (var s in new[] { a, b }) r.Stick(s, horizontal ? 1f : 0f, horizontal ? 0f : 1f);
        r.Host.Step();
        float t = r.StepTime(20);
        Assert.Equal(2 * t * 0.2f, r.Controller._dumpBedTilt, 2 * OneStep);
    }

    [Theory]
    [InlineData(typeof(DumpTruckController))]
    [InlineData(typeof(DumpTruckControllerKamyon))]
    public void The_tilt_never_leaves_zero_to_one_and_holding_at_an_end_keeps_handing_it_the_end(Type kind)
    {
        var r = new Rig(kind, startInput: 0.95f);
        r.Controller.kaldirsistem();
        r.Controller.dumpBedSpeed = 2f;
        for (int i = 0; i < 20; i++) { r.Controller.kaldirmsistem(); r.Host.Step(); }
        Assert.Equal(1f, r.Controller._dumpBedTilt);
        Assert.Equal(1f, r.Part.MovementInput);
        for (int i = 0; i < 200; i++) r.Controller.indirmesistem();
        Assert.Equal(0f, r.Controller._dumpBedTilt);
        Assert.Equal(0f, r.Part.MovementInput);
    }

    [Fact]
    public void A_button_moves_a_stick_read_part_for_one_frame_and_a_button_only_part_while_held()
    {
        var read = new Rig(typeof(DumpTruckControllerKisakol));
        var held = new Rig(typeof(DumpTruckControllerKamyon));
        read.Controller.kaldirsistem();
        read.Host.Step(30);
        held.Controller.kaldirsistem();
        float t = held.StepTime(30);
        // One frame's steps: one at 60 frames a second (a frame that ran none passes the press on).
        Assert.Equal(0.02f * 0.2f, read.Controller._dumpBedTilt, 5);
        Assert.False(read.Controller.kaldir);
        Assert.Equal(t * 0.2f, held.Controller._dumpBedTilt, 4);
        held.Controller.kaldirdur();
        held.Host.Step(10);
        Assert.Equal(t * 0.2f, held.Controller._dumpBedTilt, 4);
        Assert.Contains("calisiyor", held.Host.Log);
    }

    [Fact]
    public void The_working_line_is_written_once_each_time_raising_starts_not_every_frame()
    {
        var held = new Rig(typeof(DumpTruckControllerKamyon));
        var stick = new Rig(typeof(DumpTruckControllerKisakol));
        int Lines(Rig r) => r.Host.Log.Count(l => l == "calisiyor");
        held.Controller.kaldirsistem();
        stick.Stick("sag", 0f, 1f);
        held.Host.Step(60);
        stick.Host.Step(60);
        Assert.Equal(1, Lines(held));
        Assert.Equal(1, Lines(stick));
        // Let go and raise again: one more line each.
        held.Controller.kaldirdur();
        stick.Stick("sag", 0f, 0f);
        held.Host.Step(10);
        stick.Host.Step(10);
        held.Controller.kaldirsistem();
        stick.Stick("sag", 0f, 1f);
        held.Host.Step(30);
        stick.Host.Step(30);
        Assert.Equal(2, Lines(held));
        Assert.Equal(2, Lines(stick));
    }

    [Fact]
    public void A_negative_rate_is_made_positive_at_start()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("Truck");
        var c = o.AddComponent<DumpTruckControllerKamyon>();
        c.dumpBedSpeed = -0.4f;
        host.Step();
        Assert.Equal(0.4f, c.dumpBedSpeed);
    }

    [Fact]
    public void The_body_turns_twenty_degrees_a_second_either_way_without_end_stops_and_leaves_its_part_alone()
    {
        var r = new Rig(typeof(DumpTruckControllerGovde));
        r.Stick("asd", -0.9f, 0f);     // left
        r.Host.Step(1 + 60 * 20);      // 20 s: 400 degrees
        float yaw = MathUtil.Wrap180(r.Body.Transform.LocalEulerAngles.Y);
        Assert.Equal(-40f, yaw, 1);    // 400 degrees to the left
        Assert.Equal(0f, r.Part.MovementInput);
        r.Stick("asd", 0.9f, 0f);
        r.Host.Step(2 + 60 * 2);  // one frame still turning left, then as far back and 40 degrees more
        Assert.Equal(0f, MathUtil.Wrap180(r.Body.Transform.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void The_dump_truck_controller_logs_each_stick_reading_above_the_dead_zone()
    {
        var r = new Rig(typeof(DumpTruckController));
        r.Stick("dozer", 0f, 0.5f);
        r.Stick("asd", 0f, 0.75f);
        r.Host.Step(3);
        Assert.Equal(3, r.Host.World.Log.Count("0.5"));
        Assert.Equal(3, r.Host.World.Log.Count("0.75"));
        r.Stick("dozer", 0f, -0.9f);
        r.Stick("asd", 0f, 0f);
        r.Host.Step(2);
        Assert.False(r.Host.World.Log.Contains("-0.9"));
    }
}
