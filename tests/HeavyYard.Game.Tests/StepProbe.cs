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

    /// <summary>Runs the frames and gives the seconds of the physics steps they ran.</summary>
    public static float StepTime(HeadlessHost host, int frames)
    {
        int steps = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            steps += host.World.LastFixedSteps;
        }
        return steps * host.World.Time.FixedDeltaTime;
    }

    public static StepProbe Add(World world, Action onStep)
    {
        var probe = world.CreateObject("StepProbe").AddComponent<StepProbe>();
        probe.OnStep = onStep;
        return probe;
    }
}
