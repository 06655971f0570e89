/*
 * Takes a snapshot of a wheel collider's settings as plain floats, which WheelState keeps beside
 * the wheel's contact. A later edit to the collider has no effect here until Of builds a new
 * value.
 */
namespace HeavyYard.Runtime.Physics;

/// <summary>A wheel's authored values as the solver reads them, brought into range once a step.</summary>
internal struct WheelTuning
{
    /// <summary>
    /// Rest is the part of Travel left over by the target position: with a travel of 0.3 and a
    /// target of 0.25 it is 0.225; target 0 gives the full travel and target 1 gives 0.
    /// </summary>
    public float Radius, Inertia, Travel, Rest, Spring, Damper;
    /// <summary>
    /// Slip and value points are copied as authored; of the curve settings, just the two stiffness
    /// factors are floored at 0.
    /// </summary>
    public float ForwardExtremumSlip, ForwardExtremumValue, ForwardAsymptoteSlip, ForwardAsymptoteValue, ForwardStiffness;
    public float SidewaysExtremumSlip, SidewaysExtremumValue, SidewaysAsymptoteSlip, SidewaysAsymptoteValue, SidewaysStiffness;
    public float RollingResistance, DampingRate;

    public static WheelTuning Of(WheelCollider w)
    {
        // Floored before use because both Travel and Rest build on it, which keeps Rest between 0
        // and Travel.
        float travel = MathF.Max(w.SuspensionDistance, 0f);
        return new WheelTuning
        {
            Radius = MathF.Max(w.Radius, 0.05f),
            Inertia = WheelModel.Inertia(w.Radius, w.WheelMass),
            Travel = travel,
            Rest = travel * (1f - Math.Clamp(w.TargetPosition, 0f, 1f)),
            Spring = MathF.Max(w.SuspensionSpring, 0f),
            Damper = MathF.Max(w.SuspensionDamper, 0f),
            ForwardExtremumSlip = w.ForwardExtremumSlip,
            ForwardExtremumValue = w.ForwardExtremumValue,
            ForwardAsymptoteSlip = w.ForwardAsymptoteSlip,
            ForwardAsymptoteValue = w.ForwardAsymptoteValue,
            ForwardStiffness = MathF.Max(w.ForwardStiffness, 0f),
            SidewaysExtremumSlip = w.SidewaysExtremumSlip,
            SidewaysExtremumValue = w.SidewaysExtremumValue,
            SidewaysAsymptoteSlip = w.SidewaysAsymptoteSlip,
            SidewaysAsymptoteValue = w.SidewaysAsymptoteValue,
            SidewaysStiffness = MathF.Max(w.SidewaysStiffness, 0f),
            RollingResistance = MathF.Max(w.RollingResistance, 0f),
            DampingRate = MathF.Max(w.WheelDampingRate, 0f),
        };
    }
}
