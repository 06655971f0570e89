using System.Globalization;

namespace HeavyYard.Game.Garage;

/// <summary>
/// The statistics page: coins, experience, completions, progress raises, levels lost, collisions,
/// stars earned of all the level list's stars, play time and distance driven, read from the store
/// each time the page is shown.
/// </summary>
public sealed class StatisticsScreen : Component
{
    /// <summary>The level list whose levels' stars are counted (three a level).</summary>
    public LevelSelect? levelSelect;
    public Text? coins, experience, passed, raises, failed, collisions, stars, playTime, distance;

    protected override void OnEnable() => Fill();

    public void Fill()
    {
        var prefs = World.Prefs;
        Set(coins, prefs.GetInt(PrefKeys.Coins));
        Set(experience, prefs.GetInt(PrefKeys.LevelXP));
        Set(passed, prefs.GetInt(PrefKeys.TotalPassed));
        Set(raises, prefs.GetInt(PrefKeys.PassedLevels));
        Set(failed, prefs.GetInt(PrefKeys.TotalFailed));
        Set(collisions, prefs.GetInt(PrefKeys.TotalCollisions));
        int earned = 0, all = 0;
        if (levelSelect != null)
            foreach (var level in levelSelect.levels)
            {
                all += 3;
                earned += Math.Clamp(prefs.GetInt(PrefKeys.Star(level.index)), 0, 3);
            }
        if (stars != null) stars.Value = $"{earned} / {all}";
        if (playTime != null) playTime.Value = Duration(prefs.GetFloat(PrefKeys.TotalPlayTime));
        if (distance != null) distance.Value = Distance(prefs.GetFloat(PrefKeys.TotalDistance));
    }

    private static void Set(Text? text, int value) { if (text != null) text.Value = value.ToString(CultureInfo.InvariantCulture); }

    /// <summary>"0 min", "7 min", "1 h 05 min".</summary>
    public static string Duration(float seconds)
    {
        int minutes = (int)MathF.Floor(MathF.Max(0f, seconds) / 60f);
        return minutes < 60
            ? minutes.ToString(CultureInfo.InvariantCulture) + " min"
            : (minutes / 60).ToString(CultureInfo.InvariantCulture) + " h " + (minutes % 60).ToString("00", CultureInfo.InvariantCulture) + " min";
    }

    /// <summary>Metres under a kilometre as "840 m", above as "12.3 km".</summary>
    public static string Distance(float metres)
    {
        metres = MathF.Max(0f, metres);
        return metres < 1000f
            ? MathF.Floor(metres).ToString("0", CultureInfo.InvariantCulture) + " m"
            : (metres / 1000f).ToString("0.0", CultureInfo.InvariantCulture) + " km";
    }
}
