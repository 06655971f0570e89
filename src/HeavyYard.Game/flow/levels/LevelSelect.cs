using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>
/// The level-selection screen: locks, recorded times and stars from the store; starts a level.
/// With <see cref="levels"/> authored it builds its cards itself, one per entry, grouped by machine
/// (LevelSelect.List.cs) and worked with keys and a gamepad too (LevelSelect.Keys.cs).
/// </summary>
public sealed partial class LevelSelect : Component
{
    /// <summary>Lock overlays in level order; overlay i covers the button of level i + 1.</summary>
    public List<SceneObject> Locks = new();
    /// <summary>"TruckLevelNum" as read when the screen started.</summary>
    public int temp;
    public List<SceneObject> star1Level = new();
    public List<SceneObject> star2Level = new();
    public List<SceneObject> star3Level = new();
    /// <summary>Recorded-time texts in level order; their count is the number of levels shown.</summary>
    public List<Text> bestTime = new();
    public int tempID;

    /// <summary>The scene a chosen level plays in.</summary>
    public const string PlayScene = "dozer";

    protected override void OnStart()
    {
        BuildList();
        Refresh();
        OpenAtProgress();
    }

    /// <summary>Builds the screen from the store.</summary>
    public void Refresh()
    {
        var prefs = World.Prefs;
        // Level 0 stays playable even when a broken store holds a negative progress.
        temp = Math.Max(0, prefs.GetInt(PrefKeys.TruckLevelNum));
        RecoverProgress();
        World.Log.Write("suanki level", temp);
        for (int i = 0; i < temp && i < Locks.Count; i++) Locks[i]?.SetActive(false);
        for (int i = 0; i < bestTime.Count; i++)
        {
            if (bestTime[i] != null) ShowTime(i);
            switch (prefs.GetInt(PrefKeys.Star(i)))
            {
                case 3: SetStars(i, true, true, true); break;
                case 2: SetStars(i, true, true, false); break;
                case 1: SetStars(i, true, false, false); break;
                case 0: SetStars(i, false, false, false); break;
            }
        }
    }

    /// <summary>
    /// A win of the newest level used to open the next one only through the finish panel's Continue:
    /// a player who went to the menu or retried found the level won and the next still locked. Such a
    /// won newest level (it has stars or a recorded time) opens the next one now.
    /// </summary>
    private void RecoverProgress()
    {
        var prefs = World.Prefs;
        int stored = temp;
        while (temp < bestTime.Count - 1 && WonBefore(prefs, temp)) temp++;
        if (temp == stored) return;
        prefs.SetInt(PrefKeys.TruckLevelNum, temp);
        World.Log.Write($"level {stored} was won before: level {temp} opens");
    }

    private static bool WonBefore(PreferencesStore prefs, int level) =>
        prefs.GetInt(PrefKeys.Star(level)) > 0 || prefs.HasKey(PrefKeys.TruckMinutes(level)) || prefs.HasKey(PrefKeys.TruckSeconds(level));

    /// <summary>
    /// The recorded time of a level: the time taken ("BEST") or, on a level with a time limit, the
    /// time left ("LEFT"); nothing at all for a level never won.
    /// </summary>
    private void ShowTime(int level)
    {
        var prefs = World.Prefs;
        string mKey = PrefKeys.TruckMinutes(level), sKey = PrefKeys.TruckSeconds(level);
        float m = prefs.GetFloat(mKey), s = prefs.GetFloat(sKey);
        var entry = EntryOf(level);
        bool timed = entry?.timed ?? true;
        bool played = (prefs.HasKey(mKey) || prefs.HasKey(sKey)) && !(!timed && BestTime.IsUnusedPreset(m, s));
        bestTime[level].Value = played ? TimeText.MinutesSeconds(m, s) : "";
        var label = BestLabelOf(level);
        if (label != null) label.Value = !played ? "" : timed ? "LEFT" : "BEST";
    }

    private void SetStars(int level, bool a, bool b, bool c)
    {
        Set(star1Level, level, a);
        Set(star2Level, level, b);
        Set(star3Level, level, c);
    }

    private static void Set(List<SceneObject> list, int i, bool on)
    {
        if (i < list.Count) list[i]?.SetActive(on);
    }

    /// <summary>Chooses level <paramref name="id"/> if it is unlocked, and starts the play scene.</summary>
    public void SelectLevel(int id)
    {
        // Only a level the screen shows can be chosen; a negative index never reaches the store.
        bool exists = id >= 0 && (bestTime.Count == 0 || (id < bestTime.Count && bestTime[id] != null));
        if (exists && temp >= id)
        {
            tempID = id;
            World.Prefs.SetInt(PrefKeys.TruckLevelID, id);
            LoadingScreen.Find(World)?.aclan();
        }
        World.Log.Write("deneme");
    }

    public void SelectLevelNow() => World.Prefs.SetInt(PrefKeys.TruckLevelID, tempID);

    /// <summary>Erases the whole store. The menu asks for confirmation before it calls this.</summary>
    public void delete() => World.Prefs.DeleteAll();
}
