using System.Numerics;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Crane;

/// <summary>The telescoping boom (four sections moved one after another, the drums, the extension reading) and the operator cabin's tilt and slide.</summary>
public sealed partial class ZetCompactCrane
{
    /// <summary>Reading = distance between the two check points × this.</summary>
    public const float ExtensionScale = 3.6f;
    /// <summary>Retraction stops turning the drums at this reading.</summary>
    public const int FullReading = 113;
    /// <summary>With the carriage slid back past this local Z the cabin must stay tilted at least <see cref="RaisedLowestTilt"/>.</summary>
    public const float CarriageThreshold = 2.62f;
    public const float RaisedLowestTilt = 7f;
    /// <summary>The carriage slides only while the tilt is above this.</summary>
    public const float SlideGate = 6.33f;
    /// <summary>Slewing by keys needs a tilt above this.</summary>
    public const float SlewGate = 9.35f;

    // The telescoping keys, once a physics step.
    private void TelescopeKeys()
    {
        if (!onCraneCom_Bool) return;
        var input = World.Input;
        bool group = input.GetKey(aBKeyArrowFor);
        bool moved = false;
        if (input.GetKey(forArrowKey) && group && HookOut) { Extend(); moved = true; }
        else if (input.GetKey(backArrowKey) && group && HookOut) { Retract(); moved = true; }

        if (moved)
        {
            SetColor(aF, LampActive);
            SoundPitchCrane();
        }
    }

    // Where the sections stood after a step's moves: the next section starts once its leader has arrived.
    private void RecordSections()
    {
        if (arrow1 != null) endPos1 = arrow1.LocalPosition;
        if (arrow2 != null) endPos2 = arrow2.LocalPosition;
        if (arrow3 != null) endPos3 = arrow3.LocalPosition;
    }

    /// <summary>The telescoping lamp's release and the extension reading, once a frame (the motion is once a step).</summary>
    public void ArrowForward()
    {
        if (!onCraneCom_Bool) return;
        var input = World.Input;
        bool group = input.GetKey(aBKeyArrowFor);
        bool moving = (input.GetKey(forArrowKey) || input.GetKey(backArrowKey)) && group && HookOut;
        if (!moving && (input.GetKeyUp(forArrowKey) || input.GetKeyUp(backArrowKey))) SetColor(aF, LampIdle);

        RecordSections();
        if (checkDis1 != null && checkDis2 != null)
        {
            float d = Vector3.Distance(checkDis1.Position, checkDis2.Position);
            disArrowInt = (int)(d * ExtensionScale);
            disArrowFloat = d;
            if (distanceArrow != null) distanceArrow.Value = NumberText.Of(disArrowInt);
        }
    }

    public void kod_koduzat()
    {
        if (!HookOut) return;
        Extend();
        SetColor(aF, LampActive);
        SoundPitchCrane();
    }

    public void kod_kodukisalt()
    {
        if (!HookOut) return;
        Retract();
        SetColor(aF, LampActive);
        SoundPitchCrane();
    }

    private void Extend()
    {
        Telescope(minArrow1, minArrow2, minArrow3, minArrow4);
        if (disArrowInt != 0 && !rotCable2_Bool) TurnDrums(+1f);
    }

    private void Retract()
    {
        Telescope(maxArrow1, maxArrow2, maxArrow3, maxArrow4);
        if (disArrowInt != FullReading && !rotCable2_Bool) TurnDrums(-1f);
    }

    // Section 1 always leads; each next one starts the step after the one before it has arrived.
    private void Telescope(Vector3 t1, Vector3 t2, Vector3 t3, Vector3 t4)
    {
        float step = speedArrowFor * World.Time.DeltaTime;
        ZetCompactSupport.Move(arrow1, t1, step);
        if (Vector3.DistanceSquared(endPos1, t1) < 1e-10f) ZetCompactSupport.Move(arrow2, t2, step);
        if (Vector3.DistanceSquared(endPos2, t2) < 1e-10f) ZetCompactSupport.Move(arrow3, t3, step);
        if (Vector3.DistanceSquared(endPos3, t3) < 1e-10f) ZetCompactSupport.Move(arrow4, t4, step);
    }

    private void TurnDrums(float sign)
    {
        float a = speedRotCable * World.Time.DeltaTime * sign;
        rotCable1?.Rotate(Vector3.UnitX, a);
        rotCable2?.Rotate(Vector3.UnitX, -a);
    }

    // ---- operator cabin --------------------------------------------------------------------
    public void ArrowCabin()
    {
        if (onCraneCom_Bool)
        {
            var input = World.Input;
            bool group = input.GetKey(AB_UpEndDownCabin);
            float dt = World.Time.DeltaTime;
            bool tilt = true;
            float t = 0f;
            if (input.GetKey(upArrowCabin) && group) t = arrow_FloatCabin + speedArrowCabin * dt;
            else if (input.GetKey(downArrowCabin) && group) t = arrow_FloatCabin - speedArrowCabin * dt;
            else tilt = false;

            if (tilt)
            {
                arrow_FloatCabin = MathUtil.ClampAuthored(t, minValuearrowCabin, maxValuearrowCabin);
                // The arm lifts the cabin; the cabin turns back by as much and stays level.
                if (arrowCabin != null) arrowCabin.LocalRotation = MathUtil.AngleAxis(arrow_FloatCabin, -Vector3.UnitX);
                if (cabin != null) cabin.LocalRotation = MathUtil.AngleAxis(arrow_FloatCabin, Vector3.UnitX);
                SoundPitchCrane();
            }
        }

        if (arrowCabinFor != null) minValuearrowCabin = arrowCabinFor.LocalPosition.Z < CarriageThreshold ? RaisedLowestTilt : 0f;
    }

    public void ArrowCabinFor()
    {
        var input = World.Input;
        bool group = input.GetKey(AB_CabinFor) && onCraneCom_Bool && arrow_FloatCabin > SlideGate;
        Vector3 target;
        if (group && input.GetKey(arrowCabinForKey)) target = AF_min;
        else if (group && input.GetKey(arrowCabinBackKey)) target = AF_max;
        else return;

        ZetCompactSupport.Move(arrowCabinFor, target, speedArrowCabinFor * World.Time.DeltaTime);
        SoundPitchCrane();
    }
}
