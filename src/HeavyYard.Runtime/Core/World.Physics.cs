using HeavyYard.Runtime.Physics;

namespace HeavyYard.Runtime.Core;

public sealed partial class World
{
    /// <summary>The physics of this world, made on first use.</summary>
    public PhysicsWorld Physics => PhysicsWorld.Of(this);
}
