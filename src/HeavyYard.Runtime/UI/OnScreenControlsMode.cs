namespace HeavyYard.Runtime.UI;

/// <summary>When the machines' on-screen controls show (<see cref="UiSystem.ControlsMode"/>).</summary>
public enum OnScreenControlsMode
{
    /// <summary>Shown while the mouse is in use, hidden after a key or a gamepad, shown again when the mouse moves.</summary>
    Auto = 0,
    Always = 1,
    Never = 2,
}
