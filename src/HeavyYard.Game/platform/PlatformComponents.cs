using HeavyYard.Runtime;

namespace HeavyYard.Game.Platform;

/// <summary>The platform stand-ins (loading screen, house adverts, banner and interstitial adverts) that scene data may create.</summary>
public static class PlatformComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<LoadingScreen>()
         .Register<LoadingScreenEntry>()
         .Register<HouseAds>()
         .Register<AdMoment>()
         .Register<HydraulicCylinder>()
         .Register<banner>()
         .Register<ReklamInterstitial>()
         .Register<MechanicalPart>()
         .Register<JoystickKeys>()
         .Register<ButtonKey>();
    }
}
