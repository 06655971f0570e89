using System.Numerics;
using HeavyYard.Game.Crane;
using HeavyYard.Game.Tests.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Crane;

/// <summary>The hook block on the real crane in a crane level: stowed and let out, and what the crane allows with each.</summary>
public class HookOnTheCraneTests
{
    private const int Second = 60;

    private sealed class Level
    {
        public readonly PlayFixture F = new(6);
        public ZetCompactCrane Crane => F.Find("Crane").GetComponent<ZetCompactCrane>()!;
        public ZetCompactHook Hook => F.Find("Crane/Superstructure/BoomPivot/Base/Section1/Section2/Section3/Section4/BoomHead/HookAnchor/HookBlock").GetComponent<ZetCompactHook>()!;

        public void Hold(int frames, params KeyCode[] keys)
        {
            foreach (var k in keys) F.Host.KeyDown(k);
            F.Host.Step(frames);
            foreach (var k in keys) F.Host.KeyUp(k);
            F.Host.Step();
        }
    }

    [Fact]
    public void Let_out_the_hook_frees_the_crane_stowed_it_refuses_and_stowing_waits_for_the_boom_to_come_home()
    {
        var l = new Level();
        var crane = l.Crane;
        var hook = l.Hook;
        var rest = hook.Transform.Position;
        Assert.True(hook.onHook_Bool);
        Assert.False(crane.HookOut);

        // Crane off: the hook key does nothing.
        l.F.Host.TapKey(KeyCode.F);
        Assert.Null(hook.GetComponent<Rigidbody>());

        l.F.Host.TapKey(KeyCode.E);
        l.Hold(4 * Second, KeyCode.LeftControl, KeyCode.UpArrow); // the cabin up past the slewing gate
        // Stowed: raising the boom and slewing by keys are refused.
        l.Hold(Second, KeyCode.X, KeyCode.UpArrow);
        Assert.Equal(0f, crane.arrowUp_Float);
        var yaw = crane.rotCrane!.LocalRotation;
        l.Hold(Second, KeyCode.Z, KeyCode.LeftArrow);
        Assert.Equal(yaw, crane.rotCrane.LocalRotation);

        // Out: a body on the rope, and the boom rises.
        l.F.Host.TapKey(KeyCode.F);
        Assert.False(hook.onHook_Bool);
        Assert.True(crane.HookOut);
        Assert.Equal(20f, hook.GetComponent<Rigidbody>()!.Mass);
        l.F.Host.Step(Second);
        // On the shortest rope the block hangs where it rested, give or take its settling.
        Assert.True(Vector3.Distance(rest, hook.Transform.Position) < 0.05f, "the block jumped on release: " + (hook.Transform.Position - rest));
        l.Hold(2 * Second, KeyCode.X, KeyCode.UpArrow);
        Assert.True(crane.arrowUp_Float > 7f);

        // With the boom up the hook stays out; lowered home it stows, back at its rest pose.
        l.F.Host.TapKey(KeyCode.F);
        Assert.False(hook.onHook_Bool);
        l.Hold(4 * Second, KeyCode.X, KeyCode.DownArrow);
        Assert.Equal(0f, crane.displayArrow);
        l.F.Host.TapKey(KeyCode.F);
        Assert.True(hook.onHook_Bool);
        Assert.False(crane.HookOut);
        Assert.True(Vector3.Distance(rest, hook.Transform.Position) < 0.01f);
        l.Hold(Second, KeyCode.X, KeyCode.UpArrow);
        Assert.Equal(0f, crane.arrowUp_Float);
    }

    [Fact]
    public void The_winch_lowers_the_hook_onto_the_ground_and_the_ground_marker_follows_it()
    {
        var l = new Level();
        var hook = l.Hook;
        l.F.Host.TapKey(KeyCode.E);
        l.F.Host.TapKey(KeyCode.F);
        var marker = hook.decalPoint!;
        Assert.True(marker.ActiveSelf);
        l.F.Host.Step(10);
        var under = hook.pointLineHook!.Position;
        Assert.True(Vector2.Distance(new Vector2(under.X, under.Z), new Vector2(marker.Transform.Position.X, marker.Transform.Position.Z)) < 0.01f);
        Assert.Equal(0.01f, marker.Transform.Position.Y, 0.005f);

        l.Hold(3 * Second, KeyCode.LeftShift, KeyCode.DownArrow);
        l.F.Host.Step(Second);
        // It rests on the ground; the rope stopped paying out once it touched.
        Assert.False(hook.HookOnCollision);
        Assert.True(hook.Transform.Position.Y < 0.05f, "the block hangs at " + hook.Transform.Position.Y);
        float rope = hook.RopeLength;
        l.Hold(Second, KeyCode.LeftShift, KeyCode.DownArrow);
        Assert.Equal(rope, hook.RopeLength);
        // Hauling in works from the ground (half a second at 1.5 m/s).
        l.Hold(Second / 2, KeyCode.LeftShift, KeyCode.UpArrow);
        Assert.Equal(rope - 0.75f, hook.RopeLength, 0.03f);
    }
}
