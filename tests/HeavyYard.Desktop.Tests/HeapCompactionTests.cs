/*
 * Drives HeapCompaction by hand, one AfterFrame call per simulated frame, and counts the callbacks
 * it makes. A headless host supplies the scene list, and LoadNow on an empty scene restarts the
 * waits without loading any content. Compaction and trimming are counted in frames, while the
 * settling passes follow a clock that the test advances itself, so no real time has to pass.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Desktop.Tests;

public class HeapCompactionTests
{
    private sealed class EmptyScene : ISceneSource
    {
        public string Name => "empty";
        public Action<World> Prepare() => _ => { };
    }

    [Fact]
    public void Compacts_once_the_frames_after_the_start_and_after_the_latest_load_have_run()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register(new EmptyScene());
        int compactions = 0;
        var heap = new HeapCompaction(host.World.Scenes, () => compactions++);

        // Starting at 1 makes one call fewer than the wait, so the next single call must be the
        // one that compacts.
        for (int i = 1; i < HeapCompaction.FramesAfterLoad; i++) heap.AfterFrame();
        Assert.Equal(0, compactions);
        heap.AfterFrame();
        Assert.Equal(1, compactions);
        for (int i = 0; i < 100; i++) heap.AfterFrame();
        Assert.Equal(1, compactions); // nothing more while the scene plays

        // A load during the wait starts it again: one compaction, after the later load.
        host.World.Scenes.LoadNow("empty");
        // Ten frames are fewer than the wait, so the first load never gets its own compaction.
        for (int i = 0; i < 10; i++) heap.AfterFrame();
        host.World.Scenes.LoadNow("empty");
        for (int i = 1; i < HeapCompaction.FramesAfterLoad; i++) heap.AfterFrame();
        Assert.Equal(1, compactions);
        heap.AfterFrame();
        Assert.Equal(2, compactions);
    }

    [Fact]
    public void Trims_the_C_heap_once_more_a_while_after_the_start_and_after_the_latest_load()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register(new EmptyScene());
        int compactions = 0, trims = 0;
        var heap = new HeapCompaction(host.World.Scenes, () => compactions++, () => trims++);

        for (int i = 1; i < HeapCompaction.TrimAgainAfterLoad; i++) heap.AfterFrame();
        Assert.Equal((1, 0), (compactions, trims));
        heap.AfterFrame();
        Assert.Equal((1, 1), (compactions, trims));
        for (int i = 0; i < 500; i++) heap.AfterFrame();
        Assert.Equal((1, 1), (compactions, trims));

        // Two loads in a row: each compacts after its wait, the trim comes once, counted from the later.
        host.World.Scenes.LoadNow("empty");
        // Sixty frames outlast the compaction wait but not the trim wait: the first load adds a
        // compaction and no trim, the second adds one of each, giving (3, 2).
        for (int i = 0; i < 60; i++) heap.AfterFrame();
        host.World.Scenes.LoadNow("empty");
        for (int i = 1; i < HeapCompaction.TrimAgainAfterLoad; i++) heap.AfterFrame();
        Assert.Equal((3, 1), (compactions, trims));
        heap.AfterFrame();
        Assert.Equal((3, 2), (compactions, trims));
    }

    [Fact]
    public void Settles_the_C_heap_in_two_passes_seconds_after_the_compaction_and_again_after_a_load()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register(new EmptyScene());
        double now = 0;
        var passes = new List<(double At, bool Last)>();
        var heap = new HeapCompaction(host.World.Scenes, () => { }, () => { }, () => now, last => passes.Add((now, last)));

        // The clock moves after each call, so the first call sees the starting time and the end
        // time itself is excluded. Steps of 0.25 add up exactly in a double, which lets the pass
        // times be compared for equality.
        void Run(double seconds, double step = 0.25)
        {
            for (double end = now + seconds; now < end; now += step) heap.AfterFrame();
        }

        // Call n happens at (n - 1) * 0.25 s, so 7.25 s is the 30th call.
        Run(HeapCompaction.FramesAfterLoad * 0.25); // the compaction, at 7.25 s
        Assert.Empty(passes);
        Run(HeapCompaction.WakeSeconds);
        Assert.Equal([(7.25 + HeapCompaction.WakeSeconds, false)], passes);
        Run(60);
        Assert.Equal([(7.25 + HeapCompaction.WakeSeconds, false), (7.25 + HeapCompaction.SettleSeconds, true)], passes);

        // A load between the passes starts them again from its own compaction; a slow frame runs one pass a frame.
        passes.Clear();
        host.World.Scenes.LoadNow("empty");
        Run(HeapCompaction.FramesAfterLoad * 0.25 + HeapCompaction.WakeSeconds);
        Assert.Single(passes);
        host.World.Scenes.LoadNow("empty");
        Run(HeapCompaction.FramesAfterLoad * 0.25);
        Assert.Single(passes);
        // Three calls, at 0, 20 and 40 s into this run. The list already holds the first load's
        // early pass, so the second load adds one false and one true.
        Run(45, step: 20);
        Assert.Equal([false, false, true], passes.ConvertAll(p => p.Last));
    }
}
