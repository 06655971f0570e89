namespace HeavyYard.Game.Flow.Sites;

/// <summary>The work sites the play scene's levels stand in, their hour and weather.</summary>
public static class SitesComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<SiteSelector>()
         .Register<RainStreaks>();
    }
}
