using HeavyYard.Runtime.Scenes;

namespace HeavyYard.Runtime.Audio;

/// <summary>The sound components scene files may use.</summary>
public static class AudioComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<AudioSource>()
         .Register<AudioListener>();
    }
}
