using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>
/// A hint that names the gamepad's buttons while a gamepad is the device in use, and the keys again
/// once a key or the mouse is used. Sits on the hint's own text (or names it).
/// </summary>
public sealed class DeviceHint : Component
{
    public Text? text;
    public string keys = "";
    public string pad = "";

    private int _stamp = -1;

    protected override void OnStart()
    {
        text ??= GetComponent<Text>();
        if (text != null && keys.Length == 0) keys = text.Value;
    }

    /// <summary>New texts for the two devices (what the hint says has changed), shown from the next frame.</summary>
    public void Say(string keysText, string padText)
    {
        keys = keysText;
        pad = padText;
        _stamp = -1;
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.DeviceStamp == _stamp || text == null) return;
        _stamp = input.DeviceStamp;
        text.Value = input.LastDevice == InputDevice.Gamepad && pad.Length > 0 ? pad : keys;
    }
}
