namespace HeavyYard.Runtime.Animation;

/// <summary>A state of a layer: a clip played at a rate.</summary>
public sealed class AnimationState
{
    public string Name = "";
    public AnimationClip Clip = new();
    /// <summary>Playback rate; negative plays backwards.</summary>
    public float Speed = 1f;
    /// <summary>A float or int parameter that multiplies <see cref="Speed"/> (empty: none).</summary>
    public string SpeedParameter = "";

    internal int speedParameter = -1;
}
