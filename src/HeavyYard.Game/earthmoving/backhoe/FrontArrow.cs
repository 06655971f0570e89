using System.Numerics;
using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Earthmoving;

/// <summary>
/// The backhoe's front loader: the arm and the plate pivot about their local X axes and the linkage
/// turns with the arm. A step that would leave its range is not taken at all (no clamping). Input comes
/// from the joystick "dozer" (which rewrites the button flags before each use), a slider and key triples.
/// </summary>
public sealed class FrontArrow : Component
{
    public KeyCode KeyFOR1, KeyAB1, KeyBAK1;
    public KeyCode KeyFOR2, KeyAB2, KeyBAK2;
    public Transform? Det, arm, plate;
    public Vector3 armRot, plateRot;
    public Vector3 DetRot;
    public float armSpeed, plateSpeed;
    public float minArmAngle, maxArmAngle;
    public float minPlateAngle, maxPlateAngle;
    public Transform? Pis1T, Pis2T, Pis1J, Pis2J, Pis1K, Pis2K, Pis1H, Pis2H, Pis1C, Pis2C;
    public AudioSource? audioF;
    public bool pressing, presiki, kova, kovaa;

    private ScreenJoystick _dozer = new("dozer");

    private float Dt => World.Time.DeltaTime;

    protected override void OnStart()
    {
        if (Det != null) DetRot = Det.LocalEulerAngles;
        audioF = GetComponent<AudioSource>();
    }

    public void indirbuton() => pressing = true;
    public void indirbutondur() => pressing = false;
    public void kaldirbuton() => presiki = true;
    public void kaldirbutondur() => presiki = false;
    public void butononkovakaldir() => kova = true;
    public void butononkovakaldirdur() => kova = false;
    public void butononkovaindir() => kovaa = true;
    public void butononkovaindirdur() => kovaa = false;

    private static bool InRange(float v, float min, float max) => min <= v && v <= max;

    private void Pitch(float p)
    {
        if (audioF != null) audioF.Pitch = p;
    }

    /// <summary>Plate angle grows by one step.</summary>
    public void indir() => PlateStep(plateRot.X + plateSpeed * Dt);
    /// <summary>Plate angle shrinks by one step.</summary>
    public void kaldir() => PlateStep(plateRot.X - plateSpeed * Dt);
    /// <summary>A slider's value turns the plate by value × frame time.</summary>
    public void OnValueChanged(float value) => PlateStep(plateRot.X - Dt * value);

    private void PlateStep(float n)
    {
        if (!InRange(n, minPlateAngle, maxPlateAngle)) return;
        plateRot.X = n;
        Pitch(RearArron.WorkingPitch);
    }

    /// <summary>Arm angle grows; the plate and the linkage turn back by as much, whatever their range.</summary>
    public void kovaindir() => ArmStep(armSpeed * Dt);
    /// <summary>Arm angle shrinks; the plate and the linkage turn on by as much.</summary>
    public void kovakaldir() => ArmStep(-armSpeed * Dt);

    private bool ArmStep(float change)
    {
        float n = armRot.X + change;
        if (!InRange(n, minArmAngle, maxArmAngle)) return false;
        armRot.X = n;
        plateRot.X -= change;
        DetRot.X -= change;
        return true;
    }

    // The bucket is a collider of the machine's own body, so the loader moves once a physics step (a
    // step spanning two frames would see it jump twice as far); the pitch's release stays by frames.
    protected override void OnFixedStep()
    {
        float h = _dozer.Horizontal(World), v = _dozer.Vertical(World);
        pressing = h > 0.3f;
        presiki = h < -0.3f;
        kova = v < -0.3f;
        kovaa = v > 0.3f;

        if (pressing) indir();
        if (presiki) kaldir();
        if (kova) kovaindir();
        if (kovaa) kovakaldir();

        if (minArmAngle > maxArmAngle) (minArmAngle, maxArmAngle) = (maxArmAngle, minArmAngle);
        if (minPlateAngle > maxPlateAngle) (minPlateAngle, maxPlateAngle) = (maxPlateAngle, minPlateAngle);

        var input = World.Input;
        float t = Dt;
        if (input.GetKey(KeyAB1) && input.GetKey(KeyFOR1) && InRange(armRot.X + armSpeed * t, minArmAngle, maxArmAngle))
        {
            ArmStep(armSpeed * t);
            Pitch(RearArron.WorkingPitch);
        }
        else if (input.GetKey(KeyAB1) && input.GetKey(KeyBAK1) && InRange(armRot.X - armSpeed * t, minArmAngle, maxArmAngle))
        {
            ArmStep(-armSpeed * t);
            Pitch(RearArron.WorkingPitch);
        }

        if (input.GetKey(KeyAB2) && input.GetKey(KeyFOR2) && InRange(plateRot.X + plateSpeed * t, minPlateAngle, maxPlateAngle))
        {
            plateRot.X += plateSpeed * t;
            Pitch(RearArron.WorkingPitch);
        }
        else if (input.GetKey(KeyAB2) && input.GetKey(KeyBAK2) && InRange(plateRot.X - plateSpeed * t, minPlateAngle, maxPlateAngle))
        {
            plateRot.X -= plateSpeed * t;
            Pitch(RearArron.WorkingPitch);
        }

        Write(arm, armRot, ref _armWritten);
        Write(plate, plateRot, ref _plateWritten);
        Write(Det, DetRot, ref _detWritten);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetKeyUp(KeyFOR1) || input.GetKeyUp(KeyBAK1) || input.GetKeyUp(KeyFOR2) || input.GetKeyUp(KeyBAK2)) Pitch(1f);
    }

    // The angles go to the nodes every step; a node whose angles did not change is left untouched,
    // so that physics does not take the colliders on it (the bucket) for moved ones.
    private Vector3? _armWritten, _plateWritten, _detWritten;

    private static void Write(Transform? node, Vector3 angles, ref Vector3? written)
    {
        if (node == null || written == angles) return;
        node.LocalEulerAngles = angles;
        written = angles;
    }

    protected override void OnLateFrame()
    {
        HydraulicCylinder.Aim(Pis1T, Pis2T);
        HydraulicCylinder.Aim(Pis1J, Pis2J);
        HydraulicCylinder.Aim(Pis1H, Pis2H);
        HydraulicCylinder.Aim(Pis1K, Pis2K);
        HydraulicCylinder.Aim(Pis1C, Pis2C);
    }
}
