namespace HeavyYard.Runtime.Core;

/// <summary>A subsystem stepped by the world's fixed-step phase (physics).</summary>
public interface IFixedStepSystem
{
    /// <summary>One fixed step: the solver, pose sync and the callbacks that follow it.</summary>
    void FixedStep(float dt);
}

/// <summary>Told when the world drops a scene, after every object of it is destroyed.</summary>
public interface ISceneUnloadListener
{
    void OnSceneUnloaded();
}

/// <summary>A subsystem run every frame right after input is polled, before any start hook (the UI pointer pass).</summary>
public interface IInputStageSystem
{
    void AfterInput();
}

/// <summary>A subsystem run every frame after the per-frame hooks and timed routines, before the after-updates hooks (animation).</summary>
public interface IFrameStageSystem
{
    void AfterFrameHooks();
}
