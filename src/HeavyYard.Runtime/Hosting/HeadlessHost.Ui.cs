using System.Numerics;
using HeavyYard.Runtime.UI;
using HeavyYard.Runtime.Input;

namespace HeavyYard.Runtime.Hosting;

public sealed partial class HeadlessHost
{
    /// <summary>The world's UI pass (buttons, sliders, joysticks).</summary>
    public UiSystem Ui => UiSystem.Of(World);

    /// <summary>Presses the button on the active object at the path; throws when there is none.</summary>
    public bool PressButton(string path) => Ui.FindButton(path).Press();

    /// <summary>Lets go of the button over it (a click when it was held).</summary>
    public bool ReleaseButton(string path) => Ui.FindButton(path).Release(click: true);

    /// <summary>Press and release, as a quick click does.</summary>
    public void ClickButton(string path) => Ui.FindButton(path).Click();

    public void SetSlider(string path, float value) => Ui.FindSlider(path).Value = value;

    /// <summary>Holds the named joystick at a deflection until set again; (0, 0) lets it spring back.</summary>
    public void SetJoystick(string name, float horizontal, float vertical) => Ui.FindJoystick(name).SetScripted(horizontal, vertical);

    /// <summary>Moves the pointer (window pixels, top-left origin) and optionally holds or lets go of the left button.</summary>
    public void Pointer(Vector2 position, bool? leftDown = null)
    {
        Input.SetMouse(position);
        if (leftDown.HasValue) Input.SetMouseButton(MouseButton.Left, leftDown.Value);
    }
}
