namespace HeavyYard.Game.Garage;

/// <summary>
/// On the very first start, seeds the progress keys: level 0 open, the starter truck owned and
/// chosen, its paint colour 0. A key the store holds already is left as it is, and the seeding is
/// marked done ("Seeded") and written at once, so it runs once.
/// </summary>
public sealed class FirstRunSeed : Component
{
    protected override void OnCreate()
    {
        var prefs = World.Prefs;
        if (prefs.GetInt(PrefKeys.Seeded) == 1) return;
        SeedInt(prefs, PrefKeys.TruckLevelNum, 0);
        SeedInt(prefs, PrefKeys.TruckID, 0);
        SeedInt(prefs, PrefKeys.TruckOwned(0), 1);
        SeedInt(prefs, PrefKeys.TruckColor(0), 0);
        prefs.SetInt(PrefKeys.Seeded, 1);
        prefs.Flush();
        World.Log.Write("first run: progress keys seeded");
    }

    private static void SeedInt(PreferencesStore prefs, string key, int value)
    {
        if (!prefs.HasKey(key)) prefs.SetInt(key, value);
    }
}
