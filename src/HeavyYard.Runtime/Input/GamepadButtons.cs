namespace HeavyYard.Runtime.Input;

/// <summary>A gamepad's buttons by the place they have on the pad (A is the lower face button).</summary>
public enum PadButton
{
    A, B, X, Y, LB, RB, LT, RT,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick, Back, Start, Guide,
}

/// <summary>
/// What each gamepad button presses on the key list, and how the button reads on screen. A pad button
/// is the key it stands for to every machine and panel, so a gamepad needs no code of its own. Back is
/// two keys: tapped it is H (the controls list), held it is Tab (the excavator's drive / dig swap).
/// </summary>
public static class GamepadButtons
{
    public const int Count = (int)PadButton.Guide + 1;

    private static readonly KeyCode[] Keys =
    {
        KeyCode.Space,       // A
        KeyCode.LeftControl, // B
        KeyCode.E,           // X
        KeyCode.Q,           // Y
        KeyCode.Z,           // left bumper
        KeyCode.X,           // right bumper
        KeyCode.LeftShift,   // left trigger pulled
        KeyCode.R,           // right trigger pulled
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow,
        KeyCode.F,           // left stick click
        KeyCode.C,           // right stick click
        KeyCode.H,           // back / select tapped: the controls list (held: HeldKey)
        KeyCode.Escape,      // start: pause
        KeyCode.F5,          // guide: next camera
    };

    private static readonly string[] Labels =
    {
        "A", "B", "X", "Y", "LB", "RB", "LT", "RT",
        "D-pad Up", "D-pad Down", "D-pad Left", "D-pad Right",
        "L-stick", "R-stick", "Back", "Start", "Guide",
    };

    /// <summary>The button that is a second key while held, the key, and how long it must be held first.</summary>
    public const PadButton HoldButton = PadButton.Back;
    public const KeyCode HeldKey = KeyCode.Tab;
    public const float HoldSeconds = 0.5f;
    private const string HeldLabel = "hold Back";

    // Key → the button that presses it (-1: none); built once from the table above.
    private static readonly int[] ButtonOfKey = BuildReverse();

    /// <summary>The key this button presses.</summary>
    public static KeyCode KeyOf(PadButton b) => Keys[(int)b];

    /// <summary>How the button reads in prompts: "A", "LB", "D-pad Up", "Start".</summary>
    public static string Label(PadButton b) => Labels[(int)b];

    /// <summary>The button that presses <paramref name="key"/>, if a gamepad has one.</summary>
    public static bool TryButtonFor(KeyCode key, out PadButton button)
    {
        int b = (uint)key < (uint)ButtonOfKey.Length ? ButtonOfKey[(int)key] : -1;
        button = b < 0 ? default : (PadButton)b;
        return b >= 0;
    }

    /// <summary>
    /// How a key reads on a gamepad: the label of the button that presses it ("A", "Back"), "hold Back"
    /// for the held key; false if no button presses it.
    /// </summary>
    public static bool TryPrompt(KeyCode key, out string label)
    {
        if (key == HeldKey) { label = HeldLabel; return true; }
        bool found = TryButtonFor(key, out var b);
        label = found ? Label(b) : "";
        return found;
    }

    /// <summary>Parses a button name as scripts write it ("A", "DpadUp", "Start"), exactly.</summary>
    public static bool TryParse(string name, out PadButton button) =>
        Enum.TryParse(name, ignoreCase: false, out button) && Enum.IsDefined(button) && !int.TryParse(name, out _);

    /// <summary>
    /// A stick or trigger reading with the dead zone cut away: inside it the control is at rest (0), and
    /// outside it reads as it stands, so a small dead zone changes nothing a player already knows.
    /// </summary>
    public static float DeadZone(float value, float zone) => MathF.Abs(value) < zone ? 0f : value;

    private static int[] BuildReverse()
    {
        var r = new int[KeyNames.Count];
        Array.Fill(r, -1);
        for (int b = 0; b < Keys.Length; b++) r[(int)Keys[b]] = b;
        return r;
    }
}
