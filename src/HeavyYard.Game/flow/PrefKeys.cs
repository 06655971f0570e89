using System.Globalization;

namespace HeavyYard.Game.Flow;

/// <summary>
/// Every key the game keeps in the preferences store. An absent key reads as 0. Indexed keys are the
/// prefix followed by the plain decimal index ("Star12").
/// </summary>
public static class PrefKeys
{
    /// <summary>Index of the level to play (0-based).</summary>
    public const string TruckLevelID = "TruckLevelID";
    /// <summary>Progress: the highest level index the player may choose.</summary>
    public const string TruckLevelNum = "TruckLevelNum";
    public const string TruckMinutesPrefix = "TruckMinutes";
    public const string TruckSecondsPrefix = "TruckSeconds";
    public const string StarPrefix = "Star";
    public const string Coins = "Coins";
    public const string LevelXP = "LevelXP";
    public const string TotalPassed = "TotalPassed";
    public const string PassedLevels = "PassedLevels";
    public const string TotalFailed = "TotalFailed";
    public const string TotalCollisions = "TotalCollisions";
    /// <summary>Deliveries made in the current level, shared by every drop-off zone.</summary>
    public const string Sayi = "sayi";
    /// <summary>1 once the player has acknowledged the first-play screen.</summary>
    public const string IlkOyun = "ilkoyun";
    public const string TruckID = "TruckID";
    /// <summary>The quality level chosen in the settings (0..2); absent until one is chosen.</summary>
    public const string Quality = "Quality";
    /// <summary>The sky chosen in the settings (1..3); absent for the scene's own sky.</summary>
    public const string Sky = "Sky";
    public const string TruckColorPrefix = "TruckColor";
    /// <summary>1 when the player owns that truck model (the starter truck, 0, is always owned).</summary>
    public const string TruckOwnedPrefix = "TruckOwned";
    /// <summary>Upgrade steps bought for a truck model (0 = as built).</summary>
    public const string TruckEnginePrefix = "TruckEngine";
    public const string TruckBrakesPrefix = "TruckBrakes";
    public const string TruckTyresPrefix = "TruckTyres";
    /// <summary>Seconds of game time spent in the play scenes (float).</summary>
    public const string TotalPlayTime = "TotalPlayTime";
    /// <summary>Metres the player's machines have moved in the play scenes (float).</summary>
    public const string TotalDistance = "TotalDistance";
    /// <summary>1 once the first start has seeded the progress keys.</summary>
    public const string Seeded = "Seeded";

    // Indexed keys are built once per index and kept, so that hot paths never format them.
    private static readonly IndexedKey Minutes = new(TruckMinutesPrefix);
    private static readonly IndexedKey Seconds = new(TruckSecondsPrefix);
    private static readonly IndexedKey Stars = new(StarPrefix);
    private static readonly IndexedKey Colors = new(TruckColorPrefix);
    private static readonly IndexedKey Owned = new(TruckOwnedPrefix);
    private static readonly IndexedKey Engine = new(TruckEnginePrefix);
    private static readonly IndexedKey Brakes = new(TruckBrakesPrefix);
    private static readonly IndexedKey Tyres = new(TruckTyresPrefix);

    public static string TruckMinutes(int level) => Minutes[level];
    public static string TruckSeconds(int level) => Seconds[level];
    public static string Star(int level) => Stars[level];
    public static string TruckColor(int truck) => Colors[truck];
    public static string TruckOwned(int truck) => Owned[truck];
    public static string TruckEngine(int truck) => Engine[truck];
    public static string TruckBrakes(int truck) => Brakes[truck];
    public static string TruckTyres(int truck) => Tyres[truck];

    private sealed class IndexedKey
    {
        private readonly string _prefix;
        private readonly string[] _cache = new string[64];
        public IndexedKey(string prefix) { _prefix = prefix; }

        public string this[int index]
        {
            get
            {
                if ((uint)index >= (uint)_cache.Length) return _prefix + index.ToString(CultureInfo.InvariantCulture);
                // A benign race at worst builds the same string twice; the game runs on one thread.
                return _cache[index] ??= _prefix + index.ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
