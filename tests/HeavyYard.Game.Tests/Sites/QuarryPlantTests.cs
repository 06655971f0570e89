using HeavyYard.Game.Flow.Sites;
using HeavyYard.Game.Tests.Flow;
using HeavyYard.Runtime;
using HeavyYard.Runtime.Rendering.Shapes;

namespace HeavyYard.Game.Tests.Sites;

/// <summary>The quarry's crusher plant stands on flat ground, seen from the floor over the bund.</summary>
public class QuarryPlantTests
{
    [Fact]
    public void The_crusher_plant_stands_on_its_pad_on_flat_ground_clear_of_the_rock_face()
    {
        var f = new PlayFixture(12);
        var quarry = f.World.FindComponent<SiteSelector>()!.ActiveSite!;
        Assert.Equal("Quarry", quarry.Name);
        var plant = quarry.Transform.Find("Plant")!;
        var pad = plant.Find("Pad")!;
        var padSize = ((BoxShape)pad.Object.GetComponent<MeshRenderer>()!.Shape!).Size;
        Assert.Equal(0f, pad.Position.Y - padSize.Y / 2, 3);

        // Every leg reaches from the pad's top to the crusher's underside.
        var crusher = plant.Find("Crusher")!;
        float underside = crusher.Position.Y - ((BoxShape)crusher.Object.GetComponent<MeshRenderer>()!.Shape!).Size.Y / 2;
        int legs = 0;
        for (int i = 0; i < plant.ChildCount; i++)
        {
            var child = plant.GetChild(i);
            if (!child.Object.Name.StartsWith("Leg", StringComparison.Ordinal) || child.Object.Name == "Leg") continue;
            legs++;
            float h = ((BoxShape)child.Object.GetComponent<MeshRenderer>()!.Shape!).Size.Y;
            Assert.Equal(padSize.Y, child.Position.Y - h / 2, 3);
            Assert.Equal(underside, child.Position.Y + h / 2, 3);
        }
        Assert.Equal(4, legs);

        // The east face's slope starts beyond the pad: nothing rises under the plant.
        var face = quarry.Transform.Find("FaceE0")!;
        float foot = face.Position.X - ((RampShape)face.Object.GetComponent<MeshRenderer>()!.Shape!).Length / 2;
        Assert.True(foot >= pad.Position.X + padSize.X / 2, $"the face rises from x {foot}, under the pad");
    }
}
