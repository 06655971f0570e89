/*
 * Checks that input recorded from devices can be replayed as a script with the same result. One
 * world polls fake devices through RecordingInput, which writes to a text recorder; a second world
 * is fed the parsed script. Trace steps both worlds the same way and turns each frame into a line
 * of text, and the two lists must match.
 */
using System.Numerics;
using HeavyYard.Desktop.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Desktop.Tests;

public class RecordingInputTests
{
    /// <summary>Plays a fixed device history, as the Raylib back end would report it.</summary>
    private sealed class FakeDevices : IInputBackend
    {
        /// <summary>
        /// Everything depends on the frame number alone, and NaN marks an analog control with no
        /// reading. The stick runs from 0.2537 at frame 2 to 1.2685 at frame 6, then the trigger
        /// gives 0.3, 0.6 and 0.9 at frames 7 to 9, so PadAnalog holds from 2 to 9 without a gap.
        /// </summary>
        public void Poll(InputSnapshot s, int frame)
        {
            s.Keys[(int)KeyCode.UpArrow] = frame is >= 3 and < 9;
            s.Keys[(int)KeyCode.Space] = frame == 5;
            s.MousePosition = frame < 4 ? new Vector2(100, 100) : new Vector2(100 + frame * 2.5f, 300);
            s.MouseButtons[0] = frame is >= 6 and < 8;
            s.StickHorizontal = frame is >= 2 and < 7 ? 0.2537f * (frame - 1) : float.NaN; // past 1 at frame 6: clamped
            s.StickVertical = float.NaN;
            s.PadButtons[(int)PadButton.B] = frame is >= 4 and < 6;
            s.RightTrigger = frame is >= 7 and < 10 ? 0.3f * (frame - 6) : float.NaN;
            s.PadAnalog = !float.IsNaN(s.StickHorizontal) || !float.IsNaN(s.RightTrigger);
        }
    }

    /// <summary>Each frame's keys, pointer, buttons and smoothed axes as the game reads them.</summary>
    private static List<string> Trace(World w, Action<int>? before, int frames)
    {
        var trace = new List<string>();
        for (int f = 1; f <= frames; f++)
        {
            // Runs ahead of Step so that a replayed frame's events are in place when the world
            // reads its input.
            before?.Invoke(f);
            w.Step(1f / 60f);
            var i = w.Input;
            trace.Add($"{i.GetKey(KeyCode.UpArrow)} {i.GetKeyDown(KeyCode.Space)} {i.MousePosition} {i.GetMouseButtonDown(MouseButton.Left)} " +
                      $"{i.GetMouseButtonUp(MouseButton.Left)} {i.GetAxis("Horizontal"):0.0000} {i.GetAxis("Mouse X"):0.000} " +
                      $"{i.GetKey(KeyCode.LeftControl)} {i.GetAxis("Vertical"):0.0000} {i.LastDevice}");
        }
        return trace;
    }

    [Fact]
    public void A_device_recording_replays_to_the_same_input_frame_by_frame()
    {
        var text = new StringWriter();
        var recorder = new InputRecorder(text);
        var live = new World(new WorldOptions { Input = new RecordingInput(new FakeDevices(), recorder), EchoLogToStderr = false });
        var expected = Trace(live, null, 12);
        recorder.Flush();

        var script = InputScript.Parse(text.ToString(), "recorded.txt");
        // The trigger and pad button B have no column of their own in the trace, so their presence
        // in the script is checked directly.
        Assert.Contains(script.Events, e => e.Kind == InputEventKind.Axis && e.Target == InputState.RightTrigger);
        Assert.Contains(script.Events, e => e.Kind == InputEventKind.Pad && e.Pad == PadButton.B && e.Down);
        Assert.Contains(script.Events, e => e.Kind == InputEventKind.Mouse && e.MouseButton == MouseButton.Left && e.Down);

        // The same back end goes to the world and to ApplyUpTo; otherwise the script's events
        // would not reach this world.
        var scripted = new ScriptedInputBackend();
        var replay = new World(new WorldOptions { Input = scripted, EchoLogToStderr = false });
        var actual = Trace(replay, f => script.ApplyUpTo(f, replay, scripted), 12);
        Assert.Equal(expected, actual);
    }
}
