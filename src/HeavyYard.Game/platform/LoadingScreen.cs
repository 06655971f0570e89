using HeavyYard.Runtime;

namespace HeavyYard.Game.Platform;

/// <summary>
/// Loads a registered scene by name behind a full-screen loading panel with a progress bar. The
/// switch itself is the runtime's deferred scene load, made once the bar is full.
/// </summary>
public sealed class LoadingScreen : Component
{
    /// <summary>The full-screen panel, hidden until a load starts.</summary>
    public SceneObject? panel;
    public Text? titleText;
    public Text? descriptionText;
    public Text? progressText;
    public Slider? progressBar;
    /// <summary>Shown in place of the loading panel when the scene cannot be read; <see cref="errorText"/> says why.</summary>
    public SceneObject? errorPanel;
    public Text? errorText;

    /// <summary>The entry being loaded, or null.</summary>
    public LoadingScreenEntry? current;

    /// <summary>0..1 while a load runs.</summary>
    public float Progress { get; private set; }
    public bool IsLoading => current != null;

    private readonly List<LoadingScreenEntry> _entries = new();
    private int _shownPercent = -1;

    /// <summary>The scene's loading screen, or null.</summary>
    public static LoadingScreen? Find(World world) => world.FindComponent<LoadingScreen>();

    /// <summary>Loads the play scene behind the loading screen.</summary>
    public void aclan() => Load("dozer");

    /// <summary>Loads the scene registered under <paramref name="sceneName"/>; an unknown name does nothing.</summary>
    public void Load(string sceneName)
    {
        if (current != null) return; // one load at a time
        var entry = EntryFor(sceneName);
        if (entry == null)
        {
            World.Log.Write($"no loading-screen entry for scene '{sceneName}'");
            return;
        }
        if (!World.Scenes.IsRegistered(entry.sceneName))
        {
            World.Log.Write($"scene '{entry.sceneName}' is not registered");
            return;
        }
        current = entry;
        if (titleText != null) titleText.Value = entry.displayName;
        if (descriptionText != null) descriptionText.Value = entry.description;
        var bgs = entry.backgrounds;
        int pick = bgs.Count > 0 ? World.Random.Range(0, bgs.Count) : -1;
        for (int i = 0; i < bgs.Count; i++) bgs[i]?.SetActive(i == pick);
        panel?.SetActive(true);
        ShowProgress(0f);
        StartRoutine(Run(entry), "Loading");
    }

    private IEnumerator<Wait> Run(LoadingScreenEntry entry)
    {
        // One drawn frame of the panel before anything else, so the player sees it at once.
        yield return Wait.NextFrame;
        if (entry.loadingType == LoadingType.Simulated && entry.fakeLoadingTime > 0f)
        {
            float start = World.Time.UnscaledTime;
            while (true)
            {
                float t = (World.Time.UnscaledTime - start) / entry.fakeLoadingTime;
                if (t >= 1f) break;
                ShowProgress(t);
                yield return Wait.NextFrame;
            }
        }
        ShowProgress(1f);
        World.Scenes.Load(entry.sceneName);
        // A scene that loads takes this screen with the old one: still here a frame on, it failed, and
        // the old scene stays. Say so instead of a full bar that never moves on.
        yield return Wait.NextFrame;
        current = null;
        panel?.SetActive(false);
        if (errorText != null)
            errorText.Value = World.Scenes.LastError?.Message ?? $"scene '{entry.sceneName}' could not be loaded";
        errorPanel?.SetActive(true);
    }

    /// <summary>Closes the panel that said a scene could not be loaded.</summary>
    public void CloseError() => errorPanel?.SetActive(false);

    private LoadingScreenEntry? EntryFor(string sceneName)
    {
        _entries.Clear();
        Object.GetComponentsInChildren(_entries, includeInactive: true);
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i] != null && _entries[i].sceneName == sceneName) return _entries[i];
        return null;
    }

    private void ShowProgress(float p)
    {
        Progress = Math.Clamp(p, 0f, 1f);
        if (progressBar != null) progressBar.Value = Progress;
        int percent = (int)(Progress * 100f);
        if (progressText != null && percent != _shownPercent)
        {
            _shownPercent = percent;
            progressText.Value = percent.ToString() + "%";
        }
    }
}
