using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Scenes;

/// <summary>Builds a scene's objects into a world. Prepare checks everything before the world is touched.</summary>
public interface ISceneSource
{
    string Name { get; }

    /// <summary>Reads and checks the scene; throws <see cref="SceneLoadException"/> without side effects.</summary>
    Action<World> Prepare();
}
