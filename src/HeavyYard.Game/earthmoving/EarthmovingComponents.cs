/*
 * Adds the earth-moving machines' component types to the registry it is handed, in two chained
 * runs of calls, and keeps no state of its own.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Game.Earthmoving;

/// <summary>The earth-moving machines' component types that scene data may create.</summary>
public static class EarthmovingComponents
{
    /// <summary>
    /// Each call returns something the next can be made on, hence the chains. Kinematics has no
    /// entry: it is a static helper, which C# does not accept as a type argument.
    /// </summary>
    public static void Register(ComponentRegistry r)
    {
        // excavator, dozer, wheeled drive
        r.Register<ExcavatorScript>()
         .Register<ResetSpeed>()
         .Register<HullGuard>()
         .Register<buyukdozer>()
         .Register<DozerDrive>()
         .Register<CarControllerEX>();

        // backhoe, hydraulic parts, dump truck
        r.Register<RearArron>()
         .Register<FrontArrow>()
         .Register<FrontBucket>()
         .Register<FrontLift>()
         .Register<Ticks>()
         .Register<DumpTruckController>()
         .Register<DumpTruckControllerGovde>()
         .Register<DumpTruckControllerKamyon>()
         .Register<DumpTruckControllerKisakol>()
         .Register<DumpTruckControllerKova>()
         .Register<DumpTruckControllerUcpiston>()
         .Register<DumpTruckControlleruc>();
    }
}
