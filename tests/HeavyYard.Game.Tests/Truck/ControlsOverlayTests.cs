/*
 * Opens the controls list in truck levels and in the crane yard and checks its rows, both as data
 * in ControlsOverlay.Shown and as the Text objects under the panel's Rows. The list starts hidden
 * and is toggled with H or the gamepad's Back button. Its key names follow the device last used,
 * so the gamepad tests press a button, step the host and read the same rows again.
 */
using HeavyYard.Game.Tests.Flow;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Truck;

/// <summary>The H list of the truck levels: made from the machine's bindings, one key a row.</summary>
public class ControlsOverlayTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)]
    public void The_controls_list_has_a_row_per_bound_key_with_its_own_action(int level, bool trailer)
    {
        // Level 0 is played without a trailer and level 4 with one; the coupling row must be there
        // only in the second case.
        var f = new PlayFixture(level);
        var overlay = f.Player.GetComponentInChildren<ControlsOverlay>()!;
        var panel = overlay.panel!;
        Assert.False(panel.ActiveSelf);
        f.Host.TapKey(KeyCode.H);
        Assert.True(panel.ActiveSelf);

        var rows = overlay.Shown;
        Assert.Contains(("L", "headlights"), rows);
        Assert.Contains(("1", "open / close the left door"), rows);
        Assert.Contains(("Space", "hand brake while held"), rows);
        Assert.Contains(("V", "look back / ahead"), rows);
        Assert.Contains(("H", "show / hide this list"), rows);
        Assert.Equal(trailer, rows.Contains(("C", "couple / uncouple the trailer")));
        // One key a row: no row lists two keys, and every bound key has its own row.
        Assert.Equal(rows.Count, rows.Select(r => r.Keys).Distinct().Count());
        Assert.DoesNotContain(rows, r => r.Action.EndsWith(" key"));

        // The rows stand in line: a key and its action share a row whatever the action's length.
        var list = panel.Transform.Find("Rows")!;
        // Equal counts come first because the loop uses one index for both the data and the
        // objects on screen.
        Assert.Equal(rows.Count, list.ChildCount);
        for (int i = 0; i < list.ChildCount; i++)
        {
            var row = list.GetChild(i);
            var key = row.Find("Key")!.Object.GetComponent<Text>()!;
            var action = row.Find("Action")!.Object.GetComponent<Text>()!;
            Assert.Equal(rows[i].Keys, key.Value);
            Assert.Equal(rows[i].Action, action.Value);
            // A wrapped action would take a second line and no longer stand level with its key.
            Assert.False(action.Wrap);
            // Centres are compared in canvas space, so the two texts may differ in size or parent
            // and still count as one line.
            var ky = key.Object.GetComponent<RectTransform>()!.CanvasCenter.Y;
            var ay = action.Object.GetComponent<RectTransform>()!.CanvasCenter.Y;
            Assert.Equal(ky, ay, 0.01f);
            // Canvas Y grows upwards, so each row must lie lower than the one before it.
            if (i > 0) Assert.True(list.GetChild(i - 1).Object.GetComponent<RectTransform>()!.CanvasCenter.Y > row.Object.GetComponent<RectTransform>()!.CanvasCenter.Y);
        }
        f.Host.TapKey(KeyCode.H);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_crane_list_names_each_key_held_with_the_arrows_once()
    {
        var host = HeavyYard.Game.Tests.Flow.GameScenes.Start("craneyard");
        host.Step(2);
        var overlay = host.World.FindComponent<ControlsOverlay>()!;
        host.TapKey(KeyCode.H);
        Assert.True(overlay.panel!.ActiveSelf);
        // Here a row's key text can be a combination, such as Z + Left / Right, and it is the
        // whole combination that must be unique.
        var rows = overlay.Shown;
        Assert.Contains(("Z + Left / Right", "slew (cabin lifted)"), rows);
        Assert.Contains(("B + Up / Down", "outrigger beams out / in"), rows);
        Assert.Contains(("N + Up / Down", "outrigger jacks down / up"), rows);
        Assert.Contains(("E", "crane power on / off (boom home to switch off)"), rows);
        // The arrows belong to the keys they are held with: none has a row of its own.
        Assert.DoesNotContain(rows, r => r.Keys is "Up" or "Down" or "Left" or "Right");
        Assert.Equal(rows.Count, rows.Select(r => r.Keys).Distinct().Count());
    }

    /// <summary>
    /// The enum names differ from what is printed on a keyboard: Alpha1 must read 1 and Return must
    /// read Enter, while L passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Alpha1, "1")]
    [InlineData(KeyCode.LeftShift, "Left Shift")]
    [InlineData(KeyCode.Keypad4, "Num 4")]
    [InlineData(KeyCode.UpArrow, "Up")]
    [InlineData(KeyCode.Return, "Enter")]
    [InlineData(KeyCode.L, "L")]
    public void Keys_read_as_a_player_knows_them(KeyCode key, string shown) => Assert.Equal(shown, ControlsOverlay.KeyText(key));

    [Fact]
    public void While_a_gamepad_is_in_use_the_rows_name_its_buttons_and_a_key_brings_the_names_back()
    {
        var host = HeavyYard.Game.Tests.Flow.GameScenes.Start("craneyard");
        host.Step(2);
        var overlay = host.World.FindComponent<ControlsOverlay>()!;
        host.TapKey(KeyCode.H);
        // Looks a row up by its action, which stays the same when the device changes, and returns
        // the key name drawn on screen. It reads Shown afresh on each call and checks that screen
        // and data agree, so a list that renames its data but not its texts fails. An unknown
        // action makes First throw.
        string Cell(string action)
        {
            int i = Enumerable.Range(0, overlay.Shown.Count).First(r => overlay.Shown[r].Action == action);
            var text = overlay.panel!.Transform.Find("Rows")!.GetChild(i).Find("Key")!.Object.GetComponent<Text>()!.Value;
            Assert.Equal(overlay.Shown[i].Keys, text);
            return text;
        }
        // The keyboard names are read first, so the later readings prove a change and not just a
        // starting state.
        Assert.Equal("E", Cell("crane power on / off (boom home to switch off)"));
        Assert.Equal("Arrows / W S", Cell("throttle / brake, reverse when stopped"));

        // A d-pad press: the gamepad is in use.
        host.PadDown(PadButton.DpadLeft);
        // One frame with the button down lets the overlay notice the gamepad; the release gets a
        // frame of its own. The list stays open throughout, so its rows must be renamed in place.
        host.Step();
        host.PadUp(PadButton.DpadLeft);
        host.Step();
        Assert.Equal("X", Cell("crane power on / off (boom home to switch off)"));
        Assert.Equal("LB + D-pad Left / Right", Cell("slew (cabin lifted)"));
        Assert.Equal("RT / LT, left stick", Cell("throttle / brake, reverse when stopped"));
        // A key no button presses says it is a key, not the pad's B.
        Assert.Equal("Key B + D-pad Up / Down", Cell("outrigger beams out / in"));

        // A single key press is enough to switch back, for plain rows and combinations alike.
        host.TapKey(KeyCode.LeftArrow);
        Assert.Equal("E", Cell("crane power on / off (boom home to switch off)"));
        Assert.Equal("Z + Left / Right", Cell("slew (cabin lifted)"));
    }

    [Fact]
    public void The_gamepads_back_button_shows_the_list_unbound_and_its_reminder_names_it()
    {
        var host = HeavyYard.Game.Tests.Flow.GameScenes.Start("craneyard");
        host.Step(2);
        var overlay = host.World.FindComponent<ControlsOverlay>()!;
        // H is never pressed in this test, so only Back can have opened the panel.
        host.PadDown(PadButton.Back);
        host.Step();
        host.PadUp(PadButton.Back);
        host.Step();
        Assert.True(overlay.panel!.ActiveSelf);
        // The reminder must name the gamepad's button too, since Back was the last input.
        Assert.Equal("Back  controls", overlay.hint!.Value);
        Assert.Contains(("Back", "show / hide this list"), overlay.Shown);
    }
}
