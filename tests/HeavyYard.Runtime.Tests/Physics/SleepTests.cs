using System.Numerics;
using HeavyYard.Runtime;
using static HeavyYard.Runtime.Tests.Physics.PhysicsFixture;

namespace HeavyYard.Runtime.Tests.Physics;

/// <summary>
/// A step looks only at what moved or changed; these are the ways a sleeping body is disturbed from
/// outside the solver, each of which must still reach it.
/// </summary>
public class SleepTests
{
    private sealed class Counter : Component
    {
        public int Enter, Exit, Stay;
        protected internal override void OnCollisionEnter(Collision c) => Enter++;
        protected internal override void OnCollisionStay(Collision c) => Stay++;
        protected internal override void OnCollisionExit(Collision c) => Exit++;
    }

    [Theory]
    [InlineData("lifted", 0f, 0.5f, 0f)]          // set from code: wakes, falls back where it was
    [InlineData("slid", 3f, 0.5f, 0f)]            // teleported along the ground
    [InlineData("parent moved", 0f, 0.5f, 4f)]    // a plain parent moved from code carries it
    [InlineData("ground lowered", 0f, -1.5f, 0f)] // a static collider moved from under it
    [InlineData("support removed", 0f, 0.5f, 0f)] // the box it rested on disabled
    [InlineData("pushed", 1.4f, 0.5f, 0f)]        // a kinematic body swept into it
    public void A_sleeping_box_disturbed_from_outside_the_solver_wakes_and_comes_to_rest_where_it_should(string how, float x, float y, float z)
    {
        var host = Host();
        var w = host.World;
        var ground = Ground(w);
        var parent = w.CreateObject("Parent");
        bool stacked = how == "support removed";
        SceneObject? support = stacked ? Box(w, new Vector3(0, 0.5f, 0), Vector3.One, mass: 5f, name: "Support").obj : null;
        var (box, rb) = Box(w, new Vector3(0, stacked ? 1.5f : 0.5f, 0), Vector3.One, mass: 5f, parent: parent.Transform);
        SceneObject? pusher = null;
        if (how == "pushed")
        {
            Rigidbody prb;
            (pusher, prb) = Box(w, new Vector3(-1.6f, 0.5f, 0), new Vector3(1, 1, 3), mass: 1000f, name: "Pusher");
            prb.IsKinematic = true;
        }
        Steps(host, 150);
        Assert.True(rb.IsSleeping, how);

        switch (how)
        {
            case "lifted": box.Transform.Position += new Vector3(0, 3, 0); break;
            case "slid": box.Transform.Position += new Vector3(3, 0, 0); break;
            case "parent moved": parent.Transform.Position += new Vector3(0, 0, 4); break;
            case "ground lowered": ground.Transform.Position += new Vector3(0, -2, 0); break;
            case "support removed": support!.SetActive(false); break;
        }
        for (int i = 0; i < 250; i++)
        {
            if (pusher != null && i < 100) pusher.Transform.Position += new Vector3(0.02f, 0, 0); // 1 m/s for 2 s
            Steps(host, 1);
            if (i == (pusher != null ? 40 : 5)) Assert.False(rb.IsSleeping, how);
        }

        var p = box.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), p) < 0.15f, $"{how}: box at {p}");
        Assert.True(rb.IsSleeping, how + ": asleep again");
    }

    [Fact]
    public void Sleeping_pairs_keep_quiet_and_still_part_when_one_side_goes()
    {
        var host = Host();
        var w = host.World;
        var groundCounter = Ground(w).AddComponent<Counter>();
        var (a, arb) = Box(w, new Vector3(0, 0.5f, 0), Vector3.One, mass: 5f, name: "A");
        var (b, _) = Box(w, new Vector3(3, 0.5f, 0), Vector3.One, mass: 5f, name: "B");
        var ac = a.AddComponent<Counter>();
        Steps(host, 150);
        Assert.True(arb.IsSleeping);
        int stays = ac.Stay;
        Steps(host, 20);
        Assert.Equal(stays, ac.Stay);                       // asleep: no stays, and no exit either
        Assert.Equal((1, 0), (ac.Enter, ac.Exit));

        arb.WakeUp();
        Steps(host, 2);
        Assert.True(ac.Stay > stays);                       // awake again: the same pair, no new enter
        Assert.Equal((1, 0), (ac.Enter, ac.Exit));

        Steps(host, 150);
        b.SetActive(false);                                 // a sleeper leaves: its exit still goes out
        Steps(host, 1);
        Assert.Equal((2, 1), (groundCounter.Enter, groundCounter.Exit));
        Assert.Equal((1, 0), (ac.Enter, ac.Exit));
    }

    [Fact]
    public void A_sleeping_body_reenabled_takes_its_place_again()
    {
        var host = Host();
        Ground(host.World);
        var (box, rb) = Box(host.World, new Vector3(0, 0.5f, 0), Vector3.One, mass: 5f);
        Steps(host, 150);
        Assert.True(rb.IsSleeping);

        rb.Enabled = false;                                 // its collider stays, static
        box.Transform.Position = new Vector3(0, 4, 0);
        Steps(host, 20);
        Assert.Equal(4f, box.Transform.Position.Y, 3);
        rb.Enabled = true;                                  // a body again: falls from where it was put
        Steps(host, 150);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
    }
}
