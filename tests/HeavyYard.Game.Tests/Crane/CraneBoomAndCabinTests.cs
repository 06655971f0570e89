/*
 * Drives the crane in a simulated yard and checks how its telescoping boom, cable drums and
 * operator cabin respond. The tests build a fresh flat yard, and most switch the crane on with the
 * power key, then press keys or call the button method, step the host frame by frame and compare
 * transforms, texts and lamp colours. Order matters: an input takes effect only when the host
 * steps, and starting positions must be captured before that step. Some tests write a crane field
 * directly to begin from an exact tilt or flag.
 */
using System.Numerics;
using HeavyYard.Game.Crane;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Crane;

/// <summary>The telescoping boom, the drums, the extension reading and the operator cabin of the real crane.</summary>
public class CraneBoomAndCabinTests
{
    /// <summary>
    /// Compares squared distances, so the limit of 1e-10 accepts a position within 0.00001 units of
    /// the target.
    /// </summary>
    private static bool At(Transform t, Vector3 p) => Vector3.DistanceSquared(t.LocalPosition, p) < 1e-10f;

    [Fact]
    public void The_sections_extend_one_after_another_and_retract_in_the_same_order_with_the_reading()
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        y.PowerKey();
        Assert.Equal(0, c.disArrowInt);
        Assert.Equal("0", c.distanceArrow!.Value);
        var sections = new[] { c.arrow1!, c.arrow2!, c.arrow3!, c.arrow4! };
        // The names run against intuition: the min positions are the extended ends and the max
        // positions the retracted ones.
        var extended = new[] { c.minArrow1, c.minArrow2, c.minArrow3, c.minArrow4 };
        var retracted = new[] { c.maxArrow1, c.maxArrow2, c.maxArrow3, c.maxArrow4 };

        y.Host.KeyDown(KeyCode.C);
        y.Host.KeyDown(KeyCode.UpArrow);
        var order = new List<int>();
        // The sections move once a physics step: at 60 frames a second a frame runs one step or none.
        int arrivedStep = -1, steps = 0;
        // The loop ends once the fourth section has started moving, not when it has arrived; 60 *
        // 40 frames, 40 seconds, is only a ceiling against a hang.
        for (int f = 0; f < 60 * 40 && order.Count < 4; f++)
        {
            // Positions must be copied before the step, because movement is detected by comparing
            // them with the ones after it.
            var before = sections.Select(s => s.LocalPosition).ToArray();
            y.Host.Step();
            steps += y.World.LastFixedSteps;
            int movingCount = 0;
            for (int i = 0; i < 4; i++)
            {
                // A section at rest is skipped, so arrivedStep keeps the step of the latest
                // arrival and is not pushed forward by sections already standing at their ends.
                if (sections[i].LocalPosition == before[i]) continue;
                movingCount++;
                if (!order.Contains(i))
                {
                    order.Add(i);
                    // If a section arrives at physics step 100, the next must show its first
                    // movement at step 101. Counting physics steps instead of frames keeps this
                    // exact when a frame runs none.
                    if (i > 0) Assert.Equal(arrivedStep + 1, steps); // starts the step after the one before arrived
                }
                if (At(sections[i], extended[i])) arrivedStep = steps;
            }
            Assert.True(movingCount <= 1, "one section at a time");
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, order);
        // The fourth section has only started at this point, so its travel still has to be waited
        // out before the full reading is checked.
        Assert.True(y.Host.RunUntil(() => At(sections[3], extended[3]), 60 * 10));
        y.Host.Step();
        Assert.Equal(ZetCompactCrane.FullReading, c.disArrowInt);
        Assert.Equal("113", c.distanceArrow.Value);
        Assert.Equal(ZetCompactCrane.LampActive, c.aF!.Color);
        y.Host.KeyUp(KeyCode.UpArrow);
        y.Host.Step();
        Assert.Equal(ZetCompactCrane.LampIdle, c.aF.Color);

        y.Host.KeyDown(KeyCode.DownArrow);
        y.Host.Step(30);
        // Thirty frames are enough to move the first section but not to finish it, so the second
        // must still be fully extended. Retraction therefore does not run in reverse order.
        Assert.NotEqual(extended[0], sections[0].LocalPosition);
        Assert.True(At(sections[1], extended[1]), "section 1 leads the retraction as well");
        Assert.True(y.Host.RunUntil(() => At(sections[3], retracted[3]), 60 * 40));
        y.Host.Step();
        Assert.Equal(0, c.disArrowInt);
    }

    [Fact]
    public void The_drums_turn_only_once_the_reading_has_left_0_and_not_while_the_winch_turns_its_own()
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        y.PowerKey();
        var drum = c.rotCable1!;
        var start = drum.LocalRotation;
        y.Host.KeyDown(KeyCode.C);
        y.Host.KeyDown(KeyCode.UpArrow);
        y.Host.Step();
        Assert.Equal(start, drum.LocalRotation); // reading 0 at the start of the frame
        Assert.True(y.Host.RunUntil(() => c.disArrowInt >= 1, 60));
        var r = drum.LocalRotation;
        y.Host.Step();
        Assert.NotEqual(r, drum.LocalRotation);

        // Sets the flag by hand while C and Up are still held, so the flag alone can explain the
        // drum stopping.
        c.rotCable2_Bool = true;
        r = drum.LocalRotation;
        y.Host.Step();
        Assert.Equal(r, drum.LocalRotation);
    }

    [Fact]
    public void With_the_hook_stowed_telescoping_keys_move_nothing_but_a_release_still_turns_the_lamp_amber()
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        y.PowerKey();
        y.StowHook();
        // The lamp is preset to the active colour; otherwise an idle colour at the end would prove
        // nothing about the key release.
        c.aF!.Color = ZetCompactCrane.LampActive;
        var p = c.arrow1!.LocalPosition;
        y.Host.KeyDown(KeyCode.C);
        y.Host.KeyDown(KeyCode.UpArrow);
        y.Host.Step(30);
        Assert.Equal(p, c.arrow1.LocalPosition);
        Assert.Equal(ZetCompactCrane.MsgUnhook, c.panelInfoText!.Value);
        y.Host.KeyUp(KeyCode.UpArrow);
        y.Host.Step();
        Assert.Equal(ZetCompactCrane.LampIdle, c.aF.Color);
    }

    [Fact]
    public void Telescoping_by_button_with_the_crane_off_moves_section_1_without_updating_the_reading()
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        var p = c.arrow1!.LocalPosition;
        // The button method is called before each frame because one call is not assumed to keep
        // the boom moving. The power key is never pressed here.
        for (int i = 0; i < 30; i++) { c.kod_koduzat(); y.Host.Step(); }
        Assert.NotEqual(p, c.arrow1.LocalPosition);
        // The second section still sits at its retracted end, so the movement came from the first
        // one alone.
        Assert.Equal(c.maxArrow2, c.arrow2!.LocalPosition);
        Assert.Equal(0, c.disArrowInt);
    }

    [Fact]
    public void The_cabin_tilts_within_its_limits_staying_level_and_slides_only_when_tilted_above_6_33()
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        var carriage = c.arrowCabinFor!;
        var home = carriage.LocalPosition;

        // Crane off: tilt keys do nothing.
        y.LiftCabin(1f);
        Assert.Equal(0f, c.arrow_FloatCabin);

        y.PowerKey();
        y.LiftCabin(60f);
        Assert.Equal(c.maxValuearrowCabin, c.arrow_FloatCabin);
        var level = c.cabin!.Rotation;
        // Compares the cabin with the crane's root rotation at full tilt, where any failure to
        // counter the tilt would show most.
        Assert.True(MathUtil.Angle(level, y.Root.Transform.Rotation) < 0.5f, "the cabin stays level");

        // Exactly 6.33 is the boundary and does not count as lifted: holding the slide keys for 30
        // frames leaves the carriage at home.
        c.arrow_FloatCabin = 6.33f;
        y.Hold(30, KeyCode.R, KeyCode.DownArrow);
        Assert.Equal(home, carriage.LocalPosition);
        // Below the boundary the same keys also bring up the request to lift the cabin.
        c.arrow_FloatCabin = 6f;
        y.Host.KeyDown(KeyCode.R);
        y.Host.KeyDown(KeyCode.DownArrow);
        y.Host.Step();
        Assert.Equal(ZetCompactCrane.MsgLiftCabin, c.panelInfoText!.Value);
        y.Host.KeyUp(KeyCode.R);
        y.Host.KeyUp(KeyCode.DownArrow);

        // Slid back past 2.62 the lowest tilt becomes 7: the next tilt key brings 6.5 up to 7.
        c.arrow_FloatCabin = 10f;
        // A tilt of 10 is above 6.33, so the carriage may slide, and ten seconds take it to its
        // end stop.
        y.Hold(60 * 10, KeyCode.R, KeyCode.DownArrow);
        Assert.Equal(c.AF_max, carriage.LocalPosition);
        Assert.Equal(ZetCompactCrane.RaisedLowestTilt, c.minValuearrowCabin);
        c.arrow_FloatCabin = 6.5f;
        // One frame is enough: the key asks for less tilt, yet the value rises from 6.5 because
        // the raised lower limit is applied to the result.
        y.Hold(1, KeyCode.LeftControl, KeyCode.DownArrow);
        Assert.Equal(7f, c.arrow_FloatCabin);
    }
}
