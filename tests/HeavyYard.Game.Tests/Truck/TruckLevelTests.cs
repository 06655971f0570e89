using System.Numerics;
using HeavyYard.Game.Flow;
using HeavyYard.Game.Selection;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Truck;

/// <summary>The six truck levels of the play scene: their machine, their camera, their trailer wiring.</summary>
public class TruckLevelTests
{
    private static HeadlessHost Play(int level)
    {
        var host = new HeadlessHost();
        host.Prefs.SetInt(PrefKeys.TruckLevelID, level);
        YamlSceneSource.RegisterAll(host.World.Scenes, new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry()));
        host.Load("dozer");
        host.Step(3);
        return host;
    }

    public static TheoryData<int, float, float, float> Cameras => new()
    {
        // level, distance, height, pitch the chase camera holds once the level runs
        { 0, 12.12f, 6.72f, 14.2f },  // paletcamera
        { 1, 10.35f, 6.4f, 15.4f },   // dozerkamera: its own height stays
        { 2, 12.12f, 6.72f, 14.2f },  // paletcamera
        { 3, 12.72f, 6.38f, 15f },    // kameraacisi and kamerayuksek, live
        { 4, 18f, 7f, 12.2f },        // kameravinc
        { 5, 18f, 7f, 12.2f },        // kameravinc
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Each_truck_level_follows_its_truck_with_its_chase_camera_preset(int level, float distance, float height, float pitch)
    {
        var host = Play(level);
        var cam = host.World.FindComponent<ChaseCamera>()!;
        Assert.Equal((distance, height, pitch), (cam.Distance, cam.Height, cam.Pitch));
        var truck = host.World.FindWithTag("Player")!;
        Assert.Same(truck.Transform, cam.Target);
        Assert.NotNull(truck.GetComponent<ZetTruckController>());
        Assert.Equal($"Levels/Level{level}/Truck", truck.Transform.Path);
        Assert.True(host.World.FindWithTag("Manager")!.GetComponent<ParkingManager>()!.Controller!.GetComponent<Canvas>() != null);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void A_trailer_level_wires_its_trailer_to_its_truck_and_its_active_machine_record(int level)
    {
        var host = Play(level);
        var truck = host.World.FindWithTag("Player")!.GetComponent<ZetTruckController>()!;
        var trailer = Assert.Single(truck.trailerScript);
        Assert.Same(truck.Object, trailer.truck);
        Assert.True(trailer.mScript!.TruckActive);
        Assert.True(truck.connectedImGreen!.Enabled, "the truck starts under the trailer's coupling point");
        Assert.Equal("Trailer", trailer.Tag);
        host.TapKey(KeyCode.C);
        Assert.True(trailer.IsCoupled);
        // The coupled light takes the ready light's slot in the truck's indicator bar, not a spot of its own over the view.
        Assert.True(trailer.connectedImWhite!.Enabled && !truck.connectedImGreen.Enabled);
        var ready = truck.connectedImGreen.GetComponent<RectTransform>()!.CanvasCenter;
        var coupled = trailer.connectedImWhite.GetComponent<RectTransform>()!.CanvasCenter;
        Assert.True(Vector2.Distance(ready, coupled) < 1f, $"coupled light at {coupled}, the ready light at {ready}");
    }
}
