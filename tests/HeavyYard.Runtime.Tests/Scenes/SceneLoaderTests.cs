using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Scenes;

public class SceneLoaderTests
{
    [Fact]
    public void Sandbox_scene_loads_with_its_renderers_lights_and_camera()
    {
        var assets = AssetLocator.FindOrThrow();
        var host = new HeadlessHost();
        YamlSceneSource.RegisterAll(host.World.Scenes, new AssetLibrary(assets, TestRegistry.Create()));
        host.Load("sandbox");
        host.Step(3);
        var reg = RenderRegistry.Of(host.World);
        Assert.True(reg.Renderers.Count > 10);
        Assert.Contains(reg.Lights, l => l.Type == LightType.Directional);
        Assert.DoesNotContain(reg.Lights, l => l.Type == LightType.Spot); // authored disabled
        Assert.NotNull(reg.MainCamera);
        Assert.Equal("DaySky", RenderSettings.Of(host.World).Sky?.Name);
        var chase = host.World.FindComponent<ChaseCamera>()!;
        Assert.Equal(12f, chase.Distance);
        Assert.Equal("Machine", chase.Target!.Object.Name);
        var paintUsers = reg.Renderers.Where(r => r.SharedMaterial?.Name == "SandboxPaint").ToList();
        Assert.Equal(2, paintUsers.Count);
        Assert.Same(paintUsers[0].SharedMaterial, paintUsers[1].SharedMaterial);
    }
}
