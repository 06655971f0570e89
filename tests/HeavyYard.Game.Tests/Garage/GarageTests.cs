/*
 * Runs the garage and menu scenes in a headless host and checks what the player's choices leave
 * behind. Tests start a host, step a frame or more so the scene's components are running, then act
 * through public methods, key taps or axis values. Results are read back from the preference
 * store, the message text and the components on the turntable truck. The store links the parts:
 * shop, paint, truck set-up and statistics page meet through its keys, so starting values are put
 * there before the scene starts. Some tests build a bare host or a level fixture instead.
 */
using System.Numerics;
using HeavyYard.Game.Garage;
using HeavyYard.Game.Selection;
using HeavyYard.Game.Tests.Flow;
using RealScenes = HeavyYard.Game.Tests.Flow.GameScenes;

namespace HeavyYard.Game.Tests.Garage;

/// <summary>The garage scene, its shop and paint, the menu decorations, the statistics page and the first-run seeding, on the real scenes.</summary>
public class GarageTests
{
    private const string Garage = "Garage";

    /// <summary>
    /// Looks the shop up by type; a scene without one gives null and the test fails at the first
    /// use.
    /// </summary>
    private static GarageShop Shop(HeadlessHost host) => host.World.FindComponent<GarageShop>()!;
    /// <summary>
    /// Reads the text as it stands now, so call it after the action whose message is wanted.
    /// </summary>
    private static string Message(HeadlessHost host) => host.World.Find("UI/Counter/Message")!.GetComponent<Text>()!.Value;

    [Fact]
    public void The_menu_camera_leaves_the_garage_and_stays_in_the_menu()
    {
        // The block disposes the garage host before the menu host starts.
        using (var garage = RealScenes.Start(Garage))
        {
            // Fetched before stepping: once the camera's object is switched off, a lookup that
            // sees only active objects would miss it.
            var cam = garage.World.FindComponent<MenuCamera>()!;
            garage.Step(2);
            Assert.False(cam.Object.ActiveSelf);
            Assert.NotNull(garage.World.Find("Orbit Camera"));
        }
        using var menu = RealScenes.Start("giris");
        var menuCam = menu.World.FindComponent<MenuCamera>()!;
        menu.Step(2);
        Assert.True(menuCam.Object.ActiveSelf);
    }

    /// <summary>
    /// "TruckGarage2" has the word in the middle, so the name is searched rather than compared
    /// whole; "garage" differs only in case and leaves the camera on.
    /// </summary>
    [Theory]
    [InlineData("Garage", false)]
    [InlineData("TruckGarage2", false)]
    [InlineData("garage", true)]
    [InlineData("giris", true)]
    public void The_menu_camera_tests_the_scene_name_for_Garage_case_sensitively(string scene, bool staysActive)
    {
        using var host = new HeadlessHost();
        host.Register(new CodeScene(scene, w => w.CreateObject("Cam").AddComponent<MenuCamera>()));
        host.Load(scene);
        host.Step(1);
        var cam = host.World.FindComponent<MenuCamera>(); // finds only active objects' components when shown
        // A camera the lookup no longer finds counts as switched off, the same as one found
        // inactive.
        Assert.Equal(staysActive, cam != null && cam.Object.ActiveSelf);
    }

    [Fact]
    public void Rotator_turns_100_degrees_a_second_and_parallax_scrolls_only_sideways()
    {
        using var host = new HeadlessHost();
        var o = host.World.CreateObject("Show");
        var r = o.AddComponent<Rotator>();
        r.dir = Vector3.UnitY;
        var img = o.AddComponent<Image>();
        var p = o.AddComponent<Parallax>();
        p.start = 0.25f;
        // One frame runs first, so the direction taken next is that of a rotator already turning.
        host.Step(1);
        var before = o.Transform.Forward;
        host.Step(30); // half a second
        // Forward is square to the Y axis, so the angle between the two directions is the whole
        // turn: 100 degrees a second for half a second is 50. The clamp keeps a dot product
        // rounded just past 1 from making Acos return NaN.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, o.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 49.5f, 50.5f);
        // The offset follows the world's total time, not the frames since the start direction was
        // taken: at 2 s it would be 0.25 + 2 * 0.5 = 1.25.
        Assert.Equal(0.25f + host.World.Time.Time * 0.5f, p.offset.X, 4);
        Assert.Equal(0f, p.offset.Y);
        Assert.Equal(p.offset, img.TextureOffset);
    }

    [Fact]
    public void Paint_is_stored_for_the_chosen_truck_and_the_loader_applies_only_colours_0_to_7()
    {
        using var host = RealScenes.Start(Garage);
        host.Step(2);
        var picker = host.World.FindComponent<ColorPicker>()!;
        var truck = host.World.Find("Turntable/Truck")!;
        var loader = truck.GetComponent<ColorLoader>()!;
        // No "TruckID": the key is TruckColor0.
        Assert.False(host.Prefs.HasKey(PrefKeys.TruckID) && host.Prefs.GetInt(PrefKeys.TruckID) != 0);
        // One call must reach three places: the store, the truck's material and the small preview.
        // No frame is stepped in between, so the change has to be immediate.
        picker.SetColor(3);
        Assert.Equal(3, host.Prefs.GetInt("TruckColor0"));
        Assert.Equal(picker.Colors[3], loader.mat!.Color);
        Assert.Equal(picker.Colors[3], picker.mini!.Color);

        host.Prefs.SetInt("TruckColor0", 8);
        // Black serves as a marker: if Apply wrote a colour for the stored 8, the marker would be
        // gone.
        loader.mat.Color = Color.Black;
        loader.Apply();
        Assert.Equal(Color.Black, loader.mat.Color); // 8 or above: the authored paint stays
        // A missing key reads as 0, so Apply paints the first colour instead of leaving the
        // marker.
        host.Prefs.DeleteKey("TruckColor0");
        loader.Apply();
        Assert.Equal(loader.Colors[0], loader.mat.Color);
    }

    [Fact]
    public void Buying_a_truck_is_refused_when_coins_or_experience_are_short_and_spends_once_when_they_are_not()
    {
        using var host = RealScenes.Start(Garage, seed: p => p.SetInt(PrefKeys.Coins, 2));
        host.Step(2);
        var shop = Shop(host);
        shop.Next(); // the Yard Runner, 3 coins
        // Taken before the purchase to show later that buying also flushes the store, not just
        // changes it in memory.
        int flushes = host.Prefs.FlushCount;
        shop.Buy();
        Assert.Equal("Not enough coins: the Yard Runner costs 3, you have 2.", Message(host));
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.Coins));
        Assert.False(shop.Owns(1));

        // Enough for one purchase with a remainder: 5 - 3 = 2. A second charge would show, as the
        // balance would no longer be 2.
        host.Prefs.SetInt(PrefKeys.Coins, 5);
        shop.Buy();
        Assert.True(shop.Owns(1));
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.Coins));
        // Buying also chooses the truck, without a separate call.
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.TruckID));
        Assert.True(host.Prefs.FlushCount > flushes);
        shop.Buy(); // owned: nothing is spent twice
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.Coins));

        shop.Next(); // the Road King asks for 15 XP
        // Plenty of coins, so experience is the only thing left that can refuse the sale. No
        // experience was seeded, hence the 0 in the message.
        host.Prefs.SetInt(PrefKeys.Coins, 100);
        shop.Buy();
        Assert.Equal("The Road King needs 15 XP; you have 0. Win more levels to earn it.", Message(host));
        Assert.Equal(100, host.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.TruckID)); // a truck not owned is never chosen
    }

    [Fact]
    public void Q_and_E_browse_the_trucks_round_the_list()
    {
        using var host = RealScenes.Start(Garage);
        host.Step(2);
        var shop = Shop(host);
        host.TapKey(KeyCode.E);
        Assert.Equal(1, shop.Shown);
        host.TapKey(KeyCode.Q);
        // With three trucks the list wraps: E goes from 0 to 1, the first Q back to 0, the second
        // Q from 0 to 2.
        host.TapKey(KeyCode.Q);
        Assert.Equal(2, shop.Shown);
        Assert.Equal(2, host.World.Find("Turntable/Truck")!.GetComponent<TruckSetup>()!.ModelId);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.TruckID)); // shown, not owned: not chosen
    }

    [Fact]
    public void Upgrades_cost_coins_step_by_step_and_change_the_trucks_tuning()
    {
        // Steps cost 2, 4 and 8 coins, so 7 coins pay for two (7 - 2 - 4 = 1) and fall short of
        // the third.
        using var host = RealScenes.Start(Garage, seed: p => p.SetInt(PrefKeys.Coins, 7));
        host.Step(2);
        var shop = Shop(host);
        var setup = host.World.Find("Turntable/Truck")!.GetComponent<TruckSetup>()!;
        float motor = setup.Tuning.Motor, top = setup.Tuning.TopSpeed;
        shop.UpgradeEngine();
        Assert.Equal(1, host.Prefs.GetInt("TruckEngine0"));
        Assert.Equal(5, host.Prefs.GetInt(PrefKeys.Coins));
        // The tuning is read again with no frame stepped, so the upgrade must apply at once. The
        // starter's 1600 becomes 1760.
        Assert.Equal(motor * 1.1f, setup.Tuning.Motor, 1);
        Assert.Equal(top + 1.5f, setup.Tuning.TopSpeed, 3);
        shop.UpgradeEngine(); // step 2: 4 coins
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Coins));
        shop.UpgradeEngine(); // step 3: 8 coins, 1 left
        Assert.Equal("Not enough coins: engine step 3 costs 8, you have 1.", Message(host));
        Assert.Equal(2, host.Prefs.GetInt("TruckEngine0"));
        // Written straight to the store: the shop has to read the step afresh on each call to
        // notice it. With 1 coin left, the "fully upgraded" message also shows that the top step
        // is tested before the price.
        host.Prefs.SetInt("TruckEngine0", 3);
        shop.UpgradeEngine();
        Assert.Equal("Engine: fully upgraded.", Message(host));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void Every_truck_model_looks_and_drives_differently_and_the_starter_keeps_the_authored_tuning()
    {
        using var host = RealScenes.Start(Garage);
        host.Step(2);
        var truck = host.World.Find("Turntable/Truck")!;
        var setup = truck.GetComponent<TruckSetup>()!;
        var controller = truck.GetComponent<HeavyYard.Game.Truck.ZetTruckController>()!;
        Assert.True(setup.models.Count >= 3);
        Assert.Equal(1600f, controller.motor);
        // Add returns false when an equal tuning is already in the set, so two models that drive
        // alike fail the test.
        var seen = new HashSet<TruckTuning>();
        for (int id = 0; id < setup.models.Count; id++)
        {
            setup.Show(id);
            Assert.True(seen.Add(setup.Tuning));
            Assert.Equal(setup.Tuning.Motor, controller.motor);
            // Looks are indexed by model number: the shown model's look is on and the others are
            // off.
            for (int k = 0; k < setup.looks.Count; k++) Assert.Equal(k == id, setup.looks[k]!.ActiveSelf);
        }
        // Going back to the starter must give exactly 1600 again, so showing the other models may
        // not leave their changes in the authored values.
        setup.Show(0);
        Assert.Equal(1600f, controller.motor);
        Assert.True(truck.Transform.Find("Cab/Roof")!.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(99, 0, 0)]   // a truck number nobody sells: the starter
    [InlineData(-1, 0, 0)]
    [InlineData(2, 99, 3)]   // steps beyond the top read as the top
    [InlineData(2, -4, 0)]
    public void Stored_numbers_out_of_range_drive_a_truck_that_exists(int truckId, int engine, int steps)
    {
        // The steps are stored under the same truck number, even an impossible one. Truck 99 falls
        // back to the starter, which reads its own key and so has 0 steps.
        var play = new PlayFixture(0, seed: p => { p.SetInt(PrefKeys.TruckID, truckId); p.SetInt(PrefKeys.TruckEngine(truckId), engine); });
        var setup = play.Player.GetComponent<TruckSetup>()!;
        Assert.Equal(truckId is >= 0 and < 3 ? truckId : 0, setup.ModelId);
        Assert.Equal(steps, setup.Steps(UpgradeKind.Engine, setup.ModelId));
        Assert.True(float.IsFinite(setup.Tuning.Motor) && setup.Tuning.Motor > 0f);
    }

    [Fact]
    public void Brake_and_tyre_upgrades_shorten_the_stop_in_a_level()
    {
        // Level 0's truck, 4 s of full throttle (about 5 m/s), then the brake pedal held to a stop.
        static float Stop(int brakes, int tyres)
        {
            // Each run has its own fixture and store, so the three stops differ only in the seeded
            // upgrades.
            var play = new PlayFixture(0, seed: p => { p.SetInt("TruckBrakes0", brakes); p.SetInt("TruckTyres0", tyres); });
            var body = play.Body;
            play.Host.SetAxis("Vertical", 1f);
            play.Host.Step(240);
            play.Host.SetAxis("Vertical", -1f);
            float from = body.Transform.Position.Z;
            // Ends below 0.05 m/s, or after 600 steps (10 s), so a truck that does not stop cannot
            // hang the test.
            for (int n = 0; n < 600 && body.Velocity.Z > 0.05f; n++) play.Host.Step(1);
            return body.Transform.Position.Z - from;
        }
        float stock = Stop(0, 0), braked = Stop(3, 0), gripped = Stop(0, 3);
        Assert.InRange(stock, 2f, 4f);
        // Full brakes must cut at least 8 % off the stock distance; tyres only have to shorten it.
        Assert.True(braked < stock * 0.92f, $"brakes 3: {braked:0.00} m, stock {stock:0.00} m");
        Assert.True(gripped < stock, $"tyres 3: {gripped:0.00} m, stock {stock:0.00} m");
    }

    [Fact]
    public void The_statistics_page_shows_the_stored_counts()
    {
        using var host = RealScenes.Start("giris", seed: p =>
        {
            p.SetInt(PrefKeys.IlkOyun, 1);
            p.SetInt(PrefKeys.Coins, 42); p.SetInt(PrefKeys.LevelXP, 57);
            p.SetInt(PrefKeys.TotalPassed, 9); p.SetInt(PrefKeys.PassedLevels, 6);
            p.SetInt(PrefKeys.TotalFailed, 4); p.SetInt(PrefKeys.TotalCollisions, 13);
            // Gives 3 + 2 + 3 = 8 stars, as the 9 is capped at the three a level can have.
            p.SetInt("Star0", 3); p.SetInt("Star4", 2); p.SetInt("Star7", 9);
            // 3725 s is 1 h, 2 min and 5 s, and the page drops the seconds; 12345 m is cut to one
            // decimal as 12.3 km.
            p.SetFloat(PrefKeys.TotalPlayTime, 3725f); p.SetFloat(PrefKeys.TotalDistance, 12345f);
        });
        host.Step(2);
        var stats = host.World.FindComponent<Game.Flow.Levels.LevelSelect>()!;
        var page = stats.Transform.Find("StatsPage")!.Object;
        // The page is shown and a frame stepped before its rows are read.
        page.SetActive(true);
        host.Step(1);
        string V(string row) => page.Transform.Find("Panel/" + row + "/Value")!.Object.GetComponent<Text>()!.Value;
        Assert.Equal("42", V("Coins"));
        Assert.Equal("57", V("Experience"));
        Assert.Equal("9", V("Passed"));
        Assert.Equal("6", V("Raises"));
        Assert.Equal("4", V("Failed"));
        Assert.Equal("13", V("Collisions"));
        // Taken from the scene, so adding levels changes the expected total without touching the
        // test.
        int levels = stats.levels.Count;
        Assert.Equal($"8 / {levels * 3}", V("Stars")); // a stored 9 counts as 3
        Assert.Equal("1 h 02 min", V("Playtime"));
        Assert.Equal("12.3 km", V("Distance"));
    }

    [Fact]
    public void The_first_start_seeds_the_progress_keys_once_and_keeps_what_the_store_holds()
    {
        // Made outside the host so that it outlives the first start and can be handed to the
        // second.
        var prefs = PreferencesStore.InMemory();
        using (var host = RealScenes.Start("giris", prefs))
        {
            host.Step(1);
            Assert.Equal(1, prefs.GetInt(PrefKeys.Seeded));
            Assert.True(prefs.HasKey(PrefKeys.TruckLevelNum));
            Assert.Equal(1, prefs.GetInt(PrefKeys.TruckOwned(0)));
            Assert.Equal(0, prefs.GetInt(PrefKeys.TruckID));
            Assert.True(prefs.HasKey(PrefKeys.TruckColor(0)));
            Assert.Single(host.Log, l => l == "first run: progress keys seeded");
        }
        // Both values differ from the seeded ones, so a second seeding would show by resetting
        // them.
        prefs.SetInt(PrefKeys.TruckID, 2);
        prefs.SetInt(PrefKeys.TruckColor(0), 5);
        using (var again = RealScenes.Start("giris", prefs))
        {
            again.Step(1);
            Assert.Equal(2, prefs.GetInt(PrefKeys.TruckID));
            Assert.Equal(5, prefs.GetInt(PrefKeys.TruckColor(0)));
            Assert.DoesNotContain("first run: progress keys seeded", again.Log);
        }
        // A store from before the seeding keeps its progress.
        var old = PreferencesStore.InMemory();
        // This store has progress but no seeded mark, so seeding may only fill keys that are
        // missing.
        old.SetInt(PrefKeys.TruckLevelNum, 5);
        using var third = RealScenes.Start("giris", old);
        third.Step(1);
        Assert.Equal(5, old.GetInt(PrefKeys.TruckLevelNum));
    }
}
