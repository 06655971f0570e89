using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.UI;

/// <summary>The machines' on-screen controls show and hide with the player's mode and the input in use.</summary>
public class OnScreenControlTests
{
    // A pedal in an on-screen group at the bottom left of a 1280x720 canvas, and a plain button beside it.
    private static (HeadlessHost host, Button pedal, Button plain, List<string> log) Yard(OnScreenControlsMode mode)
    {
        var host = new HeadlessHost();
        var canvasObject = host.World.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<RectTransform>();
        var group = host.World.CreateObject("Pedals", canvasObject.Transform);
        var area = group.AddComponent<RectTransform>();
        area.AnchorMin = Vector2.Zero; area.AnchorMax = Vector2.One; area.SizeDelta = Vector2.Zero;
        group.AddComponent<OnScreenControl>();
        var log = new List<string>();
        Button Make(string name, Transform parent, float x)
        {
            var o = host.World.CreateObject(name, parent);
            var rt = o.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.AnchoredPosition = new(x, 0);
            rt.SizeDelta = new(100, 100);
            o.AddComponent<Image>();
            var b = o.AddComponent<Button>();
            b.Clicked += () => log.Add(name);
            return b;
        }
        var pedal = Make("Gas", group.Transform, 0);
        var plain = Make("Pause", canvasObject.Transform, 200);
        host.Ui.ControlsMode = mode;
        host.Step();
        return (host, pedal, plain, log);
    }

    private static void Click(HeadlessHost host, float x)
    {
        host.Pointer(new(x, 670), true); host.Step();
        host.Pointer(new(x, 670), false); host.Step();
    }

    private static void Tap(HeadlessHost host, KeyCode key)
    {
        host.KeyDown(key); host.Step();
        host.KeyUp(key); host.Step();
    }

    [Fact]
    public void Auto_hides_them_after_a_key_or_a_stick_and_the_mouse_brings_them_back_for_its_click()
    {
        var (host, pedal, _, log) = Yard(OnScreenControlsMode.Auto);
        Assert.True(host.Ui.ControlsVisible); // a new player sees them

        Tap(host, KeyCode.W);
        Assert.False(host.Ui.ControlsVisible);
        // Put away, the group still counts as shown: scripts and a gamepad's sticks keep working it.
        Assert.True(UiSystem.IsShown(pedal));

        // The press that comes with the mouse's move reaches the pedal at once.
        Click(host, 50);
        Assert.True(host.Ui.ControlsVisible);
        Assert.Equal(new[] { "Gas" }, log);

        host.Input.SetAxis(InputState.Vertical, 0.8f); host.Step();
        Assert.False(host.Ui.ControlsVisible);
        host.Input.SetAxis(InputState.Vertical, float.NaN);
        host.Pointer(new(300, 300)); host.Step();
        Assert.True(host.Ui.ControlsVisible);
    }

    [Fact]
    public void A_key_pressed_while_the_mouse_holds_a_pedal_leaves_them_shown()
    {
        var (host, _, _, _) = Yard(OnScreenControlsMode.Auto);
        host.Pointer(new(50, 670), true); host.Step();
        Tap(host, KeyCode.LeftShift);
        Assert.True(host.Ui.ControlsVisible);
    }

    [Theory]
    [InlineData(OnScreenControlsMode.Always, true)]
    [InlineData(OnScreenControlsMode.Never, false)]
    public void Always_and_never_ignore_the_input_in_use(OnScreenControlsMode mode, bool visible)
    {
        var (host, _, _, log) = Yard(mode);
        Tap(host, KeyCode.Space);
        Assert.Equal(visible, host.Ui.ControlsVisible);
        Click(host, 50);
        Assert.Equal(visible, host.Ui.ControlsVisible);
        // Hidden, the pointer passes through the pedal; a control outside the groups always works.
        Click(host, 250);
        Assert.Equal(visible ? new[] { "Gas", "Pause" } : new[] { "Pause" }, log);
    }
}
