/*
 * Checks the text format that scripts input by frame number, and its replay into a running host.
 * Parse turns lines into events sorted by frame, or throws with the source name and line number.
 * ApplyUpTo then feeds the due events to the host before each frame, and passes them to a recorder
 * that writes the same format back out.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Hosting;

public class InputScriptTests
{
    /// <summary>
    /// Names are matched by case, so "a" is not button A. Stick axes take -1..1 and triggers 0..1,
    /// and NaN has to be refused explicitly because it compares false with both bounds.
    /// </summary>
    [Theory]
    [InlineData("x key A down", "not a frame number")]
    [InlineData("-3 key A down", "not a frame number")]
    [InlineData("5 key Nope down", "unknown key 'Nope'")]
    [InlineData("5 key A sideways", "expected down or up")]
    [InlineData("5 axis Sideways 1", "unknown axis")]
    [InlineData("5 axis Horizontal 2", "not a number in -1..1")]
    [InlineData("5 axis Horizontal NaN", "not a number in -1..1")]
    [InlineData("5 axis RightTrigger -0.5", "not a number in 0..1")]
    [InlineData("5 axis LeftTrigger 1.5", "not a number in 0..1")]
    [InlineData("5 pad Z down", "unknown gamepad button 'Z'")]
    [InlineData("5 pad a down", "unknown gamepad button 'a'")]
    [InlineData("5 pad A held", "expected down or up")]
    [InlineData("5 button Canvas/Go push", "expected press, release or click")]
    [InlineData("5 joystick vincana 0.5", "expected: <frame> joystick")]
    [InlineData("5 mouse 10 10 left", "expected: <frame> mouse")]
    [InlineData("5 mouse 10 10 thumb down", "unknown mouse button")]
    [InlineData("5 jump", "unknown event 'jump'")]
    [InlineData("5", "missing event")]
    public void Bad_lines_name_the_file_and_line(string bad, string reason)
    {
        // The bad line comes third, after a comment and a valid event, so comment lines must count
        // towards the reported number.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("# header\n1 key A down\n" + bad + "\n", "run.txt"));
        Assert.Equal(3, e.Line);
        Assert.StartsWith("run.txt:3: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Lines_round_trip_and_sort_by_frame()
    {
        // Deliberately out of order, with a comment after an event and a target path that contains
        // spaces.
        const string text = """
            # drive, then look around
            10 key UpArrow down   # hold
            2 axis Horizontal -0.25
            2 button Canvas/Level Grid/Level 1 click
            4 joystick vincana 0.5 -1
            6 slider Canvas/Volume 0.75
            8 mouse 640.5 360 left down
            9 mouse 700 360
            12 key UpArrow up
            13 pad DpadDown down
            14 axis RightTrigger 0.6
            """;
        var s = InputScript.Parse(text);
        Assert.Equal(new[] { 2, 2, 4, 6, 8, 9, 10, 12, 13, 14 }, s.Events.Select(e => e.Frame));
        Assert.Equal(PadButton.DpadDown, s.Events[8].Pad);
        // Index 1 is the second of two events in frame 2, so events sharing a frame keep their
        // order in the text.
        Assert.Equal("Canvas/Level Grid/Level 1", s.Events[1].Target);
        var again = InputScript.Parse(string.Join("\n", s.Events.Select(e => e.ToLine())));
        // Comparing written lines shows that writing, parsing and writing again changes nothing.
        Assert.Equal(s.Events.Select(e => e.ToLine()), again.Events.Select(e => e.ToLine()));
    }

    [Fact]
    public void Script_drives_keys_and_logs_missing_ui_targets()
    {
        var host = new HeadlessHost();
        var s = InputScript.Parse("1 key Space down\n2 button Canvas/Missing click\n3 key Space up\n", "t.txt");
        var rec = new StringWriter();
        using var recorder = new InputRecorder(rec);
        bool heldAt2 = false, heldAt3 = true;
        // Events are applied before the frame runs, so a key pressed in frame 1 already counts in
        // that frame.
        host.BeforeFrame += f => s.ApplyUpTo(f, host.World, host.Input, recorder);
        // Stops after frame 2, when the key is still held. The next step applies the release.
        host.Step(2);
        heldAt2 = host.World.Input.GetKey(KeyCode.Space);
        host.Step();
        heldAt3 = host.World.Input.GetKey(KeyCode.Space);
        Assert.True(heldAt2);
        Assert.False(heldAt3);
        Assert.Contains(host.Log, l => l.StartsWith("input script t.txt:2: ") && l.Contains("Canvas/Missing"));
        recorder.Flush();
        // The first recorded line is skipped as it is no event. The click on the missing button
        // must not be recorded, since it was never carried out.
        Assert.Equal(new[] { "1 key Space down", "3 key Space up" }, rec.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(l => l.TrimEnd('\r')));
    }
}
