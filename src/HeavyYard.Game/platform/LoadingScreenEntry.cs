using HeavyYard.Runtime;

namespace HeavyYard.Game.Platform;

/// <summary>One scene the loading screen can load: what it shows while doing so.</summary>
public sealed class LoadingScreenEntry : Component
{
    /// <summary>The registered scene name this entry loads.</summary>
    public string sceneName = "";
    public string displayName = "";
    public string description = "";
    /// <summary>Background pictures shown behind the bar, one of them at a time.</summary>
    public List<SceneObject> backgrounds = new();
    public LoadingType loadingType = LoadingType.Simulated;
    public float fakeLoadingTime = 1.5f;
}
