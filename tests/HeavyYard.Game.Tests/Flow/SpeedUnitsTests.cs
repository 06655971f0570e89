/*
 * Checks the conversion of metres per second into a speedometer figure and its text, then that a
 * running level obeys the player's settings. The conversion is called directly with edge values.
 * The two scene tests go through one helper, which fills an in-memory settings store, starts a
 * level with it and hands back the host, whose speedometer label, speed figure and on-screen
 * controls are then read.
 */
using HeavyYard.Game.Crane;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>Speeds read in the player's unit, and a level follows the settings the menu kept.</summary>
public class SpeedUnitsTests
{
    /// <summary>
    /// Whole cuts the fraction off and Text rounds it: 9.99 m/s is 35.96 km/h, so 35 against "36
    /// km/h". The sign is dropped first, and NaN or infinity reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0, "0 km/h")]
    [InlineData(25f, false, 90, "90 km/h")]
    [InlineData(25f, true, 55, "56 mph")]   // 55.9: the needle has not reached 56, the figure rounds
    [InlineData(9.99f, false, 35, "36 km/h")]
    [InlineData(-4f, true, 8, "9 mph")]     // reversing reads as a speed, not below zero
    [InlineData(float.NaN, false, 0, "0 km/h")]
    [InlineData(float.PositiveInfinity, true, 0, "0 mph")]
    public void Readouts_and_figures_in_either_unit(float metresPerSecond, bool mph, int whole, string text)
    {
        Assert.Equal(whole, SpeedUnits.Whole(metresPerSecond, mph));
        Assert.Equal(text, SpeedUnits.Text(metresPerSecond, mph));
    }

    /// <summary>
    /// The settings are filled before the start, so the scene finds them from its first step; the
    /// level index travels separately, in the seeded preferences.
    /// </summary>
    private static HeadlessHost Level(int level, int units, int controls)
    {
        var settings = PreferencesStore.InMemory();
        settings.SetInt(SettingKeys.SpeedUnits, units);
        settings.SetInt(SettingKeys.OnScreenControls, controls);
        var host = GameScenes.Start("dozer", seed: p => p.SetInt(PrefKeys.TruckLevelID, level), settings: settings);
        host.Step(2);
        return host;
    }

    [Fact]
    public void A_truck_level_reads_mph_and_puts_the_on_screen_controls_away_as_the_settings_say()
    {
        var host = Level(0, SpeedUnits.Mph, 2);
        var truck = host.World.FindComponent<ZetTruckController>()!;
        Assert.Equal("mph", truck.Object.Transform.Find("DrivingCanvas/Speedometer/Unit")!.Object.GetComponent<Text>()!.Value);
        Assert.Equal(OnScreenControlsMode.Never, host.Ui.ControlsMode);
        Assert.False(host.Ui.ControlsVisible);

        host.KeyDown(KeyCode.UpArrow);
        host.StepSeconds(6f);
        float v = truck.trucRig!.Velocity.Length();
        int shown = int.Parse(truck.speedTruck!.Value);
        // At a standstill both units read 0, so the last assertion needs a truck that is really
        // rolling.
        Assert.True(shown > 5, $"the truck should be rolling, shows {shown}");
        Assert.Equal(SpeedUnits.Whole(v, mph: true), shown);
        Assert.True(shown < SpeedUnits.Whole(v, mph: false)); // not the km/h figure
    }

    [Fact]
    public void The_crane_reads_km_h_by_default_and_its_controls_show_with_the_mouse()
    {
        var host = Level(6, SpeedUnits.Kmh, 0);
        Assert.Equal("km/h", host.World.FindComponent<ZetCompactCar>()!.Object.Transform.Find("CraneCanvas/Driving/Speedometer/Unit")!.Object.GetComponent<Text>()!.Value);
        Assert.Equal(OnScreenControlsMode.Auto, host.Ui.ControlsMode);
        // In Auto the last device used decides: a key press hides the controls and a pointer move
        // brings them back, each seen after one step.
        host.KeyDown(KeyCode.W); host.Step();
        Assert.False(host.Ui.ControlsVisible);
        host.Pointer(new(640, 360)); host.Step();
        Assert.True(host.Ui.ControlsVisible);
    }
}
