using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

public class MenuSceneTests
{
    [Fact]
    public void The_menu_loads()
    {
        var host = GameScenes.Start("giris");
        host.Step(3);
        Assert.NotNull(host.World.FindComponent<kontrol>());
    }
}
