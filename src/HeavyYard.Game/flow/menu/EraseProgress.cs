using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>
/// Puts the level list's erase-everything operation behind a confirmation panel, so that one stray
/// click loses nothing.
/// </summary>
public sealed class EraseProgress : Component
{
    public LevelSelect? levelSelect;
    /// <summary>"Erase all progress?" with Erase and Cancel.</summary>
    public SceneObject? confirmPanel;

    public void Ask() => confirmPanel?.SetActive(true);

    public void Cancel() => confirmPanel?.SetActive(false);

    public void Confirm()
    {
        if (confirmPanel == null || !confirmPanel.ActiveInHierarchy) return; // only from the open prompt
        confirmPanel.SetActive(false);
        if (levelSelect == null) return;
        levelSelect.delete();
        World.Prefs.Flush();
        // The list shows the empty store at once: every lock back on (they are authored shown), then
        // times and stars read again.
        var locks = levelSelect.Locks;
        for (int i = 0; i < locks.Count; i++) locks[i]?.SetActive(true);
        levelSelect.Refresh();
    }
}
