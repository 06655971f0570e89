/*
 * Keeps the lists of constant forces and joints, and turns each joint into solver constraints.
 * SyncJoints walks the joints: a built one that no longer matches its bodies or settings is torn
 * down, an unbuilt one is tried again, and those that stand are synced. What a joint was built
 * with is stored on the joint itself; the staleness test and the teardown both read it, so it is
 * written at build and cleared only once teardown has used it.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace HeavyYard.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    internal void AddConstantForce(ConstantForce f)
    {
        if (!constantForces.Contains(f)) constantForces.Add(f);
    }

    internal void RemoveConstantForce(ConstantForce f) => constantForces.Remove(f);

    internal void AddJoint(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        // Torn down while still listed: once off the list, SyncJoints no longer visits it and its
        // constraints would stay in the solver.
        TearDownJoint(j);
        joints.Remove(j);
    }

    /// <summary>Takes a joint's constraints out of the solver; it is built again at the next step if it still can be.</summary>
    internal void TearDownJoint(Joint j)
    {
        if (!j.built) return;
        _scanInactive = true;
        for (int i = 0; i < j.constraints.Count; i++)
        {
            var c = j.constraints[i];
            if (!c.IsValid) continue;
            J.Remove(c);
        }
        j.constraints.Clear();
        // Judged by the setting at build time, since a changed EnableCollision is itself a reason
        // for teardown: built with false and now true, the pair's ignore must still be lifted.
        if (!j.builtEnableCollision && j.ownBody != null && j.builtConnected != null)
        {
            SetIgnoredPair(j.ownBody, j.builtConnected, false);
            j.ownBody.jointCount = Math.Max(0, j.ownBody.jointCount - 1);
            j.builtConnected.jointCount = Math.Max(0, j.builtConnected.jointCount - 1);
        }
        j.b1?.SetActivationState(true);
        if (j.b2 != null && j.b2 != J.NullBody) j.b2.SetActivationState(true);
        j.built = false;
        j.b1 = j.b2 = null;
        j.builtConnected = null;
    }

    internal void JointAnchors(Joint j, out Vector3 a1, out Vector3 a2)
    {
        a1 = j.Transform.TransformPoint(j.Anchor);
        var cb = j.ConnectedBody;
        // Without a connected body, ConnectedAnchor is already a world point.
        a2 = cb != null ? cb.Transform.TransformPoint(j.ConnectedAnchor) : j.ConnectedAnchor;
    }

    private void SyncJoints(float dt)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.built && StaleJoint(j)) TearDownJoint(j);
            // A joint that cannot be built yet stays listed and is tried again on the next call.
            if (!j.built && !TryBuildJoint(j)) continue;
            j.Sync(this, dt);
            PhysicsJoints.ScaleSoftness(j.constraints, j.b1!, j.b2!);
            // Moved anchors need no rebuild: the existing constraints are shifted in place and the
            // body is woken.
            if (j.Anchor != j.builtAnchor || j.ConnectedAnchor != j.builtConnectedAnchor)
            {
                j.builtAnchor = j.Anchor;
                j.builtConnectedAnchor = j.ConnectedAnchor;
                JointAnchors(j, out var a1, out var a2);
                for (int k = 0; k < j.constraints.Count; k++) PhysicsJoints.MoveAnchors(j.constraints[k], a1, a2);
                j.b1?.SetActivationState(true);
            }
        }
    }

    private bool StaleJoint(Joint j)
    {
        var own = j.ownBody;
        if (own == null || own.body == null || own.body != j.b1 || own.destroyed) return true;
        var cb = j.ConnectedBody;
        if (cb != j.builtConnected) return true;
        if (cb != null && (cb.body == null || cb.body != j.b2)) return true;
        if (j.Axis != j.builtAxis || j.EnableCollision != j.builtEnableCollision) return true;
        return j.NeedsRebuild();
    }

    private bool TryBuildJoint(Joint j)
    {
        _scanInactive = true;
        var own = j.Object.GetComponent<Rigidbody>();
        if (own == null || own.body == null) return false;
        var cb = j.ConnectedBody;
        if (cb != null && (cb.body == null || cb == own || cb.destroyed)) return false;
        j.ownBody = own;
        j.builtConnected = cb;
        j.b1 = own.body;
        j.b2 = cb?.body ?? J.NullBody;
        Vector3 a1 = j.Transform.TransformPoint(j.Anchor);
        // Makes both anchors meet at the present pose, at every build: with no connected body and
        // a1 at (2, 1, 0), ConnectedAnchor becomes (2, 1, 0) and a2 equals a1.
        if (j.AutoConfigureConnectedAnchor)
            j.ConnectedAnchor = cb != null ? cb.Transform.InverseTransformPoint(a1) : a1;
        Vector3 a2 = cb != null ? cb.Transform.TransformPoint(j.ConnectedAnchor) : j.ConnectedAnchor;
        // Recorded after the automatic anchor is written, or SyncJoints would take that write for
        // a change.
        j.builtAnchor = j.Anchor;
        j.builtConnectedAnchor = j.ConnectedAnchor;
        j.builtAxis = j.Axis;
        j.builtEnableCollision = j.EnableCollision;
        j.constraints.Clear();
        try
        {
            j.Build(this, a1, a2);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            _world.Log.Write($"physics: joint {j} could not be built: {e.Message}");
            // Build may have added some constraints before it threw; they are taken out so that no
            // half-built joint acts.
            for (int k = 0; k < j.constraints.Count; k++) if (j.constraints[k].IsValid) J.Remove(j.constraints[k]);
            j.constraints.Clear();
            j.b1 = j.b2 = null;
            j.builtConnected = null;
            return false;
        }
        j.built = true;
        if (!j.EnableCollision && cb != null)
        {
            SetIgnoredPair(own, cb, true);
            own.jointCount++;
            cb.jointCount++;
        }
        j.b1.SetActivationState(true);
        if (j.b2 != J.NullBody) j.b2.SetActivationState(true);
        return true;
    }
}
