/*
 * Tests the UI through a headless host: rectangle layout, pointer handling, buttons, joysticks,
 * sliders and text. Most tests build a canvas and its elements, call Step once, then feed input
 * and step again after each change before they check a log or a control's state. Layout is
 * expected in canvas units with y up from the bottom, while pointer input is in window pixels with
 * y down from the top. On the 1280x720 screen used by most tests one unit is one pixel, so canvas
 * y is 720 minus window y.
 */
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.UI;

public class UiModelTests
{
    /// <summary>
    /// Returns without stepping, so a test can add its elements before the first Step.
    /// </summary>
    private static (HeadlessHost host, Canvas canvas) NewCanvas()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("Canvas");
        var canvas = o.AddComponent<Canvas>();
        o.AddComponent<RectTransform>();
        return (host, canvas);
    }

    /// <summary>
    /// Parameters follow the order anchors, pivot, position, size. With equal anchors, size is the
    /// rectangle's own size; with anchors apart it is added to the span between them.
    /// </summary>
    private static RectTransform Element(HeadlessHost host, string name, Transform parent, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = host.World.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = aMin; rt.AnchorMax = aMax; rt.Pivot = pivot; rt.AnchoredPosition = pos; rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The last four numbers are the expected lower-left corner and size. In the stretched case the
    /// anchors span 1280x360 and the size of -20 each way leaves 1260x340, with its corner at (10,
    /// 10). In the centred case the corner is 640 - 50 = 590 and 360 - 50 = 310.
    /// </summary>
    [Theory]
    // bottom-left anchored, pivot at its corner
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    // top-right corner, pivot top-right: sits in the corner of a 1280x720 canvas
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 0f, 0f, 200f, 100f, 1080f, 620f, 200f, 100f)]
    // stretched over the bottom half with a 10 inset each side
    [InlineData(0f, 0f, 1f, 0.5f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 1260f, 340f)]
    // centred
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 590f, 310f, 100f, 100f)]
    public void Rectangles_follow_anchors_pivot_and_size(float aminx, float aminy, float amaxx, float amaxy, float px, float py,
        float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var (host, canvas) = NewCanvas();
        var rt = Element(host, "E", canvas.Transform, new(aminx, aminy), new(amaxx, amaxy), new(px, py), new(x, y), new(w, h));
        // Local zero is the rectangle's lower-left corner, wherever the pivot lies, so
        // transforming it gives the corner in canvas units.
        var min = Vector2.Transform(Vector2.Zero, rt.LocalToCanvas);
        Assert.Equal(ex, min.X, 3); Assert.Equal(ey, min.Y, 3);
        Assert.Equal(ew, rt.Size.X, 3); Assert.Equal(eh, rt.Size.Y, 3);
    }

    [Fact]
    public void Canvas_scales_with_the_screen_and_children_compose_rotation()
    {
        var (host, canvas) = NewCanvas();
        host.Ui.ScreenSize = new Vector2(2560, 1440);
        Assert.Equal(2f, canvas.ScaleFor(host.Ui.ScreenSize), 4);
        // Geometry is read below without a Step, so the layout is invalidated by hand, here and
        // again once the elements are in place.
        host.Ui.Invalidate();

        // The parent's centre is (640, 360) in canvas units, which do not change with the doubled
        // screen. The child's anchor lies 100 to the right of it, and the 90° turn carries that
        // offset to (0, 100), hence (640, 460) below.
        var parent = Element(host, "P", canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        parent.Rotation = 90f;
        var child = Element(host, "C", parent.Transform, new(1f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(20, 20));
        host.Ui.Invalidate();
        // The child sits at the parent's right edge; rotating the parent 90° counter-clockwise puts it above.
        var c = child.CanvasCenter;
        Assert.Equal(640f, c.X, 2);
        Assert.Equal(460f, c.Y, 2);
        Assert.Equal(90f, child.CanvasRotation, 2);
        // Window pixel of that centre: y down, scaled by 2.
        var px = host.Ui.CanvasToScreen(canvas, c);
        // The centre maps back into the child. At scale 2, 60 pixels are 30 canvas units, well
        // past the child's half-width of 10.
        Assert.True(child.Contains(host.Ui.ScreenToCanvas(child, px)));
        Assert.False(child.Contains(host.Ui.ScreenToCanvas(child, px + new Vector2(60, 0))));
    }

    /// <summary>
    /// Places a 100x100 button with its lower-left corner at pos. The Image gives the pointer
    /// something to hit, and the three handlers write to one shared log, so tests can check the
    /// order of events as well as their number.
    /// </summary>
    private static Button MakeButton(HeadlessHost host, Canvas canvas, string name, Vector2 pos, List<string> log)
    {
        var rt = Element(host, name, canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, pos, new(100, 100));
        rt.Object.AddComponent<Image>();
        var b = rt.Object.AddComponent<Button>();
        b.Pressed += () => log.Add(name + " press");
        b.Released += () => log.Add(name + " release");
        b.Clicked += () => log.Add(name + " click");
        return b;
    }

    // Pixels are window pixels: y from the top of a 720-high window.
    [Fact]
    public void Pointer_press_release_click_and_leaving_while_held()
    {
        var (host, canvas) = NewCanvas();
        var log = new List<string>();
        var b = MakeButton(host, canvas, "B", new(0, 0), log);
        host.Step();

        // Window (50, 670) is canvas (50, 50), the middle of the button.
        host.Pointer(new(50, 670), true); host.Step();
        Assert.True(b.IsPressed);
        host.Pointer(new(50, 670), false); host.Step();
        Assert.Equal(new[] { "B press", "B release", "B click" }, log);

        log.Clear();
        host.Pointer(new(50, 670), true); host.Step();
        // Without the second argument the pointer moves and its button stays as it was, here held
        // down.
        host.Pointer(new(400, 300)); host.Step();          // leaves while held: released, no click
        Assert.Equal(new[] { "B press", "B release" }, log);
        host.Pointer(new(50, 670)); host.Step();           // coming back does not press again
        host.Pointer(new(50, 670), false); host.Step();
        Assert.Equal(new[] { "B press", "B release" }, log);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Top_most_button_wins_and_hidden_canvases_take_no_clicks()
    {
        var (host, canvas) = NewCanvas();
        var log = new List<string>();
        MakeButton(host, canvas, "Under", new(0, 0), log);
        // Over spans x 50 to 150 and Under 0 to 100, so x = 75 hits both. Over was created later
        // under the same parent and so lies on top.
        var over = MakeButton(host, canvas, "Over", new(50, 0), log);
        host.Step();
        host.Pointer(new(75, 670), true); host.Step();
        host.Pointer(new(75, 670), false); host.Step();
        Assert.Equal(new[] { "Over press", "Over release", "Over click" }, log);

        log.Clear();
        over.Interactable = false;
        host.Pointer(new(75, 670), true); host.Step();
        host.Pointer(new(75, 670), false); host.Step();
        Assert.Empty(log); // a disabled control still sits on top and swallows the click, like a real one

        log.Clear();
        canvas.Enabled = false;
        // x = 25 touches only Under, which is still interactable, so the empty log is due to the
        // disabled canvas and not to Over.
        host.Pointer(new(25, 670), true); host.Step();
        host.Pointer(new(25, 670), false); host.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void Held_button_releases_when_its_canvas_hides()
    {
        var (host, canvas) = NewCanvas();
        var log = new List<string>();
        MakeButton(host, canvas, "B", new(0, 0), log);
        host.Step();
        host.Pointer(new(50, 670), true); host.Step();
        // The pointer is still down and has not moved; hiding the canvas alone must end the press,
        // and without a click.
        canvas.Enabled = false; host.Step();
        Assert.Equal(new[] { "B press", "B release" }, log);
    }

    [Fact]
    public void Joystick_follows_the_drag_clamps_to_the_circle_and_springs_back()
    {
        var (host, canvas) = NewCanvas();
        // The pivot is at the centre, so the position (200, 200) is the middle of the stick and
        // drag offsets are measured from there. Reach is Travel times the half-width: 0.5 * 100 =
        // 50.
        var rt = Element(host, "vincana", canvas.Transform, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(200, 200), new(200, 200));
        var j = rt.Object.AddComponent<Joystick>();
        j.Travel = 0.5f; // 50 units of reach
        host.Step();
        Assert.Same(j, Joystick.Find(host.World, "vincana"));
        Assert.Null(Joystick.Find(host.World, "other"));

        // Centre at canvas (200, 200) = window (200, 520).
        host.Pointer(new(200, 520), true); host.Step();
        // 25 of 50 units to the right gives 0.5.
        host.Pointer(new(225, 520)); host.Step();
        Assert.Equal(0.5f, j.Horizontal, 3); Assert.Equal(0f, j.Vertical, 3);
        host.Pointer(new(200, 420)); host.Step();            // 100 up: clamped to 1
        Assert.Equal(1f, j.Vertical, 3);
        // The offset is (200, 200) in canvas units. Clamping keeps its direction and cuts its
        // length to 1, so both axes end near 0.707 and neither reaches 1.
        host.Pointer(new(400, 320)); host.Step();            // far outside: on the unit circle
        Assert.Equal(1f, j.Value.Length(), 3);
        host.Pointer(new(400, 320), false); host.Step();
        Assert.Equal(Vector2.Zero, j.Value);

        // A scripted value has to last over several steps with no pointer on the stick, and not
        // spring back as it does after a drag.
        host.SetJoystick("vincana", 0.4f, -0.2f); host.Step(3);
        Assert.Equal(0.4f, j.Horizontal, 4); Assert.Equal(-0.2f, j.Vertical, 4);
        // An inactive joystick can no longer be found, yet reading its axis by name through the
        // registry gives 0 and does not throw.
        rt.Object.SetActive(false);
        Assert.Null(Joystick.Find(host.World, "vincana"));
        Assert.Equal(0f, JoystickRegistry.Of(host.World).Horizontal("vincana"));
    }

    [Fact]
    public void Gamepad_right_stick_feeds_a_single_joystick_and_lets_go()
    {
        var (host, canvas) = NewCanvas();
        var rt = Element(host, "asd", canvas.Transform, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(200, 200), new(200, 200));
        var j = rt.Object.AddComponent<Joystick>();
        // The first argument is the left stick and the second the right. With a lone joystick only
        // the right one must show up, so the left is given a clearly different value.
        host.Ui.SetGamepadSticks(new(0.9f, 0), new(0.3f, 0.7f));
        host.Step();
        Assert.Equal(0.3f, j.Horizontal, 4); Assert.Equal(0.7f, j.Vertical, 4);
        host.Ui.SetGamepadSticks(new(0.9f, 0), new(0.05f, 0f)); // inside the dead zone
        host.Step();
        // Inside the dead zone the value is exactly zero, not merely small.
        Assert.Equal(Vector2.Zero, j.Value);
    }

    [Fact]
    public void Slider_clamps_rounds_and_reports_changes_once()
    {
        var (host, canvas) = NewCanvas();
        var rt = Element(host, "S", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 40));
        var s = rt.Object.AddComponent<Slider>();
        s.Min = 0; s.Max = 10;
        var seen = new List<float>();
        // Subscribed after Min and Max are set, so the list holds only what the assignments below
        // report.
        s.ValueChanged += seen.Add;
        host.Step();
        // The first 25 is clamped to 10 and reported. The second leaves the value at 10 and NaN is
        // ignored, so neither adds a report.
        s.Value = 25; s.Value = 25; s.Value = float.NaN;
        Assert.Equal(new[] { 10f }, seen);
        s.WholeNumbers = true;
        host.SetSlider("Canvas/S", 3.6f);
        Assert.Equal(4f, s.Value);
        // Dragging: a quarter of the way along.
        host.Pointer(new(50, 700), true); host.Step();
        Assert.Equal(3f, s.Value); // 2.5 rounds up
        host.Pointer(new(50, 700), false); host.Step();
    }

    [Fact]
    public void Scripted_buttons_fail_clearly_when_absent()
    {
        var (host, _) = NewCanvas();
        // The message must carry the path asked for, so that a failing script shows which control
        // it missed.
        var e = Assert.Throws<InvalidOperationException>(() => host.PressButton("Canvas/Nope"));
        Assert.Contains("Canvas/Nope", e.Message);
        Assert.Throws<InvalidOperationException>(() => host.SetJoystick("none", 1, 0));
    }

    [Fact]
    public void Exceptions_in_handlers_are_logged_when_not_rethrown()
    {
        // With rethrow off, an exception from a handler goes to the host's log and the caller
        // carries on; the test relies on that to get past ClickButton.
        var host = new HeadlessHost(rethrow: false);
        var o = host.World.CreateObject("Canvas");
        o.AddComponent<Canvas>();
        var b = host.World.CreateObject("B", o.Transform).AddComponent<Button>();
        b.Object.AddComponent<RectTransform>();
        b.Pressed += () => throw new InvalidOperationException("boom");
        host.ClickButton("Canvas/B");
        Assert.Contains(host.Log, l => l.Contains("boom"));
        // The handler threw during the press, yet the button must still finish the click and not
        // stay held.
        Assert.False(b.IsPressed);
    }
}

public class UiPointerRoutingTests
{
    [Fact]
    public void Icons_work_their_button_and_panels_block_what_lies_under_them()
    {
        var host = new HeadlessHost();
        var canvasObj = host.World.CreateObject("Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<RectTransform>();
        var log = new List<string>();

        // Anchors and pivot are all at the lower left, so pos is the corner's offset from the
        // parent's corner.
        RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size)
        {
            var rt = host.World.CreateObject(name, parent).AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = System.Numerics.Vector2.Zero;
            rt.AnchoredPosition = pos; rt.SizeDelta = size;
            return rt;
        }

        var under = Rect("Under", canvas.Transform, new(0, 0), new(200, 200));
        under.Object.AddComponent<Image>();
        under.Object.AddComponent<Button>().Clicked += () => log.Add("under");
        // The icon has an Image but no Button, so a click that lands on it has to be passed up to
        // its parent's button.
        var icon = Rect("Icon", under.Transform, new(10, 10), new(50, 50));
        icon.Object.AddComponent<Image>();
        var panel = Rect("Panel", canvas.Transform, new(100, 0), new(300, 300)); // covers the right half of Under
        panel.Object.AddComponent<Image>();
        host.Step();

        void Click(float x, float y)
        {
            // Takes canvas coordinates and flips y, as the host expects window pixels counted from
            // the top.
            host.Pointer(new(x, 720 - y), true); host.Step();
            host.Pointer(new(x, 720 - y), false); host.Step();
        }

        Click(30, 30);   // on the icon: works the button it sits on
        Click(150, 50);  // on the panel over the button: nothing
        // Only this flag changes between the two clicks at (150, 50), so the second log entry must
        // come from the panel letting the pointer through.
        panel.Object.GetComponent<Image>()!.RaycastTarget = false;
        Click(150, 50);  // a panel that does not catch the pointer lets the click through
        Assert.Equal(new[] { "under", "under" }, log);
    }

    [Fact]
    public void Text_set_from_characters_reads_back_and_yields_to_a_later_string()
    {
        var host = new HeadlessHost();
        var text = host.World.CreateObject("Label").AddComponent<Text>();
        text.SetChars("01 : 05 : 25");
        Assert.Equal("01 : 05 : 25", text.Value);
        Assert.Equal("01 : 05 : 25", text.Chars.ToString());
        // Shorter than the text before it, so characters left over from the longer one would show
        // up here.
        text.SetChars("9");
        Assert.Equal("9", text.Value);

        // A copy keeps a buffer of its own.
        var copy = host.World.Instantiate(text.Object).GetComponent<Text>()!;
        copy.SetChars("copy");
        Assert.Equal("9", text.Value);

        // Both views must follow the last write: after SetChars the string is made from the
        // characters, and after this assignment the characters come from the string.
        text.Value = "plain";
        Assert.Equal("plain", text.Chars.ToString());
    }
}
