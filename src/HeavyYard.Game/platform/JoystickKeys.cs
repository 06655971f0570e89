using HeavyYard.Runtime;

namespace HeavyYard.Game.Platform;

/// <summary>
/// Keys for an on-screen joystick, for players without a mouse or gamepad: while a key is held the
/// joystick stands deflected fully that way, as if dragged there; letting go springs it back. A
/// joystick that the pointer or a gamepad holds is left alone.
/// </summary>
public sealed class JoystickKeys : Component, IQualifiedBindings
{
    /// <summary>The joystick's name, as the machines read it.</summary>
    public string joystick = "";
    public KeyCode up = KeyCode.None, down = KeyCode.None, left = KeyCode.None, right = KeyCode.None;
    /// <summary>Second keys for up and down, where the first has no gamepad button free for it.</summary>
    public KeyCode alsoUp = KeyCode.None, alsoDown = KeyCode.None;

    /// <summary>Stored per joystick (one object may key several): "JoystickKeys.up@dozer".</summary>
    public string BindingQualifier => joystick;

    private ScreenJoystick _stick;
    private bool _holding;

    protected override void OnStart() => _stick = new ScreenJoystick(joystick);

    protected override void OnFrame()
    {
        var input = World.Input;
        float h = (input.GetKey(right) ? 1f : 0f) - (input.GetKey(left) ? 1f : 0f);
        float v = (input.GetKey(up) || input.GetKey(alsoUp) ? 1f : 0f) - (input.GetKey(down) || input.GetKey(alsoDown) ? 1f : 0f);
        bool any = h != 0f || v != 0f;
        if (!any && !_holding) return;
        var j = _stick.Find(World);
        if (j == null || j.IsDragged || j.IsFedByGamepad) return;
        j.SetScripted(h, v);
        _holding = any;
    }
}
