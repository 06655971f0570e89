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
}
