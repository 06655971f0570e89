/*
 * Drives the freedrive scene through its buttons, keys and gamepad, and checks which machine runs,
 * what is heard and what the camera shows. The nested Yard starts the scene or takes over a
 * running host, collects the parts that the selection switches, and sums up their state as on or
 * off. Most timing checks note the game clock just before a click and then step until a condition
 * holds. The times depend on one another: a switch hands over at 1.508 s, the new engine follows,
 * and the lock on further clicks ends at 2.3 s.
 */
using System.Numerics;
using HeavyYard.Game.Crane;
using HeavyYard.Game.Flow;
using HeavyYard.Game.Flow.Levels;
using HeavyYard.Game.Flow.Menu;
using HeavyYard.Game.Selection;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Selection;

/// <summary>The shipped free-drive yard: choosing between the truck and the crane with the two buttons.</summary>
public class FreeDriveSceneTests
{
    /// <summary>
    /// Takes a host that already has the yard open, as after coming from the main menu, or starts
    /// the scene itself. Disposing the yard disposes the host in both cases, so a caller that
    /// passes its own host should dispose of just one of them.
    /// </summary>
    internal sealed class Yard : IDisposable
    {
        public const string CraneButton = "SelectUI/Bar/Crane", TruckButton = "SelectUI/Bar/Truck";
        public readonly HeadlessHost Host;
        public readonly MenuSceneSym Sym;
        public readonly ZetCompactCar Carrier;
        public readonly ZetCompactCrane Crane;
        public readonly ZetCompactSupport Support;
        public readonly ZetCompactHook Hook;
        public readonly ZetTruckController Truck;
        public readonly AudioSource CraneEngine, TruckEngine;

        public Yard(HeadlessHost? host = null)
        {
            Host = host ?? Flow.GameScenes.Start("freedrive");
            Host.Step(2);
            Sym = Host.World.Find("Signal")!.GetComponent<MenuSceneSym>()!;
            // The machine parts are read from the signal's own fields, so the tests watch the very
            // objects that the selection switches.
            Carrier = Sym.scriptC1!;
            Crane = Sym.scriptC2!;
            Support = Sym.scriptC4!;
            Hook = Sym.scriptC5!;
            Truck = Sym.scriptT1!;
            CraneEngine = Carrier.motorSound!;
            TruckEngine = Truck.motorSound!;
        }

        /// <summary>
        /// On and off are not opposites: each needs all five parts to agree, so a half-switched
        /// crane is neither. That is how a test can tell a clean hand-over from one spread over
        /// several frames.
        /// </summary>
        public bool CraneOn => Carrier.Enabled && Crane.Enabled && Support.Enabled && Hook.blockRay_Bool && Sym.CraneActive;
        public bool CraneOff => !Carrier.Enabled && !Crane.Enabled && !Support.Enabled && !Hook.blockRay_Bool && !Sym.CraneActive;
        /// <summary>
        /// Besides its script, the truck's rigid body is part of its state: free when the truck is
        /// on, with all axes frozen when it is off.
        /// </summary>
        public bool TruckOn => Truck.Enabled && Truck.trucRig!.Constraints == RigidbodyConstraints.None && Sym.TruckActive;
        public bool TruckOff => !Truck.Enabled && Truck.trucRig!.Constraints == RigidbodyConstraints.FreezeAll && !Sym.TruckActive;
        public double Now => Host.World.Time.TimeAsDouble;

        public void Click(string button) => Host.ClickButton(button);

        /// <summary>Steps until the condition holds and returns the seconds that took.</summary>
        public double SecondsUntil(Func<bool> condition, double from)
        {
            // The wait ends after 600 frames, ten seconds. The result counts from the caller's own
            // start time, so steps made before this call are included. It can be late by up to a
            // frame, about 0.017 s, which is why callers allow 0.02.
            Assert.True(Host.RunUntil(condition, 60 * 10), "never happened");
            return Now - from;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_main_menu_opens_the_yard_with_both_machines_off_and_its_pause_panel_goes_back()
    {
        using var host = Flow.GameScenes.Start("giris");
        host.Step(5);
        // The first-play panel is dismissed if it is showing, since the button behind it is the
        // one needed next.
        if (host.World.Find("UI/FirstPlay")!.ActiveSelf) host.ClickButton("UI/FirstPlay/Panel/Ok");
        host.ClickButton("UI/MainPage/FreeDrive");
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "freedrive", 60 * 5));
        var y = new Yard(host);
        y.Host.Step(60);
        Assert.True(y.CraneOff && y.TruckOff);
        Assert.False(y.CraneEngine.IsPlaying || y.TruckEngine.IsPlaying);
        Assert.False(host.World.Find("MenuUI")!.GetComponent<Canvas>()!.Enabled);
        // Mind the sense of blockOnClic: it is true while clicks are accepted and false while the
        // lock runs. The two ifStart flags are true until a machine is chosen for the first time.
        Assert.True(y.Sym.ifStart_Bool_Compact && y.Sym.ifStart_Bool_Truck && y.Sym.blockOnClic);
        // The camera orbits the start point until a machine is chosen.
        var cam = host.World.Find("Main Camera")!.GetComponent<CameraZet>()!;
        Assert.Same(host.World.Find("Overview")!.Transform, cam.Target);

        host.TapKey(KeyCode.Escape);
        Assert.True(host.World.Find("YardUI")!.GetComponent<PauseMenu>()!.IsPaused);
        host.ClickButton("YardUI/Pause/Panel/Menu");
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "giris", 60 * 5));
        // Leaving by way of the pause panel must also undo the pause, or the menu would open with
        // its time stopped.
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    [Fact]
    public void The_yard_opens_seen_from_above_with_the_machines_ahead_and_none_close_to_the_lens()
    {
        using var y = new Yard();
        var cam = y.Host.World.Find("Main Camera")!.Transform;
        Assert.InRange(cam.Position.Y, 8f, 30f);
        foreach (var name in new[] { "Crane", "Truck", "Trailer", "Loads", "Platform" })
        {
            var to = y.Host.World.Find(name)!.Transform.Position - cam.Position;
            // The arc cosine of the two directions' dot product is the angle off the camera's
            // axis. A product of 0.9 is about 26 degrees and passes; 0.85 is about 32 and fails.
            float off = MathF.Acos(Vector3.Dot(Vector3.Normalize(to), cam.Forward)) * 180f / MathF.PI;
            Assert.True(to.Length() > 18f && off < 30f, $"{name}: {to.Length():0.0} m from the camera, {off:0}° off its axis");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_click_starts_its_machine_at_once_and_the_lock_ignores_clicks_without_growing(bool crane)
    {
        using var y = new Yard();
        // Read before the click, so that the delays below count from the click itself.
        double t0 = y.Now;
        y.Click(crane ? Yard.CraneButton : Yard.TruckButton);
        // No stop phase: on at once, both first-start flags gone, the lock set.
        Assert.True(crane ? y.CraneOn && y.TruckOff : y.TruckOn && y.CraneOff);
        // Choosing one machine clears the first-start flags of both, so the other machine's first
        // start goes through the full switch.
        Assert.False(y.Sym.ifStart_Bool_Compact || y.Sym.ifStart_Bool_Truck || y.Sym.blockOnClic);
        var engine = crane ? y.CraneEngine : y.TruckEngine;
        Assert.Equal(0.1, y.SecondsUntil(() => engine.OneShotCount == 1, t0), 0.02);
        Assert.Equal("start", engine.LastOneShot!.Name);
        // The engine loop begins 0.64 s after the start sound, which itself came at 0.1 s.
        Assert.Equal(0.74, y.SecondsUntil(() => engine.IsPlaying, t0), 0.02);
        Assert.Equal("engine", engine.ClipName);

        // A click on the other machine inside the lock does nothing, and the lock still ends 2.3 s after the first.
        y.Host.StepSeconds(0.5f);
        y.Click(crane ? Yard.TruckButton : Yard.CraneButton);
        // The ignored click came about 1.24 s after the first. Waiting 2.5 s more would be long
        // enough for a switch to show, had that click been kept for later.
        y.Host.StepSeconds(2.5f);
        Assert.True(crane ? y.CraneOn && y.TruckOff : y.TruckOn && y.CraneOff);
        Assert.True(y.Sym.blockOnClic);
        // A fresh yard times the lock exactly. If the second click, at 1.2 s, started the lock
        // anew, it would end at about 3.5 s and not at 2.3 s.
        using var again = new Yard();
        double a0 = again.Now;
        again.Click(Yard.CraneButton);
        again.Host.StepSeconds(1.2f);
        again.Click(Yard.CraneButton);
        Assert.Equal(2.3, again.SecondsUntil(() => again.Sym.blockOnClic, a0), 0.02);
    }

    [Fact]
    public void A_click_on_the_active_machine_starts_nothing_but_locks()
    {
        using var y = new Yard();
        y.Click(Yard.CraneButton);
        // Three seconds let the first click's lock run out and its engine loop start, so the
        // counts taken next are settled.
        y.Host.StepSeconds(3f);
        int plays = y.CraneEngine.PlayCount, shots = y.CraneEngine.OneShotCount;
        double t0 = y.Now;
        y.Click(Yard.CraneButton);
        Assert.False(y.Sym.blockOnClic);
        // Two seconds are past the points where a switch would hand over (1.508 s) and play a
        // start sound (1.608 s), yet still inside the lock, whose end is timed below.
        y.Host.StepSeconds(2f);
        Assert.True(y.CraneOn && y.TruckOff);
        Assert.Equal((plays, shots), (y.CraneEngine.PlayCount, y.CraneEngine.OneShotCount));
        Assert.True(y.CraneEngine.IsPlaying);
        Assert.Equal(2.3, y.SecondsUntil(() => y.Sym.blockOnClic, t0), 0.02);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_switch_keeps_the_old_machine_running_until_the_new_one_comes_on_in_the_same_frame(bool toTruck)
    {
        using var y = new Yard();
        y.Click(toTruck ? Yard.CraneButton : Yard.TruckButton);
        y.Host.StepSeconds(3f);
        var oldEngine = toTruck ? y.CraneEngine : y.TruckEngine;
        var newEngine = toTruck ? y.TruckEngine : y.CraneEngine;
        // These are functions, not values, so that the state is read afresh at each frame while
        // waiting.
        Func<bool> oldOn = toTruck ? () => y.CraneOn : () => y.TruckOn;
        Func<bool> oldOff = toTruck ? () => y.CraneOff : () => y.TruckOff;
        Func<bool> newOn = toTruck ? () => y.TruckOn : () => y.CraneOn;
        // The old engine has already played its start sound, so the stop sound is counted from
        // here and not from zero.
        int oldShots = oldEngine.OneShotCount;

        double t0 = y.Now;
        y.Click(toTruck ? Yard.TruckButton : Yard.CraneButton);
        // The old engine stops and its stop sound plays at once; its machine keeps running.
        Assert.False(oldEngine.IsPlaying);
        Assert.Equal(oldShots + 1, oldEngine.OneShotCount);
        Assert.Equal("stop", oldEngine.LastOneShot!.Name);
        Assert.True(oldOn());
        // Just short of the hand-over at 1.508 s, to show that the old machine runs right up to
        // it.
        y.Host.StepSeconds(1.45f);
        Assert.True(oldOn());
        Assert.False(newOn());

        // The hand-over is one frame: the old one off and the new one on together, 1.508 s after the click.
        double handOver = y.SecondsUntil(() => !oldOn(), t0);
        Assert.Equal(1.508, handOver, 0.02);
        // Checked in the very frame in which the old machine stops being fully on, with no step
        // between. A part that switched a frame late would leave one machine neither on nor off
        // and fail here.
        Assert.True(oldOff() && newOn());
        // The new engine follows the same course as after a first click, moved by the hand-over:
        // 1.508 + 0.1 is 1.608, and 1.508 + 0.74 is 2.248.
        Assert.Equal(1.608, y.SecondsUntil(() => newEngine.OneShotCount == 1, t0), 0.02);
        Assert.Equal("start", newEngine.LastOneShot!.Name);
        Assert.Equal(2.248, y.SecondsUntil(() => newEngine.IsPlaying, t0), 0.02);
        // The engine loop starts about 0.05 s before the lock ends, so clicks must still be
        // refused here.
        Assert.False(y.Sym.blockOnClic);
        Assert.Equal(2.3, y.SecondsUntil(() => y.Sym.blockOnClic, t0), 0.02);
    }

    [Fact]
    public void Only_the_active_machine_answers_its_keys_and_the_truck_stands_frozen_meanwhile()
    {
        using var y = new Yard();
        var crane = y.Carrier.rigCrane!.Transform;
        var truck = y.Truck.trucRig!.Transform;
        Vector3 c0 = crane.Position, t0 = truck.Position;
        // Before any choice, the driving keys move nothing.
        y.Host.KeyDown(KeyCode.UpArrow);
        y.Host.StepSeconds(3f);
        y.Host.KeyUp(KeyCode.UpArrow);
        Assert.True(Vector3.Distance(c0, crane.Position) < 0.05f, "the crane moved: " + crane.Position);
        Assert.True(Vector3.Distance(t0, truck.Position) < 0.01f, "the truck moved: " + truck.Position);

        y.Click(Yard.CraneButton);
        y.Host.KeyDown(KeyCode.UpArrow);
        y.Host.StepSeconds(4f);
        Assert.True(crane.Position.Z - c0.Z > 3f, "the crane did not drive: " + crane.Position);
        // Compared exactly, without a tolerance, because a body with all its axes frozen must not
        // shift at all.
        Assert.Equal(t0, truck.Position);
        Assert.Equal(Vector3.Zero, y.Truck.trucRig.Velocity);

        // Put away with the throttle still held: it does not drive on by itself on its last torque.
        y.Click(Yard.TruckButton);
        // Long enough to pass the hand-over at 1.508 s with the key still down, so the crane is
        // switched off in the middle of driving.
        y.Host.StepSeconds(1.55f);
        y.Host.KeyUp(KeyCode.UpArrow);
        Assert.True(y.TruckOn && y.CraneOff);
        // The wheel must not keep the torque it had when its script was switched off, since
        // nothing would then bring it back to zero.
        Assert.Equal(0f, y.Carrier.wColL1!.MotorTorque);
        y.Host.StepSeconds(3f);
        Assert.True(y.Carrier.rigCrane.Velocity.Length() < 0.1f, "the crane rolls on: " + y.Carrier.rigCrane.Velocity);
        // The crane has driven and rolled since the start, so its rest position is taken anew; the
        // truck has stood still and is still measured from t0.
        Vector3 c1 = crane.Position;
        y.Host.KeyDown(KeyCode.UpArrow);
        y.Host.StepSeconds(4f);
        y.Host.KeyUp(KeyCode.UpArrow);
        Assert.True(truck.Position.Z - t0.Z > 3f, "the truck did not drive: " + truck.Position);
        Assert.True(Vector3.Distance(c1, crane.Position) < 0.1f, "the crane moved while put away: " + crane.Position);
    }

    /// <summary>
    /// The canvases change when a key goes down or up, not from its being held. So the outcome
    /// depends on which key changed last, and on the order of the two steps when both change in one
    /// frame.
    /// </summary>
    [Fact]
    public void The_overlay_keys_show_the_menu_and_the_info_and_the_info_key_decides_when_both_change()
    {
        using var y = new Yard();
        var menu = y.Host.World.Find("MenuUI")!.GetComponent<Canvas>()!;
        var info = y.Sym.infoCraneCompact!;
        y.Host.KeyDown(KeyCode.Tab);
        y.Host.Step();
        Assert.True(menu.Enabled);
        Assert.False(info.Enabled);
        // Tab let go and I pressed in one frame: the info step runs second, so the menu canvas stays on.
        y.Host.KeyUp(KeyCode.Tab);
        y.Host.KeyDown(KeyCode.I);
        y.Host.Step();
        Assert.True(menu.Enabled && info.Enabled && y.Sym.infoTruck!.Enabled);
        Assert.False(y.Sym.window!.Enabled || y.Sym.craneCompact!.Enabled || y.Sym.truck!.Enabled);
        // Tab held again, then I let go: the menu canvas goes although Tab is held.
        y.Host.KeyDown(KeyCode.Tab);
        y.Host.Step();
        y.Host.KeyUp(KeyCode.I);
        y.Host.Step();
        Assert.False(menu.Enabled || info.Enabled);
        Assert.True(y.Sym.window.Enabled && y.Sym.craneCompact.Enabled && y.Sym.truck.Enabled);
        // Tab and I pressed together: I's step decides, and it shows the menu canvas too.
        y.Host.KeyUp(KeyCode.Tab);
        y.Host.Step();
        y.Host.KeyDown(KeyCode.Tab);
        y.Host.KeyDown(KeyCode.I);
        y.Host.Step();
        Assert.True(menu.Enabled && info.Enabled);
    }

    [Fact]
    public void The_keys_and_the_pause_panel_press_the_selection_and_the_camera_follows_the_active_machine()
    {
        using var y = new Yard();
        var cam = y.Host.World.Find("Main Camera")!.GetComponent<CameraZet>()!;
        y.Host.TapKey(KeyCode.F2);
        Assert.True(y.TruckOn);
        // The camera picks its target during a step, so it needs one more after the machine comes
        // on.
        y.Host.Step();
        Assert.Same(y.Host.World.Find("Truck/CameraTarget")!.Transform, cam.Target);
        // H lists the keys of the machine in use only: the crane's list stays shut behind its hidden canvas.
        var craneList = y.Host.World.Find("Crane/CraneCanvas")!.GetComponent<ControlsOverlay>()!.panel!;
        var truckList = y.Host.World.Find("Truck/DrivingCanvas")!.GetComponent<ControlsOverlay>()!.panel!;
        y.Host.TapKey(KeyCode.H);
        Assert.True(truckList.ActiveSelf);
        Assert.False(craneList.ActiveSelf);
        y.Host.TapKey(KeyCode.H);
        // The press of F2 locked the selection for 2.3 s. Without this wait the choice from the
        // pause panel would be ignored.
        y.Host.StepSeconds(2.5f);
        y.Host.TapKey(KeyCode.Escape);
        y.Host.ClickButton("YardUI/Pause/Panel/Crane");
        Assert.False(y.Host.World.Find("YardUI")!.GetComponent<PauseMenu>()!.IsPaused);
        // Choosing from the panel also ends the pause, so game time runs again and 1.6 s covers
        // the hand-over.
        y.Host.StepSeconds(1.6f);
        Assert.True(y.CraneOn && y.TruckOff);
        Assert.Same(y.Host.World.Find("Crane/CameraTarget")!.Transform, cam.Target);
        Assert.Equal(10f, Vector3.Distance(cam.Transform.Position, cam.Target!.Position), 0.01f);
    }

    // The yard has no level HUD: its own aids canvas serves whichever machine the orbit camera follows.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Backing_the_coupled_trailer_shows_R_the_rear_view_and_the_guides_and_each_turns_off(bool aidsOn)
    {
        // Settings are kept in memory and handed over at the scene's start. With the aids on,
        // their keys are left unset, so that case also checks that they are on by default.
        var settings = PreferencesStore.InMemory();
        settings.SetInt(SettingKeys.SpeedUnits, 1);
        if (!aidsOn)
            foreach (var key in new[] { SettingKeys.AidReverse, SettingKeys.AidRearView, SettingKeys.AidGuides })
                settings.SetInt(key, 0);
        using var y = new Yard(Flow.GameScenes.Start("freedrive", settings: settings));
        var aids = y.Host.World.Find("AidsUI")!.GetComponent<DrivingAids>()!;
        Assert.Null(aids.Machine); // nothing chosen yet: the camera looks at the yard
        y.Host.TapKey(KeyCode.F2);
        // A first choice has no hand-over to wait for, so one second is ample.
        y.Host.StepSeconds(1f);
        Assert.Same(y.Host.World.Find("Truck")!.Transform, aids.Machine);
        Assert.Equal("mph", y.Host.World.Find("Truck/DrivingCanvas/Speedometer/Unit")!.GetComponent<Text>()!.Value);

        y.Host.TapKey(KeyCode.C);
        y.Host.StepSeconds(1f);
        Assert.NotNull(aids.Towed);
        y.Host.KeyDown(KeyCode.DownArrow);
        Assert.True(y.Host.RunUntil(() => aids.Reversing, 60 * 6), "the rig never backed up");
        y.Host.StepSeconds(0.5f);
        // Backing with a trailer is recognised whatever the settings say; they decide what is
        // shown, as the next three checks prove.
        Assert.True(aids.BackingTrailer);
        // An object that is missing and one that is inactive both count as not shown.
        Assert.Equal(aidsOn, y.Host.World.Find("AidsUI/Reverse") is { ActiveInHierarchy: true });
        Assert.Equal(aidsOn, RearView.Of(y.Host.World)!.Showing);
        Assert.Equal(aidsOn, y.Host.World.Find("AidsUI")!.GetComponent<TrailerGuides>()!.Showing);
    }

    [Fact]
    public void A_gamepad_alone_chooses_the_truck_from_the_pause_panel_and_the_hint_names_its_buttons()
    {
        using var y = new Yard();
        // One frame down and then three frames up, so that repeated presses of one button count as
        // separate presses.
        void Press(PadButton b, int times = 1)
        {
            for (int i = 0; i < times; i++) { y.Host.PadDown(b); y.Host.Step(); y.Host.PadUp(b); y.Host.Step(3); }
        }
        Press(PadButton.Start);
        Assert.StartsWith("Choose a machine: Start", y.Host.World.Find("SelectUI/Hint")!.GetComponent<Text>()!.Value);
        Press(PadButton.DpadDown, 3); // the highlight on Resume, then the crane, the truck
        Press(PadButton.A);
        Assert.True(y.TruckOn);
        Assert.False(y.Host.World.Find("YardUI")!.GetComponent<PauseMenu>()!.IsPaused);

        // The hint follows what is true now: a machine is chosen.
        y.Host.Step();
        Assert.StartsWith("Truck · Start, then Work the crane", y.Host.World.Find("SelectUI/Hint")!.GetComponent<Text>()!.Value);
        // After a key on the keyboard the hint names keys: the crane is now offered as F1, not by
        // way of Start.
        y.Host.TapKey(KeyCode.M);
        Assert.StartsWith("Truck · F1 the crane", y.Host.World.Find("SelectUI/Hint")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void F5_cycles_the_yards_orbit_the_chosen_machines_cab_and_top_down_and_follows_a_change_of_machine()
    {
        using var y = new Yard();
        var orbit = y.Host.World.Find("Main Camera")!.GetComponent<CameraZet>()!;
        var modes = y.Host.World.Find("AidsUI")!.GetComponent<CameraModes>()!;
        var view = orbit.Transform;
        y.Host.TapKey(KeyCode.F5); // nothing chosen yet: nothing to look from
        Assert.Equal(CameraMode.Preset, modes.Mode);
        Assert.True(orbit.Enabled);

        y.Host.TapKey(KeyCode.F2);
        y.Host.Step(5);
        var truck = y.Host.World.Find("Truck")!.Transform;
        y.Host.TapKey(KeyCode.F5);
        Assert.Equal(CameraMode.Cab, modes.Mode);
        Assert.False(orbit.Enabled);
        // The collider's centre is in the cab's own space, so it is turned into a world point
        // before the distance to the eye is measured.
        var cab = modes.Cab!.TransformPoint(modes.Cab.Object.GetComponent<BoxCollider>()!.Center);
        Assert.True(Vector3.Distance(view.Position, cab) < 2f, "the eye is not in the truck's cab");
        Assert.True(Vector3.Dot(view.Forward, truck.Forward) > 0.9f, "the cab view does not look ahead");
        y.Host.TapKey(KeyCode.F5); // the orbit is the yard's own view: straight to top-down
        Assert.Equal(CameraMode.TopDown, modes.Mode);
        Assert.True(view.Position.Y - truck.Position.Y > 20f);
        Assert.Equal(truck.Position.X, view.Position.X, 0.1f);

        // Changing to the crane: the top-down view moves over it.
        y.Host.StepSeconds(2.5f);
        y.Host.TapKey(KeyCode.F1);
        y.Host.StepSeconds(2f);
        Assert.True(y.CraneOn);
        var crane = y.Host.World.Find("Crane")!.Transform;
        Assert.Equal(crane.Position.X, view.Position.X, 0.1f);
        Assert.Equal(crane.Position.Z, view.Position.Z, 0.1f);

        y.Host.TapKey(KeyCode.F5);
        Assert.Equal(CameraMode.Preset, modes.Mode);
        Assert.True(orbit.Enabled);
        // The orbit camera was off in the other views, so it needs steps to move the view back to
        // its ten metres from the target.
        y.Host.Step(2);
        Assert.Equal(10f, Vector3.Distance(view.Position, orbit.Target!.Position), 0.01f);
    }
}
