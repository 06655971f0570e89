/*
 * Holds the accepted picture names and the check that Image runs on creation and UiComponents
 * registers for the Picture field of scene data.
 */
namespace HeavyYard.Runtime.UI;

/// <summary>The names of the pictures the game draws itself; scene data may use only these.</summary>
public static class UiPictures
{
    /// <summary>
    /// Must stay a string array: IsKnown casts it back, and another list type would compile but
    /// fail at run time.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "panel", "circle", "ring", "gradient",
        "icon.arrow.up", "icon.arrow.down", "icon.arrow.left", "icon.arrow.right",
        "icon.rotate.left", "icon.rotate.right",
        "icon.light", "icon.signal", "icon.handbrake", "icon.power", "icon.hook", "icon.trailer",
        "icon.star", "icon.lock", "icon.pause", "icon.play", "icon.restart", "icon.home", "icon.next",
        "icon.settings", "icon.camera", "icon.horn", "icon.close", "icon.check", "icon.coin", "icon.quit",
        "icon.wheel", "icon.chart",
        "pedal.gas", "pedal.brake",
        "joystick.base", "joystick.knob", "dial", "needle",
        "machine.truck", "machine.crane", "machine.excavator", "machine.dozer", "machine.loader",
        "machine.backhoe", "machine.dumptruck", "machine.pickup",
        "site.depot", "site.quay", "site.quarry", "site.town",
        "skyline",
    };

    /// <summary>
    /// Empty passes because it means a plain rectangle; other names must match exactly, so "Panel"
    /// is unknown.
    /// </summary>
    public static bool IsKnown(string name) => name.Length == 0 || Array.IndexOf((string[])Names, name) >= 0;
}
