/*
 * Turns input script text into a list of events and plays them into a world by frame number. Parse
 * splits the text into lines, ParseLine checks each one and builds an InputEvent, and the sorted
 * list is kept with a cursor that ApplyUpTo moves forward. Apply sends key, axis, pad and mouse
 * events to the scripted backend, and button, slider and joystick events to the world's UI. ToLine
 * goes the other way and gives InputRecorder the text it writes. The cursor never moves back, so a
 * second run needs a newly parsed script.
 */
using System.Globalization;
using System.Numerics;
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Input;
using HeavyYard.Runtime.UI;

namespace HeavyYard.Runtime.Hosting;

/// <summary>
/// A new kind needs a case in ParseLine, ToLine and Apply: ToLine writes a kind it does not list as
/// a mouse line, and Apply does nothing for one.
/// </summary>
public enum InputEventKind { Key, Axis, Button, Joystick, Slider, Mouse, Pad }

public enum ButtonAction { Press, Release, Click }

/// <summary>One line of an input script: what happens before the given frame runs.</summary>
public sealed record InputEvent(int Frame, InputEventKind Kind, int Line)
{
    /// <summary>
    /// Kind decides which of these properties carry a value; the others keep their defaults and are
    /// not read.
    /// </summary>
    public KeyCode Key { get; init; }
    public PadButton Pad { get; init; }
    /// <summary>
    /// True for down, false for up; a mouse event uses it only when MouseButton is set.
    /// </summary>
    public bool Down { get; init; }
    /// <summary>Axis name, object path or joystick name.</summary>
    public string Target { get; init; } = "";
    /// <summary>
    /// The axis or slider value, the joystick's horizontal deflection, or the mouse x in pixels.
    /// </summary>
    public float X { get; init; }
    public float Y { get; init; }
    public ButtonAction Action { get; init; }
    /// <summary>For mouse lines: the button that changes, or null when the pointer only moves.</summary>
    public MouseButton? MouseButton { get; init; }

    /// <summary>The line as the script format writes it.</summary>
    public string ToLine()
    {
        var f = Frame.ToString(CultureInfo.InvariantCulture);
        // Each arm must keep the token order ParseLine expects: a slider event for frame 12 gives
        // "12 slider Panel/Speed 0.5".
        return Kind switch
        {
            InputEventKind.Key => $"{f} key {Key} {(Down ? "down" : "up")}",
            InputEventKind.Axis => $"{f} axis {Target} {Num(X)}",
            InputEventKind.Pad => $"{f} pad {Pad} {(Down ? "down" : "up")}",
            InputEventKind.Button => $"{f} button {Target} {Action.ToString().ToLowerInvariant()}",
            InputEventKind.Joystick => $"{f} joystick {Target} {Num(X)} {Num(Y)}",
            InputEventKind.Slider => $"{f} slider {Target} {Num(X)}",
            _ => MouseButton is { } b
                ? $"{f} mouse {Num(X)} {Num(Y)} {b.ToString().ToLowerInvariant()} {(Down ? "down" : "up")}"
                : $"{f} mouse {Num(X)} {Num(Y)}",
        };
    }

    /// <summary>
    /// "R" keeps enough digits to read the same float back, and the invariant culture keeps '.' as
    /// the decimal sign, which Finite relies on.
    /// </summary>
    internal static string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>A script line that cannot be read; names the file and the line.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string file, int line, string reason) : base($"{file}:{line}: {reason}")
    {
        File = file; Line = line; Reason = reason;
    }

    public string File { get; }
    public int Line { get; }
    public string Reason { get; }
}

/// <summary>
/// Scripted input, one event a line, '#' starts a comment:
/// <c>frame key KeyName down|up</c>, <c>frame pad Button down|up</c>,
/// <c>frame axis Horizontal|Vertical value</c>, <c>frame axis LeftTrigger|RightTrigger value</c>,
/// <c>frame button object/path press|release|click</c>, <c>frame joystick name h v</c>,
/// <c>frame slider object/path value</c>, <c>frame mouse x y [left|right|middle down|up]</c>.
/// </summary>
public sealed class InputScript
{
    private readonly List<InputEvent> _events;
    /// <summary>
    /// Index of the first event not yet applied; it only grows, so an event is applied at most
    /// once.
    /// </summary>
    private int _next;

    /// <summary>
    /// Expects events already sorted by frame, because ApplyUpTo stops at the first one that lies
    /// ahead.
    /// </summary>
    private InputScript(string file, List<InputEvent> events) { File = file; _events = events; }

    public string File { get; }
    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>
    /// System.IO.File is written in full because the File property hides the short name here.
    /// </summary>
    public static InputScript Load(string path) => Parse(System.IO.File.ReadAllText(path), path);

    public static InputScript Parse(string text, string file = "input")
    {
        var events = new List<InputEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            // A '#' cuts the line wherever it stands, so a target name cannot contain one.
            int hash = raw.IndexOf('#');
            if (hash >= 0) raw = raw[..hash];
            // A null separator splits on any white space, which also removes the '\r' of Windows
            // line ends.
            var tokens = raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length == 0) continue;
            // Line numbers start at 1 and count blank and comment lines, so they match what an
            // editor shows.
            events.Add(ParseLine(tokens, file, i + 1));
        }
        // Stable by frame, so lines of one frame keep their written order.
        var ordered = events.Select((e, idx) => (e, idx)).OrderBy(p => p.e.Frame).ThenBy(p => p.idx).Select(p => p.e).ToList();
        return new InputScript(file, ordered);
    }

    private static InputEvent ParseLine(string[] t, string file, int line)
    {
        InputScriptException Bad(string why) => new(file, line, why);
        // NumberStyles.None accepts digits only, so "-1" and "+5" are refused, as is a number too
        // large for an int.
        if (!int.TryParse(t[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            throw Bad($"'{t[0]}' is not a frame number");
        if (t.Length < 2) throw Bad("missing event after the frame number");
        string kind = t[1];
        switch (kind)
        {
            case "key":
                if (t.Length != 4) throw Bad("expected: <frame> key <KeyName> down|up");
                if (!KeyNames.TryParse(t[2], out var key) || key == KeyCode.None) throw Bad($"unknown key '{t[2]}'");
                return new InputEvent(frame, InputEventKind.Key, line) { Key = key, Down = UpDown(t[3]) ?? throw Bad($"expected down or up, not '{t[3]}'") };
            case "pad":
                if (t.Length != 4) throw Bad("expected: <frame> pad <Button> down|up");
                if (!GamepadButtons.TryParse(t[2], out var pad)) throw Bad($"unknown gamepad button '{t[2]}' ({string.Join(", ", Enum.GetNames<PadButton>())})");
                return new InputEvent(frame, InputEventKind.Pad, line) { Pad = pad, Down = UpDown(t[3]) ?? throw Bad($"expected down or up, not '{t[3]}'") };
            case "axis":
                {
                    if (t.Length != 4) throw Bad("expected: <frame> axis <AxisName> <value>");
                    bool trigger = t[2] == InputState.LeftTrigger || t[2] == InputState.RightTrigger;
                    if (!trigger && t[2] != InputState.Horizontal && t[2] != InputState.Vertical)
                        throw Bad($"unknown axis '{t[2]}' (Horizontal, Vertical, LeftTrigger or RightTrigger)");
                    float? v = Unit(t[3]);
                    // Unit allows -1..1 but triggers start at 0. A negative reading becomes null
                    // so that the throw below handles it: "LeftTrigger -0.5" fails with the range
                    // 0..1.
                    if (trigger && v < 0f) v = null;
                    return new InputEvent(frame, InputEventKind.Axis, line) { Target = t[2], X = v ?? throw Bad($"'{t[3]}' is not a number in {(trigger ? "0..1" : "-1..1")}") };
                }
            case "button":
                {
                    if (t.Length < 4) throw Bad("expected: <frame> button <object path> press|release|click");
                    // The action is taken from the end because a path may contain spaces: "10
                    // button Main Menu/Start Game click" gives the target "Main Menu/Start Game".
                    // A run of spaces inside a path becomes one space.
                    ButtonAction? a = t[^1] switch { "press" => ButtonAction.Press, "release" => ButtonAction.Release, "click" => ButtonAction.Click, _ => null };
                    if (a == null) throw Bad($"expected press, release or click, not '{t[^1]}'");
                    return new InputEvent(frame, InputEventKind.Button, line) { Target = string.Join(' ', t[2..^1]), Action = a.Value };
                }
            case "joystick":
                // The two numbers are the last tokens and all between them and the kind is the
                // name, so five tokens are the minimum.
                if (t.Length < 5) throw Bad("expected: <frame> joystick <name> <h> <v>");
                return new InputEvent(frame, InputEventKind.Joystick, line)
                {
                    Target = string.Join(' ', t[2..^2]),
                    X = Unit(t[^2]) ?? throw Bad($"'{t[^2]}' is not a number in -1..1"),
                    Y = Unit(t[^1]) ?? throw Bad($"'{t[^1]}' is not a number in -1..1"),
                };
            case "slider":
                if (t.Length < 4) throw Bad("expected: <frame> slider <object path> <value>");
                // A slider value only has to be finite; its range is not checked here.
                return new InputEvent(frame, InputEventKind.Slider, line)
                {
                    Target = string.Join(' ', t[2..^1]),
                    X = Finite(t[^1]) ?? throw Bad($"'{t[^1]}' is not a number"),
                };
            case "mouse":
                {
                    // Five tokens would be a button without down or up, so only four or six pass.
                    if (t.Length != 4 && t.Length != 6) throw Bad("expected: <frame> mouse <x> <y> [left|right|middle down|up]");
                    var e = new InputEvent(frame, InputEventKind.Mouse, line)
                    {
                        X = Finite(t[2]) ?? throw Bad($"'{t[2]}' is not a number"),
                        Y = Finite(t[3]) ?? throw Bad($"'{t[3]}' is not a number"),
                    };
                    if (t.Length == 6)
                    {
                        MouseButton? b = t[4] switch { "left" => MouseButton.Left, "right" => MouseButton.Right, "middle" => MouseButton.Middle, _ => null };
                        if (b == null) throw Bad($"unknown mouse button '{t[4]}'");
                        e = e with { MouseButton = b, Down = UpDown(t[5]) ?? throw Bad($"expected down or up, not '{t[5]}'") };
                    }
                    return e;
                }
            default:
                throw Bad($"unknown event '{kind}' (key, pad, axis, button, joystick, slider or mouse)");
        }
    }

    private static bool? UpDown(string s) => s switch { "down" => true, "up" => false, _ => null };

    /// <summary>
    /// The finite check is needed because TryParse also accepts "NaN" and "Infinity".
    /// </summary>
    private static float? Finite(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;

    private static float? Unit(string s) => Finite(s) is { } v && v >= -1f && v <= 1f ? v : null;

    /// <summary>Applies every event due by this frame; UI targets that are not there are logged and skipped.</summary>
    public void ApplyUpTo(int frame, World world, ScriptedInputBackend input, InputRecorder? recorder = null)
    {
        // Events from skipped frames are caught up: with events at 3 and 5, a first call for frame
        // 5 applies both, in that order.
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            // The cursor moves before the event is applied, so one that fails is skipped and not
            // tried again on the next call.
            var e = _events[_next++];
            try
            {
                Apply(e, world, input);
                // Reached only when Apply succeeded. The recording gets the frame the event really
                // ran on: one written for 3 but applied at 5 is recorded as 5.
                recorder?.Write(e with { Frame = frame });
            }
            catch (InvalidOperationException ex)
            {
                world.Log.Write($"input script {File}:{e.Line}: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Leaves the cursor alone, so single events can be applied without a script.
    /// </summary>
    public static void Apply(InputEvent e, World world, ScriptedInputBackend input)
    {
        var ui = UiSystem.Of(world);
        switch (e.Kind)
        {
            case InputEventKind.Key: input.SetKey(e.Key, e.Down); break;
            case InputEventKind.Axis: input.SetAxis(e.Target, e.X); break;
            case InputEventKind.Pad: input.SetPadButton(e.Pad, e.Down); break;
            case InputEventKind.Joystick: ui.FindJoystick(e.Target).SetScripted(e.X, e.Y); break;
            case InputEventKind.Slider: ui.FindSlider(e.Target).Value = e.X; break;
            case InputEventKind.Mouse:
                // The position is set first, so a button change in the same event happens at the
                // new place.
                input.SetMouse(new Vector2(e.X, e.Y));
                if (e.MouseButton is { } b) input.SetMouseButton(b, e.Down);
                break;
            case InputEventKind.Button:
                var button = ui.FindButton(e.Target);
                if (e.Action == ButtonAction.Press) button.Press();
                else if (e.Action == ButtonAction.Release) button.Release(click: true);
                else button.Click();
                break;
        }
    }
}
