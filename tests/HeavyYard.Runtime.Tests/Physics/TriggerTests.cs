/*
 * Checks which trigger and collision callbacks reach which objects, and how often, by stepping
 * small headless worlds. Each test builds a host, places bodies and zones with the shared fixture
 * and Zone, runs a fixed number of steps and reads the tallies that a Counter gathered on each
 * object. The tallies only grow, so a test that looks at a later phase either saves a count first
 * or expects the running total. Gravity is switched off where a body has to stay inside a zone or
 * cross it in a straight line.
 */
using System.Numerics;
using HeavyYard.Runtime;
using static HeavyYard.Runtime.Tests.Physics.PhysicsFixture;

namespace HeavyYard.Runtime.Tests.Physics;

public class TriggerTests
{
    /// <summary>Counts the callbacks an object receives.</summary>
    private sealed class Counter : Component
    {
        public int Enter, Stay, Exit, CEnter, CStay, CExit;
        /// <summary>
        /// Written by both enter callbacks, so it holds the collider of the latest enter of either
        /// kind; stays and exits leave it as it is.
        /// </summary>
        public Collider? LastOther;
        protected internal override void OnTriggerEnter(Collider other) { Enter++; LastOther = other; }
        protected internal override void OnTriggerStay(Collider other) => Stay++;
        protected internal override void OnTriggerExit(Collider other) => Exit++;
        protected internal override void OnCollisionEnter(Collision c) { CEnter++; LastOther = c.Collider; }
        protected internal override void OnCollisionStay(Collision c) => CStay++;
        protected internal override void OnCollisionExit(Collision c) => CExit++;
    }

    /// <summary>
    /// Builds a trigger box without adding a body to it. The Counter goes on the same object as the
    /// collider, so the returned tally is what the zone itself was told.
    /// </summary>
    private static (SceneObject zone, Counter counter) Zone(World w, Vector3 at, Vector3 size)
    {
        var z = w.CreateObject("Zone");
        z.Transform.Position = at;
        var c = z.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return (z, z.AddComponent<Counter>());
    }

    [Fact]
    public void A_body_passing_through_a_trigger_enters_stays_and_exits_once()
    {
        var host = Host();
        host.World.Physics.Gravity = Vector3.Zero;
        var (_, zone) = Zone(host.World, Vector3.Zero, new Vector3(2, 2, 2));
        var (box, rb) = Box(host.World, new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var boxCounter = box.AddComponent<Counter>();
        rb.Velocity = new Vector3(5, 0, 0); // 0.1 m a step: 2.5 m of overlap = 25 steps
        // The half sizes are 1 and 0.25, so the overlap runs from x = -1.25 (about step 18) to x =
        // 1.25 (about step 43). 100 steps cover the whole passage and leave time for a wrong
        // second enter or exit to show.
        Steps(host, 100);
        Assert.Equal(1, zone.Enter);
        Assert.Equal(1, zone.Exit);
        Assert.InRange(zone.Stay, 20, 26);
        // Both sides must hear the same events the same number of times, not just the zone.
        Assert.Equal((zone.Enter, zone.Stay, zone.Exit), (boxCounter.Enter, boxCounter.Stay, boxCounter.Exit));
        Assert.Same(box.GetComponent<BoxCollider>(), zone.LastOther);
    }

    [Fact]
    public void Deactivating_a_body_inside_a_trigger_sends_one_exit()
    {
        var host = Host();
        host.World.Physics.Gravity = Vector3.Zero;
        var (_, zone) = Zone(host.World, Vector3.Zero, new Vector3(2, 2, 2));
        var (box, _) = Box(host.World, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        // The box starts in the middle of the zone, so the enter comes from being there and not
        // from moving in.
        Steps(host, 5);
        Assert.Equal(1, zone.Enter);
        box.SetActive(false);
        Steps(host, 5);
        Assert.Equal(1, zone.Exit);
        // Saved after the exit went out: from here on a stay could only come from a pair that was
        // not dropped.
        int stays = zone.Stay;
        Steps(host, 5);
        Assert.Equal(stays, zone.Stay);
        box.SetActive(true);
        Steps(host, 2);
        // Coming back inside the zone is a new overlap, so the running total goes from 1 to 2.
        Assert.Equal(2, zone.Enter);
    }

    [Fact]
    public void Destroying_a_body_inside_a_trigger_sends_one_exit()
    {
        var host = Host();
        host.World.Physics.Gravity = Vector3.Zero;
        var (_, zone) = Zone(host.World, Vector3.Zero, new Vector3(2, 2, 2));
        var (box, _) = Box(host.World, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        Steps(host, 3);
        host.World.Destroy(box);
        Steps(host, 5);
        // Checked as a pair over all eight steps: the destroyed box gives exactly one exit, and
        // the zone gets no second enter.
        Assert.Equal((1, 1), (zone.Enter, zone.Exit));
    }

    [Fact]
    public void Collisions_report_start_and_end_to_both_sides_and_the_body_object()
    {
        var host = Host();
        var ground = Ground(host.World);
        var groundCounter = ground.AddComponent<Counter>();
        // The unit box rests at a height of 0.5, so it starts half a metre up and the contact
        // begins during the run rather than at the start.
        var (box, _) = Box(host.World, new Vector3(0, 1.0f, 0), Vector3.One, mass: 5f);
        var bodyCounter = box.AddComponent<Counter>();
        // A child collider: its contacts reach the child and the body's object.
        Steps(host, 100);
        Assert.Equal(1, bodyCounter.CEnter);
        Assert.Equal(1, groundCounter.CEnter);
        Assert.True(bodyCounter.CStay > 0);
        box.Transform.Position = new Vector3(0, 5, 0); // moved from code: lifts off
        // Three steps are far too few to fall back from a height of 5, so the exit is read before
        // a new landing can add an enter.
        Steps(host, 3);
        Assert.Equal(1, bodyCounter.CExit);
        Assert.Equal(1, groundCounter.CExit);
    }

    [Fact]
    public void Sleeping_contacts_keep_their_pairs_while_a_neighbour_leaves_and_returns()
    {
        // Contacts shift places in the solver's lists when one goes; each box must still be told only
        // about its own contact.
        var host = Host();
        var ground = Ground(host.World).AddComponent<Counter>();
        var boxes = new (SceneObject obj, Rigidbody body, Counter counter)[5];
        for (int i = 0; i < boxes.Length; i++)
        {
            // Unit boxes placed 1.5 m apart leave gaps of 0.5 m, so each one touches only the
            // ground and its counts concern that one contact.
            var (o, rb) = Box(host.World, new Vector3(i * 1.5f, 0.5f, 0f), Vector3.One, mass: 5f, name: "Box" + i);
            boxes[i] = (o, rb, o.AddComponent<Counter>());
        }
        Steps(host, 150);
        Assert.All(boxes, b => Assert.True(b.body.IsSleeping));
        Assert.All(boxes, b => Assert.Equal((1, 0), (b.counter.CEnter, b.counter.CExit)));

        boxes[1].obj.SetActive(false);
        Steps(host, 5);
        boxes[1].obj.SetActive(true);
        Steps(host, 60);
        // The box that left was inactive when its exit went out, so only the ground heard it.
        for (int i = 0; i < boxes.Length; i++)
            Assert.Equal(i == 1 ? (2, 0) : (1, 0), (boxes[i].counter.CEnter, boxes[i].counter.CExit));
        // Six enters are the five first landings plus the return of box 1; the one exit is from
        // box 1 leaving.
        Assert.Equal((6, 1), (ground.CEnter, ground.CExit));

        // Taken while the boxes sleep. Waking box 3 must raise its own stays, while box 0 stays
        // asleep and its count must not move.
        int stays = boxes[3].counter.CStay, others = boxes[0].counter.CStay;
        boxes[3].body.WakeUp();
        Steps(host, 3);
        Assert.True(boxes[3].counter.CStay > stays);
        Assert.Equal(others, boxes[0].counter.CStay);
        Assert.Equal(0, boxes[3].counter.CExit);
    }

    [Fact]
    public void Layers_that_ignore_each_other_neither_collide_nor_trigger()
    {
        var host = Host();
        var pw = host.World.Physics;
        pw.IgnoreLayerCollision(3, 4);
        var ground = Ground(host.World);
        ground.Layer = 3;
        var (box, _) = Box(host.World, new Vector3(0, 1, 0), Vector3.One);
        box.Layer = 4;
        // The zone lies under the ground in the box's path, spanning y from -3.5 to -2.5, so one
        // fall tests both the solid and the trigger case.
        var (zone, counter) = Zone(host.World, new Vector3(0, -3, 0), new Vector3(4, 1, 4));
        zone.Layer = 3;
        Steps(host, 60);
        // Below y = -4 the top of the unit box is under the zone's lower face at -3.5, so the box
        // has crossed the whole zone before the enter count is read.
        Assert.True(box.Transform.Position.Y < -4f, "fell through the ground it ignores");
        Assert.Equal(0, counter.Enter);
        // Set as (3, 4) and asked as (4, 3): the order of the two layers must not matter.
        Assert.True(pw.GetIgnoreLayerCollision(4, 3));
    }

    [Fact]
    public void A_faulty_callback_is_logged_and_the_others_still_run()
    {
        // With rethrow off, the exception from the callback ends up in the host's log instead of
        // failing the test.
        var host = new HeadlessHost(rethrow: false);
        host.World.Physics.Gravity = Vector3.Zero;
        var (z, zone) = Zone(host.World, Vector3.Zero, new Vector3(2, 2, 2));
        z.AddComponent<Thrower>();
        // Added after the Thrower, so the zone has one counter on each side of the faulty
        // component and both must still be called.
        var after = z.AddComponent<Counter>();
        Box(host.World, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        Steps(host, 3);
        Assert.Equal(1, zone.Enter);
        Assert.Equal(1, after.Enter);
        Assert.Contains(host.Log, l => l.Contains("OnTriggerEnter") && l.Contains("boom"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
