using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>Loads a scene by name behind a loading indicator, or quits.</summary>
public sealed class MainMenu : Component
{
    public SceneObject? Loading;

    public void LoadLevel(string name)
    {
        Loading?.SetActive(true);
        World.Scenes.Load(name);
    }

    public void Exit() => World.App.Quit();
}
