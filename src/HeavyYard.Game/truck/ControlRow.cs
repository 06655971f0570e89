namespace HeavyYard.Game.Truck;

/// <summary>
/// One row of a machine's controls list: either a key binding, named by its field (<c>headlightsKey</c>,
/// or <c>Cabin.keyLeftDoor</c> where two components use one name, or <c>ButtonKey.key@BoomUp</c> for
/// one object's), or fixed <see cref="keys"/> such as the driving axes; and what it does. A row of a
/// pair ("J / L") names its other direction in <see cref="second"/>: each is rebound on its own.
/// </summary>
public sealed class ControlRow
{
    public string field = "";
    /// <summary>Keys held together with the field's key ("Z + Left / Right"): their fields, in order.</summary>
    public List<string> with = new();
    /// <summary>The pair's other key ("L" of "J / L"), asked for after the first when the row is rebound.</summary>
    public string second = "";
    /// <summary>The key held for the pair to work, read before it ("Left Shift + J / L"); rebound on its own row.</summary>
    public string hold = "";
    /// <summary>Fields that take the first key whenever it is rebound (the other leg's), and those that take the second.</summary>
    public List<string> same = new();
    public List<string> sameSecond = new();
    public string keys = "";
    /// <summary>
    /// The fixed keys as a gamepad works them ("Left stick", "RT / LT"); empty: as <see cref="keys"/>.
    /// "{name}" stands for the stick that works the on-screen joystick of that name in the level
    /// ("{dozer} up / down"); where none does, the row reads as its keys.
    /// </summary>
    public string padKeys = "";
    /// <summary>
    /// The bindings a gamepad works this row by, where its own keys have no button that answers (the dump
    /// body's R / F beside its RB / LB): the row reads as theirs while a gamepad is in use.
    /// </summary>
    public string padField = "";
    public string padSecond = "";
    public string action = "";
    /// <summary>The machine's mode the key works in ("drive", "arm"); keys of two different modes never clash.</summary>
    public string mode = "";
}
