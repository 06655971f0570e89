/*
 * Plays one long job in the freedrive scene twice, with a key script as the link between the two
 * runs. The first test steps a headless host through CranePilot, checks the world directly, and
 * can save the pilot's key script. The second passes the checked-in script to the game as
 * command-line arguments and judges the result from the JSON report alone. It reads the file in
 * the playthrough folder, so it needs that file to exist but does not need the first test to have
 * run.
 */
using System.Numerics;
using System.Text.Json;
using HeavyYard.Game.Crane;
using HeavyYard.Game.Tests.Crane;
using HeavyYard.Game.Tests.Truck;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Selection;

/// <summary>
/// The whole chain in the free-drive yard: the crane is chosen, lifts the crate onto the parked
/// trailer's bed, the truck is chosen, couples and drives the trailer 100 m up the haul road with the
/// crate still on the bed. Worked in process by the crane pilot (which writes the keys it pressed as
/// tests/playthroughs/freedrive_trailer.txt with HEAVYYARD_WRITE_PLAYTHROUGHS=1), then the checked-in
/// script is replayed through the real command line and its report is read.
/// </summary>
public class FreeDrivePlaythrough
{
    private const string Hook = "Crane/Superstructure/BoomPivot/Base/Section1/Section2/Section3/Section4/BoomHead/HookAnchor/HookBlock";
    internal static string ScriptFile => Path.Combine(PlaythroughScripts.Folder, "freedrive_trailer.txt");
    /// <summary>
    /// Metres along Z. The first test drives five metres further than this, which leaves room for
    /// the replay's check against the same figure.
    /// </summary>
    private const float Distance = 100f;

    [Fact]
    public void The_crane_loads_the_trailer_and_the_truck_drives_it_off_with_the_crate_on_the_bed()
    {
        using var host = Flow.GameScenes.Start("freedrive");
        host.Step(2);
        var w = host.World;
        var crane = w.Find("Crane")!.GetComponent<ZetCompactCrane>()!;
        var hook = w.Find(Hook)!.GetComponent<ZetCompactHook>()!;
        var crate = w.Find("Loads/Crate")!.GetComponent<Cargo>()!;
        var trailer = w.Find("Trailer")!;
        var bed = w.Find("Trailer/Bed")!.Transform;
        var pilot = new CranePilot(host, crane, hook,
            "Free drive: the crane lifts the crate onto the trailer, the truck couples and drives it 100 m up the haul road.\n" +
            "Written by FreeDrivePlaythrough (the test crane pilot); replayed by it through the command line:\n" +
            "  HeavyYard --headless --scene freedrive --input <this file> --frames <run> --report <file>");

        pilot.Wait(30);
        pilot.Comment("the crane's button (F1)");
        pilot.Tap(KeyCode.F1);
        pilot.Wait(20);
        pilot.PowerOn();
        pilot.LiftCabin();
        pilot.ReleaseHook();
        pilot.Wait(30);
        pilot.Luff(20f);
        // The hook is brought over the crate before it is hooked on; the later call passes the
        // crate as well, to bring the load over the bed.
        pilot.Over(crate.Transform.Position);
        pilot.HookOn(crate);
        pilot.LiftTo(crate, 3.2f, 1.0f);
        pilot.Over(bed.Position, crate);
        pilot.SetDown(crate);
        pilot.Wait(60);
        // Being a child of the bed is what counts as loaded: from here on the crate's place is
        // measured relative to the trailer.
        Assert.Same(bed, crate.Transform.Parent);

        pilot.Comment("the truck's button (F2); the hand-over comes 1.508 s later");
        pilot.Tap(KeyCode.F2);
        // 150 frames are 2.5 s, well past the hand-over at 1.508 s, so the coupling key reaches a
        // truck that is already switched on.
        pilot.Wait(150);
        pilot.Comment("couple the trailer, then drive up the haul road and stop");
        pilot.Tap(KeyCode.C);
        pilot.Wait(60);
        Assert.True(trailer.GetComponent<ZetTrailer>()!.IsCoupled, "the trailer did not couple");
        float startZ = trailer.Transform.Position.Z;
        // Taken in the bed's own space, so the drive itself does not change it and a difference at
        // the end means that the crate slid.
        var onBed = crate.Transform.LocalPosition;
        pilot.Key(KeyCode.UpArrow, true);
        // The wait gives up after 3600 frames, one minute of game time.
        Assert.True(pilot.WaitUntil(() => trailer.Transform.Position.Z > startZ + Distance + 5f, 60 * 60), "the truck did not get there: " + trailer.Transform.Position);
        pilot.Key(KeyCode.UpArrow, false);
        // The down key slows the rig here but also backs it up from a standstill, so it is let go
        // once the speed is below 0.3.
        pilot.Key(KeyCode.DownArrow, true);
        var body = trailer.GetComponent<Rigidbody>()!;
        pilot.WaitUntil(() => body.Velocity.Length() < 0.3f, 60 * 20);
        pilot.Key(KeyCode.DownArrow, false);
        pilot.Wait(30);
        Assert.Same(bed, crate.Transform.Parent);
        Assert.True(Vector3.Distance(onBed, crate.Transform.LocalPosition) < 0.01f, "the crate slid on the bed: " + crate.Transform.LocalPosition);

        // The frame count goes in as the last line, so the script carries the length of its own
        // run.
        var text = pilot.Script + $"# run: {host.Frame}\n";
        // An ordinary run leaves the checked-in script untouched; it is rewritten when the
        // variable is set to 1.
        if (Environment.GetEnvironmentVariable(PlaythroughScripts.WriteVariable) == "1")
        {
            Directory.CreateDirectory(PlaythroughScripts.Folder);
            File.WriteAllText(ScriptFile, text);
        }
    }

    [Fact]
    public void The_checked_in_script_does_the_same_through_the_command_line()
    {
        Assert.True(File.Exists(ScriptFile), "no input script: " + ScriptFile);
        int frames = PlaythroughTests.RunLength(ScriptFile);
        var dir = Directory.CreateTempSubdirectory("heavyyard-freedrive-").FullName;
        try
        {
            var report = Path.Combine(dir, "report.json");
            var (code, stderr) = PlaythroughTests.RunGame(dir, "--headless", "--scene", "freedrive", "--input", ScriptFile, "--frames", frames.ToString(), "--report", report);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
            static Vector3 At(JsonElement o)
            {
                var p = o.GetProperty("position");
                return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
            }
            // Found by the end of its path and its tag, because the front of the path depends on
            // its parent. Single throws if there is no match or more than one, and the full path
            // is checked afterwards.
            var crate = objects.Single(o => o.GetProperty("path").GetString()!.EndsWith("/Crate", StringComparison.Ordinal) && o.GetProperty("tag").GetString() == "Cargo");
            var trailer = objects.Single(o => o.GetProperty("path").GetString() == "Trailer");
            // The crate rides as part of the bed, and the two stand far up the road from where the trailer was parked.
            Assert.Equal("Trailer/Bed/Crate", crate.GetProperty("path").GetString());
            var c = At(crate);
            var t = At(trailer);
            // The start positions are taken off first: the trailer has to be beyond Z 100.3 and
            // the crate, which began at -5, beyond Z 95.
            Assert.True(t.Z - 0.3f > Distance, "the trailer is only at " + t);
            Assert.True(c.Z - (-5f) > Distance, "the crate is only at " + c);
            Assert.True(MathF.Abs(c.X - t.X) < 1.0f && c.Y > 2.4f && c.Y < 2.9f, $"the crate is not on the bed: crate {c}, trailer {t}");
        }
        finally
        {
            // A folder that is still in use must not fail the test or hide an earlier failure, so
            // an IOException here is dropped.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
