using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace HeavyYard.Runtime.Physics;

/// <summary>Holds the body rigidly to the connected body (or the world) in the pose it had when built.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Build(PhysicsWorld world, Vector3 anchor1, Vector3 anchor2)
    {
        var socket = world.J.CreateConstraint<BallSocket>(b1!, b2!);
        socket.Initialize(anchor1);
        PhysicsJoints.SetAnchors(socket, anchor1, anchor2);
        constraints.Add(socket);
        var angle = world.J.CreateConstraint<FixedAngle>(b1!, b2!);
        angle.Initialize();
        constraints.Add(angle);
    }

    internal override bool NeedsRebuild() => false;
    internal override void Sync(PhysicsWorld world, float dt) { }
}
