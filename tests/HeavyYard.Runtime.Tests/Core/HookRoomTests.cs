using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Core;

/// <summary>The start and hook lists have room for every component made, so one switched on late costs no allocation.</summary>
public class HookRoomTests
{
    private sealed class Ticker : Component
    {
        public static int Starts, Frames;
        protected internal override void OnStart() => Starts++;
        protected internal override void OnFixedStep() { }
        protected internal override void OnFrame() => Frames++;
        protected internal override void OnLateFrame() { }
    }

    [Fact]
    public void Objects_switched_on_one_by_one_in_the_middle_of_play_start_and_run_without_allocating()
    {
        SwitchOn(out _); // the first run in a process makes the code
        // A collection from elsewhere can make the thread's counter jump once; a real allocation comes every time.
        long least = long.MaxValue;
        int starts = 0;
        for (int run = 0; run < 3 && least > 0; run++) least = Math.Min(least, SwitchOn(out starts));
        Assert.Equal(40, starts);
        Assert.Equal(0, least);
    }

    private static long SwitchOn(out int starts)
    {
        var host = new HeadlessHost(rethrow: true);
        var w = host.World;
        var objects = new SceneObject[40];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = w.CreateObject("Late" + i);
            objects[i].SetActive(false);
            objects[i].AddComponent<Ticker>();
        }
        host.Step(2);
        Ticker.Starts = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i].SetActive(true);
            host.Step();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        starts = Ticker.Starts;
        return bytes;
    }
}
