using System.Globalization;

namespace HeavyYard.Bench;

/// <summary>
/// The work sites' cost in the real window under Xvfb: every level's draw calls at quality 1, each
/// site's busiest level (most draws) and its frames per second (median and middle half of three
/// runs), and which site is the busiest of all: the one the render bench's level should stand in.
/// </summary>
public static class SiteBench
{
    private static readonly (string Site, int[] Levels)[] Sites =
    {
        ("depot", new[] { 0, 1, 2, 3, 4, 5 }),
        ("quay", new[] { 6, 7, 8, 9, 10, 11 }),
        ("quarry", new[] { 12, 13, 14, 15, 16, 17, 21, 22, 23 }),
        ("town", new[] { 18, 19, 20 }),
    };
    private const int Runs = 3;

    public static void Run()
    {
        if (!RenderBench.HasXvfb())
        {
            Console.WriteLine("sites.busiest n/a # xvfb-run is not installed");
            return;
        }
        var dll = RenderBench.GameDll();
        string busiestSite = "";
        int busiestLevel = -1, busiestDraws = -1;
        foreach (var (site, levels) in Sites)
        {
            int level = -1, draws = -1;
            foreach (int l in levels)
            {
                int d = Timing(dll, l, "90").GetProperty("drawCalls").GetInt32();
                if (d > draws) { draws = d; level = l; }
            }
            var fps = new double[Runs];
            for (int i = 0; i < Runs; i++) fps[i] = Timing(dll, level, "600").GetProperty("fps").GetDouble();
            var (m, lo, hi) = Figures.Spread(fps);
            Figures.Print($"sites.{site}.busiest_level", level, "#");
            Figures.Print($"sites.{site}.draws.q1", draws, "draws");
            Figures.Print($"sites.{site}.fps.q1", m, "fps", lo, hi);
            if (draws > busiestDraws) { busiestDraws = draws; busiestLevel = level; busiestSite = site; }
        }
        Console.WriteLine($"sites.busiest {busiestLevel} level # {busiestSite}, {busiestDraws} draws; the render bench plays level {RenderBench.BusiestLevel}");
    }

    private static System.Text.Json.JsonElement Timing(string dll, int level, string frames) =>
        RenderBench.Timing(dll, "--scene", "dozer", "--level", level.ToString(CultureInfo.InvariantCulture), "--quality", "1", "--frames", frames);
}
