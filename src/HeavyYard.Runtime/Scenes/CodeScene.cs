using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Scenes;

/// <summary>A scene built by code; for tests and tools.</summary>
public sealed class CodeScene : ISceneSource
{
    private readonly Action<World> _build;
    public CodeScene(string name, Action<World> build) { Name = name; _build = build; }
    public string Name { get; }
    public Action<World> Prepare() => _build;
}
