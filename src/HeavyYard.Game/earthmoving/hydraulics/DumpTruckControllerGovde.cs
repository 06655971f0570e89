using System.Numerics;
using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Earthmoving;

/// <summary>
/// Turns the machine's upper body about its own vertical axis, without end stops: "asd" pushed left
/// turns it left, pushed right turns it right. Its mechanical part is never moved.
/// </summary>
public sealed class DumpTruckControllerGovde : HydraulicPartController
{
    public SceneObject? rotatedObject;
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 20f;

    private ScreenJoystick _asd = new("asd");

    public override void kaldirmsistem() =>
        rotatedObject?.Transform.Rotate(-Vector3.UnitY, rotationSpeed * World.Time.DeltaTime, Space.Self);

    public override void indirmesistem() =>
        rotatedObject?.Transform.Rotate(Vector3.UnitY, rotationSpeed * World.Time.DeltaTime, Space.Self);

    protected override void ReadJoysticks()
    {
        float h = _asd.Horizontal(World);
        kaldir = Below(h);
        indir = Above(h);
    }
}
