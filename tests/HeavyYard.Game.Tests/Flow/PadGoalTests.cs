using System.Numerics;
using System.Text.RegularExpressions;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>
/// A goal that names keys says it in the gamepad's words too: the buttons (or sticks) that do the same
/// on that level's machine, shown while the pad is the device in use.
/// </summary>
public partial class PadGoalTests
{
    // A key as a goal writes it: "C", "Tab", "Left Shift", "Ctrl+I", "Shift+E" (not "LT", "R-stick", "RB").
    [GeneratedRegex(@"(?<![\w+-])(?:(?:Shift|Ctrl)\+[A-Z]|Left Shift|Tab|[A-Z])(?![\w+-])")]
    private static partial Regex KeyWord();

    // What a goal may name of the mouse or the on-screen sticks, which a pad works otherwise too.
    [GeneratedRegex(@"\b(?:[Tt]he )?(?:mouse|joystick|stick)\b")]
    private static partial Regex PointerWord();

    /// <summary>Where the goal first names a key, the mouse or a stick (its length if it names none): up to there a pad goal reads the same.</summary>
    internal static int FirstKey(string goal)
    {
        int key = KeyWord().Match(goal) is { Success: true } k ? k.Index : goal.Length;
        int pointer = PointerWord().Match(goal) is { Success: true } p ? p.Index : goal.Length;
        return Math.Min(key, pointer);
    }

    private static readonly string[] PadLetters = { "A", "B", "X", "Y" };

    // Level, a key its goal names, and the pad's words for it in its pad goal.
    public static readonly TheoryData<int, string, string> Keys = new()
    {
        { 4, "C", "R-stick" }, { 4, "V", "Y" },
        { 5, "C", "R-stick" },
        { 6, "E", "X" }, { 6, "F", "L-stick" }, { 6, "H", "Back" },
        { 7, "H", "Back" }, { 8, "H", "Back" }, { 9, "H", "Back" }, { 10, "H", "Back" },
        { 11, "M", "Back" },
        { 14, "Tab", "hold Back" },
        { 16, "Left Shift", "A" },
        { 19, "Ctrl+I", "right stick up" }, { 19, "Ctrl+L", "right stick right" },
        { 20, "Shift+E", "R-stick" },
        { 21, "R", "RB" },
        { 23, "B", "right stick right" }, { 23, "R", "RB" },
    };

    private static PlayFixture Level(int level)
    {
        var play = new PlayFixture(level);
        play.Host.Step(20);
        return play;
    }

    private static List<ControlsList> Lists(PlayFixture play)
    {
        var overlays = new List<ControlsOverlay>();
        play.World.FindComponents(overlays);
        return overlays.Where(o => o.Object.ActiveInHierarchy).Select(o => o.List).ToList();
    }

    private static KeyCode Key(string word) => word switch
    {
        "Left Shift" or "Shift" => KeyCode.LeftShift,
        "Ctrl" => KeyCode.LeftControl,
        _ => Enum.Parse<KeyCode>(word),
    };

    private static KeyCode PadKey(string label)
    {
        if (label == "hold Back") return GamepadButtons.HeldKey;
        for (int b = 0; b < GamepadButtons.Count; b++)
            if (GamepadButtons.Label((PadButton)b) == label) return GamepadButtons.KeyOf((PadButton)b);
        throw new InvalidOperationException($"\"{label}\" is no gamepad button");
    }

    private static IEnumerable<int> RowKeys(ControlsList.Row r) =>
        new[] { r.Binding, r.Second, r.Hold, r.Pad, r.PadSecond }.Concat(r.With).Where(i => i >= 0);

    [Fact]
    public void Every_goal_naming_a_key_has_a_pad_goal_naming_only_buttons_and_the_hud_follows_the_device()
    {
        var listed = Keys.Select(k => ((int)k[0], (string)k[1])).ToHashSet();
        var play = Level(0);
        var loader = play.Loader;
        for (int i = 0; i < loader.Levels.Count; i++)
        {
            var info = loader.Levels[i]?.GetComponent<LevelInfo>();
            if (info == null) continue;
            foreach (Match m in KeyWord().Matches(info.goal))
                Assert.True(listed.Contains((i, m.Value)), $"level {i}'s goal names {m.Value}, and no pad words for it are listed");
            if (!KeyWord().IsMatch(info.goal)) continue;
            Assert.True(info.padGoal.Length > 0, $"level {i} has no pad goal");
            foreach (Match m in KeyWord().Matches(info.padGoal))
                Assert.True(PadLetters.Contains(m.Value), $"level {i}'s pad goal names the key {m.Value}");
            // The same goal: only the keys differ.
            Assert.StartsWith(info.goal[..FirstKey(info.goal)], info.padGoal);
        }

        // The HUD reads the pad goal while the pad was used last, the keys' once a key is pressed.
        var level = Level(23);
        var host = level.Host;
        var hud = level.World.FindComponent<LevelHud>()!.levelGoal!;
        var text = level.Level.GetComponent<LevelInfo>()!;
        Assert.Equal(text.goal, hud.Value);
        host.PadDown(PadButton.A);
        host.Step();
        host.PadUp(PadButton.A);
        host.Step();
        Assert.Equal(text.padGoal, hud.Value);
        host.TapKey(KeyCode.K);
        Assert.Equal(text.goal, hud.Value);
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_pad_words_are_buttons_that_work_the_key_on_that_machine(int level, string key, string pad)
    {
        var play = Level(level);
        var info = play.Level.GetComponent<LevelInfo>()!;
        Assert.Matches($@"(?<![\w+-]){Regex.Escape(key)}(?![\w+-])", info.goal);
        Assert.Contains(pad, info.padGoal, StringComparison.OrdinalIgnoreCase);
        if (pad.Contains("stick ")) { StickDoesWhatTheKeyDoes(level, key, pad, Parts[(level, key)]); return; }

        var lists = Lists(play);
        var padKeys = pad.Split(" + ").Select(PadKey).ToList();
        string[] parts = key.Split('+');
        var main = Key(parts[^1]);
        KeyCode? hold = parts.Length > 1 ? Key(parts[0]) : null;
        // The row the goal's key works (with its hold key): the pad's buttons are among that row's keys.
        var rows = lists.SelectMany(l => l.Rows.Where(r => r.Bound).Select(r => (List: l, Row: r))).ToList();
        var row = rows.FirstOrDefault(x => (x.List.Bindings[x.Row.Binding].Key == main || (x.Row.Second >= 0 && x.List.Bindings[x.Row.Second].Key == main))
            && (hold == null || (x.Row.Hold >= 0 && x.List.Bindings[x.Row.Hold].Key == hold)));
        var bound = row.List != null
            ? RowKeys(row.Row).Select(i => row.List.Bindings[i].Key).ToList()
            // A key of the level, not of the machine (the cursor's): the pad's button is one of the machine's.
            : rows.SelectMany(x => RowKeys(x.Row).Select(i => x.List.Bindings[i].Key)).ToList();
        foreach (var k in padKeys)
            Assert.True(bound.Contains(k), $"level {level}: {pad} presses {k}, which does not work {key} there");
    }

    // Level, a row of its machine's list, how it reads on a pad, and for a stick one of the row's keys,
    // the stick's words for it and the part they move.
    [Theory]
    [InlineData(19, "loader arm up / down", "Right stick up / down", "Ctrl+I", "right stick up", "Backhoe/LoaderArm")]
    [InlineData(18, "loader arm up / down", "B + Key I / Key K", null, null, null)] // a driving level: the left stick only drives
    [InlineData(18, "dipper out / in", "Right stick up / down", "Shift+U", "right stick up", "Backhoe/SideShift/Swing/Boom/Dipper")]
    [InlineData(18, "swing the rear arm", "LT + Key J / Key L", null, null, null)] // the middle joystick: no stick reaches it
    [InlineData(20, "swing the rear arm", "Left stick right / left", "Shift+J", "left stick right", "Backhoe/SideShift/Swing")]
    [InlineData(20, "rear bucket open / curl", "Right stick right / left", "Shift+N", "right stick right", "Backhoe/SideShift/Swing/Boom/Dipper/DipperExt/Bucket")]
    [InlineData(20, "loader arm up / down", "B + Key I / Key K", null, null, null)]
    [InlineData(23, "bucket and linkage curl / tip", "Right stick left / right", "M", "right stick right", "Excavator/Body/Boom/Stick/Bucket")]
    [InlineData(23, "swing the upper body left / right", "Key J / Key L", null, null, null)]
    public void A_row_worked_by_a_joystick_names_the_stick_that_works_it_there(int level, string action, string pad, string? key, string? stick, string? part)
    {
        var play = Level(level);
        play.Host.PadDown(PadButton.A);
        play.Host.Step();
        play.Host.PadUp(PadButton.A);
        play.Host.Step();
        var overlays = new List<ControlsOverlay>();
        play.World.FindComponents(overlays);
        var overlay = overlays.Single(o => o.Object.ActiveInHierarchy && o.Shown.Any(r => r.Action == action));
        Assert.Equal(pad, overlay.Shown.First(r => r.Action == action).Keys);
        if (key != null && stick != null && part != null) StickDoesWhatTheKeyDoes(level, key, stick, part);
    }

    [Fact]
    public void A_list_row_that_reads_RT_alone_is_one_RT_presses_there()
    {
        // RT presses its key (R) only where no machine drives by the pedals: elsewhere it is the throttle alone.
        for (int level = 0; level < 24; level++)
        {
            var play = Level(level);
            var rows = Lists(play).SelectMany(l => Enumerable.Range(0, l.Rows.Count).Where(i => l.Rows[i].Bound).Select(i => l.KeysText(i, InputDevice.Gamepad))).ToList();
            if (!rows.Exists(t => t == "RT" || t.StartsWith("RT /", StringComparison.Ordinal))) continue;
            var host = play.Host;
            host.Input.SetAxis(InputState.RightTrigger, 1f);
            host.PadDown(PadButton.RT);
            host.Step(10);
            Assert.True(host.World.Input.GetKey(GamepadButtons.KeyOf(PadButton.RT)), $"level {level}: a row reads RT, and RT is only the throttle there");
        }
    }

    [Fact]
    public void In_the_truck_levels_the_pads_Y_looks_back_as_V_does()
    {
        var play = Level(4);
        var cam = play.World.FindComponent<ChaseCamera>()!;
        bool before = cam.LookBack;
        play.Host.PadDown(PadButton.Y);
        play.Host.Step();
        play.Host.PadUp(PadButton.Y);
        play.Host.Step();
        Assert.NotEqual(before, cam.LookBack);
        play.Host.TapKey(KeyCode.V);
        Assert.Equal(before, cam.LookBack);
    }

    // Levels where the pad's left stick only drives: the part a joystick of the left stick would move
    // (the loaded backhoe with its bucket down pulls away slowly at part throttle: it gets a full one).
    [Theory]
    [InlineData(23, "Excavator/Body", 0.6f)]      // the excavator beside the truck would swing
    [InlineData(18, "Backhoe/LoaderArm", 0.6f)]   // the loader would rise as the backhoe drives on
    [InlineData(19, "Backhoe/LoaderArm/Plate", 1f)] // steering right would tip the carried rocks
    public void The_pads_left_stick_drives_the_machine_and_leaves_the_joysticks_alone(int level, string part, float throttle)
    {
        var play = Level(level);
        var moved = play.Find(part).Transform;
        var before = moved.LocalRotation;
        var ui = UiSystem.Of(play.World);
        for (int f = 0; f < 60; f++)
        {
            ui.SetGamepadSticks(new Vector2(1f, throttle), Vector2.Zero);
            play.Host.Input.SetAxis(InputState.Horizontal, 1f);
            play.Host.Input.SetAxis(InputState.Vertical, throttle);
            play.Host.Step();
        }
        Assert.True(Quaternion.Dot(before, moved.LocalRotation) > 0.99999f, $"{part} moved");
        Assert.True(play.Body.Velocity.Length() > 0.5f, "the machine does not drive");
    }

    // Holding the goal's keys and pushing the stick the pad goal names move the same part the same way.
    private static void StickDoesWhatTheKeyDoes(int level, string key, string pad, string path)
    {
        Quaternion Moved(Action<PlayFixture, int> work)
        {
            var play = Level(level);
            var part = play.Find(path).Transform;
            var before = part.LocalRotation;
            for (int f = 0; f < 40; f++) { work(play, f); play.Host.Step(); }
            work(play, -1);
            return Quaternion.Inverse(before) * part.LocalRotation;
        }
        var byKeys = Moved((p, f) =>
        {
            foreach (var k in key.Split('+').Select(Key))
                if (f == 0) p.Host.KeyDown(k); else if (f < 0) p.Host.KeyUp(k);
        });
        var words = pad.Split(' ');
        var dir = words[2] switch { "up" => new Vector2(0, 1), "down" => new Vector2(0, -1), "left" => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        var byStick = Moved((p, f) =>
        {
            var ui = UiSystem.Of(p.World);
            var v = f < 0 ? Vector2.Zero : dir;
            if (words[0] == "left")
            {
                ui.SetGamepadSticks(v, Vector2.Zero);
                p.Host.Input.SetAxis(InputState.Horizontal, v.X);
                p.Host.Input.SetAxis(InputState.Vertical, v.Y);
            }
            else ui.SetGamepadSticks(Vector2.Zero, v);
        });
        static float Angle(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.True(Angle(byKeys) > 5f, $"{key} does not move {path}");
        Assert.True(Angle(byStick) > 5f, $"{pad} does not move {path}");
        // Both the same way: the two turns differ by less than either one.
        Assert.True(Angle(Quaternion.Inverse(byKeys) * byStick) < Math.Min(Angle(byKeys), Angle(byStick)), $"{pad} moves {path} another way than {key}");
    }

    // What the stick rows move, below the level's root.
    private static readonly Dictionary<(int, string), string> Parts = new()
    {
        [(19, "Ctrl+I")] = "Backhoe/LoaderArm",
        [(19, "Ctrl+L")] = "Backhoe/LoaderArm/Plate",
        [(23, "B")] = "Excavator/Body/Boom/Stick/Bucket",
    };
}
