using HeavyYard.Runtime;

namespace HeavyYard.Desktop;

/// <summary>One run of the game: the world, its scripted input and recording, and when to stop.</summary>
internal sealed class GameRun : IDisposable
{
    private GameRun(World world, DesktopOptions options, ScriptedInputBackend? scripted, InputScript? script, InputRecorder? recorder)
    {
        World = world; Options = options; Scripted = scripted; Script = script; Recorder = recorder;
    }

    public World World { get; }
    public DesktopOptions Options { get; }
    public ScriptedInputBackend? Scripted { get; }
    public InputScript? Script { get; }
    public InputRecorder? Recorder { get; }

    /// <summary>
    /// Builds the world. Device input comes from <paramref name="devices"/> unless a script is given;
    /// a recording wraps whichever is used. Throws <see cref="InputScriptException"/> for a bad script.
    /// </summary>
    public static GameRun Create(DesktopOptions o, PreferencesStore prefs, Func<InputRecorder?, IInputBackend>? devices, Func<double>? wallClock, IDisplay? display = null)
    {
        // Both were checked before the run; a file that changed since is still one line, not a stack trace.
        InputScript? script = o.InputFile != null ? Open(o.InputFile, InputScript.Load) : null;
        InputRecorder? recorder = o.RecordFile != null ? Open(o.RecordFile, path =>
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return InputRecorder.Create(path);
        }) : null;
        ScriptedInputBackend? scripted = null;
        IInputBackend input;
        if (script != null || devices == null) input = scripted = new ScriptedInputBackend();
        else input = devices(recorder);
        var world = new World(new WorldOptions
        {
            Input = input,
            Prefs = prefs,
            // Settings live apart from progress, so erasing progress keeps them.
            Settings = PreferencesStore.Open(PreferencesStore.SettingsPath()),
            Bindings = PreferencesStore.Open(PreferencesStore.ConfigFile("bindings.json")),
            WallClock = wallClock,
            EchoLogToStderr = true,
            // A scripted click on Rate or More must not start the system's browser on a build machine.
            UrlOpener = o.Headless ? new LogOnlyUrlOpener() : null,
            // Headless runs keep the display choices in the settings and apply none.
            Display = o.Headless ? null : display,
        });
        Diagnostics.Attach(world.Log);
        return new GameRun(world, o, scripted, script, recorder);
    }

    private static T Open<T>(string path, Func<string, T> open)
    {
        try { return open(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot use '{path}': {e.Message}") { ShowUsage = false };
        }
    }

    /// <summary>Quit asked for, or the --frames count of drawn frames reached (paused frames count too).</summary>
    public bool ShouldStop(int framesRun) => World.App.QuitRequested || (Options.Frames is int n && framesRun >= n);

    /// <summary>The frame loop of this run: the window hands in its presenter, headless runs none.</summary>
    public Host CreateHost(IFramePresenter? presenter)
    {
        var host = new Host(World, presenter);
        if (Script != null && Scripted != null) host.BeforeFrame += ApplyScript;
        return host;
    }

    /// <summary>Applies the script's lines for the frame about to run.</summary>
    private void ApplyScript(int frame) => Script!.ApplyUpTo(frame, World, Scripted!, Recorder);

    /// <summary>
    /// Flushes the store, closes the recording and writes the report; returns the exit code: 0, or 2
    /// when the recording or the report could not be written (said on stderr).
    /// </summary>
    public int Finish(RunTiming? timing)
    {
        World.Prefs.Flush();
        World.Settings.Flush();
        if (World.Bindings.Strings.Count > 0) World.Bindings.Flush();
        int code = 0;
        if (Recorder != null)
            code = Math.Max(code, RunFiles.TryWrite("recording", Options.RecordFile!, () =>
            {
                Recorder.Flush();
                if (Recorder.Failure is { } failure) throw failure;
            }));
        if (Options.ReportFile != null)
            code = Math.Max(code, RunFiles.TryWrite("report", Options.ReportFile, () => RunReport.Write(Options.ReportFile, World, timing)));
        return code;
    }

    public void Dispose()
    {
        Recorder?.Dispose();
        World.Dispose();
        Diagnostics.Close();
    }
}

/// <summary>
/// Frame timing of a windowed run, for the report (and the bench that reads it). The start-up's
/// steps are milliseconds from the process's start: the window open, the world and fonts ready
/// (made while the window opened), the first frame drawn. Beside the resident memory, the parts the
/// program holds itself: the managed heap's committed memory and the C heap's bytes in use (negative
/// where the C library cannot say). The frame times of the steady part: median, 95th and 99th
/// percentiles and the longest, in milliseconds.
/// </summary>
internal sealed record RunTiming(double Fps, double FirstFrameMs, double RssMb, int MeshesUploaded, int DrawCalls, double DrawBytesPerFrame,
    double WindowOpenMs = 0, double ReadyMs = 0, double GcCommittedMb = 0, double CHeapMb = 0,
    double FrameP50Ms = 0, double FrameP95Ms = 0, double FrameP99Ms = 0, double FrameMaxMs = 0, int ShaderBuilds = 0);
