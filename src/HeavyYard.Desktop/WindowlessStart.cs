using System.Runtime.ExceptionServices;
using HeavyYard.Desktop.Platform;
using HeavyYard.Desktop.Rendering;
using HeavyYard.Desktop.Ui;
using HeavyYard.Runtime;

namespace HeavyYard.Desktop;

/// <summary>
/// What a windowed start does that needs no window: the progress store, the world and its first
/// scene, the sound device, the fonts' glyph atlases. It runs on other threads while the window system opens the window, which is most of a
/// start-up; the window's thread joins them before it touches any of it, and nothing else runs meanwhile.
/// </summary>
internal sealed class WindowlessStart
{
    private readonly Thread _bold, _regular, _world, _plan;
    private ExceptionDispatchInfo? _fault;
    private AssetLibrary? _library;
    private YamlSceneSource? _firstScene;

    private WindowlessStart(DesktopOptions o, string assets, Func<double> wallClock, IDisplay? display)
    {
        // Four threads: the two fonts (each atlas with its mipmaps is tens of milliseconds; the bold
        // font's thread then works out the sky's cloud picture), the world, and the first scene's
        // compile, which needs no world and so runs beside the world's making. Threads of their own, since starting the thread pool costs the window's thread
        // 10-20 ms here (the regular font's thread starts it once its atlas is made, for the world's
        // textures).
        BoldPath = FontPath(assets, "DejaVuSans-Bold.ttf");
        RegularPath = FontPath(assets, "DejaVuSans.ttf");
        _plan = Start("plan", () => CompileFirstScene(o, assets));
        _bold = Start("bold font", () => { Bold = GlyphAtlas.Rasterise(BoldPath, GameFont.AtlasSize, GameFont.Codepoints()); CloudNoise.MakeAhead(); DrawStates = DrawStates.Load(DrawStatesPath); });
        _regular = Start("regular font", RasteriseRegular);
        _world = Start("world", () => Prepare(o, assets, wallClock, display));
    }

    private Thread Start(string what, Action work)
    {
        var t = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { Interlocked.CompareExchange(ref _fault, ExceptionDispatchInfo.Capture(e), null); }
        })
        { IsBackground = true, Name = "start: " + what };
        t.Start();
        return t;
    }

    public GameRun? Run { get; private set; }
    public RaylibInput? Devices { get; private set; }
    public RaylibAudio? Audio { get; private set; }
    public GlyphAtlas? Bold { get; private set; }
    /// <summary>The draw states the last start's first frame used (read with the bold font), to draw ahead.</summary>
    public DrawStates DrawStates { get; private set; } = new();
    public GlyphAtlas? Regular { get; private set; }
    public string BoldPath { get; private set; } = "";
    public string RegularPath { get; private set; } = "";

    /// <summary>0, or the exit code of a first scene that is unknown (2) or unreadable (1).</summary>
    public int SceneCode { get; private set; }

    public static WindowlessStart Begin(DesktopOptions o, string assets, Func<double> wallClock, IDisplay? display = null) =>
        new(o, assets, wallClock, display);

    /// <summary>Waits for the fonts' atlases alone (the world may still be loading); a fault is kept for <see cref="Join"/>.</summary>
    public void WaitForFonts()
    {
        _bold.Join();
        _regular.Join();
    }

    /// <summary>Whether the world and its first scene are made (the window's thread may draw ahead until they are).</summary>
    public bool WorldReady => _plan.Join(0) && _world.Join(0);

    /// <summary>Where the first frame's draw states are kept between starts.</summary>
    public static string DrawStatesPath => PreferencesStore.CacheFile(DrawStates.FileName);

    /// <summary>Waits for the work; a fault in it (a bad input script among them) is thrown here as it was thrown there.</summary>
    public WindowlessStart Join()
    {
        Settle();
        _fault?.Throw();
        return this;
    }

    /// <summary>Waits for the work and keeps what it made, whatever became of it (the window did not open).</summary>
    public void Settle()
    {
        WaitForFonts();
        _plan.Join();
        _world.Join();
    }

    private void RasteriseRegular()
    {
        Regular = GlyphAtlas.Rasterise(RegularPath, GameFont.AtlasSize, GameFont.Codepoints());
        // The world's thread puts the first scene's textures on the thread pool; starting the pool
        // there (its workers, its code's first run) kept the scene waiting 5-20 ms, here nothing does.
        Parallel.For(0, Environment.ProcessorCount, static _ => { });
    }

    private void Prepare(DesktopOptions o, string assets, Func<double> wallClock, IDisplay? display)
    {
        // The progress store is read here, not before the window: its first read (the file system's
        // first use) would hold the window's opening back.
        var prefs = PreferencesStore.Open(PreferencesStore.DefaultPath());
        var run = Run = GameRun.Create(o, prefs, rec =>
        {
            Devices = new RaylibInput();
            return rec != null ? new RecordingInput(Devices, rec) : Devices;
        }, wallClock, display);
        var world = run.World;
        // The sound device too: opening it (or finding there is none) needs no window.
        Audio = new RaylibAudio(world.Log);
        UiSystem.Of(world);
        _plan.Join();
        YamlSceneSource.RegisterAll(world.Scenes, _library ?? GameSetup.Library(assets));
        if (_firstScene != null) world.Scenes.Register(_firstScene);
        GameSetup.ApplyOptions(world, o);
        SceneCode = GameSetup.LoadFirstScene(world, o);
        if (SceneCode != 0) return;
        // The first frame's other work that needs no window: the surface textures on the pool, and
        // meanwhile here the renderers' meshes, which are built on first use.
        var names = TexturesOf(world);
        var textures = Task.Run(() => TextureLibrary.MakeAhead(names));
        var renderers = RenderRegistry.Of(world).Renderers;
        for (int i = 0; i < renderers.Count; i++) _ = renderers[i].Mesh;
        textures.GetAwaiter().GetResult();
    }

    /// <summary>The asset library and the first scene's source with its plan compiled (kept by the source for the load).</summary>
    private void CompileFirstScene(DesktopOptions o, string assets)
    {
        var library = _library = GameSetup.Library(assets);
        // A returning start reads its scenes compiled, not from YAML; the play scene's first load too.
        library.PlanCacheDir = PreferencesStore.CacheFile("scenes");
        if (!library.SceneNames().Contains(o.Scene)) return; // the load says it is unknown
        var first = new YamlSceneSource(library, o.Scene);
        // A scene that does not compile is reported by the load, which compiles it again.
        try { first.Prepare(); }
        catch (SceneLoadException) { }
        _firstScene = first;
    }

    /// <summary>The surface textures the scene's renderers name.</summary>
    private static HashSet<string> TexturesOf(World world)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in RenderRegistry.Of(world).Renderers)
            foreach (var m in r.Materials)
                if (!string.IsNullOrEmpty(m?.Texture)) names.Add(m.Texture);
        return names;
    }

    /// <summary>A font of the assets folder, else the one shipped beside the program (an --assets folder may hold scenes only).</summary>
    private static string FontPath(string assets, string file)
    {
        var path = Path.Combine(assets, "fonts", file);
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file);
        return File.Exists(path) || !File.Exists(shipped) ? path : shipped;
    }
}
