using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests;

/// <summary>
/// Runs a check in every physics step, after the hooks of the objects made before it and before the
/// solver: what the step's solver is about to meet. Add it last.
/// </summary>
public sealed class StepProbe : Component
{
    public Action? OnStep;

    protected override void OnFixedStep() => OnStep?.Invoke();

    public static StepProbe Add(World world, Action onStep)
    {
        var probe = world.CreateObject("StepProbe").AddComponent<StepProbe>();
        probe.OnStep = onStep;
        return probe;
    }
}
