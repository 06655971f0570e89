/*
 * Drives cargo zones through real trigger contacts and checks the delivery count, level completion
 * and marker colours. The first test class builds a bare world through its Yard helper: zones are
 * made first, one step starts them, then pieces are teleported in and out. The second runs the
 * same rules in play scenes made by PlayFixture and TwoDropsScene. Zones in a world share one
 * count, kept in the preferences under PrefKeys.Sayi, so a delivery to one zone shows in another's
 * sayi and can complete another's target.
 */
using System.Numerics;
using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>Drop-off zones in a small physics world: tagged bodies are moved into and out of box triggers.</summary>
public class CargoZoneTests
{
    private sealed class Yard
    {
        /// <summary>
        /// Each test makes its own Yard, so the count and the physics world start anew.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public World World => Host.World;
        /// <summary>
        /// One counter numbers zones and pieces alike, so names depend on creation order. The first
        /// zone is Zone0, the next Zone1 if no piece was made between them, and tests look zones up
        /// by these names.
        /// </summary>
        private int _x;

        public T Zone<T>(int target, out SceneObject finish, Vector3 at) where T : CargoZone, new()
        {
            // Stays open until the method returns, so the target and the finish object are
            // assigned before the deferred creation goes through.
            using var _ = World.DeferCreation();
            var o = World.CreateObject("Zone" + _x++);
            o.Transform.Position = at;
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2, 2, 2);
            var z = o.AddComponent<T>();
            z.kargosayisi = target;
            // The counter has already moved on, so Zone0 is paired with Finish1.
            finish = World.CreateObject("Finish" + _x);
            finish.SetActive(false);
            z.finish = finish;
            return z;
        }

        /// <summary>A floating body with a tag, parked far from every zone.</summary>
        public SceneObject Piece(string tag)
        {
            var o = World.CreateObject(tag + _x++);
            o.Tag = tag;
            // Pieces wait 10 units apart at height 50, so they touch neither each other nor a zone
            // before a test moves them.
            o.Transform.Position = new Vector3(_x * 10, 50, 0);
            var body = o.AddComponent<Rigidbody>();
            body.UseGravity = false;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            return o;
        }

        public void MoveTo(SceneObject piece, Vector3 at)
        {
            // The piece jumps without crossing the space between, so it touches no zone on the
            // way; the steps then let physics report the exit and the entry.
            piece.Transform.Position = at;
            Host.Step(3);
        }

        public void Away(SceneObject piece) => MoveTo(piece, new Vector3(-40, 50, -40));
    }

    /// <summary>
    /// Ten units apart with boxes 2 wide, so a piece at one centre cannot touch the other zone.
    /// </summary>
    private static readonly Vector3 A = new(0, 1, 0), B = new(10, 1, 0);

    [Fact]
    public void A_live_zone_counts_every_kind_and_completes_at_its_target_without_hiding_controls()
    {
        var y = new Yard();
        var zone = y.Zone<kargosistem1>(3, out var finish, A);
        zone.arackontrol = y.World.CreateObject("Drive");
        y.Host.Step();
        var c1 = y.Piece("Cargo"); var bed = y.Piece("OnCargoTrailer"); var c2 = y.Piece("Cargo");
        y.MoveTo(c1, A);
        y.MoveTo(bed, A);
        // The trailer bed counts like the cargo piece: two deliveries, one short of the target of
        // 3.
        Assert.Equal(2, zone.sayi);
        Assert.False(finish.ActiveSelf);
        y.MoveTo(c2, A);
        Assert.Equal(3, y.World.Prefs.GetInt(PrefKeys.Sayi));
        Assert.True(finish.ActiveSelf);
        Assert.Equal(1, y.World.Log.Count("Level Tamamlandı"));
        Assert.True(zone.arackontrol.ActiveSelf);
        Assert.Equal(new[] { "Kargo Bırakıldı1", "Kargo Bırakıldı2", "Kargo Bırakıldı3" },
            y.Host.Log.Where(l => l.StartsWith("Kargo")).ToArray());
    }

    [Fact]
    public void A_cargo_piece_closes_a_dozer_zone_and_a_second_kind_completes_in_another_hiding_controls()
    {
        var y = new Yard();
        var first = y.Zone<kargodozer>(2, out _, A);
        var second = y.Zone<kargodozer>(2, out var finish, B);
        var drive = y.World.CreateObject("Drive"); var crane = y.World.CreateObject("Crane"); var canvas = y.World.CreateObject("Canvas");
        second.arackontrol = drive; second.vinckontrol = crane; second.canvas = canvas;
        y.Host.Step();
        var cargo = y.Piece("Cargo");
        y.MoveTo(cargo, A);
        Assert.Equal(1, first.sayi);
        // Losing its collider is what closes this zone, so the next piece placed here raises no
        // trigger.
        Assert.Null(first.GetComponent<BoxCollider>());
        var more = y.Piece("kargo2");
        y.MoveTo(more, A); // the first zone is a spent drop point now
        Assert.Equal(1, y.World.Prefs.GetInt(PrefKeys.Sayi));
        y.MoveTo(more, B);
        // One piece from each zone makes 2. The second zone reaches its target after receiving a
        // single piece itself.
        Assert.Equal(2, y.World.Prefs.GetInt(PrefKeys.Sayi));
        Assert.True(finish.ActiveSelf);
        Assert.False(drive.ActiveSelf);
        Assert.False(crane.ActiveSelf);
        Assert.False(canvas.ActiveSelf);
    }

    [Fact]
    public void The_single_use_zone_ignores_trailer_beds_and_hides_its_sign_on_a_cargo_piece()
    {
        var y = new Yard();
        var zone = y.Zone<kargo>(5, out _, A);
        zone.oks = y.World.CreateObject("Sign");
        y.Host.Step();
        y.MoveTo(y.Piece("OnCargoTrailer"), A);
        y.MoveTo(y.Piece("Untagged"), A);
        Assert.Equal(0, zone.sayi);
        Assert.True(zone.oks.ActiveSelf);
        y.MoveTo(y.Piece("Cargo"), A);
        Assert.Equal(1, zone.sayi);
        Assert.False(zone.oks.ActiveSelf);
    }

    [Fact]
    public void Resetting_sets_every_zone_back_to_zero_from_the_next_frame()
    {
        var y = new Yard();
        var a = y.Zone<kargosistem1>(9, out _, A);
        var b = y.Zone<kargosistem1>(9, out _, B);
        y.Host.Step();
        y.MoveTo(y.Piece("Cargo"), A);
        y.MoveTo(y.Piece("Cargo"), B);
        // Zone a received only one piece; the other was delivered to b.
        Assert.Equal(2, a.sayi);
        int flushes = y.World.Prefs.FlushCount;
        b.start();
        Assert.Equal(flushes + 1, y.World.Prefs.FlushCount);
        // The zones' own sayi is checked only after a step, because they pick up the reset on the
        // next frame.
        y.Host.Step();
        Assert.Equal(0, a.sayi);
        Assert.Equal(0, b.sayi);
        y.MoveTo(y.Piece("Cargo"), A);
        Assert.Equal(1, b.sayi);
    }

    [Fact]
    public void Every_piece_counts_once_across_zones_until_the_count_is_reset()
    {
        var y = new Yard();
        var a = y.Zone<kargosistem1>(9, out _, A);
        y.Zone<kargodozer>(9, out _, B);
        y.Host.Step();
        var crate = y.Piece("Cargo");
        y.MoveTo(crate, A);
        y.Away(crate);
        y.MoveTo(crate, A);
        Assert.Equal(1, a.sayi);
        y.MoveTo(crate, B); // on into another zone: still one piece
        Assert.Equal(1, y.World.Prefs.GetInt(PrefKeys.Sayi));
        // Zone1 is the kargodozer zone at B. A piece already counted elsewhere must not use up its
        // single drop.
        Assert.NotNull(y.World.Find("Zone1")!.GetComponent<BoxCollider>()); // it closed nothing either
        a.start();
        y.Host.Step();
        // The crate must leave and enter again to raise a new trigger. Counting 1 shows that the
        // reset also forgets which pieces were counted.
        y.Away(crate);
        y.MoveTo(crate, A);
        Assert.Equal(1, y.World.Prefs.GetInt(PrefKeys.Sayi));
    }

    [Fact]
    public void A_zone_with_no_target_completes_at_its_first_delivery()
    {
        var y = new Yard();
        // The first delivery makes the count 1, already past a target of 0, so completion cannot
        // depend on the two being equal.
        y.Zone<kargosistem1>(0, out var finish, A);
        y.Host.Step();
        y.MoveTo(y.Piece("Cargo"), A);
        Assert.True(finish.ActiveSelf);
    }

    [Fact]
    public void The_marker_turns_green_for_cargo_and_blue_again_when_one_leaves()
    {
        var y = new Yard();
        y.Zone<kargosistem1>(9, out _, A);
        var zoneObject = y.World.Find("Zone0")!;
        var paint = y.World.CreateObject("Marker").AddComponent<MeshRenderer>();
        // A starting colour of its own shows whether the marker has painted at all; the kargo2
        // piece leaves it gray.
        paint.Material.Color = Color.Gray;
        var marker = zoneObject.AddComponent<targetChangeColor>();
        marker._rend.Add(paint);
        y.Host.Step();

        y.MoveTo(y.Piece("kargo2"), A);
        Assert.Equal(Color.Gray, paint.Material.Color);
        var one = y.Piece("Cargo"); var two = y.Piece("Cargo");
        y.MoveTo(one, A);
        // Half a unit aside puts the second box next to the first, its far edge at 0.75, still
        // inside the zone's reach of 1.
        y.MoveTo(two, A + new Vector3(0.5f, 0, 0));
        Assert.Equal(marker.finishColor, paint.Material.Color);
        // The other piece is still inside, yet one exit is enough to turn the marker back.
        y.Away(one);
        Assert.Equal(marker.baseColor, paint.Material.Color);
        y.MoveTo(one, A);
        marker.ChangeColor();
        Assert.Equal(marker.baseColor, paint.Material.Color);
    }
}

/// <summary>The delivery levels of the real play scene: a crate pushed in, out and in again is one delivery.</summary>
public class DeliveryLevelTests
{
    private static void Move(PlayFixture f, SceneObject crate, Vector3 to)
    {
        PlayFixture.Place(crate, to, 0f);
        f.Host.Step(20);
    }

    [Fact]
    public void In_two_pieces_one_crate_in_out_and_in_again_counts_once_and_does_not_win()
    {
        // The crane level "Two Pieces": a crate and a container into one zone of target 2. The
        // pieces' origins are the middle of their tops, so they are placed standing in the zone.
        var f = new PlayFixture(10);
        var crate = f.Find("Crate");
        var zone = f.Find("Zone").Transform.Position;
        Move(f, crate, zone + new Vector3(-1.4f, 1.1f, 0));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Sayi));
        Move(f, crate, zone + new Vector3(-1.4f, 1.1f, 9f));
        // Re-enters at a slightly different spot, so the crate is recognised by itself and not by
        // where it stands.
        Move(f, crate, zone + new Vector3(-0.9f, 1.1f, 0));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Sayi));
        Assert.False(f.Manager.FinisheD);
        Move(f, f.Find("Container"), zone + new Vector3(1.2f, 2.7f, 0.5f));
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.Sayi));
        f.Host.Step(10);
        Assert.True(f.Manager.FinisheD);
    }

    [Fact]
    public void In_two_drops_a_crate_counted_in_one_zone_counts_nothing_in_the_other()
    {
        var f = TwoDropsScene.Start();
        var crate = f.Find("Crate1");
        var live = f.Find("ZoneB").Transform.Position;
        var single = f.Find("ZoneA").Transform.Position;
        Move(f, crate, live + new Vector3(0, 0.6f, 0));
        Move(f, crate, live + new Vector3(0, 0.6f, -9f));
        Move(f, crate, live + new Vector3(0, 0.6f, 0));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Sayi));
        // The crate is already counted, so it adds nothing here and leaves the single-use zone
        // open.
        Move(f, crate, single + new Vector3(0, 0.6f, 0));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Sayi));
        // The single-use zone is still open for a crate of its own.
        Assert.NotNull(f.Find("ZoneA").GetComponent<BoxCollider>());
        // Set off to the side because the first crate is still standing in this zone.
        Move(f, f.Find("Crate2"), single + new Vector3(0.5f, 0.6f, 0.5f));
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.Sayi));
        Assert.False(f.Manager.FinisheD);
    }
}
