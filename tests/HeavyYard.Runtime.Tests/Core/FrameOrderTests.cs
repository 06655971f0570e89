/*
 * Pins down the order in which a world calls component hooks, and when a change made inside a hook
 * takes effect. Recorder writes each hook to a shared log as "id.hook" and can then run a callback
 * that alters the world in the middle of a frame; the tests step a HeadlessHost and compare the
 * log with the expected sequence. A frame runs starts, fixed steps, frame hooks, resumed routines,
 * late hooks, end-of-frame routines and then destruction. Other tests cover activation, the
 * fixed-step count, delta time and a throwing hook.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Core;

public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> Log = null!;
        public string Id = "";
        public Action<Recorder, string>? OnHook;

        /// <summary>
        /// Logs before calling OnHook, so whatever the callback sets off appears after the hook
        /// that caused it.
        /// </summary>
        private void Rec(string hook) { Log.Add($"{Id}.{hook}"); OnHook?.Invoke(this, hook); }
        protected internal override void OnCreate() => Rec("create");
        protected internal override void OnEnable() => Rec("enable");
        protected internal override void OnStart() => Rec("start");
        protected internal override void OnFixedStep() => Rec("fixed");
        protected internal override void OnFrame() => Rec("frame");
        protected internal override void OnLateFrame() => Rec("late");
        protected internal override void OnDisable() => Rec("disable");
        protected internal override void OnDestroy() => Rec("destroy");
    }

    /// <summary>
    /// Log and Id are set before AddComponent because on an active object that call already runs
    /// the create and enable hooks, which write to the log.
    /// </summary>
    private static Recorder Add(World w, List<string> log, string id)
    {
        var o = w.CreateObject(id);
        var r = new Recorder { Log = log, Id = id };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void Hooks_run_in_frame_order_with_mid_frame_creation_and_disable()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var log = new List<string>();
        var a = Add(w, log, "a");
        var b = Add(w, log, "b");
        // b disables itself in its first physics step: no further hook that frame.
        b.OnHook = (r, hook) => { if (hook == "fixed") r.Enabled = false; };
        // a creates c during its first per-frame hook: c starts next frame, before its first frame hook.
        bool made = false;
        a.OnHook = (r, hook) => { if (hook == "frame" && !made) { made = true; Add(w, log, "c"); } };
        // StartRoutine runs the routine up to its first yield at once, so "a.routine0" is logged
        // before any frame.
        a.StartRoutine(Routine(log));
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable", "a.routine0" }, log);
        log.Clear();

        // Frame 1 is 1/60 s: no fixed step yet. Frame 2 accumulates 2/60 s: one step.
        host.Step();
        // c is created and enabled inside a's frame hook, but gets no frame or late hook until it
        // has started. The routine resumes from NextFrame after the frame hooks, and from
        // EndOfFrame after the late ones.
        Assert.Equal(new[] { "a.start", "b.start", "a.frame", "c.create", "c.enable", "b.frame", "a.routine1", "a.late", "b.late", "a.endOfFrame" }, log);
        log.Clear();

        host.Step();
        // c starts ahead of the fixed steps, so it joins this frame's step. b is disabled within
        // its own fixed hook, and c.fixed still follows.
        Assert.Equal(new[] { "c.start", "a.fixed", "b.fixed", "b.disable", "c.fixed", "a.frame", "c.frame", "a.late", "c.late" }, log);
        log.Clear();

        // Destroy is deferred: a still gets its fixed, frame and late hooks in the next step, and
        // its disable and destroy hooks come at the end of it.
        w.Destroy(a.Object);
        host.Step();
        Assert.Equal(new[] { "a.fixed", "c.fixed", "a.frame", "c.frame", "a.late", "c.late", "a.disable", "a.destroy" }, log);
    }

    [Fact]
    public void Components_that_come_on_later_keep_creation_order_in_starts_and_hooks()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var log = new List<string>();
        var a = Add(w, log, "a");
        var b = Add(w, log, "b");
        var c = Add(w, log, "c");
        var d = Add(w, log, "d");
        // Both objects were active when their components were added, so the disable hooks run
        // here; the log is cleared before the step.
        b.Object.SetActive(false);
        d.Object.SetActive(false);
        // c's start switches on b (behind it: starts next frame) and d (ahead: starts in this pass).
        c.OnHook = (r, hook) =>
        {
            if (hook == "start") { b.Object.SetActive(true); d.Object.SetActive(true); }
            // a switched off and on again during c's frame hook: its place is before c, so no second frame hook.
            if (hook == "frame" && a.Enabled) { a.Enabled = false; a.Enabled = true; }
        };
        log.Clear();
        host.Step();
        // b is enabled but not yet started, so it has no frame or late hook here. a, toggled
        // during c.frame, keeps its place and still gets its late hook.
        Assert.Equal(new[] { "a.start", "c.start", "b.enable", "d.enable", "d.start",
            "a.frame", "c.frame", "a.disable", "a.enable", "d.frame", "a.late", "c.late", "d.late" }, log);
        log.Clear();
        c.OnHook = null;
        host.Step();
        // b started last, yet it runs second in each phase: order follows creation, not the time
        // of starting.
        Assert.Equal(new[] { "b.start", "a.fixed", "b.fixed", "c.fixed", "d.fixed", "a.frame", "b.frame", "c.frame", "d.frame", "a.late", "b.late", "c.late", "d.late" }, log);
    }

    [Fact]
    public void A_component_on_an_inactive_object_never_starts_until_it_comes_on()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var a = Add(host.World, log, "a");
        a.Object.SetActive(false);
        host.Step(3);
        Assert.DoesNotContain("a.start", log);
        // Disabled before its object comes on, so a now lacks the other condition. Start needs
        // both an active object and an enabled component.
        a.Enabled = false;
        a.Object.SetActive(true);
        host.Step(2);
        Assert.DoesNotContain("a.start", log);
        a.Enabled = true;
        host.Step();
        Assert.Equal(1, log.Count(l => l == "a.start"));
        Assert.Contains("a.frame", log);
    }

    private static IEnumerator<Wait> Routine(List<string> log)
    {
        log.Add("a.routine0");
        yield return Wait.NextFrame;
        log.Add("a.routine1");
        yield return Wait.EndOfFrame;
        log.Add("a.endOfFrame");
    }

    [Fact]
    public void Start_runs_once_even_across_disable_and_deactivation()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var a = Add(host.World, log, "a");
        host.Step();
        a.Enabled = false; host.Step();
        a.Enabled = true; host.Step();
        a.Object.SetActive(false); host.Step();
        a.Object.SetActive(true); host.Step();
        Assert.Equal(1, log.Count(l => l == "a.start"));
        Assert.Equal(1, log.Count(l => l == "a.create"));
        // Three enables: when added, when Enabled goes back to true, and when the object is
        // reactivated. The two disables are the matching switch-offs.
        Assert.Equal(3, log.Count(l => l == "a.enable"));
        Assert.Equal(2, log.Count(l => l == "a.disable"));
    }

    [Fact]
    public void Object_created_inactive_gets_creation_hooks_when_first_activated()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var parent = host.World.CreateObject("p");
        parent.SetActive(false);
        // The child's own flag is left alone; the inactive parent is enough to hold back its
        // hooks.
        var child = host.World.CreateObject("c", parent.Transform);
        child.AddComponent(new Recorder { Log = log, Id = "c" });
        host.Step();
        Assert.Empty(log);
        parent.SetActive(true);
        // Both creation hooks run inside SetActive, without waiting for a step. Start does wait
        // for the next one.
        Assert.Equal(new[] { "c.create", "c.enable" }, log);
        host.Step();
        Assert.Contains("c.start", log);
    }

    /// <summary>
    /// A fixed step is 0.02 s, so 0.1667 s holds 8 with 0.0067 s left over, and 0.5 s would hold 25
    /// without the cap.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 10, 8)]   // 10 frames of 1/60 s = 0.1667 s: 8 steps
    [InlineData(0.1f, 1, 5)]        // the desktop's clamped frame: exactly 5 steps
    [InlineData(0.5f, 1, 5)]        // a long frame is capped at 5 steps
    [InlineData(0.5f, 2, 10)]       // and the rest is dropped, not carried over
    public void Fixed_steps_per_frame(float frame, int frames, int expected)
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        Add(host.World, log, "a");
        // Steps the world directly, because the frame length is what varies here.
        for (int i = 0; i < frames; i++) host.World.Step(frame);
        Assert.Equal(expected, log.Count(l => l == "a.fixed"));
    }

    private sealed class DeltaProbe : Component
    {
        public float FixedDelta, FrameDelta;
        protected internal override void OnFixedStep() => FixedDelta = World.Time.DeltaTime;
        protected internal override void OnFrame() => FrameDelta = World.Time.DeltaTime;
    }

    [Fact]
    public void Delta_time_reads_as_the_step_length_inside_physics_steps()
    {
        var host = new HeadlessHost();
        var p = host.World.CreateObject("p").AddComponent<DeltaProbe>();
        // One frame of 1/60 s is shorter than a fixed step and would leave FixedDelta at 0; three
        // frames make 0.05 s, enough for two steps.
        host.Step(3);
        Assert.Equal(0.02f, p.FixedDelta);
        Assert.Equal(1f / 60f, p.FrameDelta, 6);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on_when_not_rethrowing()
    {
        var host = new HeadlessHost(rethrow: false);
        var log = new List<string>();
        var a = Add(host.World, log, "a");
        a.OnHook = (_, hook) => { if (hook == "frame") throw new InvalidOperationException("boom"); };
        // b is added after a, so its frame hook comes after the throw and shows that the frame
        // went on.
        var b = Add(host.World, log, "b");
        host.Step();
        Assert.Contains("b.frame", log);
        Assert.Contains(host.Log, l => l.Contains("boom"));
    }
}
