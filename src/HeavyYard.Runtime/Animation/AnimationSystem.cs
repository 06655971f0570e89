using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Animation;

/// <summary>
/// The world's enabled animators, evaluated once a frame after the per-frame hooks and timed
/// routines have set their parameters and before the after-updates hooks read the posed nodes.
/// </summary>
public sealed class AnimationSystem : IFrameStageSystem
{
    private readonly List<Animator> _animators = new();

    public static AnimationSystem Of(World world)
    {
        var s = world.GetService<AnimationSystem>();
        if (s == null) { s = new AnimationSystem(); world.SetService(s); }
        return s;
    }

    public int Count => _animators.Count;

    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);

    public void AfterFrameHooks()
    {
        // an event may disable an animator: walk a list that can shrink under us
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.StepWithPhysics) continue;   // evaluated in the physics steps
            try { a.Evaluate(); }
            catch (Exception e) when (!a.World.RethrowHookExceptions) { a.World.ReportException(a, "animation", e); }
            if (i < _animators.Count && _animators[i] != a) i--;
        }
    }
}
