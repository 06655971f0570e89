/*
 * Builds a one-scene game in code, so that tests can drive a ParkingManager without the real play
 * scene. The constructor stores the level in the preferences, registers a scene whose builder
 * creates the panels and labels and wires them to the manager, then loads it and runs one step.
 * Tests read the results from the public fields and move time on through Host.
 */
using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>A play scene built in code around one level manager and its panels.</summary>
internal sealed class ManagerFixture
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// The scene builder fills these fields, so they stay null until the registered scene has been
    /// built.
    /// </summary>
    public ParkingManager Manager = null!;
    public SceneObject Finish = null!, Failed = null!, CountPanel = null!, Controls = null!, TimeMenu = null!;
    public SceneObject Star1 = null!, Star2 = null!, Star3 = null!;
    public Text Countdown = null!, Collisions = null!, ScoreText = null!, Best = null!, Current = null!, Remaining = null!;

    /// <summary>
    /// The extra callback runs at the end of the scene builder, when the manager and its panels are
    /// already wired, so it can add objects that rely on them.
    /// </summary>
    public ManagerFixture(int level = 0, bool timeLimit = false, float minutes = 2f, float seconds = 59f,
        PreferencesStore? prefs = null, Action<ManagerFixture, World>? extra = null)
    {
        Host = new HeadlessHost(prefs);
        // Stored before the load, so the level is in place when the scene's components start.
        Host.Prefs.SetInt(PrefKeys.TruckLevelID, level);
        Host.Register(new CodeScene("dozer", w =>
        {
            // Panels begin inactive, so a test that finds one active knows that something switched
            // it on after the build.
            SceneObject Panel(string name) { var o = w.CreateObject(name); o.SetActive(false); return o; }
            Text Label(string name, SceneObject? parent = null) => w.CreateObject(name, parent?.Transform).AddComponent<Text>();
            Finish = Panel("Finish");
            Failed = Panel("Failed");
            CountPanel = Panel("CountPanel");
            TimeMenu = Panel("TimeMenu");
            Controls = w.CreateObject("Controls");
            Star1 = Panel("Star1"); Star2 = Panel("Star2"); Star3 = Panel("Star3");
            Countdown = Label("Countdown", CountPanel);
            Collisions = Label("Collisions");
            ScoreText = Label("Score", Finish);
            Best = Label("Best", Finish);
            Current = Label("Current", Finish);
            Remaining = Label("Remaining", TimeMenu);
            var mo = w.CreateObject("Manager");
            mo.Tag = "Manager";
            Manager = mo.AddComponent<ParkingManager>();
            Manager.FinishMenu = Finish; Manager.FailedMenu = Failed; Manager.TimerCountMen = CountPanel;
            Manager.Controller = Controls; Manager.TimeDownMenu = TimeMenu;
            Manager.star1 = Star1; Manager.star2 = Star2; Manager.star3 = Star3;
            Manager.CountDownText = Countdown; Manager.CollistionCountText = Collisions; Manager.FinishScoreText = ScoreText;
            Manager.bestTime = Best; Manager.currentTime = Current; Manager._text = Remaining;
            Manager.clipSucces = AudioClip.Get("success"); Manager.clipLost = AudioClip.Get("fail");
            Manager.timeLimit = timeLimit; Manager.minutes = minutes; Manager.seconds = seconds;
            extra?.Invoke(this, w);
        }));
        Host.Load("dozer");
        Host.Step();
    }

    public PreferencesStore Prefs => Host.Prefs;

    /// <summary>Sets all six spot flags, as a vehicle standing fully in the spot does.</summary>
    public void InSpot(bool on)
    {
        Manager.t0 = Manager.t1 = Manager.t2 = Manager.t3 = on;
        Manager.tFront = Manager.tBack = on;
    }
}
