/*
 * Presses keys on a bare cab in a headless host and measures how far Cabin turns its doors and
 * windows and how many sounds it plays. Each test makes a Cab, which wires four plain objects, an
 * AudioSource and a Cabin together and runs one frame, so the parts are in their starting pose
 * before the first press. The tests then step the host and read the local rotations, mostly
 * through Yaw.
 */
using System.Numerics;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Truck;

public class CabinTests
{
    private sealed class Cab
    {
        public readonly HeadlessHost Host = new();
        public readonly Cabin Cabin;
        public readonly Transform LeftDoor, RightDoor, LeftWindow, RightWindow;
        public readonly AudioSource Sound;

        /// <summary>
        /// The right door gets the negated angle, while both windows and the left door share the
        /// positive one.
        /// </summary>
        public Cab(float angle = 70f)
        {
            var w = Host.World;
            var root = w.CreateObject("cab");
            LeftDoor = w.CreateObject("doorL", root.Transform).Transform;
            RightDoor = w.CreateObject("doorR", root.Transform).Transform;
            LeftWindow = w.CreateObject("winL", root.Transform).Transform;
            RightWindow = w.CreateObject("winR", root.Transform).Transform;
            RightDoor.LocalRotation = MathUtil.Euler(0, 10, 0); // a part need not start at identity
            Sound = root.AddComponent<AudioSource>();
            Cabin = root.AddComponent<Cabin>();
            Cabin.Door_Left = LeftDoor; Cabin.keyLeftDoor = KeyCode.Alpha1; Cabin.angelFB_LeftDoor = angle;
            Cabin.Door_Right = RightDoor; Cabin.keyRightDoor = KeyCode.Alpha2; Cabin.angelFB_RightDoor = -angle;
            Cabin.Window_Left = LeftWindow; Cabin.keyLeftWindow = KeyCode.Alpha3; Cabin.angelFB_LeftWindow = angle;
            Cabin.Window_Right = RightWindow; Cabin.keyRightWindow = KeyCode.Alpha4; Cabin.angelFB_RightWindow = angle;
            Cabin.doorS = AudioClip.Get("door");
            Host.Step();
        }
    }

    /// <summary>
    /// Wrapped so that a swing the other way reads as -60 and not 300, which the range checks rely
    /// on.
    /// </summary>
    private static float Yaw(Transform t) => MathUtil.Wrap180(MathUtil.ToEuler(t.LocalRotation).Y);

    [Fact]
    public void Two_presses_swing_the_part_out_and_back_to_its_start()
    {
        var cab = new Cab();
        cab.Host.TapKey(KeyCode.Alpha1);
        // At a twentieth of the remaining angle per frame, 180 frames leave about 0.95^180, or
        // 0.0001 of the swing, far inside the half degree allowed.
        cab.Host.StepSeconds(3f);
        Assert.InRange(Yaw(cab.LeftDoor), 69.5f, 70.5f);
        cab.Host.TapKey(KeyCode.Alpha1);
        cab.Host.StepSeconds(3f);
        Assert.InRange(MathUtil.Angle(cab.LeftDoor.LocalRotation, Quaternion.Identity), 0f, 0.5f);
    }

    [Fact]
    public void The_part_eases_by_three_times_the_frame_time_of_the_remaining_angle()
    {
        var cab = new Cab(90f);
        cab.Host.KeyDown(KeyCode.Alpha1);
        // Only one frame may run before the reading, as a second would take the door to about 8
        // degrees. The blend is normalized, not an even turn, so one frame gives about 4.1 degrees
        // where an even turn would give 4.5.
        cab.Host.Step();
        // nlerp with factor 0.3 * 10 / 60 = 0.05 of the way: just under 0.05 * 90 degrees
        Assert.InRange(Yaw(cab.LeftDoor), 4.0f, 4.6f);
    }

    [Fact]
    public void A_press_during_the_swing_turns_the_part_back_from_where_it_is()
    {
        var cab = new Cab(90f);
        cab.Host.TapKey(KeyCode.Alpha1);
        cab.Host.Step(10);
        float mid = Yaw(cab.LeftDoor);
        // The wide range only makes sure the door is caught between its ends, so that the second
        // press really comes during the swing.
        Assert.InRange(mid, 20f, 80f);
        cab.Host.TapKey(KeyCode.Alpha1);
        // No extra step is needed: the tap itself runs the host, and the door must already have
        // lost ground.
        Assert.True(Yaw(cab.LeftDoor) < mid, "the door moves back at once");
        cab.Host.StepSeconds(3f);
        Assert.InRange(Yaw(cab.LeftDoor), -0.5f, 0.5f);
    }

    [Fact]
    public void A_negative_angle_swings_the_other_way_about_the_parts_own_up_axis()
    {
        var cab = new Cab(70f);
        cab.Host.TapKey(KeyCode.Alpha2);
        cab.Host.StepSeconds(3f);
        // The swing is added to the starting pose: 10 - 70 gives -60 degrees.
        Assert.InRange(Yaw(cab.RightDoor), 10f - 70.5f, 10f - 69.5f);
    }

    [Fact]
    public void A_zero_angle_only_plays_the_sound()
    {
        var cab = new Cab(0f);
        var before = cab.LeftDoor.LocalRotation;
        cab.Host.TapKey(KeyCode.Alpha1);
        cab.Host.StepSeconds(1f);
        Assert.Equal(1, cab.Sound.OneShotCount);
        Assert.True(MathUtil.Angle(before, cab.LeftDoor.LocalRotation) < 0.01f);
    }

    [Fact]
    public void All_four_keys_in_one_frame_move_all_four_parts_and_play_four_sounds()
    {
        var cab = new Cab();
        // The keys all go down before the single step, so Cabin meets four presses in one frame
        // and may not stop at the first it finds.
        foreach (var k in new[] { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4 }) cab.Host.KeyDown(k);
        cab.Host.Step();
        Assert.Equal(4, cab.Sound.OneShotCount);
        Assert.Equal(cab.Cabin.doorS, cab.Sound.LastOneShot);
        cab.Host.StepSeconds(3f);
        Assert.InRange(Yaw(cab.LeftDoor), 69.5f, 70.5f);
        Assert.InRange(Yaw(cab.RightDoor), -60.5f, -59.5f);
        Assert.InRange(Yaw(cab.LeftWindow), 69.5f, 70.5f);
        Assert.InRange(Yaw(cab.RightWindow), 69.5f, 70.5f);
        Assert.False(cab.Cabin.a || cab.Cabin.b || cab.Cabin.c || cab.Cabin.d);
    }
}
