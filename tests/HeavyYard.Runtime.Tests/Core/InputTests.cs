using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Core;

public class InputTests
{
    [Fact]
    public void Key_edges_last_one_frame_and_None_never_reads_held()
    {
        var host = new HeadlessHost();
        var input = host.World.Input;
        host.KeyDown(KeyCode.Space);
        host.Step();
        Assert.True(input.GetKey(KeyCode.Space));
        Assert.True(input.GetKeyDown(KeyCode.Space));
        host.Step();
        Assert.True(input.GetKey(KeyCode.Space));
        Assert.False(input.GetKeyDown(KeyCode.Space));
        host.KeyUp(KeyCode.Space);
        host.Step();
        Assert.False(input.GetKey(KeyCode.Space));
        Assert.True(input.GetKeyUp(KeyCode.Space));
        host.Step();
        Assert.False(input.GetKeyUp(KeyCode.Space));
        Assert.False(input.GetKey(KeyCode.None));
        Assert.False(input.GetKeyDown(KeyCode.None));
    }

    [Theory]
    [InlineData("UpArrow", true)]
    [InlineData("Alpha3", true)]
    [InlineData("Keypad9", true)]
    [InlineData("F12", true)]
    [InlineData("LeftShift", true)]
    [InlineData("upArrow", false)]
    [InlineData("7", false)]
    [InlineData("Banana", false)]
    public void Key_names_parse_exactly(string name, bool ok) => Assert.Equal(ok, KeyNames.TryParse(name, out _));

    [Fact]
    public void Driving_axis_moves_at_three_units_a_second_snaps_on_reversal_and_rests_at_zero()
    {
        var host = new HeadlessHost();
        var input = host.World.Input;
        host.KeyDown(KeyCode.UpArrow);
        host.Step(10); // 10/60 s * 3 = 0.5
        Assert.Equal(0.5f, input.GetAxis("Vertical"), 4);
        host.Step(20);
        Assert.Equal(1f, input.GetAxis("Vertical"));

        // Reversal snaps through zero, then moves on.
        host.KeyUp(KeyCode.UpArrow);
        host.KeyDown(KeyCode.S);
        host.Step();
        Assert.Equal(-0.05f, input.GetAxis("Vertical"), 4);

        // Released: falls back and rests at exactly zero.
        host.KeyUp(KeyCode.S);
        host.Step(30);
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Stick_value_feeds_the_axis_and_keys_win_over_it()
    {
        var host = new HeadlessHost();
        var input = host.World.Input;
        host.SetAxis("Horizontal", 0.4f);
        host.Step(60);
        Assert.Equal(0.4f, input.GetAxis("Horizontal"), 4);
        host.KeyDown(KeyCode.LeftArrow);
        host.Step();
        Assert.Equal(-1f, input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Pointer_axes_scale_delta_and_wheel()
    {
        var host = new HeadlessHost();
        var input = host.World.Input;
        host.SetMouse(new(100, 100));
        host.Step();
        host.SetMouse(new(130, 80));
        host.Input.AddWheel(2);
        host.Step();
        Assert.Equal(3f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(2f, input.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, input.GetAxis("Mouse ScrollWheel"), 4);
        host.Step();
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.Equal(0f, input.GetAxis("Mouse ScrollWheel"));
    }

    // Right trigger, left trigger, stick (NaN: not driven), then the pedal axis's target.
    [Theory]
    [InlineData(0.6f, float.NaN, float.NaN, 0.6f)]
    [InlineData(float.NaN, 1f, float.NaN, -1f)]
    [InlineData(1f, 0.25f, float.NaN, 0.75f)]
    [InlineData(0.8f, float.NaN, -0.5f, -0.5f)] // a pushed stick comes first
    [InlineData(0.8f, float.NaN, 0f, 0.8f)]      // a resting one does not hide the triggers
    public void Triggers_drive_the_pedal_axis_as_throttle_less_brake(float right, float left, float stick, float target)
    {
        var host = new HeadlessHost();
        var input = host.World.Input;
        host.SetAxis(InputState.RightTrigger, right);
        host.SetAxis(InputState.LeftTrigger, left);
        host.SetAxis(InputState.Vertical, stick);
        host.Step();
        Assert.Equal(target, input.GetAxisRaw(InputState.Vertical), 4);
        Assert.Equal(float.IsNaN(right) ? 0f : right, input.GetAxis(InputState.RightTrigger));
        host.Step(60);
        Assert.Equal(target, input.GetAxis(InputState.Vertical), 4);

        // Keys still win, and released triggers give the axis back to rest.
        host.KeyDown(KeyCode.S);
        host.Step();
        Assert.Equal(-1f, input.GetAxisRaw(InputState.Vertical));
        host.KeyUp(KeyCode.S);
        host.SetAxis(InputState.RightTrigger, float.NaN);
        host.SetAxis(InputState.LeftTrigger, float.NaN);
        host.SetAxis(InputState.Vertical, float.NaN);
        host.Step();
        Assert.Equal(0f, input.GetAxisRaw(InputState.Vertical));
    }

    [Fact]
    public void Pad_buttons_press_their_keys_and_the_last_device_follows_the_player()
    {
        var host = new HeadlessHost();
        var input = host.World.Input;
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);

        host.PadDown(PadButton.A);
        host.Step();
        Assert.True(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetPadButtonDown(PadButton.A));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        int stamp = input.DeviceStamp;

        // A key the pad holds is no keyboard use; another key pressed on the keyboard is.
        host.Step(5);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        host.KeyDown(KeyCode.L);
        host.Step();
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        Assert.Equal(stamp + 1, input.DeviceStamp);
        host.PadUp(PadButton.A);
        host.Step();
        Assert.False(input.GetKey(KeyCode.Space));

        // A trigger leaving its rest is the gamepad again; a click is the mouse.
        host.SetAxis(InputState.LeftTrigger, 0.5f);
        host.Step();
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        host.Input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Assert.Equal(InputDevice.Mouse, input.LastDevice);
    }

    [Theory]
    [InlineData(0.1f, 0.15f, 0f)]
    [InlineData(-0.1f, 0.15f, 0f)]
    [InlineData(0.2f, 0.15f, 0.2f)]
    [InlineData(0.3f, 0.4f, 0f)]
    [InlineData(0.06f, 0.05f, 0.06f)]
    public void Dead_zone_rests_a_control_inside_it_and_passes_it_outside(float value, float zone, float read) =>
        Assert.Equal(read, GamepadButtons.DeadZone(value, zone));

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.01f, InputState.MinDeadZone)]
    [InlineData(0.9f, InputState.MaxDeadZone)]
    [InlineData(float.NaN, InputState.DefaultDeadZone)]
    public void Dead_zone_setting_stays_in_its_range(float set, float read)
    {
        var host = new HeadlessHost();
        host.World.Input.DeadZone = set;
        Assert.Equal(read, host.World.Input.DeadZone);
    }

    [Fact]
    public void Every_gamepad_button_presses_its_own_key_and_reads_back()
    {
        var keys = new HashSet<KeyCode>();
        for (int b = 0; b < GamepadButtons.Count; b++)
        {
            var key = GamepadButtons.KeyOf((PadButton)b);
            Assert.True(keys.Add(key), $"{(PadButton)b} shares {key}");
            Assert.True(GamepadButtons.TryButtonFor(key, out var back));
            Assert.Equal((PadButton)b, back);
        }
        Assert.False(GamepadButtons.TryButtonFor(KeyCode.L, out _));
    }
    // The left trigger brakes a machine that drives by the pedals: its key (a sport torque) must not come
    // with it; held with another button it is the pad's Shift, and where nothing drives by the pedals
    // (an excavator's boom) it presses its key. A Left Shift from the keyboard is always itself.
    [Theory]
    [InlineData(true, null, false, false)]
    [InlineData(true, PadButton.DpadUp, false, true)]
    [InlineData(true, PadButton.Y, false, true)]
    [InlineData(false, null, false, true)]
    [InlineData(true, null, true, true)]
    public void Left_trigger_presses_left_shift_only_when_it_is_not_the_brake(bool pedals, PadButton? with, bool keyboardShift, bool shift)
    {
        var host = new HeadlessHost();
        var input = host.World.Input;
        host.Step();
        if (pedals) input.GetAxis(InputState.Vertical);
        host.PadDown(PadButton.LT);
        host.SetAxis(InputState.LeftTrigger, 1f);
        if (with is { } b) host.PadDown(b);
        if (keyboardShift) host.KeyDown(KeyCode.LeftShift);
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            if (pedals) input.GetAxis(InputState.Vertical);
            Assert.Equal(shift, input.GetKey(KeyCode.LeftShift));
        }
    }

    // Back is two keys: tapped, H for the one frame it comes up; held past half a second, Tab until it
    // is let go, and then no H. A long frame (a level loading) does not turn a tap into a hold.
    [Theory]
    [InlineData(1, HeadlessHost.FrameSeconds, false)]
    [InlineData(25, HeadlessHost.FrameSeconds, false)]
    [InlineData(40, HeadlessHost.FrameSeconds, true)]
    [InlineData(1, 2f, false)]
    public void Back_tapped_presses_H_and_held_presses_Tab(int frames, float frameSeconds, bool held)
    {
        var host = new HeadlessHost();
        var input = host.World.Input;
        host.Step();
        host.PadDown(PadButton.Back);
        int tabFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            host.World.Step(frameSeconds);
            Assert.False(input.GetKey(KeyCode.H), "H while Back is still down");
            if (input.GetKey(KeyCode.Tab)) tabFrames++;
            else Assert.Equal(0, tabFrames); // once held, Tab stays held
        }
        Assert.Equal(held, tabFrames > 0);
        if (held) Assert.InRange(tabFrames, frames - 31, frames - 29);

        host.PadUp(PadButton.Back);
        host.Step();
        Assert.Equal(!held, input.GetKeyDown(KeyCode.H));
        Assert.False(input.GetKey(KeyCode.Tab));
        Assert.Equal(held, input.GetKeyUp(KeyCode.Tab));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice); // the pad's H is no keyboard use
        host.Step();
        Assert.False(input.GetKey(KeyCode.H));
        Assert.True(GamepadButtons.TryPrompt(KeyCode.Tab, out var hold) && hold == "hold Back");
        Assert.True(GamepadButtons.TryPrompt(KeyCode.H, out var tap) && tap == "Back");
    }
}
