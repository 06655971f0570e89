using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>
/// Activates the content group of the chosen level and keeps every other group inactive. Once the
/// level plays, the other groups' content can go (the window's trim after a load): their roots and
/// the roots' own components (<see cref="LevelInfo"/>) stay, so the list of levels reads as before.
/// </summary>
public sealed class LevelLoader : Component, ITrimAfterLoad
{
    /// <summary>One content group per level, by level index.</summary>
    public List<SceneObject> Levels = new();

    /// <summary>The index that was activated, or -1 when there are no levels.</summary>
    public int ActiveIndex { get; private set; } = -1;

    protected override void OnStart()
    {
        for (int i = 0; i < Levels.Count; i++) Levels[i]?.SetActive(false);
        if (Levels.Count == 0) return;
        int stored = World.Prefs.GetInt(PrefKeys.TruckLevelID);
        // An index outside the list (continuing past the last level, a broken store) plays the
        // nearest real level instead of an empty scene, and the store follows so that the level
        // is scored under its own index.
        int k = Math.Clamp(stored, 0, Levels.Count - 1);
        if (k != stored)
        {
            World.Log.Write($"level index {stored} is not a level; playing level {k}");
            World.Prefs.SetInt(PrefKeys.TruckLevelID, k);
        }
        ActiveIndex = k;
        Levels[k]?.SetActive(true);
    }

    public void TrimAfterLoad()
    {
        // Another level is played by loading the scene again, so nothing here shows them.
        if (ActiveIndex < 0) return;
        for (int i = 0; i < Levels.Count; i++)
        {
            if (i == ActiveIndex || Levels[i] is not { } level || level.ActiveSelf) continue;
            var t = level.Transform;
            for (int k = t.ChildCount - 1; k >= 0; k--) World.DestroyImmediate(t.GetChild(k).Object);
        }
    }
}
