using HeavyYard.Runtime;

namespace HeavyYard.Game.Platform;

/// <summary>A key that holds the on-screen button on its own object: pressed while the key is down.</summary>
public sealed class ButtonKey : Component
{
    public KeyCode key = KeyCode.None;

    private Button? _button;

    protected override void OnStart() => _button = GetComponent<Button>();

    protected override void OnFrame()
    {
        if (_button == null) return;
        var input = World.Input;
        if (input.GetKeyDown(key)) _button.Press();
        else if (input.GetKeyUp(key) && _button.IsPressed) _button.Release(click: true);
    }
}
