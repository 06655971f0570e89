using System.Numerics;

namespace HeavyYard.Runtime.Input;

/// <summary>The raw device state for one frame, filled by a back end.</summary>
public sealed class InputSnapshot
{
    public readonly bool[] Keys = new bool[KeyNames.Count];
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 MousePosition;
    /// <summary>Wheel notches this frame.</summary>
    public float Wheel;
    /// <summary>Stick or scripted values for named axes, -1..1; NaN means not driven.</summary>
    public float StickHorizontal = float.NaN;
    public float StickVertical = float.NaN;
    /// <summary>The gamepad's buttons held; the input state presses each one's key for it.</summary>
    public readonly bool[] PadButtons = new bool[GamepadButtons.Count];
    /// <summary>The triggers, 0 (released) .. 1 (pulled full); NaN means not driven.</summary>
    public float LeftTrigger = float.NaN;
    public float RightTrigger = float.NaN;
    /// <summary>A gamepad stick or trigger stands outside its dead zone (either stick, either trigger).</summary>
    public bool PadAnalog;
}

/// <summary>Where input comes from: Raylib on the desktop, a script in tests and headless runs.</summary>
public interface IInputBackend
{
    /// <summary>Fills the snapshot with this frame's device state (keys held, pointer, wheel, sticks).</summary>
    void Poll(InputSnapshot snapshot, int frame);

    /// <summary>The cursor flags changed; the back end applies them to the real cursor.</summary>
    void ApplyCursor(bool visible, CursorLockMode lockMode) { }
}
