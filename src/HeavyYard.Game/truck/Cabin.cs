/*
 * Opens and closes the doors and windows of a cab from key presses. The pose each part has at
 * start becomes its first target rotation. A key press only moves that target and flips the part's
 * direction flag; the easing later in the same frame turns the part itself, so a swing spreads
 * over many frames and can be reversed midway.
 */
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Truck;

/// <summary>
/// The cab's two doors and two windows: each key swings its part out by a fixed angle about the part's
/// own up axis and back again on the next press; every frame the parts ease towards their targets.
/// </summary>
public sealed class Cabin : Component
{
    public const float DoorVolume = 0.7f;

    public Transform? Door_Left;
    public KeyCode keyLeftDoor;
    public float angelFB_LeftDoor;
    public float smooth = 0.3f;
    public Quaternion tRotationLeft_Door = Quaternion.Identity;
    /// <summary>
    /// True while the next press swings the left door out, false while it swings it back; starting
    /// true assumes the part begins closed.
    /// </summary>
    public bool a = true;
    public Transform? Door_Right;
    public KeyCode keyRightDoor;
    public float angelFB_RightDoor;
    public Quaternion tRotationRight_Door = Quaternion.Identity;
    public bool b = true;
    public Transform? Window_Left;
    public KeyCode keyLeftWindow;
    public float angelFB_LeftWindow;
    public Quaternion tRotationLeft_Window = Quaternion.Identity;
    public bool c = true;
    public Transform? Window_Right;
    public KeyCode keyRightWindow;
    public float angelFB_RightWindow;
    public Quaternion tRotationRight_Window = Quaternion.Identity;
    public bool d = true;
    public AudioSource? sound_Door;
    public AudioClip? doorS;

    protected override void OnStart()
    {
        // Without this the target would stay at identity and the part would drift out of its
        // authored pose from the first frame.
        if (Door_Left != null) tRotationLeft_Door = Door_Left.LocalRotation;
        if (Door_Right != null) tRotationRight_Door = Door_Right.LocalRotation;
        if (Window_Left != null) tRotationLeft_Window = Window_Left.LocalRotation;
        if (Window_Right != null) tRotationRight_Window = Window_Right.LocalRotation;
        sound_Door = GetComponent<AudioSource>();
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        Toggle(input, keyLeftDoor, angelFB_LeftDoor, ref tRotationLeft_Door, ref a);
        Toggle(input, keyRightDoor, angelFB_RightDoor, ref tRotationRight_Door, ref b);
        Toggle(input, keyLeftWindow, angelFB_LeftWindow, ref tRotationLeft_Window, ref c);
        Toggle(input, keyRightWindow, angelFB_RightWindow, ref tRotationRight_Window, ref d);

        // Share of the remaining turn covered this frame: 0.3 * 10 / 60 = 0.05 at 60 frames a
        // second. The clamp stops a long frame from overshooting the target.
        float k = MathUtil.Clamp01(smooth * 10f * World.Time.DeltaTime);
        Ease(Door_Right, tRotationRight_Door, k);
        Ease(Door_Left, tRotationLeft_Door, k);
        Ease(Window_Right, tRotationRight_Window, k);
        Ease(Window_Left, tRotationLeft_Window, k);
    }

    private void Toggle(InputState input, KeyCode key, float angle, ref Quaternion target, ref bool outward)
    {
        if (!input.GetKeyDown(key)) return;
        // Composed on the right: the part turns about its own up axis.
        var turn = MathUtil.AngleAxis(outward ? angle : -angle, Vector3.UnitY);
        // Built on the old target, not the part's current rotation, so a press in mid-swing still
        // returns to the starting pose: +60 then -60 cancel out. Normalizing keeps rounding errors
        // from building up over many presses.
        target = Quaternion.Normalize(Quaternion.Concatenate(turn, target));
        outward = !outward;
        if (sound_Door != null && doorS != null) sound_Door.PlayOneShot(doorS, DoorVolume);
    }

    private static void Ease(Transform? part, Quaternion target, float k)
    {
        if (part == null) return;
        part.LocalRotation = Quaternion.Lerp(part.LocalRotation, target, k);
    }
}
