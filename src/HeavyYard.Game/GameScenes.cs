namespace HeavyYard.Game;

/// <summary>The scene names the game itself decides on; the host knows none of them.</summary>
public static class GameScenes
{
    /// <summary>The main menu: the first scene of a run, and where "menu" buttons lead.</summary>
    public const string Menu = "giris";
}
