/*
 * Plays whole levels of the real play scene without a display, through PlayFixture, to check that
 * the manager, the vehicle, the HUD, the preferences and the scene loads work together. A test
 * picks a level by index, places or drives the vehicle, steps frames, and reads HUD objects by
 * path. Buttons that load a scene are followed by two steps, after which the fixture's properties
 * look up the new scene's objects; locals taken earlier still refer to the old ones. Further
 * classes check that the machine stands still after a level ends, and that the HUD sorts above the
 * other canvases.
 */
using System.Numerics;
using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

public class PlaySceneTests
{
    /// <summary>
    /// Host.Step takes frames, so durations are written as multiples of this; 4 * Second + 2 is the
    /// four-second countdown with two frames to spare.
    /// </summary>
    private const int Second = 60;

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(11)]
    public void The_chosen_level_plays_alone_with_its_manager_and_vehicle(int level)
    {
        var f = new PlayFixture(level);
        Assert.Equal(level, f.Loader.ActiveIndex);
        // A slot of the level list may be null, which counts as not active; only the chosen index
        // may be on.
        for (int i = 0; i < f.Loader.Levels.Count; i++) Assert.Equal(i == level, f.Loader.Levels[i]?.ActiveSelf ?? false);
        Assert.Same(f.Level, f.Manager.Object.Transform.Parent!.Object);
        Assert.True(f.Player.Transform.IsChildOf(f.Level.Transform));
        // The manager took the shared HUD's panels.
        Assert.Same(f.Hud("Finish"), f.Manager.FinishMenu);
        Assert.Same(f.Hud("Failed"), f.Manager.FailedMenu);
        Assert.True(f.Hud("Goal").ActiveSelf);
        // Level indices start at 0 and titles at 1, so index 3 must read "Level 4 · ".
        Assert.StartsWith("Level " + (level + 1) + " · ", f.Hud("Goal/Title").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_parking_level_is_won_four_seconds_after_the_vehicle_stands_fully_in_the_spot()
    {
        var f = new PlayFixture(0);
        f.ParkInSpot();
        f.StepUntilInSpot();
        Assert.True(f.Hud("Countdown").ActiveSelf);
        // 3.9 s are 234 frames, which leaves the last digit showing. The 6 frames added below make
        // 240, the full four seconds.
        f.Host.Step((int)(3.9f * Second));
        Assert.False(f.Manager.FinisheD);
        Assert.Equal("0", f.Hud("Countdown/Digit").GetComponent<Text>()!.Value);
        f.Host.Step((int)(0.1f * Second));
        Assert.True(f.Manager.FinisheD);
        Assert.True(f.Hud("Finish").ActiveSelf);
        // A kinematic body is no longer moved by forces, so the vehicle stays where it was parked.
        Assert.True(f.Body.IsKinematic);
        Assert.Equal(3, f.Prefs.GetInt("Star0"));
        // The newest level's finish opens the next level, whatever button follows.
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.TruckLevelNum));
        Assert.Equal(new Color(0, 1, 0, 1), f.Manager.ParkRenderer!.Material.Color);
    }

    [Fact]
    public void Half_in_the_spot_is_not_in_the_spot()
    {
        var f = new PlayFixture(0);
        var spot = f.Find("Spot").Transform.Position;
        // Set back 3.5 m from the centre of the spot, so that only part of the vehicle is inside.
        // The six seconds that follow are longer than the countdown, and the marker must stay
        // white.
        PlayFixture.Place(f.Player, spot + new Vector3(0, 0.05f, -3.5f), 0f);
        f.Host.Step(6 * Second);
        Assert.False(f.Manager.isFinish);
        Assert.False(f.Manager.FinisheD);
        Assert.Equal(new Color(1, 1, 1, 1), f.Manager.ParkRenderer!.Material.Color);
    }

    /// <summary>Sends the vehicle into a parked car of level 2 at a walking pace.</summary>
    private static void RamCar(PlayFixture f, string car)
    {
        var at = f.Find(car).Transform.Position;
        // Starts 6.2 m before the car and moves towards it at 3 m/s. One second covers at most
        // about 3 m of that, and the lengths of the two bodies make up the rest. The second is
        // also shorter than the car's cooldown, so ramming the same car twice in a row counts
        // once.
        PlayFixture.Place(f.Player, new Vector3(at.X, 0.05f, at.Z - 6.2f), 0f, new Vector3(0, 0, 3f));
        f.Host.Step(Second);
    }

    [Fact]
    public void One_hit_on_a_car_sets_off_its_alarm_and_the_finish_then_earns_two_stars()
    {
        // Progress 3 makes level 2 a replay, so the finish must open nothing. The 5 coins show
        // that the award is added and not written over them: 5 + 2 = 7.
        var f = new PlayFixture(2, seed: p => { p.SetInt(PrefKeys.Coins, 5); p.SetInt(PrefKeys.TruckLevelNum, 3); });
        RamCar(f, "CarL");
        Assert.Equal(1, f.Manager.CollisionCount);
        Assert.Equal("1", f.Hud("Hits/Count").GetComponent<Text>()!.Value);
        var car = f.Find("CarL").GetComponent<CollisionItemCar>()!;
        Assert.True(car.CanCollid);
        Assert.True(car.GetComponent<AudioSource>()!.IsPlaying);
        // One lit lamp is enough, so the check does not depend on which of the alarm lights is on
        // at this frame.
        Assert.Contains(car.AlarmLights, l => l.Enabled);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.TotalCollisions));

        f.ParkInSpot();
        f.StepUntilInSpot();
        f.Host.Step(4 * Second + 2);
        Assert.True(f.Manager.FinisheD);
        Assert.Equal(2, f.Prefs.GetInt("Star2"));
        Assert.Equal(7, f.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.LevelXP));
        Assert.Equal("$2", f.Hud("Finish/Panel/Coins/Amount").GetComponent<Text>()!.Value);
        Assert.True(f.Hud("Finish/Panel/Stars/Two").ActiveSelf);
        Assert.False(f.Hud("Finish/Panel/Stars/Three").ActiveSelf);
        // A replay of a level before the newest one opens nothing.
        Assert.Equal(3, f.Prefs.GetInt(PrefKeys.TruckLevelNum));
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.PassedLevels));
    }

    [Fact]
    public void The_fourth_counted_hit_fails_the_level_and_stops_the_vehicle()
    {
        var f = new PlayFixture(2);
        // Taken before the level fails, so the controls can be checked afterwards without going
        // through the manager, which the component search at the end no longer finds.
        var controls = f.Manager.Controller!;
        RamCar(f, "CarL");
        RamCar(f, "CarL"); // within the car's cooldown: not counted
        Assert.Equal(1, f.Manager.CollisionCount);
        RamCar(f, "CarR");
        RamCar(f, "CarLL");
        // Three counted hits are still allowed; it is the next one that fails the level. Each
        // needs a different car, because of the cooldown.
        Assert.Equal(3, f.Manager.CollisionCount);
        Assert.False(f.Hud("Failed").ActiveSelf);
        RamCar(f, "CarRR");
        Assert.True(f.Hud("Failed").ActiveSelf);
        Assert.True(f.Hud("Failed/Panel/TooManyHits").ActiveSelf);
        Assert.False(f.Hud("Failed/Panel/TimeOut").ActiveSelf);
        Assert.True(f.Body.IsKinematic);
        Assert.False(controls.ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.TotalFailed));
        Assert.Null(f.World.FindComponent<ParkingManager>());
    }

    [Fact]
    public void Once_the_level_is_won_a_hit_neither_counts_nor_fails_it()
    {
        // Three hits use up the whole allowance, so a single further hit would fail the level if
        // it still counted.
        var f = new PlayFixture(2);
        RamCar(f, "CarL");
        RamCar(f, "CarR");
        RamCar(f, "CarLL");
        f.ParkInSpot();
        f.StepUntilInSpot();
        f.Host.Step(4 * Second + 2);
        Assert.True(f.Manager.FinisheD);
        f.Body.IsKinematic = false; // something still moves it into a car
        RamCar(f, "CarRR");
        // The pickup set out at 3 m/s. Less than half of that shows that it really struck the car;
        // without this check the asserts below would also hold for a miss.
        Assert.True(f.Body.Velocity.Z < 1.5f, "the pickup never reached the car");
        Assert.Equal(3, f.Manager.CollisionCount);
        Assert.False(f.Hud("Failed").ActiveSelf);
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.TotalFailed));
        Assert.Equal(3, f.Prefs.GetInt(PrefKeys.TotalCollisions));
    }

    [Fact]
    public void The_play_scene_names_the_truck_as_the_active_machine()
    {
        var f = new PlayFixture(0);
        var signal = f.World.FindComponent<HeavyYard.Game.Selection.MenuSceneSym>()!;
        Assert.True(signal.TruckActive);
        Assert.False(signal.CraneActive);
    }

    [Fact]
    public void Running_out_of_time_fails_a_timed_level()
    {
        var f = new PlayFixture(9); // "Quick Lift": 2:29
        Assert.True(f.Hud("Remaining").ActiveSelf);
        // The first 29 s use up the seconds of 2:29, the rollover goes on from 1:59, and the last
        // second brings the display to about 01:58.
        f.Host.Step(30 * Second);
        Assert.Equal("01:58", f.Hud("Remaining/Value").GetComponent<Text>()!.Value);
        Assert.False(f.Hud("Failed").ActiveSelf);
        // Makes 150 s in all, just past the limit of 149 s.
        f.Host.Step(120 * Second);
        Assert.True(f.Hud("Failed").ActiveSelf);
        Assert.True(f.Hud("Failed/Panel/TimeOut").ActiveSelf);
        Assert.Equal("00:00", f.Hud("Remaining/Value").GetComponent<Text>()!.Value);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.TotalFailed));
        Assert.False(f.Manager.Enabled);
    }

    [Fact]
    public void The_stand_alone_clock_of_a_timed_route_fails_the_level_at_zero()
    {
        var f = new PlayFixture(3);
        // This level's limit is a TimeDown on the manager's own object. It has its own text, with
        // unpadded minutes, unlike the 00:00 of the manager's clock.
        var clock = f.Manager.GetComponent<TimeDown>()!;
        Assert.Equal("1:29", clock._text!.Value);
        // 91 s outlast the 1:29 on the clock; the level fails once although the run goes on a
        // little after zero.
        f.Host.Step(91 * Second);
        Assert.Equal("0:00", clock._text.Value);
        Assert.True(f.Hud("Failed").ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.TotalFailed));
    }

    [Fact]
    public void A_delivery_level_completes_at_its_target_count_and_a_reload_resets_the_count()
    {
        // "Two Pieces": a crate ("Cargo") and a container ("kargo2") into one zone of target 2.
        var f = new PlayFixture(10);
        var zone = f.Find("Zone");
        var marker = zone.Transform.Find("Marker")!.Object.GetComponent<MeshRenderer>()!;
        var drop = zone.Transform.Position;
        // The pieces' origins are the middle of their tops: set them down standing in the zone.
        PlayFixture.Place(f.Find("Crate"), drop + new Vector3(-1.4f, 1.1f, 0), 0f);
        f.Host.Step(Second);
        // One piece of two is in: the count is stored and the marker already has its finish
        // colour, yet the level must not be finished.
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Sayi));
        Assert.Contains("Kargo Bırakıldı1", f.Host.Log);
        Assert.DoesNotContain("Level Tamamlandı", f.Host.Log);
        Assert.Equal(zone.GetComponent<targetChangeColor>()!.finishColor, marker.Material.Color);
        Assert.False(f.Manager.FinisheD);

        PlayFixture.Place(f.Find("Container"), drop + new Vector3(1.0f, 2.7f, 0), 0f);
        f.Host.Step(Second);
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.Sayi));
        Assert.Contains("Level Tamamlandı", f.Host.Log);
        Assert.True(f.Find("Delivered").ActiveSelf);
        // A delivery finishes as soon as the count is reached, without the four-second parking
        // countdown: a single second has passed since the container was placed.
        Assert.True(f.Manager.FinisheD);
        Assert.True(f.Hud("Finish").ActiveSelf);
        Assert.Equal(3, f.Prefs.GetInt("Star10"));
        // The second kind completed the count: the crane's controls are hidden.
        Assert.False(f.Find("Crane/CraneCanvas").ActiveSelf);

        f.Host.ClickButton("HUD/Finish/Panel/Retry");
        f.Host.Step(2);
        Assert.Equal(10, f.Loader.ActiveIndex);
        // The count is kept in the preferences, which outlive a scene load. Without a reset at the
        // start, the retried level would begin with 2 of 2 delivered.
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Sayi));
        var zones = new List<kargosistem1>();
        f.World.FindComponents(zones);
        // Assert.All passes on an empty list, so this line makes sure there are zones to check.
        Assert.NotEmpty(zones);
        Assert.All(zones, z => Assert.Equal(0, z.sayi));
    }

    [Fact]
    public void The_pickup_carries_its_crate_into_the_drop_off_zone()
    {
        var f = new PlayFixture(5);
        f.Host.Step(Second);
        f.Host.TapKey(KeyCode.C); // couple the trailer that carries the crate
        // Nothing is placed by hand here: the crate has to reach the zone by coupling, towing and
        // physics. The axis keeps its value until it is set again, and 30 s is the most the drive
        // may take.
        f.Host.SetAxis("Vertical", 0.5f);
        bool delivered = f.Host.RunUntil(() => f.Manager.FinisheD, 30 * Second);
        f.Host.SetAxis("Vertical", 0f);
        Assert.True(delivered, "the crate never reached the zone; pickup at " + f.Player.Transform.Position);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Sayi));
        Assert.Equal(3, f.Prefs.GetInt("Star5"));
    }

    [Fact]
    public void Continue_retry_and_menu_from_the_finish_panel()
    {
        var f = new PlayFixture(0);
        f.ParkInSpot();
        f.StepUntilInSpot();
        f.Host.Step(4 * Second + 2);
        Assert.True(f.Hud("Finish").ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.TruckLevelNum));

        // Retry keeps the opened level open; winning level 0 again opens nothing more.
        f.Host.ClickButton("HUD/Finish/Panel/Retry");
        f.Host.Step(2);
        Assert.Equal(0, f.Loader.ActiveIndex);
        Assert.False(f.Hud("Finish").ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.TruckLevelNum));

        f.ParkInSpot();
        f.StepUntilInSpot();
        f.Host.Step(4 * Second + 2);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.TruckLevelNum));
        // Continue starts the next level and leaves the progress alone.
        f.Host.ClickButton("HUD/Finish/Panel/Next");
        f.Host.Step(2);
        Assert.Equal(1, f.Loader.ActiveIndex);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.TruckLevelID));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.TruckLevelNum));
        // Level 0 was won twice, which makes two finishes, but only the first win opened a level.
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.TotalPassed));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.PassedLevels));
        Assert.Contains("levelsuan1", f.Host.Log);

        // Level 1, the newest, won: level 2 opens at the finish, and Menu keeps it.
        f.ParkInSpot();
        f.StepUntilInSpot();
        f.Host.Step(4 * Second + 2);
        f.Host.ClickButton("HUD/Finish/Panel/Menu");
        f.Host.Step(2);
        Assert.Equal("giris", f.World.Scenes.ActiveSceneName);
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.TruckLevelNum));
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.PassedLevels));
    }

    [Fact]
    public void Pause_stops_the_level_and_its_menu_button_goes_to_the_main_menu()
    {
        // A timed level, so that the manager's clock and the stopwatch can both be seen to stand
        // still. The values are compared exactly, as a time scale of 0 must add nothing.
        var f = new PlayFixture(9);
        f.Host.ClickButton("HUD/PauseButton");
        Assert.True(f.Hud("Pause").ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
        float left = f.Manager.seconds;
        var stopwatch = f.Hud("Stopwatch").GetComponent<HeavyYard.Game.Flow.Levels.Timer>()!;
        float shown = stopwatch.timecount;
        f.Host.Step(2 * Second);
        Assert.Equal(left, f.Manager.seconds);
        Assert.Equal(shown, stopwatch.timecount); // the stopwatch counts game time
        f.Host.ClickButton("HUD/Pause/Panel/Resume");
        Assert.Equal(1f, f.World.Time.TimeScale);
        f.Host.Step(Second);
        // One second after Resume must add one second and none of the two spent paused. The
        // tolerance of 0.02 s is a little more than one frame.
        Assert.Equal(shown + 1f, stopwatch.timecount, 0.02f);
        f.Host.ClickButton("HUD/PauseButton");
        f.Host.ClickButton("HUD/Pause/Panel/Menu");
        Assert.True(f.Hud("Loading").ActiveSelf);
        f.Host.Step(2);
        Assert.Equal("giris", f.World.Scenes.ActiveSceneName);
        // Leaving while paused does not freeze the menu.
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void The_end_of_a_level_brings_a_house_advert_that_closes_again()
    {
        var f = new PlayFixture(0);
        f.ParkInSpot();
        f.StepUntilInSpot();
        f.Host.Step(4 * Second + 2);
        // The advert is not there yet at the finish; it opens within the next two seconds and
        // stops game time. Closing it must set the time scale back to 1 and leave the finish panel
        // in place.
        Assert.False(f.Hud("HouseInterstitial").ActiveSelf);
        f.Host.Step(2 * Second);
        Assert.True(f.Hud("HouseInterstitial").ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.Host.ClickButton("HUD/HouseInterstitial/Close");
        Assert.False(f.Hud("HouseInterstitial").ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.True(f.Hud("Finish").ActiveSelf);
    }

    [Fact]
    public void A_time_out_stops_the_machine_hides_its_controls_and_the_parking_countdown()
    {
        var f = new PlayFixture(22); // "Haul Road", a parking level: 1:29
        var controls = f.Manager.Controller!;
        var stopwatch = f.Hud("Stopwatch").GetComponent<HeavyYard.Game.Flow.Levels.Timer>()!;
        // Leaves about two seconds of the 1:29, less than the countdown's four, so the time-out
        // comes while the countdown is showing.
        f.Host.Step(87 * Second);
        f.ParkInSpot();
        f.StepUntilInSpot();
        Assert.True(f.Hud("Countdown").ActiveSelf);
        // Held in a local so that the wait and the later checks look at this same manager after it
        // has failed.
        var manager = f.Manager;
        Assert.True(f.Host.RunUntil(() => manager.Failed, 4 * Second));
        Assert.True(f.Hud("Failed").ActiveSelf);
        Assert.True(f.Hud("Failed/Panel/TimeOut").ActiveSelf);
        Assert.False(f.Hud("Countdown").ActiveSelf);
        Assert.False(controls.ActiveSelf);
        Assert.True(f.Body.IsKinematic);
        Assert.True(stopwatch.IsStopped);
        // Five more seconds would let a countdown that had survived the time-out reach its end and
        // win the lost level.
        f.Host.Step(5 * Second);
        Assert.False(manager.FinisheD);
        Assert.False(f.Hud("Finish").ActiveSelf);
    }

    [Fact]
    public void Escape_and_the_pause_button_open_one_pause_panel_that_keys_can_work()
    {
        var f = new PlayFixture(8);
        var audio = AudioSystem.Of(f.World);
        f.Host.TapKey(KeyCode.Escape); // a gamepad's Start presses Escape
        Assert.True(f.Hud("Pause").ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.True(audio.Paused);
        f.Host.TapKey(KeyCode.Escape);
        Assert.False(f.Hud("Pause").ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.False(audio.Paused);

        f.Host.ClickButton("HUD/PauseButton");
        Assert.True(f.Hud("Pause").ActiveSelf);
        f.Host.Step();
        var keys = f.Hud("Pause").GetComponent<PanelKeys>()!;
        // The focus is on Resume from the start, but its highlight stays hidden until an arrow key
        // is used, so Space or Return can act before any highlight is seen.
        Assert.Same(f.Hud("Pause/Panel/Resume").GetComponent<Button>(), keys.Focused);
        Assert.False(f.Hud("Pause/Panel/Focus").ActiveSelf);
        f.Host.TapKey(KeyCode.DownArrow); // the first press shows the highlight
        Assert.True(f.Hud("Pause/Panel/Focus").ActiveSelf);
        f.Host.TapKey(KeyCode.DownArrow);
        Assert.Same(f.Hud("Pause/Panel/Retry").GetComponent<Button>(), keys.Focused);
        f.Host.TapKey(KeyCode.UpArrow);
        f.Host.TapKey(KeyCode.Space); // the gamepad's A on Resume
        Assert.False(f.Hud("Pause").ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);

        // Escape opens the panel again, the first Down only shows the highlight, the second moves
        // from Resume to Retry, and Return presses it.
        f.Host.TapKey(KeyCode.Escape);
        f.Host.TapKey(KeyCode.DownArrow);
        f.Host.TapKey(KeyCode.DownArrow);
        f.Host.TapKey(KeyCode.Return); // Restart level
        f.Host.Step(2);
        Assert.False(f.Hud("Pause").ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.Equal(59f, f.Manager.seconds, 0.5f);
    }

    [Fact]
    public void Escape_does_not_pause_a_finished_level_and_keys_work_its_panel()
    {
        var f = new PlayFixture(0);
        f.ParkInSpot();
        f.StepUntilInSpot();
        f.Host.Step(4 * Second + 2);
        Assert.True(f.Hud("Finish").ActiveSelf);
        f.Host.TapKey(KeyCode.Escape);
        Assert.False(f.Hud("Pause").ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
        f.Host.Step(Second); // the panel's keys wait a moment after it opens
        f.Host.TapKey(KeyCode.Return); // Next
        f.Host.Step(2);
        Assert.Equal(1, f.Loader.ActiveIndex);
    }

    [Theory]
    [InlineData(false)] // won: the finish panel, whose first button is Next
    [InlineData(true)]  // lost on time: the failed panel, whose first is Retry
    public void A_hand_brake_tap_as_the_level_ends_presses_no_button_of_its_panel(bool lost)
    {
        var f = new PlayFixture(0);
        f.Host.Step(10);
        string panel = lost ? "Failed" : "Finish";
        // Both calls end the level at once, without waiting for a countdown or a clock. The frame
        // after them lets the panel open before the keys are tried.
        if (lost) f.Manager.TimeFailed(); else f.Manager.Complete();
        f.Host.Step();
        Assert.True(f.Hud(panel).ActiveSelf);
        f.Host.TapKey(KeyCode.Space);
        // The gamepad's A button presses panel buttons just as Space does, so it is held for one
        // frame and released inside the same short wait.
        f.Host.PadDown(PadButton.A);
        f.Host.Step();
        f.Host.PadUp(PadButton.A);
        f.Host.Step(2);
        Assert.True(f.Hud(panel).ActiveSelf, "a tap of the hand brake pressed the panel's button");

        // A moment later the same key is the panel's again.
        f.Host.Step(Second);
        f.Host.TapKey(KeyCode.Space);
        f.Host.Step(2);
        Assert.False(f.Hud(panel).ActiveSelf);
        // The first button differs: Retry after a loss loads level 0 again, while Next after a win
        // goes on to level 1.
        Assert.Equal(lost ? 0 : 1, f.Loader.ActiveIndex);
    }
}

/// <summary>
/// Ends a level by calling the manager directly and then holds down the driving input, to show that
/// no machine moves once its level is over.
/// </summary>
public class LevelEndStopsTheMachineTests
{
    /// <summary>Every level, won when its index is even and lost (time out) when odd: dozer and excavator meet both.</summary>
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        // Covers the fixed range 0 to 23. An index without a level is still listed, and the test
        // leaves early when the loader has activated another one.
        for (int i = 0; i < 24; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void After_the_level_ends_the_machine_no_longer_answers_its_driving_keys(int level)
    {
        var f = new PlayFixture(level);
        if (f.Loader.ActiveIndex != level) return; // an index kept free
        bool won = level % 2 == 0;
        if (won) f.Manager.Complete();
        else f.Manager.TimeFailed();
        Assert.True(f.Manager.IsOver);
        // The pose is taken after the level has ended, so only movement from here on is measured,
        // not anything from the start of the scene.
        var start = f.Player.Transform.Position;
        var turn = f.Player.Transform.Rotation;
        // Everything that drives one machine or another: the axes, the track keys, the arrows.
        f.Host.SetAxis("Vertical", 1f);
        f.Host.SetAxis("Horizontal", 0.6f);
        foreach (var key in new[] { KeyCode.Q, KeyCode.E, KeyCode.W, KeyCode.UpArrow })
            f.Host.KeyDown(key);
        f.Host.Step(90);
        float moved = Vector3.Distance(start, f.Player.Transform.Position);
        // The angle between two rotations is twice the arc cosine of their quaternions' dot
        // product. Abs is needed because q and −q are the same rotation, and Min because rounding
        // can push the product just above 1, where Acos gives NaN. A turn of 0.5° has a dot
        // product of cos 0.25°, about 0.99999.
        float turned = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(turn, f.Player.Transform.Rotation)))) * 180f / MathF.PI;
        // The small limits, 5 cm and half a degree, leave room for the body to settle but not for
        // driving during the 90 frames.
        Assert.True(moved < 0.05f && turned < 0.5f, $"level {level} ({(won ? "won" : "lost")}): {f.Player.Transform.Path} moved {moved:0.00} m and turned {turned:0.0}° after the end");
    }
}

public class HudOnTopTests
{
    [Fact]
    public void No_level_or_machine_canvas_draws_over_the_shared_hud_and_its_panels()
    {
        var f = new PlayFixture(0);
        var hud = f.World.FindIncludingInactive("HUD")!.GetComponent<Canvas>()!;
        var canvases = new List<Canvas>();
        // Inactive canvases are included because those of the other levels and of closed panels
        // would draw as soon as they are switched on. The count check below keeps the loop from
        // passing with almost nothing to compare.
        f.World.FindComponents(canvases, includeInactive: true);
        Assert.True(canvases.Count > 10, $"{canvases.Count} canvases");
        foreach (var c in canvases)
        {
            // Canvases inside the HUD are left out, as they may sort among themselves. The others
            // must sort strictly lower; an equal order fails too.
            if (c.Transform.IsChildOf(hud.Transform)) continue;
            // The finish, failed and pause panels and the level-end advert must cover everything else.
            Assert.True(c.SortOrder < hud.SortOrder, $"{c.Transform.Path} sorts at {c.SortOrder}, over the HUD's {hud.SortOrder}");
        }
    }
}
