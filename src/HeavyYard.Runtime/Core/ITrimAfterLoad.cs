namespace HeavyYard.Runtime.Core;

/// <summary>
/// A component that can let go of scene content this load's play will never show (the groups a
/// level chooser left inactive). <see cref="World.TrimAfterLoad"/> asks it once, between frames.
/// </summary>
public interface ITrimAfterLoad
{
    /// <summary>Destroys what is not needed with <see cref="World.DestroyImmediate"/>.</summary>
    void TrimAfterLoad();
}
