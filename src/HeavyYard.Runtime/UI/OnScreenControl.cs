using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.UI;

/// <summary>
/// Marks a group of a machine's on-screen controls (pedals, steering buttons, joysticks, their
/// captions): the object and everything under it is drawn and reached by the pointer only while
/// <see cref="UiSystem.ControlsVisible"/>. Hidden, the group still counts as shown for a gamepad's
/// sticks and for scripted clicks, so only what the player sees changes.
/// </summary>
public sealed class OnScreenControl : Component
{
    /// <summary>Whether <paramref name="t"/> sits in (or is) an enabled group.</summary>
    public static bool Within(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var g = t.Object.GetComponent<OnScreenControl>();
            if (g != null && g.Enabled) return true;
        }
        return false;
    }
}
