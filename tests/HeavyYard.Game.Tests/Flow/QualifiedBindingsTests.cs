using HeavyYard.Game.Earthmoving;
using HeavyYard.Game.Flow.Menu;
using HeavyYard.Game.Platform;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>
/// Keys of components that many objects carry are stored per object ("ButtonKey.key@BoomUp"); the
/// plain "Type.field" of older files still binds them all; and a pair's keys rebind one by one.
/// </summary>
public class QualifiedBindingsTests
{
    // Stored bindings ("name=key;..."), then the keys of BoomUp, BoomDown and the "asd" and "sag" joysticks' up.
    [Theory]
    [InlineData("ButtonKey.key@BoomUp=K", "K", "LeftShift", "I", "T")]
    [InlineData("ButtonKey.key=K", "K", "K", "I", "T")] // an older file: every button
    [InlineData("ButtonKey.key=J;ButtonKey.key@BoomDown=K", "J", "K", "I", "T")] // the object's own wins
    [InlineData("JoystickKeys.up@sag=P", "R", "LeftShift", "I", "P")] // two on one object, told apart by joystick
    [InlineData("ButtonKey.key@Nowhere=K;ButtonKey.key@BoomUp=Oops", "R", "LeftShift", "I", "T")]
    public void A_qualified_binding_rebinds_only_its_own_objects_key(string stored, string boomUp, string boomDown, string asdUp, string sagUp)
    {
        var world = new World(new WorldOptions { EchoLogToStderr = false, RethrowHookExceptions = true });
        foreach (var pair in stored.Split(';'))
        {
            var kv = pair.Split('=');
            world.Bindings.SetString(kv[0], kv[1]);
        }
        var up = world.CreateObject("BoomUp").AddComponent<ButtonKey>();
        up.key = KeyCode.R;
        var down = world.CreateObject("BoomDown").AddComponent<ButtonKey>();
        down.key = KeyCode.LeftShift;
        var sticks = world.CreateObject("Sticks");
        var asd = sticks.AddComponent<JoystickKeys>();
        asd.joystick = "asd";
        asd.up = KeyCode.I;
        var sag = sticks.AddComponent<JoystickKeys>();
        sag.joystick = "sag";
        sag.up = KeyCode.T;

        KeyBindings.Apply(world);

        Assert.Equal(Enum.Parse<KeyCode>(boomUp), up.key);
        Assert.Equal(Enum.Parse<KeyCode>(boomDown), down.key);
        Assert.Equal(Enum.Parse<KeyCode>(asdUp), asd.up);
        Assert.Equal(Enum.Parse<KeyCode>(sagUp), sag.up);
    }

    [Fact]
    public void A_backhoe_pair_key_rebound_in_the_controls_list_works_the_arm_in_its_level()
    {
        var play = new PlayFixture(18);
        var host = play.Host;
        host.Step(20);
        var rear = host.World.FindComponent<RearArron>()!;
        var overlays = new List<ControlsOverlay>();
        host.World.FindComponents(overlays);
        var overlay = overlays.Single(o => o.List.Rows.Exists(r => r.Action == "swing the rear arm"));
        int row = overlay.List.Rows.FindIndex(r => r.Action == "swing the rear arm");
        Assert.Equal("Left Shift + J / L", overlay.Shown[row].Keys);

        // The first key of the pair, then the second (Escape would keep it, but pauses the level too).
        overlay.BeginRebind(row);
        host.Step();
        host.TapKey(KeyCode.P);
        Assert.Equal(row, overlay.Listening);
        Assert.Equal(KeyCode.P, rear.KeyFOR_Arrow1);
        host.TapKey(KeyCode.T);
        Assert.Equal(-1, overlay.Listening);
        Assert.Equal(KeyCode.T, rear.KeyBAK_Arrow1);
        Assert.Equal("P", host.World.Bindings.GetString("RearArron.KeyFOR_Arrow1"));
        Assert.Equal("Left Shift + P / T", overlay.Shown[row].Keys);
        Assert.False(overlay.Conflicts(row));

        float Swing() => rear.myRotation_Arrow1.Y;
        float Hold(KeyCode key)
        {
            float before = Swing();
            host.KeyDown(KeyCode.LeftShift);
            host.KeyDown(key);
            host.Step(30);
            host.KeyUp(key);
            host.KeyUp(KeyCode.LeftShift);
            host.Step();
            return Swing() - before;
        }
        Assert.Equal(0f, Hold(KeyCode.J), 3);
        Assert.True(Math.Abs(Hold(KeyCode.P)) > 5f, "Left Shift + P swings the arm");
        Assert.True(Math.Abs(Hold(KeyCode.P)) > 5f, "Left Shift + P swings the arm");

        // The hold key's own row takes every rear motion with it; the loader's keys stay on Left Ctrl.
        int shift = overlay.List.Rows.FindIndex(r => r.Action == "hold for the rear equipment (the rows below it)");
        overlay.BeginRebind(shift);
        host.Step();
        host.TapKey(KeyCode.RightShift);
        Assert.Equal(KeyCode.RightShift, rear.KeyAB_Arrow1);
        Assert.Equal(KeyCode.RightShift, rear.KeyAB_R);
        Assert.Equal("Right Shift + P / T", overlay.Shown[row].Keys);
        Assert.Equal(KeyCode.LeftControl, host.World.FindComponent<FrontArrow>()!.KeyAB1);
    }
}

/// <summary>Level 23's dump body is worked by held buttons that stand in for the dump truck's joystick keys.</summary>
public class StandInButtonBindingsTests
{
    [Theory]
    [InlineData(false)] // rebound before the level, as the Controls screen or another dump-truck level does
    [InlineData(true)]  // rebound in the level's own list
    public void Rebinding_the_dump_body_row_rebinds_the_buttons_that_tip_it(bool inTheList)
    {
        var bindings = PreferencesStore.InMemory();
        if (!inTheList) bindings.SetString("JoystickKeys.up@dozer", "P");
        var host = GameScenes.Start("dozer", seed: p => p.SetInt(PrefKeys.TruckLevelID, 23), bindings: bindings);
        var play = new PlayFixture(host);
        host.Step(20);
        var body = play.Find("DumpTruck").GetComponent<DumpTruckControllerKamyon>()!;
        var boom = play.Find("Excavator/Controllers").GetComponent<DumpTruckController>()!;
        if (inTheList)
        {
            var overlays = new List<ControlsOverlay>();
            host.World.FindComponents(overlays);
            var overlay = overlays.Single(o => o.List.Rows.Exists(r => r.Action == "dump body up / down"));
            int row = overlay.List.Rows.FindIndex(r => r.Action == "dump body up / down");
            overlay.BeginRebind(row);
            host.Step();
            host.TapKey(KeyCode.P);
            host.TapKey(KeyCode.G);
            Assert.Equal("P / G", overlay.Shown[row].Keys);
        }

        float Hold(KeyCode key)
        {
            float before = body._dumpBedTilt;
            host.KeyDown(key);
            host.Step(30);
            host.KeyUp(key);
            host.Step();
            return body._dumpBedTilt - before;
        }
        float boomBefore = boom._dumpBedTilt;
        Assert.Equal(0f, Hold(KeyCode.R), 3);
        Assert.True(Hold(KeyCode.P) > 0.05f, "the new key does not tip the body");
        // The excavator's joystick of the same name keeps its own keys.
        Assert.Equal(boomBefore, boom._dumpBedTilt, 3);
        // The pad's RB still tips it: the second keys were not rebound.
        Assert.True(Hold(KeyCode.X) > 0.05f, "RB no longer tips the body");
        if (inTheList) Assert.True(Hold(KeyCode.G) < -0.05f, "the second key does not lower it");
    }
}
