namespace HeavyYard.Runtime;

public sealed partial class World
{
    /// <summary>The physics of this world, made on first use.</summary>
    public PhysicsWorld Physics => PhysicsWorld.Of(this);
}
