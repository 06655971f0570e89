/*
 * Checks the outrigger beams, their lifts and loose stands, and the message panel that tells the
 * operator why a movement is refused. The tests press keys through the yard, step frames and read
 * the support and crane components, which work together: a beam blocked in the support shows up as
 * a message on the crane's panel. Messages last as long as their keys are held, so the tests
 * control press, release and stepping separately where the panel's slide matters. Tilts and beam
 * positions are sometimes set directly to land on an exact threshold.
 */
using HeavyYard.Game.Crane;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Crane;

/// <summary>The outriggers, their stands and selection, and the panel's interlock messages on the real crane.</summary>
public class CraneOutriggerAndPanelTests
{
    [Fact]
    public void Outriggers_move_only_while_powered_and_only_when_selected()
    {
        using var y = CraneYard.Flat();
        var s = y.Support;
        y.Host.Step();
        Assert.All(new[] { s.lightFL!, s.lightFR!, s.lightBL!, s.lightBR! }, l => Assert.Equal(ZetCompactSupport.Selected, l.Color));

        var fl = s.supportFL!.LocalPosition;
        y.Hold(60, KeyCode.B, KeyCode.UpArrow);
        Assert.Equal(fl, s.supportFL.LocalPosition);

        y.PowerKey();
        // The outriggers start selected, so this one press deselects the front right one.
        s.ButtonFR();
        Assert.Equal(ZetCompactSupport.Deselected, s.lightFR!.Color);
        var fr = s.supportFR!.LocalPosition;
        y.Hold(60 * 10, KeyCode.B, KeyCode.UpArrow);
        // For the beams min1 is the fully extended end; the exact match after ten seconds shows
        // that the movement stops there.
        Assert.Equal(s.FL_min1, s.supportFL.LocalPosition); // out and no further
        Assert.Equal(fr, s.supportFR.LocalPosition);
        Assert.Equal(s.BR_min1, s.supportBR!.LocalPosition);

        y.Hold(60 * 5, KeyCode.N, KeyCode.UpArrow);
        Assert.Equal(s.FL_lift_min1, s.liftFL!.LocalPosition);
        // The deselected lift stays at its max1 end while the selected one reaches min1.
        Assert.Equal(s.FR_lift_max1, s.liftFR!.LocalPosition);
    }

    [Fact]
    public void Stands_stow_on_the_first_press_and_hang_on_the_second_under_the_feet_of_the_beams_measured_beyond_0_8()
    {
        using var y = CraneYard.Flat();
        var s = y.Support;
        y.PowerKey();
        y.Hold(60 * 6, KeyCode.B, KeyCode.UpArrow);
        // BL only a little out.
        s.supportBL!.LocalPosition = s.BL_max1 + new System.Numerics.Vector3(-0.75f, 0, 0);
        y.Host.Step();
        Assert.True(s.disFloat_FL > 0.8f);
        Assert.Equal(0.75f, s.disFloat_BL, 3);

        // The first press parents the stand to its place on the crane. The second hangs it under a
        // beam measured beyond 0.8, so front left and front right change parent while back left
        // stays stowed.
        y.Tap(KeyCode.Q);
        Assert.Equal(s.pointCraneFL, s.supportDetFL!.Parent);
        y.Tap(KeyCode.Q);
        Assert.Equal(s.pointLiftFL, s.supportDetFL.Parent);
        Assert.Equal(s.pointCraneBL, s.supportDetBL!.Parent);
        Assert.Equal(s.pointLiftFR, s.supportDetFR!.Parent);
    }

    [Fact]
    public void A_beam_whose_stand_hangs_under_it_below_0_4_cannot_open_and_the_panel_asks_to_remove_the_stand()
    {
        using var y = CraneYard.Flat();
        var s = y.Support;
        var c = y.Crane;
        y.PowerKey();
        y.Hold(60 * 6, KeyCode.B, KeyCode.UpArrow);
        y.Tap(KeyCode.Q);
        y.Tap(KeyCode.Q); // stands under the feet
        Assert.Equal(s.pointLiftFL, s.supportDetFL!.Parent);

        // Close the beams until they measure below 0.4.
        y.Host.KeyDown(KeyCode.B);
        y.Host.KeyDown(KeyCode.DownArrow);
        // Stops closing just under the 0.4 threshold. B stays held, so swapping Down for Up is
        // enough to ask for opening.
        Assert.True(y.Host.RunUntil(() => s.disFloat_FL < 0.39f, 60 * 10));
        y.Host.KeyUp(KeyCode.DownArrow);
        y.Host.Step();
        // False is the blocking state here: the beam may not open.
        Assert.False(s.block_FL);
        var p = s.supportFL!.LocalPosition;
        y.Host.KeyDown(KeyCode.UpArrow);
        y.Host.Step(30);
        Assert.Equal(p, s.supportFL.LocalPosition);
        Assert.Equal(ZetCompactCrane.MsgRemoveStand, c.panelInfoText!.Value);
        // This flag is false while a message is being requested and returns to true once the keys
        // are released.
        Assert.False(c.panelInfo_Bool);
        y.Host.KeyUp(KeyCode.UpArrow);
        y.Host.KeyUp(KeyCode.B);
        y.Host.Step();
        Assert.True(c.panelInfo_Bool);
    }

    [Fact]
    public void The_open_button_and_the_forward_keys_together_move_the_beams_two_steps_a_frame()
    {
        using var y = CraneYard.Flat();
        var s = y.Support;
        y.PowerKey();
        float x0 = s.supportFL!.LocalPosition.X;
        // One call keeps the beams opening until butonacdur is called, so the button's movement
        // adds to that of the held keys.
        s.butonac();
        y.Host.KeyDown(KeyCode.B);
        y.Host.KeyDown(KeyCode.UpArrow);
        y.Host.Step(10);
        float step = s.speedSupport / 60f;
        // Ten frames with two steps each make 20 steps, and opening this beam lowers its X.
        Assert.Equal(x0 - 20 * step, s.supportFL.LocalPosition.X, 3);
        s.butonacdur();
    }

    [Fact]
    public void A_message_slides_in_while_its_keys_are_held_slides_out_after_and_clears_on_arrival()
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        var rect = c.panelInfo!.Object.GetComponent<RectTransform>()!;
        y.PowerKey();
        y.Host.KeyDown(KeyCode.Z);
        y.Host.KeyDown(KeyCode.RightArrow);
        // One second is enough for the panel to finish sliding in, so its resting position can be
        // compared exactly.
        y.Host.Step(60);
        Assert.Equal(c.maxPanelInfo, rect.AnchoredPosition.Y);
        Assert.Equal(ZetCompactCrane.PanelX, rect.AnchoredPosition.X);
        Assert.Equal(ZetCompactCrane.MsgLiftCabinToSlew, c.panelInfoText!.Value);

        // Slew keys and slide keys together: the later message wins.
        y.Host.KeyDown(KeyCode.R);
        y.Host.KeyDown(KeyCode.UpArrow);
        y.Host.Step();
        Assert.Equal(ZetCompactCrane.MsgLiftCabin, c.panelInfoText.Value);
        y.Host.KeyUp(KeyCode.R);
        y.Host.KeyUp(KeyCode.UpArrow);
        y.Host.KeyUp(KeyCode.RightArrow);
        y.Host.KeyUp(KeyCode.Z);
        y.Host.Step(5);
        // Five frames after the release the panel is still on its way out and must keep its text;
        // clearing it early would show an empty panel sliding.
        Assert.NotEqual("", c.panelInfoText.Value);
        y.Host.Step(60);
        Assert.Equal(c.minPanelInfo, rect.AnchoredPosition.Y);
        Assert.Equal("", c.panelInfoText.Value);
    }

    [Fact]
    public void At_a_tilt_of_exactly_9_34_slewing_keys_show_no_message_and_do_not_slew()
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        y.PowerKey();
        // 9.34 itself falls between the two cases: it is neither low enough for the message nor
        // high enough to slew.
        c.arrow_FloatCabin = 9.34f;
        y.Host.KeyDown(KeyCode.Z);
        y.Host.KeyDown(KeyCode.LeftArrow);
        y.Host.Step(10);
        Assert.True(c.panelInfo_Bool);
        Assert.Equal(0f, c.rotationImage);
    }

    [Fact]
    public void The_power_key_switches_off_with_the_boom_down_and_centred_even_telescoped_out_showing_the_message_that_frame()
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        y.PowerKey();
        // Two seconds of telescoping give a reading above zero without raising or slewing the
        // boom, so extension is the only thing away from home.
        y.Hold(60 * 2, KeyCode.C, KeyCode.UpArrow);
        y.Host.Step();
        Assert.True(c.disArrowInt > 0);
        y.Host.KeyDown(KeyCode.E);
        y.Host.Step();
        Assert.False(c.onCraneCom_Bool);
        // The message text is written in the same frame that switches the crane off, but the text
        // component is disabled.
        Assert.Equal(ZetCompactCrane.MsgBoomHome, c.panelInfoText!.Value);
        Assert.False(c.panelInfoText.Enabled);
    }

    /// <summary>
    /// The two tilts lie on either side of the cabin limits used for sliding and slewing, 6.33 and
    /// 9.34, so a dependence on either would show.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(12f)]
    public void Boom_keys_with_the_hook_stowed_bring_up_the_unhook_message_whether_or_not_the_cabin_is_lifted(float tilt)
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        y.PowerKey();
        y.StowHook();
        c.arrow_FloatCabin = tilt;
        y.Host.KeyDown(KeyCode.X);
        y.Host.KeyDown(KeyCode.UpArrow);
        y.Host.Step(60);
        Assert.Equal(ZetCompactCrane.MsgUnhook, c.panelInfoText!.Value);
        Assert.False(c.panelInfo_Bool);
        Assert.Equal(c.maxPanelInfo, c.panelInfo!.Object.GetComponent<RectTransform>()!.AnchoredPosition.Y);
        // The boom keys were held for the full second, so a zero here means the stowed hook
        // blocked the lift as well as raising the message.
        Assert.Equal(0f, c.arrowUp_Float);
    }
}
