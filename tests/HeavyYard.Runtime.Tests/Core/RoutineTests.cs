/*
 * Checks when routines, which are iterators yielding Wait values, resume as a HeadlessHost steps
 * frames. Make builds a host with one bare component to own the routines, and the iterator helpers
 * write down the frame or a label at each resume. StartRoutine runs a body up to its first yield
 * at once, before any frame, so counts and marks begin at frame 0. The later tests cover what ends
 * a routine: its name, its handle, deactivation and destruction.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Core;

public class RoutineTests
{
    private sealed class Owner : Component { }

    private static (HeadlessHost host, Owner owner) Make()
    {
        var host = new HeadlessHost();
        var owner = host.World.CreateObject("o").AddComponent<Owner>();
        return (host, owner);
    }

    /// <summary>Runs until the routine finishes and returns the frame number at each resume.</summary>
    private static List<int> FramesOf(Func<World, List<int>, IEnumerator<Wait>> body, int frames = 400)
    {
        var (host, owner) = Make();
        var marks = new List<int>();
        owner.StartRoutine(body(host.World, marks));
        // The budget of 400 frames only has to exceed the longest wait, 90 frames. A body that had
        // not finished would show up as missing marks, not as a hang.
        host.Step(frames);
        return marks;
    }

    [Fact]
    public void Waits_resume_in_the_expected_frames()
    {
        // Started before frame 1. One second of 1/60 s frames ends at frame 60.
        var seconds = FramesOf((w, m) => Seq(w, m, Wait.ForSeconds(1f), Wait.ForSeconds(0.5f)));
        Assert.Equal(new[] { 0, 60, 90 }, seconds);

        var next = FramesOf((w, m) => Seq(w, m, Wait.NextFrame, Wait.NextFrame));
        Assert.Equal(new[] { 0, 1, 2 }, next);

        var end = FramesOf((w, m) => Seq(w, m, Wait.EndOfFrame, Wait.EndOfFrame));
        Assert.Equal(new[] { 0, 1, 2 }, end); // the first end of frame is frame 1's
    }

    /// <summary>
    /// Marks once before the first wait and once after each, so n waits give n + 1 marks.
    /// </summary>
    private static IEnumerator<Wait> Seq(World w, List<int> marks, params Wait[] waits)
    {
        marks.Add(w.Time.FrameCount);
        foreach (var wait in waits)
        {
            yield return wait;
            marks.Add(w.Time.FrameCount);
        }
    }

    [Fact]
    public void Fixed_step_wait_resumes_after_a_physics_step()
    {
        var (host, owner) = Make();
        var marks = new List<(int frame, bool inFixed)>();
        owner.StartRoutine(FixedWaits(host.World, marks));
        // With a 0.02 s step, frame 1 has gathered only 0.0167 s and runs no step. Frame 2 reaches
        // 0.0333 s and runs the first, leaving 0.0133 s over for frame 3.
        host.Step(10);
        // At 1/60 s frames the steps fall in frames 2, 3, 4, 5, 6, 8, ...
        Assert.Equal(new[] { 2, 3, 4 }, marks.Select(m => m.frame));
        Assert.All(marks, m => Assert.True(m.inFixed));
    }

    private static IEnumerator<Wait> FixedWaits(World w, List<(int, bool)> marks)
    {
        for (int i = 0; i < 3; i++)
        {
            yield return Wait.FixedStep;
            // InFixedStep is read at the moment of resuming, which shows that the routine
            // continues inside the step and not later in the same frame.
            marks.Add((w.Time.FrameCount, w.Time.InFixedStep));
        }
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_resumes()
    {
        var (host, owner) = Make();
        var log = new List<string>();
        owner.StartRoutine(Outer(log));
        host.Step(5);
        Assert.Equal(new[] { "outer0", "inner0", "inner1", "outer1" }, log);
    }

    private static IEnumerator<Wait> Outer(List<string> log)
    {
        log.Add("outer0");
        // The outer body stays at this yield until the inner iterator runs out, so "outer1" must
        // come last.
        yield return Wait.For(Inner(log));
        log.Add("outer1");
    }

    private static IEnumerator<Wait> Inner(List<string> log)
    {
        log.Add("inner0");
        yield return Wait.NextFrame;
        log.Add("inner1");
    }

    [Fact]
    public void Stop_by_name_by_handle_and_by_deactivation()
    {
        var (host, owner) = Make();
        int a = 0, b = 0, c = 0;
        owner.StartRoutine("count", Counter(() => a++));
        var hb = owner.StartRoutine(Counter(() => b++));
        // Nothing stops this one by name or handle, so it shows that stopping the others leaves it
        // alone.
        owner.StartRoutine(Counter(() => c++));
        host.Step(3);
        owner.StopRoutine("count");
        owner.StopRoutine(hb);
        host.Step(3);
        Assert.Equal(4, a); // first run at start, then frames 1..3
        Assert.Equal(4, b);
        // One run at the start plus six frames.
        Assert.Equal(7, c);

        // A disabled component's routines go on; deactivating the object stops them.
        owner.Enabled = false;
        host.Step(2);
        Assert.Equal(9, c);
        owner.Object.SetActive(false);
        host.Step(2);
        Assert.Equal(9, c);
        // The routine must be gone from the world's list, not just paused.
        Assert.Equal(0, host.World.Routines.Count);
    }

    /// <summary>
    /// Never ends by itself, so the count is one for the start plus one for each frame until
    /// something stops it.
    /// </summary>
    private static IEnumerator<Wait> Counter(Action tick)
    {
        while (true)
        {
            tick();
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void Destroying_the_object_stops_its_routines()
    {
        var (host, owner) = Make();
        int n = 0;
        owner.StartRoutine(Counter(() => n++));
        host.World.Destroy(owner.Object);
        host.Step(3);
        Assert.Equal(2, n); // the start and frame 1, which ran before the end-of-frame destroy
    }
}
