/*
 * Checks how ParkingManager ends a level: the parking countdown, the awards and stored progress,
 * the best-time records, and the ways to lose. A test builds its own ManagerFixture, sets flags,
 * clocks or stored preferences by hand, and then moves game time on with Host.Step or
 * Host.StepSeconds. Results are read back from the panels, the texts and the preferences store.
 * Stored values have to be in place before the frame that finishes the level, because the finish
 * compares against them and adds to them. Extra components such as a stopwatch or a TimeDown go in
 * through the fixture's callback.
 */
using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

public class ParkingManagerTests
{
    /// <summary>
    /// Host.Step advances 1/60 s, so frame counts and seconds convert by this factor; four seconds
    /// are 240 frames.
    /// </summary>
    private const int FramesPerSecond = 60;

    [Fact]
    public void Standing_in_the_spot_counts_down_3_2_1_0_and_finishes_four_seconds_after_entry()
    {
        var f = new ManagerFixture();
        f.InSpot(true);
        var seen = new List<string>();
        int frames = 0;
        // The limit of 600 frames ends the loop when the finish never comes, so the test fails on
        // its asserts instead of hanging.
        while (!f.Manager.FinisheD && frames < 10 * FramesPerSecond)
        {
            f.Host.Step();
            frames++;
            // Stores a digit only when it differs from the last one, which shrinks some 240 frames
            // to four entries and would expose a skipped or repeated digit.
            if (seen.Count == 0 || seen[^1] != f.Countdown.Value) seen.Add(f.Countdown.Value);
        }
        Assert.Equal(new[] { "3", "2", "1", "0" }, seen);
        // Accepts 240 or 241 frames, one frame of slack for the rounding of summed frame times.
        Assert.InRange(frames, 4 * FramesPerSecond, 4 * FramesPerSecond + 1);
        Assert.True(f.Finish.ActiveSelf);
        Assert.False(f.CountPanel.ActiveSelf);
        Assert.False(f.Controls.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_spot_starts_the_countdown_again()
    {
        var f = new ManagerFixture();
        f.InSpot(true);
        f.Host.StepSeconds(2f);
        Assert.Equal("2", f.Countdown.Value);
        f.InSpot(false);
        // The cleared flags take effect when the manager next runs, so one frame must pass before
        // the digit and the panel are checked.
        f.Host.Step();
        Assert.Equal("3", f.Countdown.Value);
        Assert.False(f.CountPanel.ActiveSelf);
        f.Host.StepSeconds(1f);
        f.InSpot(true);
        // Had the first 2 s been kept, 3.9 s more would be well past the finish. Still unfinished
        // here, and finished at 3.9 + 0.2 = 4.1 s, shows that the full four seconds were counted
        // anew.
        f.Host.StepSeconds(3.9f);
        Assert.False(f.Manager.FinisheD);
        f.Host.StepSeconds(0.2f);
        Assert.True(f.Manager.FinisheD);
    }

    [Fact]
    public void Five_of_six_flags_is_not_in_the_spot()
    {
        var f = new ManagerFixture();
        f.InSpot(true);
        f.Manager.tBack = false;
        // Five seconds outlast the four-second countdown, so a countdown wrongly started with one
        // flag missing would have finished by now.
        f.Host.StepSeconds(5f);
        Assert.False(f.Manager.FinisheD);
        Assert.False(f.Manager.isFinish);
    }

    /// <summary>
    /// Coins, XP and stars are all 3 minus the hits: two hits give 1 of each. The score text has
    /// its own form per case, including a dollar sign for 2 and a leading space for 1, and is
    /// compared exactly.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "3", 3, "success")]
    [InlineData(1, 2, "$2", 2, "success")]
    [InlineData(2, 1, " 1", 1, "success")]
    [InlineData(3, 0, "0", 0, "fail")]
    public void The_award_follows_the_collision_count(int collisions, int award, string text, int stars, string clip)
    {
        var f = new ManagerFixture(level: 4);
        f.Prefs.SetInt(PrefKeys.Coins, 10);
        f.Prefs.SetInt(PrefKeys.LevelXP, 100);
        f.Manager.CollisionCount = collisions;
        f.InSpot(true);
        f.Host.StepSeconds(4.1f);

        Assert.True(f.Manager.FinisheD);
        Assert.Equal(10 + award, f.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(100 + award, f.Prefs.GetInt(PrefKeys.LevelXP));
        Assert.Equal(text, f.ScoreText.Value);
        Assert.Equal(stars, f.Prefs.GetInt("Star4"));
        // GetInt gives 0 for an absent key as well, so this line tells the two apart: a finish
        // without stars must write no star key at all.
        Assert.Equal(stars == 0, !f.Prefs.HasKey("Star4"));
        Assert.Equal(stars == 3, f.Star3.ActiveSelf);
        Assert.Equal(stars == 2, f.Star2.ActiveSelf);
        Assert.Equal(stars == 1, f.Star1.ActiveSelf);
        Assert.Equal(clip, f.Manager.As!.Clip!.Name);
        Assert.True(f.Manager.As.IsPlaying);
        // Even a finish with three hits counts as passed.
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.TotalPassed));
    }

    [Fact]
    public void A_worse_replay_keeps_the_stars_already_earned()
    {
        var f = new ManagerFixture(level: 2);
        f.Prefs.SetInt("Star2", 3);
        // Two hits are worth 3 − 2 = 1 star, fewer than the 3 stored above, so a plain overwrite
        // would show up as 1.
        f.Manager.CollisionCount = 2;
        f.InSpot(true);
        f.Host.StepSeconds(4.1f);
        Assert.True(f.Manager.FinisheD);
        Assert.Equal(3, f.Prefs.GetInt("Star2"));
    }

    [Theory]
    // level, progress → progress, "PassedLevels" raise
    [InlineData(4, 4, 5, 1)]  // the newest level: the finish opens the next one
    [InlineData(0, 0, 1, 1)]  // a fresh store's first win
    [InlineData(4, 5, 5, 0)]  // a replay of the level before the newest: nothing opens
    [InlineData(4, 9, 9, 0)]  // a replay of an old level: unchanged
    [InlineData(0, 1, 1, 0)]
    public void Completion_opens_the_next_level_only_when_the_newest_level_is_won(int level, int progress, int expected, int passedRaise)
    {
        var f = new ManagerFixture(level: level);
        f.Prefs.SetInt(PrefKeys.TruckLevelNum, progress);
        f.InSpot(true);
        f.Host.StepSeconds(4.1f);
        Assert.True(f.Manager.FinisheD);
        Assert.Equal(expected, f.Prefs.GetInt(PrefKeys.TruckLevelNum));
        Assert.Equal(passedRaise, f.Prefs.GetInt(PrefKeys.PassedLevels));
        Assert.Equal(passedRaise == 1, f.Manager.progressRaised);
        // Counts finishes and not opened levels, so it rises to 1 in the replay rows too, where
        // PassedLevels stays 0.
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.TotalPassed));
    }

    [Theory]
    // stored record, time left at the start of a timed level → record after a finish 4.1 s later
    [InlineData(2f, 30f, 2f, 49f, 2f, 45f)]  // 2:45 left beats 2:30
    [InlineData(2f, 30f, 2f, 3f, 2f, 30f)]   // 1:59 left: kept
    [InlineData(2f, 30f, 3f, 9f, 3f, 5f)]    // more minutes win over seconds
    [InlineData(-1f, 0f, 1f, 20f, 1f, 16f)]  // first finish
    public void A_timed_level_keeps_the_most_time_left(float m, float s, float minutes, float seconds, float em, float es)
    {
        var f = new ManagerFixture(level: 3, timeLimit: true, minutes: minutes, seconds: seconds);
        // A negative minute is this test's mark for "no record": both keys stay absent, so the
        // first finish has nothing to beat.
        if (m >= 0f)
        {
            f.Prefs.SetFloat("TruckMinutes3", m);
            f.Prefs.SetFloat("TruckSeconds3", s);
        }
        f.InSpot(true);
        f.Host.StepSeconds(4.1f);
        Assert.True(f.Manager.FinisheD);
        Assert.Equal(em, f.Prefs.GetFloat("TruckMinutes3"));
        // The clock stops at the finish, about 4 s in, and not after the whole 4.1 s: 2:49 becomes
        // 2:45. The tolerance of 0.05 s is three frames.
        Assert.Equal(es, f.Prefs.GetFloat("TruckSeconds3"), 0.05f);
        Assert.StartsWith("Best time ", f.Best.Value);
        Assert.EndsWith(" left", f.Best.Value);
        Assert.StartsWith("This run " + TimeText.MinutesSeconds(f.Manager.minutes, MathF.Floor(f.Manager.seconds)), f.Current.Value);
    }

    /// <summary>
    /// The comparison runs the other way round from a timed level: the same two keys hold the time
    /// taken, and the smaller one wins.
    /// </summary>
    [Theory]
    // stored record (-1: none) → record after a drive of about 4.1 s
    [InlineData(-1f, 0f, 0f, 4.1f)]   // first win: the time taken
    [InlineData(0f, 59f, 0f, 4.1f)]   // the old unused preset 0:59 is no record
    [InlineData(1f, 14f, 0f, 4.1f)]   // faster than 1:14: stored
    [InlineData(0f, 2f, 0f, 2f)]      // slower than 0:02: kept
    public void An_untimed_level_keeps_the_shortest_drive(float m, float s, float em, float es)
    {
        var f = new ManagerFixture(level: 3, extra: (fx, w) =>
        {
            fx.Manager.stopwatch = w.CreateObject("Stopwatch").AddComponent<HeavyYard.Game.Flow.Levels.Timer>();
        });
        if (m >= 0f)
        {
            f.Prefs.SetFloat("TruckMinutes3", m);
            f.Prefs.SetFloat("TruckSeconds3", s);
        }
        f.InSpot(true);
        f.Host.StepSeconds(4.1f);
        Assert.True(f.Manager.FinisheD);
        Assert.Equal(em, f.Prefs.GetFloat("TruckMinutes3"));
        // The drive ends at about 4.0 s while the rows say 4.1, hence the wider tolerance.
        Assert.Equal(es, f.Prefs.GetFloat("TruckSeconds3"), 0.1f);
        Assert.Equal("Best time " + TimeText.MinutesSeconds(em, es), f.Best.Value);
        Assert.Equal("This run 00:04", f.Current.Value);
        // The stopwatch stopped at the finish.
        float shown = f.Manager.stopwatch!.timecount;
        // The level is already over, so a stopwatch still running would gain a full second here;
        // the exact comparison below allows none.
        f.Host.StepSeconds(1f);
        Assert.Equal(shown, f.Manager.stopwatch.timecount);
    }

    [Fact]
    public void Finish_texts_show_the_best_and_current_times()
    {
        var f = new ManagerFixture(level: 1, timeLimit: true, minutes: 2f, seconds: 7.4f);
        f.Prefs.SetFloat("TruckMinutes1", 12f);
        f.Prefs.SetFloat("TruckSeconds1", 30.2f);
        // The fixture has already run a frame, which took 1/60 s off the clock, so both fields are
        // set again. The texts cut fractions and pad to two digits: 7.4 reads 07 and 30.2 reads
        // 30.
        f.Manager.seconds = 7.4f; f.Manager.minutes = 2f;
        Assert.Equal("Best time 12:30 left", f.Manager.ReadBestTime());
        Assert.Equal("This run 02:07 left", f.Manager.ReadCurrentTIme());
    }

    [Fact]
    public void The_time_limit_shows_the_remaining_time_and_fails_at_zero()
    {
        var f = new ManagerFixture(timeLimit: true, minutes: 0f, seconds: 0.5f);
        Assert.True(f.TimeMenu.ActiveSelf);
        Assert.Equal("00:00", f.Remaining.Value);
        int frames = 0;
        // The manager disables itself when the time is up, which ends the loop. Half a second is
        // 30 frames, and one was spent in the fixture, so about 29 remain.
        while (f.Manager.Enabled && frames < 120) { f.Host.Step(); frames++; }
        // 0.5 s at 1/60 s a frame, counted from the first frame of the scene.
        Assert.InRange(frames, 28, 30);
        Assert.True(f.Failed.ActiveSelf);
        Assert.Equal("00:00", f.Remaining.Value);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.TotalFailed));
        Assert.Equal("fail", f.Manager.As!.Clip!.Name);
    }

    [Fact]
    public void A_minute_rolls_over_without_a_redraw_and_then_shows_the_next_second()
    {
        var f = new ManagerFixture(timeLimit: true, minutes: 2f, seconds: 0.03f);
        // The first frame ran already: 0.03 − 1/60 left.
        Assert.Equal("02:00", f.Remaining.Value);
        f.Host.Step(); // below zero
        Assert.Equal("02:00", f.Remaining.Value);
        f.Host.Step(); // 59 s and one minute less, not redrawn
        Assert.Equal(1f, f.Manager.minutes);
        Assert.Equal(59f, f.Manager.seconds);
        Assert.Equal("02:00", f.Remaining.Value);
        // 59 − 1/60 is 58.98, which is cut to 58. As the rollover frame did not redraw, the
        // display goes from 02:00 straight to 01:58.
        f.Host.Step();
        Assert.Equal("01:58", f.Remaining.Value);
    }

    [Fact]
    public void A_time_out_while_the_countdown_runs_loses_the_level_and_the_check_never_scores_it()
    {
        var f = new ManagerFixture(level: 0, timeLimit: true, minutes: 0f, seconds: 2f);
        f.InSpot(true);
        // The clock runs out at 2 s, halfway through the countdown. Running on to 6 s goes past
        // the moment when a countdown still alive would have scored the level.
        f.Host.StepSeconds(6f);
        Assert.True(f.Failed.ActiveSelf);
        Assert.False(f.Finish.ActiveSelf);
        Assert.False(f.Manager.FinisheD);
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.TotalPassed));
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.TruckLevelNum));
    }

    [Fact]
    public void Stand_alone_countdown_shows_short_digits_and_fails_once()
    {
        // Declared before the fixture because the callback assigns it while the fixture is being
        // built; the rest of the test then uses the same component.
        TimeDown td = null!;
        var f = new ManagerFixture(extra: (fx, w) =>
        {
            td = fx.Manager.Object.AddComponent<TimeDown>();
            td._text = w.CreateObject("Clock").AddComponent<Text>();
            td.minutes = 2f;
            td.seconds = 8f;
        });
        f.Host.StepSeconds(0.5f);
        // 8 − 0.5 leaves 7.5 s, shown as a bare 7: this clock does not pad its seconds, although
        // its end text is 0:00.
        Assert.Equal("2:7", td._text!.Value);
        td.minutes = 0f;
        td.seconds = 0.1f;
        f.Host.StepSeconds(1f);
        Assert.Equal("0:00", td._text.Value);
        Assert.True(f.Failed.ActiveSelf);
        Assert.False(f.Manager.Enabled);
        // Two more seconds at zero would raise the failure count again if the clock failed the
        // level on each frame.
        f.Host.StepSeconds(2f);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.TotalFailed));
    }

    [Fact]
    public void A_won_level_is_not_failed_later_by_its_stand_alone_countdown()
    {
        TimeDown td = null!;
        var f = new ManagerFixture(extra: (fx, w) =>
        {
            td = fx.Manager.Object.AddComponent<TimeDown>();
            td.minutes = 0f;
            // Five seconds end one second after the parking finish, so within the 8 s run this
            // clock reaches zero on a level that is already won.
            td.seconds = 5f;
        });
        f.InSpot(true);
        f.Host.StepSeconds(8f);
        Assert.True(f.Manager.FinisheD);
        Assert.False(f.Failed.ActiveSelf);
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.TotalFailed));
    }

    [Fact]
    public void Helper_toggle_and_next_level_operations()
    {
        var f = new ManagerFixture(level: 2, extra: (fx, w) =>
        {
            fx.Manager.Helper = w.CreateObject("Helper");
            w.CreateObject("Panel").AddComponent<Success>();
        });
        var success = f.Host.World.FindComponent<Success>()!;
        f.Host.Step();
        Assert.Same(f.Manager, success.manager);
        success.ActiveHelper();
        Assert.False(f.Manager.Helper!.ActiveSelf);
        success.ActiveHelper();
        Assert.True(f.Manager.Helper.ActiveSelf);

        f.Manager.finishx();
        Assert.True(f.Finish.ActiveSelf);
        // Remembered first, because the scenes loaded so far already count; levelbasarili must add
        // exactly one load and move the level id from 2 to 3.
        int loads = f.Host.World.Scenes.LoadCount;
        f.Manager.levelbasarili();
        f.Host.Step();
        Assert.Equal(3, f.Prefs.GetInt(PrefKeys.TruckLevelID));
        Assert.Equal(loads + 1, f.Host.World.Scenes.LoadCount);
    }

    [Fact]
    public void A_fourth_hit_while_the_countdown_runs_hides_the_countdown_under_the_failed_panel()
    {
        var f = new ManagerFixture();
        f.InSpot(true);
        f.Host.StepSeconds(1f);
        Assert.True(f.CountPanel.ActiveSelf);
        // No frame is stepped after this call, so the panels and the controls must be switched
        // inside the call itself.
        f.Manager.CollisionFailed();
        Assert.True(f.Failed.ActiveSelf);
        Assert.False(f.CountPanel.ActiveSelf);
        Assert.False(f.Countdown.Object.ActiveSelf);
        Assert.False(f.Controls.ActiveSelf);
    }
}
