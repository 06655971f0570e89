using HeavyYard.Game.Truck;

namespace HeavyYard.Game.Flow;

/// <summary>
/// Every speed the player reads goes through here, in the unit chosen in the settings
/// (<see cref="SettingKeys.SpeedUnits"/>: km/h until mph is picked).
/// </summary>
public static class SpeedUnits
{
    public const int Kmh = 0;
    public const int Mph = 1;
    public const float KmhPerMetrePerSecond = 3.6f;
    public const float MphPerMetrePerSecond = 3600f / 1609.344f;

    /// <summary>Whether the player reads speeds in mph. Read it once at a start hook, not every frame.</summary>
    public static bool IsMph(World world) => world.Settings.GetInt(SettingKeys.SpeedUnits, Kmh) == Mph;

    /// <summary>"km/h" or "mph".</summary>
    public static string Label(bool mph) => mph ? "mph" : "km/h";

    /// <summary>A live readout: whole units, cut down like a needle that has not reached the next mark; never negative.</summary>
    public static int Whole(float metresPerSecond, bool mph)
    {
        float v = MathF.Abs(metresPerSecond) * (mph ? MphPerMetrePerSecond : KmhPerMetrePerSecond);
        return float.IsFinite(v) ? (int)MathF.Min(v, int.MaxValue) : 0;
    }

    /// <summary>A figure with its unit, rounded to the nearest whole: "90 km/h", "56 mph".</summary>
    public static string Text(float metresPerSecond, bool mph)
    {
        float v = MathF.Abs(metresPerSecond) * (mph ? MphPerMetrePerSecond : KmhPerMetrePerSecond);
        int whole = float.IsFinite(v) ? (int)MathF.Min(MathF.Round(v, MidpointRounding.AwayFromZero), int.MaxValue) : 0;
        return NumberText.Of(whole) + " " + Label(mph);
    }
}
