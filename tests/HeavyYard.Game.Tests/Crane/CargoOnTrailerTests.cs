using System.Numerics;
using HeavyYard.Game.Crane;
using HeavyYard.Game.Tests.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Crane;

/// <summary>A cargo piece let go onto the real semi-trailer's bed, and the truck driving the trailer away.</summary>
public class CargoOnTrailerTests
{
    [Fact]
    public void A_piece_set_on_the_trailer_bed_becomes_part_of_it_and_rides_with_it_when_the_truck_drives_off()
    {
        // The truck with the trailer on its legs over the fifth wheel; the bed carries loads (layer 11).
        using var y = new TruckYard(TruckYard.Ground() + TruckYard.TruckAt(0, 0, 0, pulls: true) + $@"
  - prefab: trailer
    position: [0, {TruckYard.KingpinHeight.ToString(System.Globalization.CultureInfo.InvariantCulture)}, {TruckYard.FifthWheelZ.ToString(System.Globalization.CultureInfo.InvariantCulture)}]
    overrides:
      "":ZetTrailer"": {{ mScript: Signal, truck: Truck }}
      ""Bed"": {{ layer: 11 }}
  - prefab: cargo/crate
    position: [0, 3.2, -7]
" + TruckYard.Signal());
        var crate = y.World.Find("Crate")!.GetComponent<Cargo>()!;
        var bed = y.World.Find("Trailer/Bed")!.Transform;
        y.Host.Step(3 * 60);

        // It dropped onto the bed, found the bed below and joined it: no body of its own any more.
        Assert.True(crate.OverCarrier);
        Assert.Same(bed, crate.Transform.Parent);
        Assert.Null(crate.GetComponent<Rigidbody>());
        var onBed = crate.Transform.LocalPosition;
        float top = bed.Position.Y + 0.125f + 1.0f;
        Assert.Equal(top, crate.Transform.Position.Y, 0.05f);

        // Coupled and driven off: the trailer moves many metres, the crate stays where it sat on the bed.
        y.Host.TapKey(KeyCode.C);
        y.Host.SetAxis(InputState.Vertical, 0.6f);
        y.Host.Step(8 * 60);
        y.Host.SetAxis(InputState.Vertical, 0f);
        Assert.True(y.World.Find("Trailer")!.Transform.Position.Z > 8f, "the trailer did not go anywhere: " + y.World.Find("Trailer")!.Transform.Position);
        Assert.True(Vector3.Distance(onBed, crate.Transform.LocalPosition) < 0.01f, "the crate slid on the bed: " + crate.Transform.LocalPosition);
        Assert.Equal(bed.TransformPoint(onBed), crate.Transform.Position);
    }
}
