namespace HeavyYard.Game.Flow.Levels;

/// <summary>Level choice, loading, the play HUD and its driving aids, timers and end-of-level panels, and the yard pickup.</summary>
public static class LevelsComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<LevelSelect>()
         .RegisterData<LevelEntry>()
         .Register<LevelLoader>()
         .Register<Timer>()
         .Register<Success>()
         .Register<TimeDown>()
         .Register<FailedPanel>()
         .Register<StandInCar>()
         .Register<LevelHud>()
         .Register<LevelInfo>()
         .Register<WorldEdge>()
         .Register<DrivingAids>()
         .Register<SpeedUnitLabel>()
         .Register<TrailerGuides>()
         .Register<RearView>()
         .Register<GoalPointer>();
    }
}
