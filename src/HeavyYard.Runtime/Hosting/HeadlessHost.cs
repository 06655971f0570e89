using System.Numerics;
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Input;
using HeavyYard.Runtime.Scenes;
using HeavyYard.Runtime.Services;
using HeavyYard.Runtime.Store;

namespace HeavyYard.Runtime.Hosting;

/// <summary>Runs a world with no window and no sound, at a fixed 1/60 s a frame, with scripted input.</summary>
public sealed partial class HeadlessHost : IDisposable
{
    /// <summary>The headless frame; the same constant as the host's.</summary>
    public const float FrameSeconds = Host.FrameSeconds;

    private readonly Host _host;

    public HeadlessHost(PreferencesStore? prefs = null, bool rethrow = true, int seed = 12345, PreferencesStore? settings = null, PreferencesStore? bindings = null)
    {
        Input = new ScriptedInputBackend();
        Urls = new RecordingUrlOpener();
        World = new World(new WorldOptions
        {
            Input = Input,
            Prefs = prefs ?? PreferencesStore.InMemory(),
            Settings = settings ?? PreferencesStore.InMemory(),
            Bindings = bindings ?? PreferencesStore.InMemory(),
            UrlOpener = Urls,
            EchoLogToStderr = false,
            RethrowHookExceptions = rethrow,
            RandomSeed = seed,
        });
        _host = new Host(World);
    }

    public World World { get; }
    public ScriptedInputBackend Input { get; }
    public RecordingUrlOpener Urls { get; }
    public PreferencesStore Prefs => World.Prefs;
    public PreferencesStore Settings => World.Settings;
    public IReadOnlyList<string> Log => World.Log.Lines;
    public int Frame => World.Time.FrameCount;

    /// <summary>Runs before each frame; input scripts and tests hook in here.</summary>
    public event Action<int>? BeforeFrame
    {
        add => _host.BeforeFrame += value;
        remove => _host.BeforeFrame -= value;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _host.RunFrame(FrameSeconds);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Steps until the condition holds (checked after each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }

    public void Dispose() => World.Dispose();

    public void Register(ISceneSource scene) => World.Scenes.Register(scene);

    /// <summary>Loads a scene now, as the first scene of a run.</summary>
    public void Load(string name) => World.Scenes.LoadNow(name);

    public void KeyDown(KeyCode key) => Input.SetKey(key, true);
    public void KeyUp(KeyCode key) => Input.SetKey(key, false);

    /// <summary>Holds a key for one frame and lets it go on the next.</summary>
    public void TapKey(KeyCode key)
    {
        KeyDown(key); Step();
        KeyUp(key); Step();
    }

    public void SetAxis(string axis, float value) => Input.SetAxis(axis, value);

    public void PadDown(PadButton b) => Input.SetPadButton(b, true);
    public void PadUp(PadButton b) => Input.SetPadButton(b, false);
    public void SetMouse(Vector2 position) => Input.SetMouse(position);
}
