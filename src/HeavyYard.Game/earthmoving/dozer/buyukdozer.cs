using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Earthmoving;

/// <summary>
/// The large dozer's two turn buttons: while one is held, a chosen part turns about its own vertical
/// axis at a fixed rate; releasing either sets the body node's world rotation back to zero.
/// </summary>
public sealed class buyukdozer : Component
{
    public SceneObject? rotatedObject;
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 20f;
    public Transform? govde;
    public bool sag;
    public bool sol;

    private static readonly Vector3 Down = new(0, -1, 0);

    protected override void OnFrame()
    {
        if (sol) kodsol();
        if (sag) kodsag();
    }

    public void butonsol() => sol = true;
    public void butonsoldur() { sol = false; ResetBody(); }
    public void butonsag() => sag = true;
    public void butonsagdur() { sag = false; ResetBody(); }

    /// <summary>Turns the part to the left (counter-clockwise seen from above).</summary>
    public void kodsol() => rotatedObject?.Transform.Rotate(Down, rotationSpeed * World.Time.DeltaTime);

    /// <summary>Turns the part to the right (clockwise seen from above).</summary>
    public void kodsag() => rotatedObject?.Transform.Rotate(Vector3.UnitY, rotationSpeed * World.Time.DeltaTime);

    private void ResetBody()
    {
        if (govde != null) govde.Rotation = Quaternion.Identity;
    }
}
