/*
 * Turns the argument list into a DesktopOptions, or throws UsageException at the first thing it
 * cannot accept. Parse walks the arguments once, taking each option's value through its local
 * functions and checking numbers with Int. Rules that involve several options or the disk come
 * after the loop, and RunFiles.Check comes last, only when a run is asked for.
 */
using System.Globalization;
using HeavyYard.Game;

namespace HeavyYard.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public string Scene = GameScenes.Menu;
    /// <summary>
    /// Null means the option was not given, which keeps it apart from a valid 0 for the level or
    /// the quality.
    /// </summary>
    public int? Level;
    public int? Quality;
    public bool Headless;
    public int? Frames;
    public string? InputFile;
    public string? RecordFile;
    public string? ScreenshotFile;
    public string? ReportFile;
    public string? AssetsDir;
    public bool Validate;
    public bool Help;
    public bool Version;
}

/// <summary>A command line that cannot be run: the message goes to stderr with the usage, exit code 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }

    /// <summary>False for a file the run cannot use: the one line says it all.</summary>
    public bool ShowUsage { get; init; } = true;
}

/// <summary>Strict parsing: every option is known, every value is checked.</summary>
public static class CommandLine
{
    public const string Usage = $"""
        usage: HeavyYard [options]
          --scene NAME        first scene to load (default "{GameScenes.Menu}")
          --level N           store N under "TruckLevelID" before the first load
          --quality 0|1|2     rendering quality: 0 low, 1 medium, 2 high
          --headless          no window and no sound; fixed 1/60 s frames
          --frames N          stop after N frames and exit 0
          --input FILE        play scripted input from FILE
          --record FILE       write this run's input to FILE in the same format
          --screenshot FILE   save a PNG of the last frame (needs the window)
          --report FILE       write a JSON report of the run at exit
          --assets DIR        folder with scenes/, prefabs/ and fonts/ (default: beside the program)
          --validate          check every scene and prefab file, print the problems, and exit
          --version           print the game's version and exit
          --help              show this text
        """;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=', so "--input=a=b" gives the value "a=b". The name needs at
            // least one character after the dashes: "--=x" stays whole and is refused as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            // "-h" is recorded as "--help", so giving both counts as a repeat.
            if (!seen.Add(name == "-h" ? "--help" : name)) throw new UsageException($"option '{name}' given twice");

            // Takes the text after '=' or else the next argument, and in that case moves i past
            // it, so call it once per option. A following "--frames" is read as another option and
            // not as the value; a value that really starts with two dashes has to be written with
            // '='.
            string Value()
            {
                if (inline != null) return inline.Length > 0 ? inline : throw new UsageException($"option '{name}' needs a value");
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new UsageException($"option '{name}' needs a value");
                return args[++i];
            }

            // Refuses "--headless=0", which would otherwise switch headless on.
            void NoValue() { if (inline != null) throw new UsageException($"option '{name}' takes no value"); }

            switch (name)
            {
                case "--scene":
                    o.Scene = Value();
                    if (o.Scene.Trim().Length == 0) throw new UsageException("option '--scene' needs a scene name");
                    break;
                case "--level": o.Level = Int(name, Value(), 0, 10_000); break;
                case "--quality": o.Quality = Int(name, Value(), 0, 2); break;
                case "--headless": NoValue(); o.Headless = true; break;
                case "--frames": o.Frames = Int(name, Value(), 1, int.MaxValue); break;
                case "--input": o.InputFile = Value(); break;
                case "--record": o.RecordFile = Value(); break;
                case "--screenshot": o.ScreenshotFile = Value(); break;
                case "--report": o.ReportFile = Value(); break;
                case "--assets": o.AssetsDir = Value(); break;
                case "--validate": NoValue(); o.Validate = true; break;
                case "--help": case "-h": NoValue(); o.Help = true; break;
                case "--version": NoValue(); o.Version = true; break;
                default:
                    throw new UsageException(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            }
        }

        // These checks wait for the end of the loop so that the order of the options makes no
        // difference.
        if (o.Headless && o.ScreenshotFile != null) throw new UsageException("option '--screenshot' needs the window; drop '--headless'");
        if (o.InputFile != null && !File.Exists(o.InputFile)) throw new UsageException($"input script '{o.InputFile}' does not exist");
        if (o.AssetsDir != null && !Directory.Exists(o.AssetsDir)) throw new UsageException($"assets folder '{o.AssetsDir}' does not exist");
        if (o.ScreenshotFile != null && !o.ScreenshotFile.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException("option '--screenshot' needs a file name ending in .png");
        // Help, version and validation do not start a normal run, so its files are not checked for
        // them.
        if (!o.Help && !o.Version && !o.Validate) RunFiles.Check(o);
        return o;
    }

    /// <summary>
    /// NumberStyles.None accepts digits alone, so "+5", "-1" and " 5" fail. A number too big for an
    /// int fails in TryParse and gets the same message. A max of int.MaxValue stands for no upper
    /// limit and selects the "at least" wording.
    /// </summary>
    private static int Int(string name, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new UsageException(max == int.MaxValue
                ? $"option '{name}' needs a whole number of at least {min}, not '{text}'"
                : $"option '{name}' needs a whole number from {min} to {max}, not '{text}'");
        return v;
    }
}
