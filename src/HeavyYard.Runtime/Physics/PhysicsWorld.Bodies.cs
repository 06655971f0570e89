/*
 * Keeps the solver's bodies and shapes in step with the Rigidbody and Collider components. A
 * collider is either a piece of the nearest body at or above it, or has a static body of its own;
 * attaching and detaching move it between the two. BuildShapes remakes a body's compound from
 * nothing, while RefreshCompound places the existing pieces again; both find the centre of mass
 * first, then the inertia, then the pose. SyncColliders leads queued transform changes into the
 * same paths. _parts and _shapeBuffer are scratch shared by BuildShapes and BuildStatic, so
 * neither may start inside the other.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HeavyYard.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<ShapePart> _parts = new();
    private readonly List<RigidBodyShape> _shapeBuffer = new();

    // ---- Rigid bodies ------------------------------------------------------------------------
    internal void AddBody(Rigidbody rb)
    {
        if (rb.pw != null) return;
        rb.pw = this;
        var b = J.CreateRigidBody();
        SolverReserve.Body(b);
        b.Tag = rb;
        // Set before the colliders are looked through below, because FindOwner passes over a
        // Rigidbody whose body is null.
        rb.body = b;
        rb.com = Vector3.Zero;
        rb.spawnPosition = rb.Transform.Position;
        rb.spawnRotation = rb.Transform.Rotation;
        bodies.Add(rb);
        Watch(rb.Transform);
        _orderDirty = true;

        // Take over the colliders that now belong to this body.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // A collider may already be static or sit on a body further up; it changes hands when
            // FindOwner now meets this body first.
            if (c.owner == rb || c.StaticOnly) continue;
            if (FindOwner(c) != rb) continue;
            // Detaching rebuilds the former owner without this piece, or removes the collider's
            // static body. Adopt merely lists the collider, so the new compound is built once,
            // after the loop.
            DetachCollider(c, rebuildOwner: true);
            Adopt(rb, c);
        }
        BuildShapes(rb);
        // Comes after the colliders are adopted, because the sleep rule depends on how many wheels
        // the body has.
        ApplyBodySettings(rb);
        if (b.MotionType == MotionType.Dynamic)
        {
            if (rb.InitialVelocity != Vector3.Zero) b.Velocity = rb.InitialVelocity;
            if (rb.InitialAngularVelocity != Vector3.Zero) b.AngularVelocity = rb.InitialAngularVelocity;
            SeedGravity(b);
        }
        var t = rb.Transform;
        // The body was just placed from this transform, so its present pose and version are
        // recorded as already taken over.
        rb.syncedPosition = t.Position;
        rb.syncedRotation = t.Rotation;
        rb.syncedVersion = t.Version;
        Queue(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null || rb.pw != this) return;
        for (int i = 0; i < joints.Count; i++)
        {
            // A joint can hold this body at either end, and both kinds are taken apart while the
            // solver body still exists.
            var j = joints[i];
            if (j.ownBody == rb || j.builtConnected == rb) TearDownJoint(j);
        }
        // The colliders are copied out because both of the body's lists are cleared below, yet
        // each collider still has to find a new place afterwards.
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.attached);
        for (int i = 0; i < rb.wheels.Count; i++) _scratchColliders.Add(rb.wheels[i]);
        for (int i = 0; i < _scratchColliders.Count; i++) PurgePairs(_scratchColliders[i]);
        UnregisterShapes(b);
        J.Remove(b);
        // With body null, FindOwner passes over this component even while it is still on its
        // object, so the colliders attached again below look further up.
        rb.body = null;
        rb.pw = null;
        rb.attached.Clear();
        rb.wheels.Clear();
        bodies.Remove(rb);
        Unwatch(rb.Transform);
        _orderDirty = true;
        _scanInactive = true;
        // The colliders fall back to a body further up, or become static.
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            // The solver body is already gone, so the collider's links to it are cut here by hand
            // instead of through DetachCollider.
            c.owner = null;
            c.shapes.Clear();
            // A collider that has left this world is not attached again.
            if (c.pw == this) AttachCollider(c);
        }
        _scratchColliders.Clear();
    }

    /// <summary>Motion type, gravity, drag, frozen axes, sleep rules.</summary>
    internal void ApplyBodySettings(Rigidbody rb)
    {
        rb.settingsDirty = false;
        var b = rb.body;
        if (b == null) return;
        _scanInactive = true;
        var wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != wanted)
        {
            b.MotionType = wanted;
            // A body that turns kinematic starts from rest, or it would carry on at the speed it
            // had as a dynamic one.
            if (wanted == MotionType.Kinematic)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            else SeedGravity(b);
        }
        b.AffectedByGravity = rb.UseGravity;
        float dt = StepSeconds;
        // Turns drag per second into the share of speed lost in one step. With Drag 0.5 and a step
        // of 0.02 s this is 1 - 1/1.01, about 0.0099. Zero drag gives 0, and a huge drag comes
        // close to 1 without turning the velocity round; the clamp below catches negative drag.
        float lin = 1f - 1f / (1f + rb.Drag * dt);
        float ang = 1f - 1f / (1f + rb.AngularDrag * dt);
        b.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        var allowed = Allowed(rb.Constraints);
        if (b.AllowedMotion != allowed) b.AllowedMotion = allowed;
        // All the bits of FreezePosition must be set for the speed to be wiped. A body with just
        // some of them keeps its velocity, and AllowedMotion holds the frozen axes.
        if ((rb.Constraints & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition && b.MotionType == MotionType.Dynamic)
            b.Velocity = JVector.Zero;
        if ((rb.Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation && b.MotionType == MotionType.Dynamic)
            b.AngularVelocity = JVector.Zero;
        // A vehicle on wheels must never fall asleep under its driver.
        b.DeactivationTime = rb.wheels.Count > 0 ? TimeSpan.FromDays(365) : TimeSpan.FromSeconds(1);
        // Wakes the body, so that a sleeping one responds to its new settings.
        b.SetActivationState(true);
    }

    private static MotionAxes Allowed(RigidbodyConstraints c)
    {
        // Starts with every axis free and takes one away per flag: FreezePositionY with
        // FreezeRotationX leaves LinearX, LinearZ, AngularY and AngularZ.
        MotionAxes m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>The solver adds gravity from a value worked out at the end of the previous step; give a new body its first one.</summary>
    private void SeedGravity(JBody b)
    {
        if (b.MotionType != MotionType.Dynamic || !b.AffectedByGravity) return;
        ref RigidBodyData d = ref b.Data;
        // The speed gravity adds in one substep. With a step of 0.02 s, 4 substeps and gravity of
        // -9.81, that is -9.81 * 0.005 = -0.049 m/s.
        d.DeltaVelocity = J.Gravity * (StepSeconds / J.SubstepCount);
    }

    /// <summary>
    /// Works out the places of the pieces, the centre of mass and the inertia at once, without
    /// waiting for the queue; the shapes themselves are kept. Does nothing while the component has
    /// no solver body.
    /// </summary>
    internal void RebuildMassNow(Rigidbody rb)
    {
        if (rb.body == null) return;
        RefreshCompound(rb);
    }

    // ---- Colliders ---------------------------------------------------------------------------
    internal void AddCollider(Collider c)
    {
        if (c.pw != null) return;
        c.pw = this;
        // Ids rise in the order colliders enter the world. The sync order and the order of pieces
        // in a body both rest on them.
        c.id = _nextColliderId++;
        // The slot is taken before AttachCollider, because adopting a wheel already writes to its
        // state.
        if (c is WheelCollider w) TakeWheelSlot(w);
        colliders.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
        Watch(c.Transform);
        // Moved drops the moves written back from the solver unless this is set. A StaticOnly
        // collider is no part of a body's compound, so it has to hear of those moves as well.
        if (c.StaticOnly) c.Transform.watchEveryMove = true;
        AttachCollider(c);
        Queue(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.pw != this) return;
        DetachCollider(c, rebuildOwner: true);
        colliders.Remove(c);
        if (c.IsTrigger) _triggers.Remove(c);
        Unwatch(c.Transform);
        if (c is WheelCollider w) FreeWheelSlot(w);
        // Cleared last. If the collider still waits in the queue, SyncColliders sees that it no
        // longer belongs here and passes over it.
        c.pw = null;
    }

    /// <summary>The nearest enabled rigid body on the collider's object or above it.</summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        // Climbs from the collider's own object and stops at the first match: a box under a
        // trailer under a truck goes to the trailer's body if there is one, otherwise to the
        // truck's.
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.body != null && !rb.destroyed) return rb;
        }
        return null;
    }

    private void AttachCollider(Collider c)
    {
        // SyncCollider compares this with the current parent to notice that the collider was moved
        // elsewhere in the hierarchy.
        c.cachedParent = c.Transform.Parent;
        var rb = c.StaticOnly ? null : FindOwner(c);
        if (rb != null)
        {
            Adopt(rb, c);
            // A collider with shapes remakes the owner's whole compound now; one without shapes
            // just marks the mass for the next step.
            if (c.HasShapes) BuildShapes(rb);
            else { rb.massDirty = true; Queue(rb); }
        }
        else if (c.HasShapes) BuildStatic(c);
        c.syncedVersion = c.Transform.Version;
    }

    private void Adopt(Rigidbody rb, Collider c)
    {
        c.owner = rb;
        if (c is WheelCollider w)
        {
            InsertById(rb.wheels, w);
            StateOf(w).FrameKnown = false;
            // The wheel count decides the sleep rule in ApplyBodySettings, so the settings must be
            // applied again.
            rb.settingsDirty = true;
            rb.massDirty = true;
            Queue(rb);
            _orderDirty = true;     // the list of bodies on wheels changes
        }
        else InsertById(rb.attached, c);
    }

    private static void InsertById<T>(List<T> list, T c) where T : Collider
    {
        // Walks back from the end to keep the list in rising id order: 7 put into 2, 5, 9 lands
        // before 9. A newly added collider has the highest id and goes straight to the end.
        // FirstSolid and the order of shapes in the solver depend on this.
        int i = list.Count;
        while (i > 0 && list[i - 1].id > c.id) i--;
        list.Insert(i, c);
    }

    /// <summary>
    /// With rebuildOwner false the owner's compound keeps the old pieces, and the caller has to
    /// rebuild it.
    /// </summary>
    private void DetachCollider(Collider c, bool rebuildOwner)
    {
        PurgePairs(c);
        _scanInactive = true;
        var rb = c.owner;
        if (rb != null)
        {
            c.owner = null;
            if (c is WheelCollider w)
            {
                rb.wheels.Remove(w);
                rb.settingsDirty = true;
                rb.massDirty = true;
                Queue(rb);
                _orderDirty = true;
            }
            else
            {
                rb.attached.Remove(c);
                if (rebuildOwner && rb.body != null) BuildShapes(rb);
            }
        }
        else if (c.staticBody != null)
        {
            // Runs before the body is removed, because the ids to forget are read from the body's
            // own shape list.
            UnregisterShapes(c.staticBody);
            J.Remove(c.staticBody);
            c.staticBody = null;
            // Goes up whenever a static body is built, moved or removed, so a change in the static
            // scene can be told by comparing numbers.
            _staticVersion++;
        }
        c.shapes.Clear();
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.pw != this) return;
        _scanInactive = true;
        // A compound is made as a whole, so a change to one piece remakes all the pieces of its
        // owner.
        if (c.owner != null) { if (c.HasShapes) BuildShapes(c.owner); }
        else if (c.staticBody != null)
        {
            UnregisterShapes(c.staticBody);
            J.Remove(c.staticBody);
            c.staticBody = null;
            _staticVersion++;
            PurgePairs(c);
            BuildStatic(c);
        }
    }

    /// <summary>Transforms into physics for the colliders whose transforms moved: re-parented colliders, changed sizes, moved static and child colliders.</summary>
    private void SyncColliders()
    {
        var queue = _colliderQueue;
        // Transforms report their moves in no fixed order. Sorting by id makes the order of
        // rebuilding repeatable, and since ids are unique there are no ties for the unstable sort
        // to shuffle.
        if (queue.Count > 1) queue.Sort(ColliderOrder);
        for (int i = 0; i < queue.Count; i++)
        {
            var c = queue[i];
            c.queued = false;
            if (c.pw == this) SyncCollider(c);
        }
        queue.Clear();
    }

    private void SyncCollider(Collider c)
    {
        var t = c.Transform;
        // A new parent can mean a new owner, so the collider is detached and attached afresh;
        // AttachCollider also records the new parent and version.
        if (t.Parent != c.cachedParent)
        {
            DetachCollider(c, rebuildOwner: true);
            AttachCollider(c);
            return;
        }
        if (!c.HasShapes) return;
        // The version may already be recorded, for instance when a sibling earlier in the queue
        // made BuildShapes go over the whole body.
        if (t.Version == c.syncedVersion) return;
        c.syncedVersion = t.Version;
        if (c.owner != null)
        {
            var rb = c.owner;
            RelativePose(rb, c, out var rp, out var rr);
            // A body moving as a whole changes the collider's version but not its pose on the
            // body, and stops here. The limits are 0.01 mm (1e-10 is a squared distance) and
            // roughly 0.05 degrees; Abs is there because q and -q are the same rotation. The
            // comparison is with the last pose built in, so slow creep adds up until it counts.
            if (Vector3.DistanceSquared(rp, c.relativePosition) > 1e-10f || MathF.Abs(Quaternion.Dot(rr, c.relativeRotation)) < 1f - 1e-7f)
            {
                rb.massDirty = true;
                Queue(rb);
                DropContacts(c);
            }
        }
        else if (c.staticBody != null)
        {
            // Scale is baked into the shapes, so a new size needs a rebuild; a plain move just
            // carries the static body along.
            if (t.LossyScale != c.builtScale) { RebuildCollider(c); return; }
            c.staticBody.Position = t.Position;
            c.staticBody.Orientation = t.Rotation;
            _staticVersion++;
            _scanInactive = true;   // moving a static body clears its contacts, the sleepers' too
        }
    }

    private readonly List<(ulong, ulong)> _staleContacts = new();

    /// <summary>
    /// A collider moved on its body (a trailer's legs going up): the solver keeps its contact points
    /// glued to the body, so they would go on pushing where the shape no longer is. They are dropped,
    /// and the next step finds the contacts that really are there.
    /// </summary>
    private void DropContacts(Collider c)
    {
        if (c.shapes.Count == 0) return;
        _scanInactive = true;
        // Keys are gathered first and the arbiters removed afterwards, because removing them
        // changes the contact storage being walked.
        _staleContacts.Clear();
        var raw = J.RawData;
        CollectContacts(c, raw.ActiveContacts);
        // Contacts of sleeping bodies are kept among the inactive ones, so both sets are searched.
        CollectContacts(c, raw.InactiveContacts);
        for (int i = 0; i < _staleContacts.Count; i++)
        {
            var (k1, k2) = _staleContacts[i];
            if (J.GetArbiter(k1, k2, out var arbiter) && arbiter != null) J.Remove(arbiter);
        }
        _staleContacts.Clear();
    }

    private void CollectContacts(Collider c, Span<ContactData> contacts)
    {
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            // Skips entries that hold no contact point at present.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            for (int k = 0; k < c.shapes.Count; k++)
            {
                ulong id = c.shapes[k].ShapeId;
                if (cd.Key.Key1 != id && cd.Key.Key2 != id) continue;
                _staleContacts.Add((cd.Key.Key1, cd.Key.Key2));
                break;
            }
        }
    }

    private static void RelativePose(Rigidbody rb, Collider c, out Vector3 position, out Quaternion rotation)
    {
        var bt = rb.Transform;
        // For a unit quaternion the conjugate is the inverse. With the body at (10, 0, 0) turned
        // 90 degrees about Y and the collider at (10, 0, -2), the relative position is (2, 0, 0).
        // World positions go in, so any parent scale is already part of the distance.
        Quaternion inv = Quaternion.Conjugate(bt.Rotation);
        var ct = c.Transform;
        position = Vector3.Transform(ct.Position - bt.Position, inv);
        rotation = Quaternion.Normalize(Quaternion.Concatenate(ct.Rotation, inv));
    }

    /// <summary>Makes the compound shape of a body from its colliders, then its mass, inertia and centre.</summary>
    private void BuildShapes(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        rb.shapesDirty = false;
        _scanInactive = true;   // new shapes, new contacts
        // Must come before ClearShapes, which empties the list the ids are read from. Preserve
        // leaves the mass alone, since SetBodyMass sets it further down.
        UnregisterShapes(b);
        if (b.Shapes.Count > 0) b.ClearShapes(MassInertiaUpdateMode.Preserve);
        _shapeBuffer.Clear();
        for (int i = 0; i < rb.attached.Count; i++)
        {
            var c = rb.attached[i];
            // Emptied before the shapes are made, so a collider that throws below is left without
            // shapes while the rest of the body is still built.
            c.shapes.Clear();
            RelativePose(rb, c, out c.relativePosition, out c.relativeRotation);
            c.syncedVersion = c.Transform.Version;
            c.builtScale = c.Transform.LossyScale;
            _parts.Clear();
            try { c.CreateShapes(c.builtScale, _parts); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or InvalidDataException)
            {
                _world.Log.Write($"physics: collider {c} skipped: {e.Message}");
                continue;
            }
            for (int k = 0; k < _parts.Count; k++)
            {
                var part = _parts[k];
                if (part.Shape == null) continue;
                // Puts the piece in the body's frame, turned first by its own rotation and then by
                // the collider's. An offset of (1, 0, 0) on a collider at (0, 2, 0) turned 90
                // degrees about Z ends at (0, 3, 0).
                Vector3 tr = c.relativePosition + Vector3.Transform(part.Offset, c.relativeRotation);
                Quaternion rot = Quaternion.Concatenate(part.Rotation, c.relativeRotation);
                var s = new ColliderShape(c, part.Shape, tr, JMatrix.CreateFromQuaternion(rot), part.Offset, part.Rotation);
                c.shapes.Add(s);
                _shapeBuffer.Add(s);
            }
        }
        // Done before AddShapes, so the pieces enter the solver already placed about the centre of
        // mass.
        ComputeMass(rb, positionsOnly: false);
        if (_shapeBuffer.Count > 0) b.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
        _shapeBuffer.Clear();
        RegisterShapes(b);
        SetBodyMass(rb);
        PlaceBody(rb);
        rb.massDirty = false;
        BalanceWheels(rb);
        // The solver body has one friction and one restitution, taken from the solid collider with
        // the lowest id. With nothing but triggers the earlier values stay.
        var first = FirstSolid(rb);
        if (first != null)
        {
            b.Friction = Math.Clamp(first.Friction, 0f, 10f);
            b.Restitution = Math.Clamp(first.Bounciness, 0f, 1f);
        }
    }

    /// <summary>Redoes the body frame in place after child colliders moved or the centre of mass changed.</summary>
    private void RefreshCompound(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        rb.massDirty = false;
        _scanInactive = true;   // the body may be placed anew
        for (int i = 0; i < rb.attached.Count; i++)
        {
            var c = rb.attached[i];
            RelativePose(rb, c, out c.relativePosition, out c.relativeRotation);
            c.syncedVersion = c.Transform.Version;
        }
        ComputeMass(rb, positionsOnly: true);
        SetBodyMass(rb);
        PlaceBody(rb);
        BalanceWheels(rb);
    }

    private static Collider? FirstSolid(Rigidbody rb)
    {
        for (int i = 0; i < rb.attached.Count; i++)
            if (!rb.attached[i].IsTrigger && rb.attached[i].shapes.Count > 0) return rb.attached[i];
        return null;
    }

    /// <summary>Places every piece relative to the centre of mass (automatic or set).</summary>
    private static void ComputeMass(Rigidbody rb, bool positionsOnly)
    {
        // First the pieces relative to the transform origin, to find the automatic centre.
        Vector3 sum = Vector3.Zero;
        float volume = 0f;
        for (int i = 0; i < rb.attached.Count; i++)
        {
            var c = rb.attached[i];
            for (int k = 0; k < c.shapes.Count; k++)
            {
                var s = (ColliderShape)c.shapes[k];
                Vector3 tr = c.relativePosition + Vector3.Transform(s.PartOffset, c.relativeRotation);
                Quaternion rot = Quaternion.Concatenate(s.PartRotation, c.relativeRotation);
                // Written anew from the transform origin, which also undoes the shift left by an
                // earlier call.
                s.Translation = tr;
                if (positionsOnly) s.Transformation = JMatrix.CreateFromQuaternion(rot);
                // Triggers are placed with the rest but carry no weight.
                if (c.IsTrigger) continue;
                s.CalculateMassInertia(out _, out JVector com, out float m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                sum += (Vector3)com * m;
                volume += m;
            }
        }
        // Pieces count by volume: 2 m³ at x = 0 and 1 m³ at x = 3 give a centre at x = 1, and the
        // shift below moves them to -1 and 2. A custom centre wins over this, and a body without
        // solid pieces uses its transform origin.
        rb.com = rb.HasCustomCenterOfMass ? rb.CustomCenterOfMass : volume > 0f ? sum / volume : Vector3.Zero;
        Vector3 shift = rb.com;
        for (int i = 0; i < rb.attached.Count; i++)
        {
            var c = rb.attached[i];
            for (int k = 0; k < c.shapes.Count; k++)
            {
                var s = (ColliderShape)c.shapes[k];
                s.Translation = (Vector3)s.Translation - shift;
            }
        }
    }

    /// <summary>Inertia from the solid pieces about the centre of mass, scaled to the body's mass.</summary>
    private static void SetBodyMass(Rigidbody rb)
    {
        var b = rb.body!;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        for (int i = 0; i < rb.attached.Count; i++)
        {
            var c = rb.attached[i];
            if (c.IsTrigger) continue;
            for (int k = 0; k < c.shapes.Count; k++)
            {
                // ComputeMass must have run, because this inertia is taken about the origin the
                // pieces were shifted to, the centre of mass.
                c.shapes[k].CalculateMassInertia(out JSymmetricMatrix si, out _, out float m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                inertia = JSymmetricMatrix.Add(inertia, si);
                volume += m;
            }
        }
        float mass = rb.Mass;
        // The shapes' figures are for unit density, so 1200 kg over 3 m³ multiplies them by 400.
        // Without volume the ball gives 2/5 * mass * 0.5², which is 0.1 * mass.
        if (volume > 0f) inertia = JSymmetricMatrix.Multiply(inertia, mass / volume);
        else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass); // a 1 m ball
        // Flat or needle-like pieces: keep every axis turnable.
        float floor = 1e-4f * mass + 1e-6f;
        inertia.M11 = MathF.Max(inertia.M11, floor);
        inertia.M22 = MathF.Max(inertia.M22, floor);
        inertia.M33 = MathF.Max(inertia.M33, floor);
        // Raising the diagonal does not ensure a matrix that can be inverted; if the determinant
        // is zero, negative or NaN, the ball's inertia is used.
        if (!(inertia.Determinant() > 0f)) inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        b.SetMassInertia(inertia, mass);
    }

    /// <summary>Puts the body at its transform, centre of mass included.</summary>
    private static void PlaceBody(Rigidbody rb)
    {
        var b = rb.body!;
        var t = rb.Transform;
        Quaternion q = t.Rotation;
        // The solver's position is the centre of mass, not the transform origin. With com (0, 1,
        // 0) and the transform at (5, 0, 0) turned 90 degrees about Z, the body goes to (4, 0, 0).
        JVector p = t.Position + Vector3.Transform(rb.com, q);
        if (b.Position != p) b.Position = p;
        JQuaternion jq = q;
        if (!b.Orientation.Equals(jq)) b.Orientation = jq;
    }

    /// <summary>A collider with no body: its own static body at its transform.</summary>
    private void BuildStatic(Collider c)
    {
        var t = c.Transform;
        c.builtScale = t.LossyScale;
        c.shapes.Clear();
        _parts.Clear();
        try { c.CreateShapes(c.builtScale, _parts); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or InvalidDataException or TriangleMesh.DegenerateTriangleException)
        {
            _world.Log.Write($"physics: collider {c} skipped: {e.Message}");
            return;
        }
        _shapeBuffer.Clear();
        for (int k = 0; k < _parts.Count; k++)
        {
            var part = _parts[k];
            if (part.Mesh != null)
            {
                // Indices has one entry per triangle, and each becomes a shape of its own. The
                // vertices stay in local space because the static body carries the pose.
                int n = part.Mesh.Indices.Length;
                for (int i = 0; i < n; i++)
                {
                    var s = new MeshTriangleShape(c, part.Mesh, i);
                    c.shapes.Add(s);
                    _shapeBuffer.Add(s);
                }
            }
            else if (part.Shape != null)
            {
                // The body's frame is the collider's own transform, so the part's offset and
                // rotation are used as they are.
                var s = new ColliderShape(c, part.Shape, part.Offset, JMatrix.CreateFromQuaternion(part.Rotation), part.Offset, part.Rotation);
                c.shapes.Add(s);
                _shapeBuffer.Add(s);
            }
        }
        // Without shapes no solver body is made, and staticBody stays null.
        if (_shapeBuffer.Count == 0) return;
        var b = J.CreateRigidBody();
        SolverReserve.Body(b);
        b.Tag = c;
        b.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
        _shapeBuffer.Clear();
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        b.MotionType = MotionType.Static;
        b.Friction = Math.Clamp(c.Friction, 0f, 10f);
        b.Restitution = Math.Clamp(c.Bounciness, 0f, 1f);
        c.staticBody = b;
        RegisterShapes(b);
        _staticVersion++;
    }

    private void RegisterShapes(JBody b)
    {
        var shapes = b.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            // Maps the shape's id back to its owner; a shape without one is left out of the table.
            var owner = ShapeOwner.Of(shapes[i]);
            if (owner != null) shapeOwners[shapes[i].ShapeId] = owner;
        }
    }

    private void UnregisterShapes(JBody b)
    {
        var shapes = b.Shapes;
        for (int i = 0; i < shapes.Count; i++) shapeOwners.Remove(shapes[i].ShapeId);
    }
}
