/*
 * Feeds key presses, axis values and on-screen button presses to a truck in a headless world, then
 * reads the result from its controller, lamp lights, glass materials and indicator images. Each
 * test builds its own yard on flat ground and steps the host by frames, so no switch state carries
 * over. Input only takes effect in a stepped frame, so a press, a step and an assertion come in
 * that order. Times are counted in frames, 60 to the second.
 */
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Truck;

/// <summary>Headlights, turn signals and the dashboard indicators of the real truck prefab.</summary>
public class TruckLightsTests
{
    /// <summary>
    /// Compared exactly, alpha included: a lit indicator is green and a dark one white, both at
    /// alpha 245. The hand brake indicator shares the white but lights in its own red.
    /// </summary>
    private static readonly Color Active = Color.FromBytes(72, 255, 76, 245);
    private static readonly Color Idle = Color.FromBytes(255, 255, 255, 245);

    [Fact]
    public void The_headlight_key_toggles_the_lamps_the_glass_and_the_indicator()
    {
        using var y = TruckYard.Flat();
        var c = y.Controller();
        y.Host.Step(2);
        Assert.False(c.matLight!.Emission);

        y.Host.TapKey(KeyCode.L);
        Assert.All(c.headlights, l => Assert.True(l.Enabled));
        Assert.True(c.matLight.Emission);
        Assert.Equal(Active, c.lightIm!.Color);
        // The switch sound plays on switching off as well as on, so the count goes 1, then 2.
        Assert.Equal(1, c.headlightsSound!.PlayCount);

        y.Host.TapKey(KeyCode.L);
        Assert.All(c.headlights, l => Assert.False(l.Enabled));
        Assert.False(c.matLight.Emission);
        Assert.Equal(Idle, c.lightIm.Color);
        Assert.Equal(2, c.headlightsSound.PlayCount);
    }

    [Fact]
    public void Turn_signals_flash_every_lamp_together_half_a_period_after_the_key()
    {
        using var y = TruckYard.Flat();
        var c = y.Controller();
        y.Host.Step(2);
        // Pressed by hand instead of with TapKey so that exactly one frame passes before the
        // counting below starts.
        y.Host.KeyDown(KeyCode.T);
        y.Host.Step();
        y.Host.KeyUp(KeyCode.T);
        Assert.True(c.trunSignalSound!.IsPlaying);
        // Lit in (0.3, 0.6] s after the press, dark in (0.6, 0.9] s, lit again after 0.9 s.
        var lit = new List<bool>();
        // Entry i holds the lamp state after i + 1 further frames, so entry 20 is 21 / 60 = 0.35
        // s. The sampled entries stay clear of the switching times, where one frame would decide
        // the result.
        for (int f = 1; f <= 60; f++) { y.Host.Step(); lit.Add(c.trunSignal[0].Enabled); }
        Assert.False(lit[15]);            // 0.27 s
        Assert.True(lit[20]);             // 0.35 s
        Assert.False(lit[40]);            // 0.68 s
        Assert.True(lit[56]);             // 0.95 s
        // The last sample is at 1.0 s, inside the second lit phase, so this compares all the lamps
        // while they are lit.
        Assert.All(c.trunSignal, l => Assert.Equal(lit[^1], l.Enabled));
        Assert.Equal(Active, c.turnSignalIm!.Color);

        // A second press stops the flashing at once, lamps dark.
        y.Host.TapKey(KeyCode.T);
        Assert.All(c.trunSignal, l => Assert.False(l.Enabled));
        Assert.Equal(Idle, c.turnSignalIm.Color);
        Assert.False(c.trunSignalSound.IsPlaying);
        // 90 frames are 1.5 s, five half periods of 0.3 s, long enough for a flash still pending
        // after the stop to show.
        y.Host.Step(90);
        Assert.All(c.trunSignal, l => Assert.False(l.Enabled));
    }

    [Fact]
    public void Toggling_the_signals_twice_within_their_first_half_period_never_lights_a_lamp()
    {
        using var y = TruckYard.Flat();
        var c = y.Controller();
        y.Host.Step(2);
        y.Host.TapKey(KeyCode.T);
        // Five frames are about 0.08 s, well inside the first 0.3 s, so the second press comes
        // before any lamp has been lit.
        y.Host.Step(5);
        y.Host.TapKey(KeyCode.T);
        for (int f = 0; f < 90; f++)
        {
            // Checked after each frame, since a single short flash would be missed by a look at
            // the end.
            y.Host.Step();
            Assert.All(c.trunSignal, l => Assert.False(l.Enabled));
        }
    }

    [Fact]
    public void The_glass_of_a_lamp_glows_while_its_light_is_on()
    {
        using var y = TruckYard.Flat();
        var c = y.Controller();
        var glass = y.World.Find("Truck/Lamps/BrakeL")!.GetComponent<MeshRenderer>()!;
        var other = y.World.Find("Truck/Lamps/BrakeR")!.GetComponent<MeshRenderer>()!;
        y.Host.Step(2);
        Assert.False(glass.Material.Emission);
        y.Host.KeyDown(KeyCode.Space); // the hand brake lights the brake lamps
        y.Host.Step();
        Assert.True(c.braceBL!.Enabled);
        Assert.True(glass.Material.Emission);
        // With a shared material, the emission set for one lamp would make the other glow too.
        Assert.NotSame(glass.Material, other.Material); // each lamp has its own glass
        y.Host.KeyUp(KeyCode.Space);
        y.Host.Step();
        Assert.False(glass.Material.Emission);
    }

    [Fact]
    public void The_hand_brake_key_sets_and_clears_its_indicator()
    {
        using var y = TruckYard.Flat();
        var c = y.Controller();
        y.Host.Step(2);
        y.Host.KeyDown(KeyCode.Space);
        y.Host.Step();
        Assert.Equal(Color.FromBytes(255, 64, 64, 245), c.brakeIm!.Color);
        // The flag reads inverted: false while the brake is held, true once it is released.
        Assert.False(c.bracKeye_Bool);
        y.Host.KeyUp(KeyCode.Space);
        y.Host.Step();
        Assert.Equal(Idle, c.brakeIm.Color);
        Assert.True(c.bracKeye_Bool);
    }

    [Fact]
    public void The_controls_list_opens_and_closes_with_its_key()
    {
        using var y = TruckYard.Flat();
        // The panel starts inactive, so the lookup has to include inactive objects.
        var panel = y.World.FindIncludingInactive("Truck/DrivingCanvas/Controls")!;
        y.Host.Step(2);
        Assert.False(panel.ActiveSelf);
        y.Host.TapKey(KeyCode.H);
        Assert.True(panel.ActiveSelf);
        y.Host.TapKey(KeyCode.H);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_on_screen_pedals_and_steering_buttons_drive_the_axes()
    {
        using var y = TruckYard.Flat();
        var c = y.Controller();
        y.Host.SetAxis(InputState.Vertical, 0f); // a gamepad at rest does not hide the pedals
        y.Host.SetAxis(InputState.Horizontal, 0f);
        y.Host.Step(2);
        y.Host.PressButton("Truck/DrivingCanvas/Pedals/Gas");
        y.Host.PressButton("Truck/DrivingCanvas/Steering/Right");
        y.Host.Step(60);
        // Exact equality holds because the axes reach their end value within the 60 frames instead
        // of only approaching it.
        Assert.Equal(1f, c.m_Vertical);
        Assert.Equal(1f, c.m_Horizontal);
        Assert.True(y.ForwardSpeed() > 0.2f, $"speed {y.ForwardSpeed()}");
        y.Host.ReleaseButton("Truck/DrivingCanvas/Pedals/Gas");
        y.Host.ReleaseButton("Truck/DrivingCanvas/Steering/Right");
        y.Host.PressButton("Truck/DrivingCanvas/Pedals/Brake");
        // In this one second the vertical axis crosses from 1 to -1, while the released steering
        // returns to exactly 0.
        y.Host.Step(60);
        Assert.Equal(-1f, c.m_Vertical);
        Assert.Equal(0f, c.m_Horizontal);
        y.Host.ReleaseButton("Truck/DrivingCanvas/Pedals/Brake");
        y.Host.Step(60);
        Assert.Equal(0f, c.m_Vertical);
    }
}
