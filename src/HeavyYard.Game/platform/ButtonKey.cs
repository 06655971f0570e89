using HeavyYard.Runtime;

namespace HeavyYard.Game.Platform;

/// <summary>A key that holds the on-screen button on its own object: pressed while the key is down.</summary>
public sealed class ButtonKey : Component, IQualifiedBindings
{
    public KeyCode key = KeyCode.None;
    /// <summary>A second key, where the first has no gamepad button free for it.</summary>
    public KeyCode alsoKey = KeyCode.None;
    /// <summary>
    /// The binding whose key this button's key follows, where the button stands in for another control
    /// and the player rebinds that one ("JoystickKeys.up@dozer": the dump body's buttons in place of its
    /// joystick); empty: its own.
    /// </summary>
    public string keyOf = "", alsoKeyOf = "";

    private Button? _button;

    /// <summary>Stored per button: "ButtonKey.key@BoomUp".</summary>
    public string BindingQualifier => Object.Name;

    protected override void OnStart() => _button = GetComponent<Button>();

    protected override void OnFrame()
    {
        if (_button == null) return;
        var input = World.Input;
        bool held = input.GetKey(key) || input.GetKey(alsoKey);
        if (held && !_button.IsPressed && (input.GetKeyDown(key) || input.GetKeyDown(alsoKey))) _button.Press();
        else if (!held && _button.IsPressed && (input.GetKeyUp(key) || input.GetKeyUp(alsoKey))) _button.Release(click: true);
    }
}
