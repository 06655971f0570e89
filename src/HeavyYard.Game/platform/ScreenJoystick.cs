using HeavyYard.Runtime;

namespace HeavyYard.Game.Platform;

/// <summary>
/// Reads a named on-screen joystick without a lookup by name each frame: the joystick found is kept
/// while it stays on screen, and looked for again only when it is gone. An absent joystick reads 0.
/// </summary>
public struct ScreenJoystick
{
    private readonly string _name;
    private Joystick? _stick;

    public ScreenJoystick(string name)
    {
        _name = name;
        _stick = null;
    }

    public readonly string Name => _name;

    /// <summary>The joystick on screen under the name, or null.</summary>
    public Joystick? Find(World world) => Resolve(world);

    private Joystick? Resolve(World world)
    {
        if (_stick != null && _stick.IsActiveAndEnabled) return _stick;
        _stick = _name == null ? null : JoystickRegistry.Of(world).Find(_name);
        return _stick;
    }

    public float Horizontal(World world) => Resolve(world)?.Horizontal ?? 0f;
    public float Vertical(World world) => Resolve(world)?.Vertical ?? 0f;
}
