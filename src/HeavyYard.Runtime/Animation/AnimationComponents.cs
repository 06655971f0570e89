/*
 * Registers Animator as a component and the parameter, layer, state, clip, track, event,
 * transition and condition types as data, chaining each call on the registry the previous one
 * returned.
 */
using HeavyYard.Runtime.Scenes;

namespace HeavyYard.Runtime.Animation;

/// <summary>The animation controller and the data its scene entries hold.</summary>
public static class AnimationComponents
{
    public static void Register(ComponentRegistry r) => r
        .Register<Animator>()
        .RegisterData<AnimatorParameter>()
        .RegisterData<AnimationLayer>()
        .RegisterData<AnimationState>()
        .RegisterData<AnimationClip>()
        .RegisterData<AnimationTrack>()
        .RegisterData<AnimationEvent>()
        .RegisterData<AnimationTransition>()
        .RegisterData<AnimationCondition>();
}
