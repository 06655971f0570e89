namespace HeavyYard.Game.Earthmoving;

/// <summary>A hinged part worked by its buttons only: it moves for as long as a button is held.</summary>
public sealed class DumpTruckControllerKamyon : HydraulicPartController
{
    protected override void ReadJoysticks() { }
}
