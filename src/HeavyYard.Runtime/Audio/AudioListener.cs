using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Audio;

/// <summary>The ears of the scene, usually on the camera; positioned sources fall off with distance from it.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => AudioSystem.Of(World).Listener = this;

    protected internal override void OnDisable()
    {
        var a = AudioSystem.Of(World);
        if (a.Listener == this) a.Listener = null;
    }
}
