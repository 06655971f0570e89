using System.Reflection;
using System.Text;
using HeavyYard.Game.Flow.Menu;
using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Truck;

/// <summary>
/// A machine's controls as a list of rows: its authored key bindings (every public key field of the
/// components under the machine, of the objects it tows and of the chase camera following it), put in
/// the order and words of the authored <see cref="ControlRow"/>s, plus the fixed rows they add. The H
/// list and the Controls screen both show one; a row reads in key names or, while a gamepad is in
/// use, in the gamepad's button names where a button presses that key.
/// </summary>
public sealed class ControlsList
{
    /// <summary>One binding: the component type and key field it is stored under, and its key now.</summary>
    public sealed class Binding
    {
        public Binding(string type, string field, KeyCode key, KeyCode authored, string qualifier = "")
        {
            Type = type; Field = field; Key = key; Authored = authored; Qualifier = qualifier;
            Name = KeyBindings.Name(type, field, qualifier);
        }
        public string Type { get; }
        public string Field { get; }
        /// <summary>The object it belongs to where many carry the type (<see cref="IQualifiedBindings"/>), else "".</summary>
        public string Qualifier { get; }
        /// <summary>"Type.field" or "Type.field@Qualifier", the name the bindings file keeps it under.</summary>
        public string Name { get; }
        /// <summary>"Type.field": what older bindings files name it by.</summary>
        public string PlainName => Type + "." + Field;
        public KeyCode Key { get; set; }
        /// <summary>The key the machine was built with (before the player's rebindings).</summary>
        public KeyCode Authored { get; }
    }

    /// <summary>One row: what it does, and either its binding (with the keys held with it) or fixed texts.</summary>
    public sealed class Row
    {
        public string Action = "";
        public int Binding = -1;
        /// <summary>The pair's other key, or -1; the key held with them, or -1.</summary>
        public int Second = -1;
        public int Hold = -1;
        /// <summary>Bindings that follow the first key, and the second, when they are rebound.</summary>
        public readonly List<int> Same = new();
        public readonly List<int> SameSecond = new();
        public readonly List<int> With = new();
        public string FixedKeys = "";
        public string FixedPad = "";
        /// <summary>The pad's words naming a joystick's stick ("{dozer} up / down"), made into <see cref="FixedPad"/> by <see cref="NameSticks"/>.</summary>
        public string PadSticks = "";
        public string Mode = "";
        /// <summary>The bindings a gamepad works the row by instead of its own, or -1.</summary>
        public int Pad = -1;
        public int PadSecond = -1;
        public bool Bound => Binding >= 0;
    }

    private const string DpadPrefix = "D-pad ";

    public readonly List<Binding> Bindings = new();
    public readonly List<Row> Rows = new();

    /// <summary>
    /// Gathers the bindings of <paramref name="root"/>, <paramref name="alsoFrom"/> and <paramref name="extra"/>
    /// components, and lays them out by <paramref name="rows"/>; a binding no row names gets a row of its own.
    /// </summary>
    public static ControlsList Collect(SceneObject root, IEnumerable<SceneObject> alsoFrom, IEnumerable<Component> extra, IReadOnlyList<ControlRow> rows)
    {
        var list = new ControlsList();
        var comps = new List<Component>();
        Gather(root.Transform, comps);
        foreach (var o in alsoFrom) if (o != null) Gather(o.Transform, comps);
        comps.AddRange(extra);
        foreach (var c in comps) list.AddFields(c);

        var b = list.Bindings;
        var used = new bool[b.Count];
        foreach (var row in rows)
        {
            if (row.keys.Length > 0)
            {
                list.Rows.Add(new Row { Action = row.action, FixedKeys = row.keys, FixedPad = row.padKeys });
                continue;
            }
            for (int i = 0; i < b.Count; i++)
            {
                if (used[i] || !Names(row.field, b[i])) continue;
                used[i] = true;
                var r = new Row { Action = row.action, Binding = i, Mode = row.mode };
                if (row.padKeys.Contains('{')) r.PadSticks = row.padKeys;
                else r.FixedPad = row.padKeys;
                if (row.second.Length > 0) r.Second = Find(row.second, b, used);
                if (row.hold.Length > 0) r.Hold = Find(row.hold, b, used);
                if (row.padField.Length > 0) r.Pad = Lookup(row.padField, b);
                if (row.padSecond.Length > 0) r.PadSecond = Lookup(row.padSecond, b);
                foreach (var name in row.with) if (Find(name, b, used) is var j and >= 0) r.With.Add(j);
                foreach (var name in row.same) if (Find(name, b, used) is var j and >= 0) r.Same.Add(j);
                foreach (var name in row.sameSecond) if (Find(name, b, used) is var j and >= 0) r.SameSecond.Add(j);
                list.Rows.Add(r);
            }
        }
        for (int i = 0; i < b.Count; i++)
            if (!used[i]) list.Rows.Add(new Row { Action = Words(b[i].Field), Binding = i });
        return list;
    }

    /// <summary>
    /// Names the stick in rows worked by an on-screen joystick ("{dozer} up / down" → "Left stick up /
    /// down"); <paramref name="stickOf"/> gives -1 for the left stick, 1 the right, 0 where no stick works
    /// that joystick, and such a row reads as its keys.
    /// </summary>
    /// <summary>Some row names a joystick's stick (<see cref="NameSticks"/> has work to do).</summary>
    public bool NamesSticks
    {
        get
        {
            foreach (var r in Rows) if (r.PadSticks.Length > 0) return true;
            return false;
        }
    }

    public void NameSticks(Func<string, int> stickOf)
    {
        foreach (var r in Rows)
        {
            if (r.PadSticks.Length == 0) continue;
            int open = r.PadSticks.IndexOf('{'), close = r.PadSticks.IndexOf('}', open + 1);
            if (close < 0) continue;
            int stick = stickOf(r.PadSticks[(open + 1)..close]);
            r.FixedPad = stick == 0 ? "" : r.PadSticks[..open] + (stick < 0 ? "Left stick" : "Right stick") + r.PadSticks[(close + 1)..];
        }
    }

    /// <summary>A fixed row at the end ("F6: rebind keys").</summary>
    public void AddFixed(string keys, string action, string pad = "") => Rows.Add(new Row { Action = action, FixedKeys = keys, FixedPad = pad });

    /// <summary>How row <paramref name="row"/>'s keys read for <paramref name="device"/>: "L", "Z + Left / Right", "A", "RT / LT".</summary>
    public string KeysText(int row, InputDevice device)
    {
        var r = Rows[row];
        if (!r.Bound) return device == InputDevice.Gamepad && r.FixedPad.Length > 0 ? r.FixedPad : r.FixedKeys;
        // A pair worked by the pad's own buttons (the on-screen ones) reads as those buttons.
        if (device == InputDevice.Gamepad && r.FixedPad.Length > 0) return r.FixedPad;
        if (device == InputDevice.Gamepad && r.Pad >= 0)
        {
            string pad = Prompt(Bindings[r.Pad].Key, device);
            return r.PadSecond >= 0 ? pad + " / " + Prompt(Bindings[r.PadSecond].Key, device) : pad;
        }
        string first = Prompt(Bindings[r.Binding].Key, device);
        if (r.With.Count == 0 && r.Second < 0 && r.Hold < 0) return first;
        var sb = new StringBuilder();
        if (r.Hold >= 0) sb.Append(Prompt(Bindings[r.Hold].Key, device)).Append(" + ");
        sb.Append(first);
        if (r.Second >= 0) sb.Append(" / ").Append(Prompt(Bindings[r.Second].Key, device));
        string before = "";
        for (int i = 0; i < r.With.Count; i++)
        {
            string next = Prompt(Bindings[r.With[i]].Key, device);
            // "D-pad Up / Down": the second of a pair names the pad once.
            if (i > 0 && before.StartsWith(DpadPrefix, StringComparison.Ordinal) && next.StartsWith(DpadPrefix, StringComparison.Ordinal))
                sb.Append(" / ").Append(next, DpadPrefix.Length, next.Length - DpadPrefix.Length);
            else sb.Append(i == 0 ? " + " : " / ").Append(next);
            before = next;
        }
        return sb.ToString();
    }

    /// <summary>Another bound row of this list uses the same key.</summary>
    public bool Conflicts(int row)
    {
        var r = Rows[row];
        if (!r.Bound) return false;
        for (int i = 0; i < Rows.Count; i++)
        {
            var o = Rows[i];
            if (i == row || !o.Bound || !SharesMainKey(r, o)) continue;
            if (r.Mode.Length > 0 && o.Mode.Length > 0 && r.Mode != o.Mode) continue; // one key, two modes
            if (r.With.Count > 0 && o.With.Count > 0 && !ShareAKey(r, o)) continue; // Shift + Up/Down beside Shift + Left/Right
            if (r.Hold >= 0 && o.Hold >= 0 && Bindings[r.Hold].Key != Bindings[o.Hold].Key) continue; // Shift + Q beside Ctrl + Q
            return true;
        }
        return false;
    }

    /// <summary>The key row <paramref name="row"/> is rebound by (the pair's second with <paramref name="second"/>), and those that follow it.</summary>
    public void Targets(int row, bool second, List<int> into)
    {
        var r = Rows[row];
        into.Clear();
        int main = second ? r.Second : r.Binding;
        if (main < 0) return;
        into.Add(main);
        into.AddRange(second ? r.SameSecond : r.Same);
    }

    /// <summary>One of the keys a row is worked by (first, or the pair's second) is <paramref name="key"/>.</summary>
    public bool UsesKey(Row r, KeyCode key) => Bindings[r.Binding].Key == key || (r.Second >= 0 && Bindings[r.Second].Key == key);

    private bool SharesMainKey(Row a, Row b) => UsesKey(b, Bindings[a.Binding].Key) || (a.Second >= 0 && UsesKey(b, Bindings[a.Second].Key));

    private bool ShareAKey(Row a, Row b)
    {
        for (int i = 0; i < a.With.Count; i++)
            for (int j = 0; j < b.With.Count; j++)
                if (Bindings[a.With[i]].Key == Bindings[b.With[j]].Key) return true;
        return false;
    }

    /// <summary>
    /// A key as the player's device names it: the gamepad's button while one is in use and has a button
    /// for it; a key no button presses then reads "Key B", so it is not taken for the pad's B.
    /// </summary>
    public static string Prompt(KeyCode key, InputDevice device)
    {
        if (device != InputDevice.Gamepad) return KeyText(key);
        return GamepadButtons.TryPrompt(key, out var label) ? label : "Key " + KeyText(key);
    }

    /// <summary>How a key reads on the list: "L", "1", "Left Shift", "Space".</summary>
    public static string KeyText(KeyCode key)
    {
        var name = key.ToString();
        if (name.StartsWith("Alpha", StringComparison.Ordinal)) return name[5..];
        if (name.StartsWith("Keypad", StringComparison.Ordinal)) return "Num " + name[6..];
        return key switch
        {
            KeyCode.UpArrow => "Up",
            KeyCode.DownArrow => "Down",
            KeyCode.LeftArrow => "Left",
            KeyCode.RightArrow => "Right",
            KeyCode.Return => "Enter",
            KeyCode.LeftControl => "Left Ctrl",
            _ => Words(name, capital: true),
        };
    }

    /// <summary>"headlightsKey" → "headlights key"; with <paramref name="capital"/>, "LeftShift" → "Left Shift".</summary>
    public static string Words(string name, bool capital = false)
    {
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char ch = name[i];
            if (i > 0 && char.IsUpper(ch) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(capital || i == 0 ? ch : char.ToLowerInvariant(ch));
        }
        return sb.ToString();
    }

    private static bool Names(string wanted, Binding b) => wanted == b.Field || wanted == b.Name || wanted == b.PlainName;

    // A binding another row owns: found, but left to that row.
    private static int Lookup(string name, List<Binding> b)
    {
        for (int j = 0; j < b.Count; j++)
            if (Names(name, b[j])) return j;
        return -1;
    }

    private static int Find(string name, List<Binding> b, bool[] used)
    {
        for (int j = 0; j < b.Count; j++)
        {
            if (!Names(name, b[j])) continue;
            used[j] = true;
            return j;
        }
        return -1;
    }

    private static void Gather(Transform t, List<Component> into)
    {
        into.AddRange(t.Object.Components);
        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i), into);
    }

    private void AddFields(Component c)
    {
        var type = c.GetType();
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.FieldType != typeof(KeyCode)) continue;
            var key = (KeyCode)f.GetValue(c)!;
            if (key == KeyCode.None) continue;
            // Parts built alike (four outriggers) share their bindings: one row for them all.
            string qualifier = c is IQualifiedBindings q ? q.BindingQualifier : "";
            bool known = false;
            foreach (var b in Bindings)
                if (b.Type == type.Name && b.Field == f.Name && b.Qualifier == qualifier && b.Key == key) { known = true; break; }
            if (!known) Bindings.Add(new Binding(type.Name, f.Name, key, key, qualifier));
        }
    }
}
