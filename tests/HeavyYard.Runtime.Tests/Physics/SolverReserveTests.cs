using System.Numerics;
using HeavyYard.Runtime;
using HeavyYard.Runtime.Physics;
using static HeavyYard.Runtime.Tests.Physics.PhysicsFixture;

namespace HeavyYard.Runtime.Tests.Physics;

/// <summary>
/// The solver's pools and lists have room before play, so bodies meeting for the first time in the
/// middle of a level (cargo landing, piles forming and parting) allocate nothing.
/// </summary>
public class SolverReserveTests
{
    private sealed class Touches : Component
    {
        public static int Enters;
        protected internal override void OnCollisionEnter(Collision c) => Enters++;
    }

    [Fact]
    public void Every_solver_list_it_sizes_is_found_in_the_Jitter2_the_game_ships_with()
    {
        Assert.Empty(SolverReserve.Missing);
    }

    [Fact]
    public void Boxes_landing_on_each_other_for_the_first_time_allocate_nothing()
    {
        Drop(out _); // the first run in a process makes the code and the shared caches
        // A collection from elsewhere can make the thread's counter jump once; a real allocation comes every time.
        long least = long.MaxValue;
        int enters = 0;
        for (int run = 0; run < 3 && least > 0; run++)
        {
            least = Math.Min(least, Drop(out enters));
        }
        Assert.True(enters > 12, "the boxes met the ground and each other: " + enters);
        Assert.Equal(0, least);
    }

    /// <summary>Three piles of boxes dropped in a row, weighed from the first step to long after they landed.</summary>
    private static long Drop(out int enters)
    {
        var host = Host();
        var w = host.World;
        Ground(w);
        for (int pile = 0; pile < 3; pile++)
            for (int k = 0; k < 5; k++)
                Box(w, new Vector3(pile * 1.5f + 0.1f * k, 1f + 1.3f * k, 0.05f * k), Vector3.One, name: $"Box{pile}.{k}").obj.AddComponent<Touches>();
        Steps(host, 1); // the level's first physics step makes the room
        Touches.Enters = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(240);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        enters = Touches.Enters;
        return bytes;
    }
}
