namespace HeavyYard.Game.Platform;

/// <summary>How a loading-screen entry fills its progress bar.</summary>
public enum LoadingType
{
    /// <summary>The bar follows the load itself.</summary>
    Real = 0,
    /// <summary>The bar runs for the entry's fake loading time before the scene switches.</summary>
    Simulated = 1,
}
