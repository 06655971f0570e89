using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>The in-level pause button: stops game time and shows the pause panel.</summary>
public sealed class PauseMenu : Component
{
    public SceneObject? panel;

    private bool _paused;
    private float _scale = 1f;

    public bool IsPaused => _paused;

    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        _scale = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        World.Time.TimeScale = _scale;
        panel?.SetActive(false);
    }

    public void Toggle()
    {
        if (_paused) Resume(); else Pause();
    }

    // A scene left while paused (retry, menu) must not leave the next one frozen.
    protected override void OnDestroy()
    {
        if (_paused) World.Time.TimeScale = _scale;
    }
}
