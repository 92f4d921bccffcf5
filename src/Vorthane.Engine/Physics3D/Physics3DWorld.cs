/*
 * Runs one scene's Jitter simulation and carries state between it and the engine's objects.
 * Colliders become shapes on their rigidbody's body, or on a static body of their own, and two
 * maps lead from a shape back to its collider for filters, queries and contacts. A whole step goes
 * in a fixed order: transforms into bodies, joints, settings and forces, the Jitter step, bodies
 * back into transforms, then callbacks; a quiet step skips nearly all of that. Bodies, shapes and
 * joints are made late and remade on change, so the body, shape and joint fields may be null
 * between steps.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Vorthane.Engine;

/// <summary>
/// A scene's 3D physics world over Jitter2: the bodies of its rigidbodies and colliders, kept in
/// step with their transforms, hinge joints, and the contacts turned into enter, stay and exit
/// callbacks on the behaviours of both objects.
/// </summary>
public sealed partial class Physics3DWorld : PhysicsWorld<Collider, Rigidbody, JBody, Physics3DWorld.Pose, Collision>, IPoseBridge<JBody, Physics3DWorld.Pose>
{
    /// <summary>Where a 3D body is.</summary>
    public readonly record struct Pose(Vector3 Position, Quaternion Rotation);

    private readonly World world;
    private readonly List<HingeJoint> hinges = [];
    /// <summary>
    /// Filters and ray casts hand over a shape object, contact data only a shape id, hence this map
    /// and the next. MakeShapes fills both and Forget empties both; a shape in just one would be
    /// seen by queries and missed by contacts, or the reverse.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ulong, Collider> shapeIds = [];
    /// <summary>
    /// Colliders that lost their rigidbody's body and wait for a new shape. SyncTransforms builds
    /// them and empties the list; until then a step may not take the quiet path.
    /// </summary>
    private readonly List<Collider> orphans = [];

    public Physics3DWorld()
    {
        // Two substeps per 0.02 s step: with one, a hinge swinging into its limit overshoots by
        // half the range again and settles in the wrong place; two cost little and hold it.
        world = new World { Gravity = Physics.DefaultGravity.ToJitter(), SubstepCount = 2 };
        // Wraps the filter Jitter already had, so pairs without a trigger still go through it.
        world.NarrowPhaseFilter = new TriggerFilter(this, world.NarrowPhaseFilter);
        world.BroadPhaseFilter = new LayerFilter(this);
        rayPre = AcceptsProxy;
        rayPost = AcceptsHit;
    }

    /// <summary>After the 2D world; the two never meet, the order only keeps callbacks repeatable.</summary>
    public override int Order => -90;

    internal int BodyCount => links.Count;

    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToJitter();
    }

    // ---- membership ----


    private protected override void AddBody(Rigidbody rb) => EnsureBody(rb);

    private protected override void RemoveBody(Rigidbody rb)
    {
        if (rb.body is null) return;
        // Copied to an array because the loop below clears attachedTo, the very field this search
        // tests.
        var attached = colliders.Where(c => c.attachedTo == rb).ToArray();
        TakeOutBody(rb);
        // Its colliders become static bodies of their own, but not before the next step or query:
        // when the whole object goes, they go too in a moment, and making bodies for them is waste.
        foreach (var c in attached) { c.shape = null; c.attachedTo = null; orphans.Add(c); }
    }

    internal override void RefreshEnabled(Rigidbody rb)
    {
        if (rb.IsActiveAndEnabled)
        {
            if (rb.body is null) ((IPhysicsMembers)this).Add(rb);
            return;
        }
        // A body switched off leaves the world; its velocity is kept for when it comes back.
        if (rb.body is not null)
        {
            // Read before RemoveBody, which lets go of the body; EnsureBody gives both velocities
            // to the next one.
            rb.pendingVelocity = rb.body.Velocity.ToNumerics();
            rb.pendingAngularVelocity = rb.body.AngularVelocity.ToNumerics();
            RemoveBody(rb);
        }
    }

    /// <summary>
    /// Needs a rigidbody that has a body. Joints go first, since they hold on to the body, and the
    /// hinges stay listed so that BuildJoints can join them again later. The colliders keep their
    /// shape and attachedTo here; RemoveBody resets those.
    /// </summary>
    private void TakeOutBody(Rigidbody rb)
    {
        var body = rb.body!;
        foreach (var h in hinges) if (h.joint is not null && (h.joint.Body1 == body || h.joint.Body2 == body)) UnbuildJoint(h);
        foreach (var c in colliders) if (c.attachedTo == rb) Forget(c);
        rb.body = null;
        rb.link = null;
        links.Remove(body);
        world.Remove(body);
    }

    /// <summary>
    /// Does nothing without a body. Otherwise it writes the settings and wakes the body, so that a
    /// sleeping one reacts to them.
    /// </summary>
    internal override void RefreshBody(Rigidbody rb)
    {
        if (rb.body is not { } body) return;
        ApplySettings(rb, body);
        body.SetActivationState(true);
    }

    /// <summary>
    /// The rigidbody's fields are the truth: they are read into the body before every step, so a
    /// toy can set them as plain fields at any time. Only what changed is written, since Jitter
    /// wakes a body and drops its solver state on some of these.
    /// </summary>
    internal static void ApplySettings(Rigidbody rb, JBody body)
    {
        var type = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != type) body.MotionType = type;
        if (body.AffectedByGravity != rb.useGravity) { body.AffectedByGravity = rb.useGravity; body.SetActivationState(true); }
        var allowed = ToMotionAxes(rb.constraints);
        if (body.AllowedMotion != allowed) body.AllowedMotion = allowed;
        var damping = (PerStep(rb.drag), PerStep(rb.angularDrag));
        if (body.Damping != damping) body.Damping = damping;
        var ccd = rb.collisionDetectionMode == CollisionDetectionMode.Continuous;
        if (body.EnableCcd != ccd) body.EnableCcd = ccd;
        if (rb.MassPending) SetMass(rb, body);
    }

    /// <summary>
    /// Also called after a shape is added or removed: the inertia is worked out from the body's
    /// shapes, so the same mass has to be set again.
    /// </summary>
    internal override void RefreshMass(Rigidbody rb)
    {
        if (rb.body is { } body) SetMass(rb, body);
    }

    private static void SetMass(Rigidbody rb, JBody body)
    {
        body.SetMassInertia(rb.TakeMass());
    }

    /// <summary>
    /// Only lists the hinge; BuildJoints makes the joint in a whole step. Adding the same hinge
    /// twice keeps one entry, and h.world is what lets the hinge ask for a rebuild later.
    /// </summary>
    internal void Add(HingeJoint h)
    {
        ((IPhysicsMembers)this).Stir();
        if (!hinges.Contains(h)) hinges.Add(h);
        h.world = this;
    }

    internal void Remove(HingeJoint h)
    {
        ((IPhysicsMembers)this).Stir();
        UnbuildJoint(h);
        hinges.Remove(h);
    }

    /// <summary>
    /// Serves switching off as well: the joint goes, and BuildJoints passes over a hinge that is
    /// not active and enabled.
    /// </summary>
    internal void Rebuild(HingeJoint h)
    {
        ((IPhysicsMembers)this).Stir();
        UnbuildJoint(h); // made again at the next step
    }

    /// <summary>
    /// Starts from free motion and takes away each frozen axis: FreezePositionY with
    /// FreezeRotationX leaves linear X and Z and angular Y and Z.
    /// </summary>
    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Unity-style drag (a share lost per second) as Jitter's share lost per step.</summary>
    private static float PerStep(float drag)
    {
        var dt = Time.FixedDeltaTime;
        // Negative drag counts as none. Dividing by 1 + d keeps the share from passing 1 however
        // large the drag: at a 0.02 s step, drag 1 gives 0.02 / 1.02, about 0.0196, and drag 100
        // gives 2 / 3, where the plain product would be 2.
        var d = MathF.Max(0, drag) * dt;
        return Math.Clamp(d / (1 + d), 0f, 1f);
    }

    private JBody EnsureBody(Rigidbody rb)
    {
        if (rb.body is not null) return rb.body;
        var t = rb.Transform;
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.Position = t.Position.ToJitter();
        body.Orientation = t.Rotation.ToJitter();
        // Set before the two refreshes, which return at once while rb.body is null.
        rb.body = body;
        RefreshBody(rb);
        RefreshMass(rb);
        body.Velocity = rb.pendingVelocity.ToJitter();
        body.AngularVelocity = rb.pendingAngularVelocity.ToJitter();
        if (rb.pendingTorque != Vector3.Zero) body.Torque += rb.pendingTorque.ToJitter();
        // Cleared so that a body made later does not get the same torque again.
        rb.pendingTorque = Vector3.Zero;
        rb.link = links.Add(body, t, rb);
        return body;
    }

    /// <summary>
    /// Drops the collider from the lookups only; the shape stays on its body. It reads c.shape, so
    /// it must run before that field is cleared.
    /// </summary>
    private void Forget(Collider c)
    {
        if (c.shape is null) return;
        shapeOwners.Remove(c.shape);
        shapeIds.Remove(c.shape.ShapeId);
    }

    private protected override void Unbuild(Collider c)
    {
        if (c.shape is not null)
        {
            Forget(c);
            // The rigidbody may have lost its body or got another since, and a shape can only be
            // taken off the body that holds it.
            if (c.attachedTo?.body is { } body && c.shape.RigidBody == body)
            {
                body.RemoveShape(c.shape);
                RefreshMass(c.attachedTo);
            }
        }
        // Only a collider without a rigidbody has a link of its own; its static body was made for
        // it alone and goes with it.
        if (c.ownLink is { } own) { links.Remove(own.Body); world.Remove(own.Body); }
        (c.shape, c.ownLink, c.attachedTo) = (null, null, null);
    }

    /// <summary>Makes a collider's shape from its current settings and transform.</summary>
    private protected override void MakeShapes(Collider c, Rigidbody? rb)
    {
        c.NoteBuiltScale();
        JBody body;
        Transform bodyTransform;
        if (rb is not null)
        {
            body = EnsureBody(rb);
            bodyTransform = rb.Transform;
        }
        else
        {
            var t = c.Transform;
            body = world.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            body.Position = t.Position.ToJitter();
            body.Orientation = t.Rotation.ToJitter();
            bodyTransform = t;
        }

        var shape = MakeShape(c, bodyTransform);
        if (shape is null)
        {
            Log.Warning($"{c.GetType().Name} on '{c.Name}' has no size and takes no part in physics");
            // The static body was made above for this shape alone; a rigidbody keeps its body even
            // without shapes.
            if (rb is null) world.Remove(body);
            return;
        }
        var material = c.sharedMaterial;
        if (material is not null)
        {
            // Friction and bounce belong to the whole body, so among several colliders on one
            // rigidbody the last one built with a material decides.
            body.Friction = MathF.Max(0, material.friction);
            body.Restitution = Math.Clamp(material.bounciness, 0f, 1f);
        }
        else if (rb is null) body.Friction = 0.6f;
        body.AddShape(shape);
        shapeOwners[shape] = c;
        shapeIds[shape.ShapeId] = c;
        c.shape = shape;
        if (rb is not null)
        {
            c.attachedTo = rb;
            // The count includes the shape just added, so the default is set for the first shape
            // only. A second collider without a material leaves the friction its sibling set.
            if (c.sharedMaterial is null && body.Shapes.Count == 1) body.Friction = 0.6f;
            RefreshMass(rb);
        }
        else
        {
            c.ownLink = links.Add(body, c.Transform, null);
        }
    }

    /// <summary>The collider's shape placed in the space of the body it joins.</summary>
    private static RigidBodyShape? MakeShape(Collider c, Transform bodyTransform)
    {
        var t = c.Transform;
        var raw = c.MakeShape(t.LossyScale);
        if (raw is null) return null;
        var bodyRotation = bodyTransform.Rotation;
        var inverse = Quaternion.Inverse(bodyRotation);
        var worldCentre = t.TransformPoint(c.Center);
        // The world offset turned back into the body's space: with the body at (10, 0, 0) turned
        // 90 degrees about y, a centre at (10, 0, 2) gives (-2, 0, 0).
        var offset = Vector3.Transform(worldCentre - bodyTransform.Position, inverse);
        var turn = inverse * t.Rotation;
        // Multiplied on the right, so the capsule is laid along its axis before the collider's own
        // turn applies.
        if (c is CapsuleCollider capsule) turn *= capsule.AxisTurn;
        // W is the cosine of half the angle, and q and -q are the same turn, hence the outer Abs.
        // Turns under about 0.16 degrees count as none.
        bool turned = MathF.Abs(MathF.Abs(turn.W) - 1f) > 1e-6f;
        bool moved = offset.LengthSquared() > 1e-12f;
        if (!turned && !moved) return raw;
        return turned
            ? new TransformedShape(raw, offset.ToJitter(), turn.ToJitterMatrix())
            : new TransformedShape(raw, offset.ToJitter());
    }

    // ---- keeping bodies and transforms in step ----

    SeenPose IPoseBridge<JBody, Pose>.ReadTransform(Transform t) => frame.Seen(t);

    private readonly ParentFrame frame = new();

    void IPoseBridge<JBody, Pose>.WriteTransform(Transform t, Pose pose, out SeenPose seen) => frame.Write(t, pose.Position, pose.Rotation, out seen);

    bool IPoseBridge<JBody, Pose>.SameTurn(in Pose a, in Pose b) => SeenPose.SameBits(a.Rotation, b.Rotation);

    void IPoseBridge<JBody, Pose>.WritePosition(Transform t, Pose pose, ref SeenPose seen) => frame.WritePosition(t, pose.Position, ref seen);

    /// <summary>
    /// Compares exactly, without tolerance, so even a tiny move made by code counts as a change.
    /// </summary>
    bool IPoseBridge<JBody, Pose>.SameSeen(in SeenPose a, in SeenPose b) =>
        a.Position.Equals(b.Position) && (a.SameRotationParts(b) || a.Rotation.Equals(b.Rotation));

    Pose IPoseBridge<JBody, Pose>.PoseOf(in SeenPose seen) => new(seen.Position, seen.Rotation);

    Pose IPoseBridge<JBody, Pose>.ReadBody(JBody body) => new(body.Position.ToNumerics(), body.Orientation.ToNumerics());

    Pose IPoseBridge<JBody, Pose>.Lerp(Pose from, Pose to, float t) =>
        new(Vector3.Lerp(from.Position, to.Position, t), Quaternion.Slerp(from.Rotation, to.Rotation, t));

    void IPoseBridge<JBody, Pose>.DrawTransform(Transform t, Pose pose) => t.SetDrawnPose(pose.Position, pose.Rotation);

    void IPoseBridge<JBody, Pose>.PlaceBody(JBody body, Pose pose)
    {
        body.Position = pose.Position.ToJitter();
        body.Orientation = pose.Rotation.ToJitter();
    }

    /// <summary>Pushes transforms moved by code into their bodies, and remakes shapes whose scale changed (a changed setting remakes its shape at once).</summary>
    public override void SyncTransforms()
    {
        if (orphans.Count > 0)
        {
            // An orphan may have been built, destroyed or removed since it was listed, so each is
            // checked again. This runs before the base call so that new bodies are there when
            // poses are pushed.
            foreach (var c in orphans)
                if (c.shape is null && !c.IsDestroyed && colliders.Contains(c)) Build(c);
            orphans.Clear();
        }
        for (int i = 0; i < colliders.Count; i++)
            if (ShapeChanged(colliders[i])) Build(colliders[i]);
        base.SyncTransforms();
    }

    private static bool ShapeChanged(Collider c) =>
        c.shape is not null && c.ScaleChanged();

    /// <summary>Brings one collider's shape and its body's pose up to date with what code changed.</summary>
    internal void BringUpToDate(Collider c)
    {
        // Leaves the orphan in the list; SyncTransforms later passes over it because it has a
        // shape by then.
        if (c.shape is null && orphans.Contains(c) && !c.IsDestroyed && colliders.Contains(c)) Build(c);
        else if (ShapeChanged(c)) Build(c);
        if ((c.attachedTo?.link ?? c.ownLink) is { } link) links.PushMovedTransform(link);
    }

    private void BuildJoints()
    {
        for (int i = 0; i < hinges.Count; i++)
        {
            var h = hinges[i];
            if (h.joint is not null || !h.IsActiveAndEnabled) continue;
            var own = h.SceneObject.GetBehaviour<Rigidbody>();
            if (own is null && !h.warned)
            {
                Log.Warning($"hinge on '{h.Name}' has no rigidbody on its object to hold; it waits for one");
                h.warned = true;
            }
            // Not an error: a hinge whose bodies are not both there yet is tried again at the next
            // whole step.
            if (own?.body is null) continue;
            JBody other;
            // Jitter's own fixed body stands for the world.
            if (h.connectedBody is null) other = world.NullBody;
            else if (h.connectedBody.IsDestroyed || h.connectedBody.body is null) continue;
            else other = h.connectedBody.body;
            var axis = h.Transform.TransformDirection(h.axis);
            if (axis.LengthSquared() < 1e-12f) continue;
            axis = Vector3.Normalize(axis);
            var limit = h.useLimits ? AngularLimit.FromDegree(h.limits.Min, h.limits.Max) : AngularLimit.Full;
            // The angle counts from the pose at this moment, so limits of -45 and 45 allow 45
            // degrees either way from here.
            h.joint = new JHinge(world, own.body, other, h.WorldAnchor.ToJitter(), axis.ToJitter(), limit, JointDrive.None);
        }
    }

    private static void UnbuildJoint(HingeJoint h)
    {
        if (h.joint is null) return;
        var joint = h.joint;
        h.joint = null;
        joint.Remove();
    }

    protected internal override void PhysicsStep(float dt)
    {
        // Emptied before the step because the trigger filter fills it while world.Step runs.
        triggersSeen.Clear();
        // Waiting orphans still need bodies, which only the whole step makes.
        if (orphans.Count == 0 && CanStepQuietly())
        {
            links.NoteBeforeStep();
            world.Step(dt, false);
            contacts.RepeatTriggerStays();
            return;
        }

        // Comes before BuildJoints, so joints are made between bodies that exist and stand where
        // their transforms are.
        SyncTransforms();
        BuildJoints();
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (link.Rigidbody is not Rigidbody rb) continue;
            ApplySettings(rb, link.Body);
            // The speed that covers the distance in one step: from x = 1 to x = 1.1 in 0.02 s is 5
            // units per second.
            if (rb.moveTarget is { } target)
                link.Body.Velocity = ((target - link.Body.Position.ToNumerics()) / dt).ToJitter();
            if (rb.pendingForce != Vector3.Zero)
            {
                if (!rb.isKinematic)
                {
                    // Force becomes a change of speed: 10 on a mass of 2 for 0.02 s adds 0.1. The
                    // floor on the mass avoids dividing by zero.
                    link.Body.Velocity += (rb.pendingForce / MathF.Max(rb.mass, 1e-4f) * dt).ToJitter();
                    link.Body.SetActivationState(true);
                }
                // Cleared for kinematic bodies too, so a force given to one is dropped and does
                // not act once it turns dynamic.
                rb.pendingForce = Vector3.Zero;
            }
        }

        links.NoteBeforeStep();
        // The false keeps Jitter on this thread; the trigger filter writes to a plain HashSet,
        // which cannot take several writers at once.
        world.Step(dt, false);

        bool anyMoving = false;
        for (int i = 0; i < links.Count; i++)
        {
            if (links[i].Rigidbody is not Rigidbody rb) continue;
            var body = links[i].Body;
            // The move is done, so the velocity made for it is removed; otherwise the body would
            // coast on past the target.
            if (rb.moveTarget is not null) { rb.moveTarget = null; body.Velocity = JVector.Zero; }
            anyMoving |= body.IsActive && body.MotionType != MotionType.Static;
        }
        links.WriteMovedBodies();
        // Before the callbacks, so what they wake or move makes the next step a whole one.
        EndWholeStep(anyMoving);

        // Runs after the bodies are written back, so callbacks see transforms as the step left
        // them.
        CollectContacts();
        contacts.Dispatch();
    }

    protected internal override void Dispose()
    {
        base.Dispose();
        hinges.Clear();
        orphans.Clear();
        shapeOwners.Clear();
        shapeIds.Clear();
        // Last, once the lists and maps that point to its shapes are empty.
        world.Dispose();
    }
}
