using System.Reflection;
using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>
/// The player's rebound keys over the keys a scene is authored with. A binding is a public key field
/// of a component, named "Type.field" ("ZetTruckController.lightsKey"), or "Type.field@Qualifier"
/// ("ButtonKey.key@BoomUp") for a component many objects carry (<see cref="IQualifiedBindings"/>); the
/// bindings store (bindings.json in the config folder) maps such names to key names ("K"). A qualified
/// name wins over the plain one, which binds every object of the type (files written before the
/// qualified names keep working). Applied once when a scene is built, so every machine's keys can be
/// rebound and the frame path never looks anything up.
/// </summary>
public static class KeyBindings
{
    /// <summary>The name a binding is stored under.</summary>
    public static string Name(Component c, FieldInfo field) =>
        c is IQualifiedBindings q ? Name(c.GetType().Name, field.Name, q.BindingQualifier) : PlainName(c, field);

    /// <summary>"Type.field", or "Type.field@qualifier" where there is a qualifier.</summary>
    public static string Name(string type, string field, string qualifier) =>
        qualifier.Length > 0 ? type + "." + field + "@" + qualifier : type + "." + field;

    /// <summary>The name for every object of the type: "Type.field".</summary>
    public static string PlainName(Component c, FieldInfo field) => c.GetType().Name + "." + field.Name;

    /// <summary>Sets every bound field of the scene's components to the player's key; returns how many were set.</summary>
    public static int Apply(World world)
    {
        var store = world.Bindings;
        if (store.Strings.Count == 0) return 0;
        var all = new List<Component>();
        world.FindComponents(all, includeInactive: true);
        int set = 0;
        foreach (var c in all)
        {
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (f.FieldType != typeof(KeyCode)) continue;
                // A key the scene left unbound has no row to be rebound from: only another object's
                // binding of the same name could reach it (the dump truck's body keys on the
                // excavator's joystick of the same name).
                if ((KeyCode)f.GetValue(c)! == KeyCode.None) continue;
                string name = Name(c, f);
                if (!store.Strings.TryGetValue(name, out var keyName))
                {
                    if (c is not IQualifiedBindings) continue;
                    name = PlainName(c, f);
                    if (!store.Strings.TryGetValue(name, out keyName)) continue;
                }
                if (!KeyNames.TryParse(keyName, out var key))
                {
                    world.Log.Write($"bindings: '{name}' names no key ('{keyName}'); the scene's key stays");
                    continue;
                }
                f.SetValue(c, key);
                set++;
            }
            if (c is ButtonKey b)
            {
                set += Follow(world, b.keyOf, ref b.key);
                set += Follow(world, b.alsoKeyOf, ref b.alsoKey);
            }
        }
        return set;
    }

    // A button standing in for another control takes that control's rebound key.
    private static int Follow(World world, string name, ref KeyCode key)
    {
        if (name.Length == 0 || !world.Bindings.Strings.TryGetValue(name, out var keyName) || !KeyNames.TryParse(keyName, out var bound)) return 0;
        key = bound;
        return 1;
    }

    /// <summary>Binds <paramref name="name"/> to <paramref name="key"/> from the next scene load on, and keeps it.</summary>
    public static void Rebind(World world, string name, KeyCode key)
    {
        world.Bindings.SetString(name, key.ToString());
        world.Bindings.Flush();
    }

    /// <summary>Forgets every rebinding: the authored keys again from the next scene load.</summary>
    public static void Reset(World world)
    {
        world.Bindings.DeleteAll();
        world.Bindings.Flush();
    }
}
