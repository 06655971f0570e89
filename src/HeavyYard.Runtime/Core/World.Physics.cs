using HeavyYard.Runtime.Physics;

namespace HeavyYard.Runtime.Core;

public sealed partial class World
{
    /// <summary>The physics of this world, made on first use.</summary>
    public PhysicsWorld Physics => PhysicsWorld.Of(this);

    /// <summary>Raised on every re-parenting, so that physics redoes its parents-first order only then.</summary>
    internal int hierarchyVersion;

    /// <summary>Which physics callbacks a new component has, worked out as it is made: a level's first touch then reflects on nothing.</summary>
    private static void LearnPhysicsHooks(Component c) => c.physicsHooks = PhysicsHooks.For(c.GetType());
}
