/*
 * Hands the game-flow component types to a registry that the caller owns, one generic call per
 * type, and keeps no state of its own.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow;

/// <summary>The game-flow component types that scene data may create.</summary>
public static class FlowComponents
{
    /// <summary>
    /// Must run before scene data that uses these types is loaded. The abstract CargoZone is left
    /// out because it cannot be instantiated; its concrete kinds, such as kargo, are listed
    /// instead.
    /// </summary>
    public static void Register(ComponentRegistry r)
    {
        // Each call returns a registry for the next one, so the list is a single statement and a
        // new type goes in before the final semicolon.
        r.Register<LevelSelect>()
         .Register<LevelLoader>()
         .Register<Timer>()
         .Register<Success>()
         .Register<MainMenu>()
         .Register<bolumac>()
         .Register<kargo>()
         .Register<kargodozer>()
         .Register<kargosistem1>()
         .Register<targetChangeColor>()
         .Register<DeliveryFinish>()
         .Register<kontrol>()
         .Register<StoredSettings>()
         .Register<banner>()
         .Register<ReklamInterstitial>()
         .Register<ParkingManager>()
         .Register<ParkingTrigger>()
         .Register<TriggerFrontBack>()
         .Register<CollisionItem>()
         .Register<CollisionItemCar>()
         .Register<TimeDown>()
         .Register<FirstPlayGate>()
         .Register<EraseProgress>()
         .Register<PauseMenu>()
         .Register<FailedPanel>()
         .Register<StandInCar>()
         .Register<LevelHud>()
         .Register<LevelInfo>()
         .Register<Selection.MenuSceneSym>();
    }
}
