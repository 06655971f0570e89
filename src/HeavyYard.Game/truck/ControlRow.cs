namespace HeavyYard.Game.Truck;

/// <summary>
/// One row of a machine's controls list: either a key binding, named by its field (<c>headlightsKey</c>,
/// or <c>Cabin.keyLeftDoor</c> where two components use one name), or fixed <see cref="keys"/> such
/// as the driving axes; and what it does.
/// </summary>
public sealed class ControlRow
{
    public string field = "";
    /// <summary>Keys held together with the field's key ("Z + Left / Right"): their fields, in order.</summary>
    public List<string> with = new();
    public string keys = "";
    /// <summary>The fixed keys as a gamepad works them ("Left stick", "RT / LT"); empty: as <see cref="keys"/>.</summary>
    public string padKeys = "";
    public string action = "";
    /// <summary>The machine's mode the key works in ("drive", "arm"); keys of two different modes never clash.</summary>
    public string mode = "";
}
