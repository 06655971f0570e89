/*
 * Drives the truck of play level 0 with pad buttons and keys, and checks that both work the same
 * switches. The tests read the controller's flags, which are false while a function is on. A
 * button change counts only once the host has stepped, so a step follows each press and release.
 */
using HeavyYard.Game.Tests.Flow;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Truck;

/// <summary>A player on a gamepad alone works the truck's lights, turn signals and sport torque.</summary>
public class TruckPadButtonsTests
{
    private static (PlayFixture Play, ZetTruckController Truck) Level0()
    {
        var play = new PlayFixture(0);
        play.Host.Step(20);
        return (play, play.World.FindComponent<ZetTruckController>()!);
    }

    public static readonly TheoryData<PadButton, KeyCode> Toggles = new()
    {
        { PadButton.X, KeyCode.L },   // headlights
        { PadButton.LB, KeyCode.T },  // turn signals
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_tap_of_the_button_switches_as_the_key_does_and_the_key_switches_back(PadButton button, KeyCode key)
    {
        var (play, truck) = Level0();
        // Negated because both flags are true while their lights are off.
        bool Lit() => button == PadButton.X ? !truck.headlightsKey_Bool : !truck.trunSignal_Bool;
        Assert.False(Lit());
        play.Host.PadDown(button);
        play.Host.Step();
        play.Host.PadUp(button);
        play.Host.Step();
        Assert.True(Lit());
        // Held on: one switch only, not one a frame.
        play.Host.PadDown(button);
        // Ten switches, one a frame, would end lit again, so the dark result proves a single
        // switch.
        play.Host.Step(10);
        play.Host.PadUp(button);
        play.Host.Step();
        Assert.False(Lit());
        play.Host.TapKey(key);
        Assert.True(Lit());
    }

    [Fact]
    public void RB_holds_sport_torque_and_it_ends_only_when_the_last_of_its_keys_comes_up()
    {
        var (play, truck) = Level0();
        var host = play.Host;
        host.PadDown(PadButton.RB);
        host.Step(2);
        Assert.False(truck.spotrMotor_Bool, "RB did not engage sport torque");
        host.KeyDown(KeyCode.LeftShift);
        host.Step();
        // RB comes up first while Shift is still down, so the flag must stay false until the
        // second release.
        host.PadUp(PadButton.RB);
        host.Step(2);
        Assert.False(truck.spotrMotor_Bool, "letting RB go ended sport torque while Left Shift is still held");
        host.KeyUp(KeyCode.LeftShift);
        host.Step(2);
        Assert.True(truck.spotrMotor_Bool);
    }
}
