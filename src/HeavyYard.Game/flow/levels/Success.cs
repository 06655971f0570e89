using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>The buttons of the end-of-level panels: continue, retry, menu, quality, quit, helper.</summary>
public sealed class Success : Component
{
    /// <summary>The level manager, found when the panel starts.</summary>
    public ParkingManager? manager;

    public const string MenuScene = GameScenes.Menu;

    protected override void OnStart() => StartRoutine(FindManager());

    private IEnumerator<Wait> FindManager()
    {
        yield return Wait.EndOfFrame;
        manager = ParkingTrigger.FindManager(World);
    }

    public void ActiveHelper()
    {
        var helper = manager?.Helper;
        helper?.SetActive(!helper.ActiveSelf);
    }

    /// <summary>The next level. The progress is the finish's business: it opened the next level if this
    /// was the newest one, and a replay of an earlier level opens nothing.</summary>
    public void Continue()
    {
        var prefs = World.Prefs;
        int next = prefs.GetInt(PrefKeys.TruckLevelID) + 1;
        // Past the last level the last one plays again rather than an empty yard.
        int last = LastLevelIndex();
        if (last >= 0 && next > last) next = last;
        if (next < 0) next = 0;
        prefs.SetInt(PrefKeys.TruckLevelID, next);
        int progress = prefs.GetInt(PrefKeys.TruckLevelNum);
        World.Scenes.ReloadActive();
        World.Log.Write("levelsuan", progress);
    }

    /// <summary>Ten levels back; neither the level nor the progress goes below level 0.</summary>
    public void Continueson()
    {
        var prefs = World.Prefs;
        prefs.SetInt(PrefKeys.TruckLevelID, Math.Max(0, prefs.GetInt(PrefKeys.TruckLevelID) - 10));
        int progress = Math.Max(0, prefs.GetInt(PrefKeys.TruckLevelNum) - 10);
        prefs.SetInt(PrefKeys.TruckLevelNum, progress);
        World.Scenes.ReloadActive();
        World.Log.Write("levelsuan", progress);
    }

    public void Retry() => World.Scenes.ReloadActive();

    public void giris() => World.Scenes.Load(MenuScene);

    public void highs() => PlayerSettings.SetQuality(World, QualitySettings.High);
    public void med() => PlayerSettings.SetQuality(World, QualitySettings.Medium);
    public void low() => PlayerSettings.SetQuality(World, QualitySettings.Low);

    public void Exit() => World.App.Quit();

    private int LastLevelIndex()
    {
        var loader = World.FindComponent<LevelLoader>();
        return loader == null ? -1 : loader.Levels.Count - 1;
    }
}
