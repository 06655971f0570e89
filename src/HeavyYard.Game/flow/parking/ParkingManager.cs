using System.Globalization;
using HeavyYard.Runtime;
using Timer = HeavyYard.Game.Flow.Levels.Timer;

namespace HeavyYard.Game.Flow.Parking;

/// <summary>
/// The level manager on the object tagged "Manager": decides a parking spot, runs the optional time
/// limit, and scores a finished level (stars, coins, experience, best time, progress).
/// </summary>
public sealed class ParkingManager : Component
{
    public bool t1, t2, t3, t0;
    public bool tFront, tBack;
    public SceneObject? FinishMenu;
    public SceneObject? TimerCountMen;
    public SceneObject? Controller;
    public SceneObject? FailedMenu;
    public int CollisionScore0 = 3;
    public int CollisionScore1 = 2;
    public int CollisionScore2 = 1;
    public int CollisionScore3 = 0;
    public bool isFinish;
    public bool FinisheD;
    public bool Score;
    public bool canLoadinnn = true;
    public float endTime;
    public Text? CountDownText;
    public Text? CollistionCountText;
    public Text? FinishScoreText;
    public int CollisionCount;
    public MeshRenderer? ParkRenderer;
    public SceneObject? Helper;
    public AudioSource? AlarmSound;
    public SceneObject? star1, star2, star3;
    public AudioClip? clipSucces, clipLost;
    public AudioSource? As;
    public bool timeLimit;
    public SceneObject? TimeDownMenu;
    public Text? bestTime, currentTime;
    public Text? _text;
    public float seconds = 59.0f;
    public float minutes;

    /// <summary>Set when this finish raised "TruckLevelNum" (a win of the newest level the player may choose).</summary>
    public bool progressRaised;
    /// <summary>The level's stopwatch; it stops when the level is won or lost, and a level without a
    /// time limit records the time it shows.</summary>
    public Timer? stopwatch;

    /// <summary>Set when the level is lost (time out or too many hits); a lost level scores nothing.</summary>
    public bool Failed { get; private set; }

    /// <summary>The level is over, won or lost: nothing may change its outcome any more.</summary>
    public bool IsOver => FinisheD || Failed;

    /// <summary>The player's vehicle's speed (m/s) before the physics step now running: what an
    /// obstacle that counts only hits at speed weighs a new contact by.</summary>
    public float VehicleSpeed { get; private set; }
    private Rigidbody? _vehicle;

    private static readonly Color Green = new(0, 1, 0, 1);
    private static readonly Color White = new(1, 1, 1, 1);
    private static readonly string[] Digits = { "0", "1", "2", "3", "4" };
    private const string CheckRoutine = "CheckTimeToFinisheD";

    private Routine? _check;
    private int _shownCountdown = -1;
    private int _shownMinutes = int.MinValue, _shownSeconds = int.MinValue;
    private bool _spotGreen;
    private bool _spotColourKnown;

    protected override void OnStart()
    {
        _vehicle = World.FindWithTag("Player")?.GetComponent<Rigidbody>();
        LevelHud.Find(World)?.FillIn(this);
        StartRoutine(StartUp(), "Start");
    }

    private IEnumerator<Wait> StartUp()
    {
        TimeDownMenu?.SetActive(timeLimit);
        endTime = World.Time.Time + 4f;
        ShowCountdown(3);
        As = Object.AddComponent<AudioSource>();
        As.SpatialBlend = 0f;
        As.PlayOnStart = false;
        As.Loop = false;
        yield return Wait.ForSeconds(0.03f);
    }

    protected override void OnFixedStep()
    {
        if (_vehicle != null) VehicleSpeed = _vehicle.Velocity.Length();
    }

    protected override void OnFrame()
    {
        if (FinisheD) return;
        float now = World.Time.Time;
        bool inPlace = t0 && t2 && t3 && t1 && tFront && tBack;
        if (inPlace)
        {
            if (_check == null || !_check.IsRunning) _check = StartRoutine(CheckTimeToFinisheD(), CheckRoutine);
            isFinish = true;
            SetSpotColour(green: true);
            if (canLoadinnn)
            {
                TimerCountMen?.SetActive(true);
                CountDownText?.Object.SetActive(true);
            }
            ShowCountdown(Math.Max(0, (int)(endTime - now)));
        }
        else
        {
            if (_check != null) { StopRoutine(_check); _check = null; }
            isFinish = false;
            TimerCountMen?.SetActive(false);
            endTime = now + 4f;
            ShowCountdown(3);
            SetSpotColour(green: false);
        }
        if (timeLimit) TimeDown();
    }

    /// <summary>The completion check: 4 seconds after the vehicle came to stand in the spot.</summary>
    public IEnumerator<Wait> CheckTimeToFinisheD()
    {
        yield return Wait.ForSeconds(4f);
        if (isFinish && !Score && !Failed) Complete();
    }

    /// <summary>Scores the level as finished: the end of a parking check, or of a delivery.</summary>
    public void Complete()
    {
        if (IsOver || Score) return;
        FinisheD = true;
        Score = true;
        _check = null;
        stopwatch?.Stop();
        var prefs = World.Prefs;
        int level = prefs.GetInt(PrefKeys.TruckLevelID);

        int award;
        SceneObject? starShown;
        int stars;
        string scoreText;
        AudioClip? clip;
        switch (CollisionCount)
        {
            case 0: award = CollisionScore0; scoreText = award.ToString(); starShown = star3; stars = 3; clip = clipSucces; break;
            case 1: award = CollisionScore1; scoreText = "$" + award; starShown = star2; stars = 2; clip = clipSucces; break;
            case 2: award = CollisionScore2; scoreText = " " + award; starShown = star1; stars = 1; clip = clipSucces; break;
            default: award = CollisionScore3; scoreText = award.ToString(); starShown = null; stars = 0; clip = clipLost; break;
        }

        prefs.SetInt(PrefKeys.Coins, prefs.GetInt(PrefKeys.Coins) + award);
        if (FinishScoreText != null) FinishScoreText.Value = scoreText;
        starShown?.SetActive(true);
        // A replay with more hits never takes away stars already earned on the level.
        if (stars > 0 && stars > prefs.GetInt(PrefKeys.Star(level))) prefs.SetInt(PrefKeys.Star(level), stars);
        if (As != null)
        {
            As.Clip = clip;
            As.Play();
        }
        RecordBestTime(level);
        prefs.SetInt(PrefKeys.LevelXP, prefs.GetInt(PrefKeys.LevelXP) + award);
        if (bestTime != null) bestTime.Value = ReadBestTime();
        if (currentTime != null) currentTime.Value = ReadCurrentTIme();
        FreezePlayer(World);

        prefs.SetInt(PrefKeys.TotalPassed, prefs.GetInt(PrefKeys.TotalPassed) + 1);
        // Winning the newest level the player may choose opens the next one, whatever button
        // follows; a replay of an earlier level opens nothing.
        int progress = prefs.GetInt(PrefKeys.TruckLevelNum);
        if (level == progress)
        {
            prefs.SetInt(PrefKeys.TruckLevelNum, progress + 1);
            prefs.SetInt(PrefKeys.PassedLevels, prefs.GetInt(PrefKeys.PassedLevels) + 1);
            progressRaised = true;
        }

        FinishMenu?.SetActive(true);
        TimerCountMen?.SetActive(false);
        CountDownText?.Object.SetActive(false);
        Controller?.SetActive(false);
        // A finished level must survive a crash or a killed process.
        prefs.Flush();
    }

    /// <summary>
    /// The level has a time limit, its own (<see cref="timeLimit"/>) or a stand-alone countdown on
    /// the manager's object; its record is then the time left, else the time taken.
    /// </summary>
    public bool IsTimed => timeLimit || GetComponent<TimeDown>() != null;

    /// <summary>This run's time: what was left of the limit, or how long the drive took.</summary>
    private void RunTime(out float m, out float s)
    {
        if (timeLimit) { m = minutes; s = seconds; return; }
        var countdown = GetComponent<TimeDown>();
        if (countdown != null) { m = countdown.minutes; s = countdown.seconds; return; }
        float taken = stopwatch?.timecount ?? 0f;
        m = MathF.Floor(taken / 60f);
        s = taken - m * 60f;
    }

    /// <summary>Keeps the better time of level <paramref name="level"/>: the most time left, or the shortest drive.</summary>
    private void RecordBestTime(int level)
    {
        var prefs = World.Prefs;
        string mKey = PrefKeys.TruckMinutes(level), sKey = PrefKeys.TruckSeconds(level);
        float m = prefs.GetFloat(mKey), s = prefs.GetFloat(sKey);
        RunTime(out float runM, out float runS);
        if (IsTimed)
        {
            if (m == runM && s != runS && s < runS) prefs.SetFloat(sKey, runS);
            if (m < runM)
            {
                prefs.SetFloat(mKey, runM);
                prefs.SetFloat(sKey, runS);
            }
            return;
        }
        bool recorded = (prefs.HasKey(mKey) || prefs.HasKey(sKey)) && !BestTime.IsUnusedPreset(m, s);
        if (!recorded || runM * 60f + runS < m * 60f + s)
        {
            prefs.SetFloat(mKey, runM);
            prefs.SetFloat(sKey, runS);
        }
    }

    /// <summary>Next level: one up, and the play scene loads again.</summary>
    public void levelbasarili()
    {
        var prefs = World.Prefs;
        prefs.SetInt(PrefKeys.TruckLevelID, prefs.GetInt(PrefKeys.TruckLevelID) + 1);
        World.Scenes.ReloadActive();
    }

    public void finishx() => FinishMenu?.SetActive(true);

    /// <summary>The time limit ran out: the level is lost.</summary>
    public void TimeFailed()
    {
        if (IsOver) return;
        Failed = true;
        if (_check != null) { StopRoutine(_check); _check = null; }
        if (As != null)
        {
            As.Clip = clipLost;
            As.Play();
        }
        FailedMenu?.SetActive(true);
        var prefs = World.Prefs;
        prefs.SetInt(PrefKeys.TotalFailed, prefs.GetInt(PrefKeys.TotalFailed) + 1);
        // As on a loss by hits: the machine stops and its controls go, under the failed panel.
        TimerCountMen?.SetActive(false);
        CountDownText?.Object.SetActive(false);
        Controller?.SetActive(false);
        FreezePlayer(World);
        stopwatch?.Stop();
        Enabled = false;
        if (_text != null) _text.Value = "00:00";
        prefs.Flush();
    }

    /// <summary>The fourth counted hit: the level is lost and the vehicle stops where it is.</summary>
    public void CollisionFailed()
    {
        if (IsOver) return;
        Failed = true;
        if (_check != null) { StopRoutine(_check); _check = null; }
        FailedMenu?.SetActive(true);
        Controller?.SetActive(false);
        TimerCountMen?.SetActive(false);
        CountDownText?.Object.SetActive(false);
        FreezePlayer(World);
        stopwatch?.Stop();
        var prefs = World.Prefs;
        prefs.SetInt(PrefKeys.TotalFailed, prefs.GetInt(PrefKeys.TotalFailed) + 1);
        World.Destroy(this);
        prefs.Flush();
    }

    /// <summary>One frame of the time limit.</summary>
    public void TimeDown()
    {
        switch (Countdown.Step(ref minutes, ref seconds, World.Time.DeltaTime))
        {
            case CountdownStep.RolledOver:
                return;
            case CountdownStep.HitZero:
                ShowRemaining(0, 0, zeroText: true);
                break;
            default:
                // The frame that takes the seconds below zero shows ":00", not a negative number.
                ShowRemaining((int)minutes, Math.Max(0, (int)MathF.Floor(seconds)), zeroText: false);
                break;
        }
        if (minutes <= 0f && seconds <= 0f) TimeFailed();
    }

    /// <summary>"Best time 01:14", or "Best time 02:45 left" on a level with a time limit.</summary>
    public string ReadBestTime()
    {
        int level = World.Prefs.GetInt(PrefKeys.TruckLevelID);
        float m = World.Prefs.GetFloat(PrefKeys.TruckMinutes(level));
        float s = World.Prefs.GetFloat(PrefKeys.TruckSeconds(level));
        return "Best time " + TimeText.MinutesSeconds(m, s) + (IsTimed ? " left" : "");
    }

    /// <summary>"This run 01:20", or "This run 02:10 left".</summary>
    public string ReadCurrentTIme()
    {
        RunTime(out float m, out float s);
        return "This run " + TimeText.MinutesSeconds(m, MathF.Floor(s)) + (IsTimed ? " left" : "");
    }

    /// <summary>Counts one obstacle hit; the fourth fails the level. False when the level is over.</summary>
    public bool CountHit()
    {
        if (IsOver) return false;
        CollisionCount++;
        var prefs = World.Prefs;
        prefs.SetInt(PrefKeys.TotalCollisions, prefs.GetInt(PrefKeys.TotalCollisions) + 1);
        AlarmSound?.Play();
        return true;
    }

    internal static void FreezePlayer(World world)
    {
        var player = world.FindWithTag("Player");
        if (player == null) return;
        var body = player.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        // A machine that moves its own node is already kinematic: its drive stops instead.
        var parts = player.Components;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is Levels.IMachineDrive) parts[i].Enabled = false;
    }

    private void ShowCountdown(int value)
    {
        if (value == _shownCountdown || CountDownText == null) return;
        _shownCountdown = value;
        CountDownText.Value = (uint)value < (uint)Digits.Length ? Digits[value] : value.ToString();
    }

    private void SetSpotColour(bool green)
    {
        if (ParkRenderer == null || (_spotColourKnown && _spotGreen == green)) return;
        _spotColourKnown = true;
        _spotGreen = green;
        ParkRenderer.Material.Color = green ? Green : White;
    }

    private void ShowRemaining(int wholeMinutes, int wholeSeconds, bool zeroText)
    {
        if (_text == null) return;
        if (zeroText)
        {
            _shownMinutes = _shownSeconds = int.MinValue;
            _text.Value = "0:00";
            return;
        }
        if (wholeMinutes == _shownMinutes && wholeSeconds == _shownSeconds) return;
        _shownMinutes = wholeMinutes;
        _shownSeconds = wholeSeconds;
        // Written into the text's own buffer: a new string every second would be garbage.
        Span<char> chars = stackalloc char[48];
        int n = 0;
        if (minutes < 10f) chars[n++] = '0';
        minutes.TryFormat(chars[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        chars[n++] = ':';
        if (seconds < 10f) chars[n++] = '0';
        ((float)wholeSeconds).TryFormat(chars[n..], out w, default, CultureInfo.InvariantCulture);
        n += w;
        _text.SetChars(chars[..n]);
    }
}
