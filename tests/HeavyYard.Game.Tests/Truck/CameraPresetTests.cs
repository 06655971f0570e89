/*
 * Checks how the camera components share one ChaseCamera: presets write their values once at
 * start, while the two live settings, kameraacisi for distance and kamerayuksek for height, keep
 * writing theirs. Rig builds a host with a camera whose values are known, and each test adds
 * components, steps the host and reads the camera back.
 */
using HeavyYard.Game.Selection;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Truck;

public class CameraPresetTests
{
    private static (HeadlessHost host, ChaseCamera cam, SceneObject rig) Rig()
    {
        var host = new HeadlessHost();
        var rig = host.World.CreateObject("camera");
        var cam = rig.AddComponent<ChaseCamera>();
        // Known starting values, so a field that a preset leaves alone can be told from one it
        // writes.
        cam.Distance = 1f; cam.Height = 2f; cam.Pitch = 3f;
        return (host, cam, rig);
    }

    [Fact]
    public void Live_settings_override_a_preset_from_the_first_frame_and_keep_their_defaults()
    {
        var (host, cam, rig) = Rig();
        rig.AddComponent<kameraacisi>();
        rig.AddComponent<kamerayuksek>();
        rig.AddComponent<kameravinc>(); // writes 7 / 12.2 / 18 at start
        host.Step();
        Assert.Equal(12.72f, cam.Distance);
        Assert.Equal(6.38f, cam.Height);
        // The pitch still comes from the preset, which proves that it ran and that only its
        // distance and height were overridden.
        Assert.Equal(12.2f, cam.Pitch);
        host.Step(30);
        Assert.Equal(12.72f, cam.Distance);
        Assert.Equal(6.38f, cam.Height);
    }

    [Fact]
    public void A_slider_value_reaches_the_camera_on_the_next_frame()
    {
        var (host, cam, rig) = Rig();
        var dist = rig.AddComponent<kameraacisi>();
        var height = rig.AddComponent<kamerayuksek>();
        host.Step();
        dist.setvolume(20f);
        height.setvolume(9.5f);
        host.Step();
        Assert.Equal(20f, cam.Distance);
        Assert.Equal(9.5f, cam.Height);
    }

    public static TheoryData<string, float, float, float> Presets => new()
    {
        // preset, height, pitch, distance (height 2 = left as the camera had it)
        { nameof(kameravinc), 7f, 12.2f, 18f },
        { nameof(paletcamera), 6.72f, 14.2f, 12.12f },
        { nameof(dozerkamera), 2f, 15.4f, 10.35f },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Each_preset_writes_its_values_once_at_start(string preset, float height, float pitch, float distance)
    {
        var (host, cam, _) = Rig();
        var holder = host.World.CreateObject("level");
        // The last two are handed the camera through vinc; kameravinc is given none, although it
        // sits on another object than the camera, and must still reach it.
        switch (preset)
        {
            case nameof(kameravinc): holder.AddComponent<kameravinc>(); break;
            case nameof(paletcamera): holder.AddComponent<paletcamera>().vinc = cam; break;
            case nameof(dozerkamera): holder.AddComponent<dozerkamera>().vinc = cam; break;
        }
        host.Step();
        Assert.Equal((height, pitch, distance), (cam.Height, cam.Pitch, cam.Distance));
        // A value no preset uses: if the preset wrote on every frame, the next step would
        // overwrite the 4.
        cam.Distance = 4f;
        host.Step();
        Assert.Equal(4f, cam.Distance); // once only
    }

    [Fact]
    public void A_preset_without_its_camera_does_nothing()
    {
        var host = new HeadlessHost();
        host.World.CreateObject("level").AddComponent<paletcamera>();
        host.World.CreateObject("level2").AddComponent<kameravinc>();
        // There is no assertion because the test passes when neither component throws during start
        // or the frame after it.
        host.Step(2);
    }
}
