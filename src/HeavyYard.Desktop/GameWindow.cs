using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using HeavyYard.Desktop.Platform;
using HeavyYard.Desktop.Rendering;
using HeavyYard.Desktop.Ui;
using HeavyYard.Game;
using HeavyYard.Game.Flow.Menu;
using HeavyYard.Runtime;

namespace HeavyYard.Desktop;

/// <summary>The windowed game: Raylib window, renderer, UI, sound; it presents the host's frames.</summary>
internal sealed class GameWindow : IFramePresenter, IDisposable
{
    public const string Title = "HeavyYard";

    private readonly DesktopOptions _o;
    private GameRun _run = null!;
    private SceneRenderer _scene = null!;
    private readonly RearViewInset _inset = new();
    private UiRenderer _ui = null!;
    private RaylibInput? _devices;
    private string? _capturePath;
    private GameFont? _bold, _regular;
    private RaylibAudio? _audio;
    private bool _windowOpen;
    private readonly RaylibDisplay _display = new();

    public GameWindow(DesktopOptions o) { _o = o; }

    public int Run()
    {
        var clock = Stopwatch.StartNew();
        // Moments of the start-up, turned into times since the process began once the first frame is
        // shown: asking the system when the process began costs the start a few milliseconds.
        long windowOpenAt = 0, readyAt = 0, firstFrameAt = 0;
        var assets = GameSetup.AssetsDir(_o);
        bool msaa = WindowSampling.Choose(_o.Quality, _o.Quality == null ? WindowSampling.Read(WindowSampling.FilePath) : null);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ComposeTable.SkipUnlessChosen();
        var start = WindowlessStart.Begin(_o, assets, () => clock.Elapsed.TotalSeconds, _display);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DisplayChoice.Default.Width, DisplayChoice.Default.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            start.Settle();
            if (start.Run != null) _run = start.Run;
            _audio = start.Audio;
            Console.Error.WriteLine("HeavyYard: could not open a window (is a display available? try --headless)");
            return 1;
        }
        _windowOpen = true;
        windowOpenAt = DateTime.UtcNow.Ticks;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DisplaySizes.MinWidth, DisplaySizes.MinHeight);

        // What needs the window but not the world goes first, while the world may still be loading:
        // the fonts' textures and the renderers with their shaders.
        start.WaitForFonts();
        var bold = _bold = new GameFont(start.Bold);
        var regular = _regular = new GameFont(start.Regular);
        _scene = new SceneRenderer();
        _sceneDrawable = _scene.ShadersValid;
        _ui = new UiRenderer(bold, regular);
        // While the world is still on its way, the draw states the first frame will need (those the
        // last start's first frame drew in) are drawn ahead, one at a time until the world is there.
        var ahead = start.DrawStates;
        if (_sceneDrawable && !start.WorldReady)
        {
            _ui.Warm();
            for (int i = 0; i < ahead.States.Count && !start.WorldReady; i++) _scene.Warm(ahead.States[i]);
        }

        try { start.Join(); }
        catch (InputScriptException e)
        {
            Console.Error.WriteLine($"HeavyYard: bad input script line: {e.Message}");
            return 2;
        }
        finally
        {
            if (start.Run != null) _run = start.Run;
            _audio = start.Audio;
        }
        _devices = start.Devices;
        readyAt = DateTime.UtcNow.Ticks;
        // The settings are read with the world, while the window opened: now the window takes the
        // player's size, full screen or not, vsync and frame cap.
        _display.Opened(DisplaySettings.Read(_run.World.Settings, _run.World.Log));

        var world = _run.World;
        var uiSystem = UiSystem.Of(world);
        if (_devices != null) { _devices.Ui = uiSystem; _devices.Input = world.Input; }
        if (world.Input.Backend is RecordingInput ri) ri.Ui = uiSystem;

        if (!File.Exists(start.BoldPath) || !File.Exists(start.RegularPath))
            world.Log.Write($"game font missing under {Path.Combine(assets, "fonts")}: texts use Raylib's built-in font (no Turkish letters)");
        foreach (var f in new[] { bold, regular })
        {
            var missing = f.Missing(GameFont.TurkishLetters);
            if (missing.Length > 0) world.Log.Write($"game font lacks the letters {missing}");
        }
        if (!_sceneDrawable) world.Log.Write("lit shader failed to compile: check the OpenGL 3.3 driver; the 3D view is not drawn");
        var audio = _audio ??= new RaylibAudio(world.Log);
        var host = _run.CreateHost(presenter: this);
        if (start.SceneCode != 0) return start.SceneCode;
        // After a load the scene drops what its play will never show (the levels not chosen),
        // the renderer lets go of what the scene before drew with, the scenes of the plans kept on disk
        // let go of theirs (a retry reads the copy), then the heaps are compacted.
        world.Scenes.Loaded += _ => _scene.SceneLoaded();
        var compaction = new HeapCompaction(world.Scenes, () =>
        {
            world.TrimAfterLoad();
            _scene.TrimUnused();
            world.Scenes.ReleaseKeptPlans();
            HeapCompaction.Compact();
        }, clock: () => clock.Elapsed.TotalSeconds);

        bool scripted = _run.Script != null;
        double fpsStart = 0, frameStart = 0;
        int fpsFrames = 0, frame = 0;
        var frameTimes = new FrameTimes();
        while (!Raylib.WindowShouldClose())
        {
            // F11 is the settings' display mode too, so the choice is kept for the next run.
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) DisplaySettings.ToggleFullScreen(world);
            _display.Watch(world, clock.Elapsed.TotalSeconds);
            uiSystem.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            // A script is written frame by frame, so it replays on the headless run's fixed frame:
            // on measured time a busy machine would drive it somewhere else.
            host.RunFrame(scripted ? Host.FrameSeconds : Host.WindowFrame(Raylib.GetFrameTime()));
            UpdateCursor(world, uiSystem);
            try { audio.Update(AudioSystem.Of(world)); }
            catch (Exception e) { ReportOnce("sound", e); }
            compaction.AfterFrame();
            frame++;
            if (firstFrameAt == 0) firstFrameAt = DateTime.UtcNow.Ticks;
            if (frame == 1) KeepFirstFrameStates(ahead);
            // Frame rate over the steady part of the run, after the first second of warm-up.
            if (frame == 60) { fpsStart = frameStart = clock.Elapsed.TotalSeconds; _measureDraws = true; }
            if (frame > 60)
            {
                fpsFrames++;
                double now = clock.Elapsed.TotalSeconds;
                frameTimes.Add((now - frameStart) * 1000.0);
                frameStart = now;
            }
            if (_run.ShouldStop(frame)) break;
        }

        // A quality chosen in play whose anti-aliasing the window lacks (or no longer needs) takes the next start's window.
        bool wanted = QualityProfile.For(world.Quality.Level).Msaa;
        if (_o.Quality == null && wanted != msaa && !WindowSampling.Keep(WindowSampling.FilePath, wanted))
            world.Log.Write($"could not keep the window's anti-aliasing in {WindowSampling.FilePath}");

        if (_o.ScreenshotFile != null)
        {
            _capturePath = _o.ScreenshotFile;
            Raylib.BeginDrawing();
            DrawScene(world);
            Capture();
            Raylib.EndDrawing();
        }
        double secs = clock.Elapsed.TotalSeconds - fpsStart;
        long processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime().Ticks;
        double SinceStart(long at) => at == 0 ? -1 : (at - processStart) / (double)TimeSpan.TicksPerMillisecond;
        var timing = new RunTiming(fpsFrames > 0 && secs > 0 ? fpsFrames / secs : 0, SinceStart(firstFrameAt),
            Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0), _scene.MeshCount, _scene.DrawCalls,
            _drawsMeasured > 0 ? _drawAllocated / (double)_drawsMeasured : 0, SinceStart(windowOpenAt), SinceStart(readyAt),
            GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0), CHeap.InUseBytes() / (1024.0 * 1024.0),
            frameTimes.Percentile(0.5), frameTimes.Percentile(0.95), frameTimes.Percentile(0.99), frameTimes.Percentile(1), _scene.ShaderBuilds);
        return _run.Finish(timing);
    }

    /// <summary>The first frame's draw states for the next start to draw ahead, when they are not the ones kept.</summary>
    private void KeepFirstFrameStates(DrawStates kept)
    {
        var seen = _scene.FirstFrame;
        if (seen.States.Count == 0 || seen.SameAs(kept)) return;
        var path = WindowlessStart.DrawStatesPath;
        if (!seen.Save(path)) _run.World.Log.Write($"could not keep the first frame's draw states in {path}");
    }

    /// <summary>Everything the window made, whichever way the run ended: the run's world and recording, sound, GPU objects, fonts, the window.</summary>
    public void Dispose()
    {
        if (_run != null) _run.Dispose();
        _audio?.Dispose();
        if (_windowOpen) _inset.Dispose();
        if (_scene != null) _scene.Dispose();
        _bold?.Dispose();
        _regular?.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
        _audio = null; _bold = _regular = null; _windowOpen = false;
    }

    /// <summary>The frame's drawing: the 3D view, then the canvases (the game's pause panel among them).</summary>
    public void Present(World world)
    {
        Raylib.BeginDrawing();
        DrawScene(world);
        Raylib.EndDrawing();
    }

    private long _drawAllocated;
    private int _drawsMeasured;
    private bool _measureDraws;

    private MouseCursor _cursor = MouseCursor.Default;

    /// <summary>The cursor picture the game asked for; else a pointing hand over a button.</summary>
    private void UpdateCursor(World world, UiSystem ui)
    {
        var want = world.Input.CursorImage switch
        {
            "hand" or "pointer" => MouseCursor.PointingHand,
            "crosshair" => MouseCursor.Crosshair,
            "move" => MouseCursor.ResizeAll,
            "text" => MouseCursor.IBeam,
            "arrow" => MouseCursor.Arrow,
            _ => ui.Hovered is HeavyYard.Runtime.UI.Button { Interactable: true } ? MouseCursor.PointingHand : MouseCursor.Default,
        };
        if (want == _cursor) return;
        _cursor = want;
        Raylib.SetMouseCursor(want);
    }

    private string? _lastFault;

    /// <summary>A fault in drawing or sound is logged once and the game goes on.</summary>
    private void ReportOnce(string what, Exception e)
    {
        var text = $"{what} failed: {e.GetType().Name}: {e.Message}";
        if (text == _lastFault) return;
        _lastFault = text;
        _run.World.Log.Write(text);
    }

    private bool _sceneDrawable = true;

    private void DrawScene(World world)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            // Without a working lit shader the 3D pass would crash in the driver; the menus still work.
            if (_sceneDrawable)
            {
                var q = QualityProfile.For(world.Quality.Level);
                _scene.Render(world, q);
                _inset.Draw(world, _scene, q);
            }
            else Raylib.ClearBackground(new Raylib_cs.Color(40, 48, 60, 255));
            _ui.Draw(world);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportOnce("drawing", e);
        }
        if (_measureDraws) { _drawAllocated += GC.GetAllocatedBytesForCurrentThread() - before; _drawsMeasured++; }
    }

    private void Capture()
    {
        if (_capturePath == null) return;
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        // Translucent UI leaves the frame's alpha below 1 on some visuals: the picture is opaque.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        var dir = Path.GetDirectoryName(Path.GetFullPath(_capturePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool ok = Raylib.ExportImage(img, _capturePath);
        Raylib.UnloadImage(img);
        if (!ok) _run.World.Log.Write($"could not write screenshot {_capturePath}");
        _capturePath = null;
    }
}
