using HeavyYard.Runtime.Scenes;

namespace HeavyYard.Runtime.Animation;

/// <summary>
/// A call at a point of a clip: it runs once each time playback passes <see cref="Time"/>, going
/// forwards or backwards (and once when playback comes to rest on it at an end of the clip).
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds into the clip.</summary>
    public float Time;
    /// <summary>Public operations of components, bound like a button's events.</summary>
    public UiEvent Call = new();
}
