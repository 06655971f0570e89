using System.Numerics;
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.UI;

/// <summary>
/// A named on-screen joystick. Dragging its knob gives Horizontal and Vertical in -1..1 (right and up
/// positive, inside the unit circle); letting go springs it back to the centre. A gamepad's stick or a
/// script can drive it too.
/// </summary>
public sealed class Joystick : Component
{
    /// <summary>Name the game reads it by; empty means the object's name.</summary>
    public string JoystickName = "";
    /// <summary>Travel of the knob as a fraction of half the element's smaller side.</summary>
    public float Travel = 0.6f;
    public Color BaseColor = new(0.08f, 0.09f, 0.1f, 0.55f);
    public Color KnobColor = new(0.96f, 0.96f, 0.96f, 0.92f);
    /// <summary>
    /// A gamepad's stick may work it. False leaves it to the pointer, its keys and scripts, so that the
    /// pad's sticks go to the others (a second machine's joysticks beside a driven one).
    /// </summary>
    public bool Gamepad = true;

    private Vector2 _value;

    public string EffectiveName => JoystickName.Length > 0 ? JoystickName : Object.Name;

    public float Horizontal => _value.X;
    public float Vertical => _value.Y;
    public Vector2 Value => _value;

    /// <summary>Held by the pointer right now.</summary>
    public bool IsDragged { get; internal set; }
    /// <summary>Held at a deflection set by a script or a test until set again.</summary>
    public bool IsScripted { get; private set; }
    /// <summary>Driven by a gamepad stick this frame.</summary>
    public bool IsFedByGamepad { get; internal set; }

    /// <summary>Finds an active joystick by name in the world; null when there is none.</summary>
    public static Joystick? Find(World world, string name) => JoystickRegistry.Of(world).Find(name);

    /// <summary>Sets a deflection that holds until the next call; (0, 0) lets it rest again.</summary>
    public void SetScripted(float horizontal, float vertical)
    {
        _value = ClampToCircle(new Vector2(horizontal, vertical));
        IsScripted = _value != Vector2.Zero;
    }

    internal void SetFromPointer(Vector2 v) { _value = ClampToCircle(v); IsScripted = false; }
    internal void SpringBack() { _value = Vector2.Zero; IsScripted = false; }
    internal void SetFromGamepad(Vector2 v) { _value = ClampToCircle(v); }

    internal static Vector2 ClampToCircle(Vector2 v)
    {
        if (float.IsNaN(v.X) || float.IsNaN(v.Y)) return Vector2.Zero;
        v = Vector2.Clamp(v, -Vector2.One, Vector2.One);
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    protected internal override void OnEnable()
    {
        JoystickRegistry.Of(World).Add(this);
        UiSystem.Of(World).Add(this);
    }

    protected internal override void OnDisable()
    {
        JoystickRegistry.Of(World).Remove(this);
        UiSystem.Of(World).Remove(this);
        IsDragged = false;
        SpringBack();
    }
}
