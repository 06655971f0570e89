using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>
/// The play scene's one HUD and end-of-level panels. Every level keeps its own manager; a manager
/// (or countdown) that leaves a panel or text unauthored takes the HUD's when it starts, so the
/// twelve levels share one set of panels.
/// </summary>
public sealed class LevelHud : Component
{
    public SceneObject? FinishMenu;
    public SceneObject? TimerCountMen;
    public SceneObject? FailedMenu;
    public Text? CountDownText;
    public Text? CollistionCountText;
    public Text? FinishScoreText;
    public AudioSource? AlarmSound;
    public SceneObject? star1, star2, star3;
    public AudioClip? clipSucces, clipLost;
    public SceneObject? TimeDownMenu;
    public Text? bestTime, currentTime;
    /// <summary>The remaining-time text.</summary>
    public Text? remainingText;
    /// <summary>The playing level's title and goal, from its <see cref="LevelInfo"/>.</summary>
    public Text? levelTitle;
    public Text? levelGoal;
    /// <summary>The level's stopwatch.</summary>
    public Timer? stopwatch;

    private bool _titled;
    private LevelInfo? _info;
    private int _stamp = -1;

    public static LevelHud? Find(World world) => world.FindComponent<LevelHud>();

    /// <summary>Gives the manager every HUD piece it was not authored with.</summary>
    public void FillIn(ParkingManager m)
    {
        m.FinishMenu ??= FinishMenu;
        m.TimerCountMen ??= TimerCountMen;
        m.FailedMenu ??= FailedMenu;
        m.CountDownText ??= CountDownText;
        m.CollistionCountText ??= CollistionCountText;
        m.FinishScoreText ??= FinishScoreText;
        m.AlarmSound ??= AlarmSound;
        m.star1 ??= star1;
        m.star2 ??= star2;
        m.star3 ??= star3;
        m.clipSucces ??= clipSucces;
        m.clipLost ??= clipLost;
        m.TimeDownMenu ??= TimeDownMenu;
        m.bestTime ??= bestTime;
        m.currentTime ??= currentTime;
        m._text ??= remainingText;
        m.stopwatch ??= stopwatch;
    }

    public void FillIn(TimeDown t) => t._text ??= remainingText;

    protected override void OnFrame()
    {
        // After the first frame's start hooks the loader has activated the level.
        if (!_titled)
        {
            _titled = true;
            _info = World.FindComponent<LevelInfo>();
            if (_info == null) return;
            int index = World.Prefs.GetInt(PrefKeys.TruckLevelID);
            if (levelTitle != null) levelTitle.Value = "Level " + (index + 1) + " · " + _info.title;
        }
        // The goal names the keys or the gamepad's buttons, whichever the player worked last.
        var input = World.Input;
        if (_info == null || levelGoal == null || input.DeviceStamp == _stamp) return;
        _stamp = input.DeviceStamp;
        levelGoal.Value = input.LastDevice == InputDevice.Gamepad && _info.padGoal.Length > 0 ? _info.padGoal : _info.goal;
    }
}
