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

        for (int i = 1; i < HeapCompaction.FramesAfterLoad; i++) heap.AfterFrame();
        Assert.Equal(0, compactions);
        heap.AfterFrame();
        Assert.Equal(1, compactions);
        for (int i = 0; i < 100; i++) heap.AfterFrame();
        Assert.Equal(1, compactions); // nothing more while the scene plays

        // A load during the wait starts it again: one compaction, after the later load.
        host.World.Scenes.LoadNow("empty");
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
        for (int i = 0; i < 60; i++) heap.AfterFrame();
        host.World.Scenes.LoadNow("empty");
        for (int i = 1; i < HeapCompaction.TrimAgainAfterLoad; i++) heap.AfterFrame();
        Assert.Equal((3, 1), (compactions, trims));
        heap.AfterFrame();
        Assert.Equal((3, 2), (compactions, trims));
    }
}
