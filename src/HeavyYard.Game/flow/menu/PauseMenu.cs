using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>
/// The play scene's one pause: the HUD's pause button and Escape (a gamepad's Start) open the same
/// panel; Escape again, or its Resume button, goes on. Game time and the sound stand still meanwhile.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? panel;
    /// <summary>The key that pauses and resumes.</summary>
    public KeyCode key = KeyCode.Escape;
    /// <summary>While any of these is up (the end-of-level panels, an advert, the loading screen) the key does not pause.</summary>
    public List<SceneObject> blockedBy = new();

    private bool _paused;
    private float _scale = 1f;
    // The levels' controls lists: while one waits for a new key, Escape cancels that and does not pause.
    private readonly List<HeavyYard.Game.Truck.ControlsOverlay> _lists = new();

    protected override void OnStart() => World.FindComponents(_lists, includeInactive: true);

    public bool IsPaused => _paused;

    protected override void OnFrame()
    {
        if (!World.Input.GetKeyDown(key)) return;
        for (int i = 0; i < _lists.Count; i++)
            if (_lists[i].TakesKeys) return;
        if (_paused) { Resume(); return; }
        for (int i = 0; i < blockedBy.Count; i++)
            if (blockedBy[i] != null && blockedBy[i].ActiveInHierarchy) return;
        Pause();
    }

    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        _scale = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        AudioSystem.Of(World).Paused = true;
        panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        World.Time.TimeScale = _scale;
        AudioSystem.Of(World).Paused = false;
        panel?.SetActive(false);
    }

    public void Toggle()
    {
        if (_paused) Resume(); else Pause();
    }

    // A scene left while paused (retry, menu) must not leave the next one frozen or silent.
    protected override void OnDestroy()
    {
        if (!_paused) return;
        World.Time.TimeScale = _scale;
        AudioSystem.Of(World).Paused = false;
    }
}
