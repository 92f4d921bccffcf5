using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Vorthane.Engine;

/// <summary>
/// A scene's 2D physics world over Aether.Physics2D: the bodies of its rigidbodies and colliders,
/// kept in step with their transforms, and the contacts turned into enter, stay and exit callbacks
/// on the behaviours of both objects.
/// </summary>
public sealed partial class Physics2DWorld : PhysicsWorld<Collider2D, Rigidbody2D, Body, Physics2DWorld.Pose, Collision2D>, IPoseBridge<Body, Physics2DWorld.Pose>
{
    /// <summary>Where a 2D body is: its point and its turn about z, in radians.</summary>
    public readonly record struct Pose(Vector2 Position, float Angle);

    private readonly World world;
    private readonly SweepingBroadPhase broadPhase;

    /// <summary>How far a body must move in one step to be swept: slower, the discrete solver stops it with no overlap to see.</summary>
    internal const float SweptStepDistance = 0.05f;

    public Physics2DWorld()
    {
        broadPhase = new SweepingBroadPhase(this);
        world = new World(broadPhase) { Gravity = Gravity.ToAether() };
        world.Add(new StepStart(this));
        world.ContactManager.ContactFilter = FilterContact;
        world.FixtureRemoved += OnFixtureRemoved;
        world.BodyRemoved += OnBodyRemoved;
        respare = Respare;
        rayCallback = OnRayHit;
        pointCallback = OnPointQuery;
        noteStill = NoteStill;
    }

    public override int Order => -100;

    public Vector2 Gravity { get; set; } = Physics2D.DefaultGravity;

    internal int BodyCount => links.Count;

    // ---- membership ----


    private protected override void AddBody(Rigidbody2D rb) => EnsureBody(rb);

    private protected override void RemoveBody(Rigidbody2D rb)
    {
        if (rb.body is null) return;
        var body = rb.body;
        rb.body = null;
        rb.link = null;
        links.Remove(body);
        world.Remove(body);
        stillUnknown = true;
        foreach (var c in colliders.ToArray())
            if (c.attachedTo == rb)
            {
                c.fixtures = null;
                c.attachedTo = null;
                // A collider on its way out with its body (a destroyed object, an unloading scene)
                // goes next; rebuilt as a static body now, it would find its sprite already gone.
                if (!Going(c.SceneObject)) Build(c);
            }
    }

    private static bool Going(SceneObject o)
    {
        if (o.Scene is { IsLive: false }) return true;
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.DestroyPending) return true;
        return false;
    }

    internal override void RefreshEnabled(Rigidbody2D rb)
    {
        if (rb.body is null) return;
        if (rb.body.Enabled != rb.IsActiveAndEnabled) DropTriggerPairs(rb.body);
        rb.body.Enabled = rb.IsActiveAndEnabled;
        foreach (var c in colliders) if (c.attachedTo == rb) Build(c);
    }

    internal override void RefreshBody(Rigidbody2D rb)
    {
        if (rb.body is not { } body) return;
        if (body.BodyType != ToAether(rb.bodyType)) { DropTriggerPairs(body); rb.sweepFromStep = int.MinValue; body.BodyType = ToAether(rb.bodyType); body.IgnoreCCD = false; stillUnknown = true; }
        body.IgnoreGravity = rb.gravityScale == 0;
        body.Awake = true;
        RefreshMass(rb);
    }

    internal override void RefreshMass(Rigidbody2D rb)
    {
        if (rb.body is not { } body) return;
        var mass = rb.TakeMass();
        rb.sweepFromStep = int.MinValue; // the library starts the sweep of a body whose mass is reset where it is
        rb.solid = false;
        foreach (var f in body.FixtureList) rb.solid |= !f.IsSensor;
        if (rb.bodyType != RigidbodyType2D.Dynamic) return;
        // Spread the body's mass over its shapes by area, so turning follows the set mass too.
        float area = 0;
        foreach (var f in body.FixtureList) area += f.Shape.MassData.Area;
        if (area <= 0) return;
        var density = mass / area;
        float reach = 0;
        foreach (var f in body.FixtureList)
        {
            f.Shape.Density = density;
            reach = MathF.Max(reach, Reach(f.Shape));
        }
        rb.reach = reach;
        body.ResetMassData();
    }

    /// <summary>How far the shape reaches from its body's origin.</summary>
    private static float Reach(nkast.Aether.Physics2D.Collision.Shapes.Shape shape)
    {
        switch (shape)
        {
            case nkast.Aether.Physics2D.Collision.Shapes.CircleShape circle:
                return circle.Position.Length() + circle.Radius;
            case nkast.Aether.Physics2D.Collision.Shapes.PolygonShape polygon:
                float r = 0;
                foreach (var v in polygon.Vertices) r = MathF.Max(r, v.Length());
                return r + polygon.Radius;
            default:
                return 0;
        }
    }

    private Body EnsureBody(Rigidbody2D rb)
    {
        if (rb.body is not null) return rb.body;
        var t = rb.Transform;
        var body = world.CreateBody(t.Position.XY().ToAether(), Convert2D.AngleZ(t.Rotation), ToAether(rb.bodyType));
        body.Tag = rb;
        body.LinearDamping = rb.linearDrag;
        body.AngularDamping = rb.angularDrag;
        body.FixedRotation = rb.freezeRotation;
        body.IsBullet = rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous;
        body.IgnoreGravity = rb.gravityScale == 0;
        body.LinearVelocity = rb.pendingVelocity.ToAether();
        body.AngularVelocity = Convert2D.ToRadians(rb.pendingAngularVelocity);
        rb.body = body;
        if (rb.pendingForce != Vector2.Zero) body.ApplyForce(rb.pendingForce.ToAether());
        if (rb.pendingTorque != 0) body.ApplyTorque(rb.pendingTorque);
        rb.pendingForce = Vector2.Zero;
        rb.pendingTorque = 0;
        rb.link = links.Add(body, t, rb);
        stillUnknown = true;
        body.Enabled = rb.IsActiveAndEnabled || !rb.created;
        return body;
    }

    private static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    private protected override void Unbuild(Collider2D c)
    {
        if (c.fixtures is not null && c.attachedTo?.body is { } body)
        {
            foreach (var f in c.fixtures) body.Remove(f);
            RefreshMass(c.attachedTo);
        }
        if (c.ownLink is { } own) { links.Remove(own.Body); world.Remove(own.Body); stillUnknown = true; }
        (c.fixtures, c.ownLink, c.attachedTo) = (null, null, null);
    }

    /// <summary>Makes a collider's fixtures from its current settings, transform and layer.</summary>
    private protected override void MakeShapes(Collider2D c, Rigidbody2D? rb)
    {
        if (rb is not null)
        {
            c.attachedTo = rb;
            var body = EnsureBody(rb);
            AddFixtures(c, body, rb.Transform);
            RefreshMass(rb);
        }
        else
        {
            var t = c.Transform;
            var own = world.CreateBody(t.Position.XY().ToAether(), Convert2D.AngleZ(t.Rotation), BodyType.Static);
            own.Tag = c;
            AddFixtures(c, own, t);
            c.ownLink = links.Add(own, t, null);
            stillUnknown = true;
        }
        c.NoteBuiltScale();
        c.builtLayerVersion = c.SceneObject.LayerVersion;
    }

    private void AddFixtures(Collider2D c, Body body, Transform bodyTransform)
    {
        var builder = new ShapeBuilder(c.Transform, bodyTransform);
        c.AddShapes(builder);
        c.fixtures = [];
        var material = c.sharedMaterial ?? c.AttachedRigidbody?.SceneObject.GetBehaviour<Collider2D>()?.sharedMaterial;
        foreach (var shape in builder.Shapes)
        {
            var f = shape.Circle is { } circle
                ? body.CreateCircle(circle.Radius, 1f, circle.Center.ToAether())
                : body.CreatePolygon(shape.Polygon!, 1f);
            f.IsSensor = c.IsTrigger;
            f.Friction = material?.friction ?? 0.4f;
            f.Restitution = material?.bounciness ?? 0f;
            f.Tag = c;
            ApplyFilter(f, c.SceneObject.Layer);
            c.fixtures.Add(f);
        }
    }

    private static void ApplyFilter(Fixture f, int layer)
    {
        f.CollisionCategories = (Category)(1 << Math.Min(layer, 30));
        f.CollidesWith = (Category)(Physics2D.GetLayerCollisionMask(layer) & 0x7FFFFFFF);
    }

    // ---- keeping bodies and transforms in step ----

    SeenPose IPoseBridge<Body, Pose>.ReadTransform(Transform t) => frame.Seen(t);

    private readonly ParentFrame frame = new();

    void IPoseBridge<Body, Pose>.WriteTransform(Transform t, Pose pose, out SeenPose seen) =>
        frame.Write(t, new Vector3(pose.Position, 0), Convert2D.FromAngleZ(pose.Angle), out seen, keepDepth: true);

    bool IPoseBridge<Body, Pose>.SameTurn(in Pose a, in Pose b) =>
        BitConverter.SingleToInt32Bits(a.Angle) == BitConverter.SingleToInt32Bits(b.Angle);

    void IPoseBridge<Body, Pose>.WritePosition(Transform t, Pose pose, ref SeenPose seen) =>
        frame.WritePosition(t, new Vector3(pose.Position, 0), ref seen, keepDepth: true);

    /// <summary>
    /// A 2D body follows its transform's point and turn about z, so two sightings are the same
    /// where those are: rotations worked out from the same values, or the same quaternion (bit
    /// for bit), turn the same, and only quaternions that differ need their turns worked out.
    /// Depth is the transform's own.
    /// </summary>
    bool IPoseBridge<Body, Pose>.SameSeen(in SeenPose a, in SeenPose b)
    {
        if (!a.Position.XY().Equals(b.Position.XY())) return false;
        if (a.SameRotationParts(b)) return true;
        Quaternion ra = a.Rotation, rb = b.Rotation;
        return SeenPose.SameBits(ra, rb) || Convert2D.AngleZ(ra).Equals(Convert2D.AngleZ(rb));
    }

    Pose IPoseBridge<Body, Pose>.PoseOf(in SeenPose seen) => new(seen.Position.XY(), Convert2D.AngleZ(seen.Rotation));

    Pose IPoseBridge<Body, Pose>.ReadBody(Body body) => new(body.Position.ToNumerics(), body.Rotation);

    Pose IPoseBridge<Body, Pose>.Lerp(Pose from, Pose to, float t) =>
        new(Vector2.Lerp(from.Position, to.Position, t), from.Angle + (to.Angle - from.Angle) * t);

    void IPoseBridge<Body, Pose>.DrawTransform(Transform t, Pose pose) =>
        t.SetDrawnPose(new Vector3(pose.Position, t.Position.Z), Convert2D.FromAngleZ(pose.Angle));

    void IPoseBridge<Body, Pose>.PlaceBody(Body body, Pose pose)
    {
        body.SetTransform(pose.Position.ToAether(), pose.Angle);
        body.Awake = true;
    }

    /// <summary>Pushes the transform of the collider's body alone, when code moved it.</summary>
    internal void PushMovedTransform(Collider2D c)
    {
        if ((c.attachedTo?.link ?? c.ownLink) is { } link) links.PushMovedTransform(link);
    }

    /// <summary>
    /// The rigidbody's fields are the truth: they are read into the body before every step, so a
    /// toy can set them as plain fields at any time.
    /// </summary>
    private void ApplySettings(Rigidbody2D rb, Body body)
    {
        var type = ToAether(rb.bodyType);
        if (body.BodyType != type) { DropTriggerPairs(body); rb.sweepFromStep = int.MinValue; body.BodyType = type; body.IgnoreCCD = false; stillUnknown = true; RefreshMass(rb); }
        body.IgnoreGravity = rb.gravityScale == 0;
        body.LinearDamping = rb.linearDrag;
        body.AngularDamping = rb.angularDrag;
        if (body.FixedRotation != rb.freezeRotation) { body.FixedRotation = rb.freezeRotation; rb.sweepFromStep = int.MinValue; }
        body.IsBullet = rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous;
        if (rb.MassPending) RefreshMass(rb);
    }

    private int builtMatrixVersion;

    /// <summary>
    /// <see cref="Transform.ScaleChanges"/> when every shape was last known to be made at its
    /// transform's scale: while it reads the same, no scale has changed.
    /// </summary>
    private long scalesSeenAt = -1;
    /// <summary><see cref="SceneObject.LayerChanges"/> at the last look at every collider's layer.</summary>
    private long layersSeenAt = -1;

    /// <summary>
    /// Remakes the shapes whose transform's scale changed, and refilters those whose layer (or the
    /// layers' matrix) changed since. A changed setting remakes its collider's shapes when it is
    /// set, so while no scale and no layer anywhere changed there is nothing to look at: a maze
    /// of a hundred walls is not gone over every step.
    /// </summary>
    private void RefreshShapes()
    {
        // Layers told to ignore each other (or to collide again) after shapes were made.
        bool matrixChanged = builtMatrixVersion != Physics2D.LayerMatrixVersion;
        builtMatrixVersion = Physics2D.LayerMatrixVersion;
        long changes = Transform.ScaleChanges;
        bool scalesMayDiffer = changes != scalesSeenAt;
        bool layersMayDiffer = matrixChanged || SceneObject.LayerChanges != layersSeenAt;
        layersSeenAt = SceneObject.LayerChanges;
        if (!scalesMayDiffer && !layersMayDiffer) return;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.fixtures is null) continue;
            if (scalesMayDiffer && c.ScaleChanged()) { Build(c); continue; }
            if (layersMayDiffer && (matrixChanged || c.SceneObject.LayerVersion != c.builtLayerVersion))
            {
                foreach (var f in c.fixtures) ApplyFilter(f, c.SceneObject.Layer);
                c.builtLayerVersion = c.SceneObject.LayerVersion;
            }
        }
        if (Transform.ScaleChanges == changes) scalesSeenAt = changes;
    }

    protected internal override void PhysicsStep(float dt)
    {
        var g = Gravity;
        world.Gravity = g.ToAether();
        if (builtMatrixVersion == Physics2D.LayerMatrixVersion && CanStepQuietly())
        {
            // A quiet step moves nothing, so after one the poses before the next are the ones noted.
            if (!lastStepQuiet) links.NoteBeforeStep();
            lastStepQuiet = true;
            stepping = true;
            try { world.Step(dt); }
            finally { stepping = false; }
            contacts.RepeatTriggerStays();
            return;
        }
        lastStepQuiet = false;

        RefreshShapes();
        SyncTransforms();
        fastUnswept.Clear();
        bool anySwept = false;
        sweepStep++;
        for (int i = 0; i < links.RiddenCount; i++)
        {
            var link = links.Ridden(i);
            // Where it is before the step, for drawing between steps: nothing in this walk moves a
            // body (it sets speeds, forces and flags), so it is noted here rather than in a walk of its own.
            links.NoteBeforeStep(link);
            if (!link.Body.Enabled) continue;
            var rb = (Rigidbody2D)link.Rigidbody!;
            var body = link.Body;
            ApplySettings(rb, body);
            // Aether knows gravity on or off; any other scale is the difference applied as a force.
            if (rb.bodyType == RigidbodyType2D.Dynamic && body.Awake && rb.gravityScale != 0 && rb.gravityScale != 1)
                body.ApplyForce((g * (rb.gravityScale - 1f) * body.Mass).ToAether());
            if (rb.moveTarget is { } target)
            {
                body.LinearVelocity = ((target - body.Position.ToNumerics()) / dt).ToAether();
                body.Awake = true;
            }
            NoteSweepStart(rb, body);
            bool fast = body.Awake && body.BodyType != BodyType.Static && MovesFarInStep(rb, body, g, dt);
            // A swept (bullet) body gets a time-of-impact solve against every body it touches; for a
            // pile of them at rest that costs ten times the rest of the step, and the library makes
            // two small arrays for every such test. A body that moves less than a few hundredths of
            // a unit in a step, now or by the end of this step under the forces already on it,
            // cannot pass through anything the discrete solver would miss, so a continuous body is
            // swept only while it moves faster. Swept, it is swept against the still bodies by its
            // own flag: they need not take part for the slow bodies around them.
            if (rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous && rb.bodyType == RigidbodyType2D.Dynamic)
                anySwept |= body.IsBullet = fast;
            else if (fast)
                fastUnswept.Add((body, Travel(rb, body, g, dt)));
        }
        SweepAgainstStill();
        if (anySwept || StillSweptCount > 0) WatchSweeps();

        stepping = true;
        try { world.Step(dt); }
        finally { stepping = false; EndSweepCheck(); }
        bool anyMoving = false;
        // Each body is written back in the same walk: what else it does here sets no transform.
        var writes = links.BeginWrites();
        for (int i = 0; i < links.RiddenCount; i++)
        {
            var link = links.Ridden(i);
            var rb = (Rigidbody2D)link.Rigidbody!;
            var body = link.Body;
            rb.stepForce = Vector2.Zero;
            if (rb.moveTarget is not null) { rb.moveTarget = null; body.LinearVelocity = AVector2.Zero; }
            anyMoving |= body.Enabled && body.Awake && body.BodyType != BodyType.Static;
            if (body.Awake) rb.awakeAfterStep = sweepStep;
            links.WriteMoved(link, ref writes);
        }
        links.EndWrites(writes);
        // Before the callbacks, so what they wake or move makes the next step a whole one.
        EndWholeStep(anyMoving);

        CollectContacts();
        contacts.Dispatch();
    }

    private bool lastStepQuiet;

    /// <summary>This step's fast bodies that are not swept on their own (discrete, or kinematic), with how far they may go in it.</summary>
    private readonly List<(Body Body, float Travel)> fastUnswept = [];
    /// <summary>The static and kinematic bodies taking part in swept tests now, and (being found) in the next step.</summary>
    private HashSet<Body> sweptStill = [], sweptStillNext = [];
    /// <summary>Whether bodies came or changed type since the still ones were last set: then every one is set again.</summary>
    private bool stillUnknown = true;
    private readonly QueryReportFixtureDelegate noteStill;

    /// <summary>
    /// Against static and kinematic bodies Aether sweeps every moving dynamic body (a time-of-impact
    /// test against each it nears), and makes two small arrays for each test, every step. Only a
    /// body that moves far in a step can pass through what the discrete solver would catch, so a
    /// still body takes part in swept tests only while a fast body not swept on its own (a discrete
    /// body, or a kinematic one moved far) could reach it in the step; the slow bodies elsewhere
    /// are spared the tests.
    /// </summary>
    private void SweepAgainstStill()
    {
        bool whole = stillUnknown;
        if (whole)
        {
            stillUnknown = false;
            fewStill.Clear();
            for (int i = 0; i < links.Count; i++)
                if (links[i].Body.BodyType != BodyType.Dynamic) fewStill.Add(links[i].Body);
            stillFew = fewStill.Count <= FewStillBodies;
            if (stillFew)
            {
                sweptStill.Clear();
                if (stillSwept.Length < fewStill.Count) (stillSwept, stillReached) = (new bool[FewStillBodies], new bool[FewStillBodies]);
            }
            else fewStill.Clear();
        }
        if (stillFew) SweepAgainstFewStill(whole);
        else SweepAgainstStillInTree(whole);
    }

    /// <summary>
    /// A scene walled by a few still bodies (a box of four walls) has a fast body's reach tested
    /// against each of their boxes in turn: a query of the library's tree, which holds every
    /// moving body too, cost a rolling crowd more than all the rest of the sweeping. The boxes are
    /// the tree's own, so the same still bodies are found.
    /// </summary>
    private void SweepAgainstFewStill(bool whole)
    {
        if (!whole && fastUnswept.Count == 0 && stillSweptCount == 0) return;
        var reached = stillReached.AsSpan(0, fewStill.Count);
        reached.Clear();
        if (fastUnswept.Count > 0)
        {
            int boxes = 0;
            for (int i = 0; i < fewStill.Count; i++)
                foreach (var f in fewStill[i].FixtureList)
                {
                    if (f.IsSensor) continue;
                    for (int p = 0; p < f.ProxyCount; p++)
                    {
                        if (boxes == stillBoxes.Length)
                        {
                            Array.Resize(ref stillBoxes, boxes * 2);
                            Array.Resize(ref stillBoxBody, boxes * 2);
                        }
                        broadPhase.GetFatAABB(f.Proxies[p].ProxyId, out stillBoxes[boxes]);
                        stillBoxBody[boxes++] = i;
                    }
                }
            foreach (var (body, travel) in fastUnswept)
            {
                var box = Reach(body, travel);
                for (int k = 0; k < boxes; k++)
                    if (AABB.TestOverlap(ref stillBoxes[k], ref box)) reached[stillBoxBody[k]] = true;
            }
        }
        int count = 0;
        for (int i = 0; i < reached.Length; i++)
        {
            bool r = reached[i];
            if (whole || r != stillSwept[i]) { fewStill[i].IgnoreCCD = !r; stillSwept[i] = r; }
            if (r) count++;
        }
        stillSweptCount = count;
    }

    /// <summary>The still bodies found by a query of the library's tree for each fast body's reach, where there are many.</summary>
    private void SweepAgainstStillInTree(bool whole)
    {
        sweptStillNext.Clear();
        foreach (var (body, travel) in fastUnswept)
        {
            var box = Reach(body, travel);
            world.QueryAABB(noteStill, ref box);
        }
        if (whole)
        {
            for (int i = 0; i < links.Count; i++)
                if (links[i].Body.BodyType != BodyType.Dynamic) links[i].Body.IgnoreCCD = !sweptStillNext.Contains(links[i].Body);
        }
        else
        {
            foreach (var body in sweptStill)
                if (!sweptStillNext.Contains(body)) body.IgnoreCCD = true;
            foreach (var body in sweptStillNext)
                if (!sweptStill.Contains(body)) body.IgnoreCCD = false;
        }
        (sweptStill, sweptStillNext) = (sweptStillNext, sweptStill);
    }

    /// <summary>How many still bodies take part in swept tests this step.</summary>
    private int StillSweptCount => stillFew ? stillSweptCount : sweptStill.Count;

    /// <summary>The most still bodies whose boxes are tested one by one rather than through the library's tree.</summary>
    private const int FewStillBodies = 16;
    /// <summary>Whether there are that few; then <see cref="fewStill"/> holds them (set again whenever <see cref="stillUnknown"/>).</summary>
    private bool stillFew;
    private readonly List<Body> fewStill = [];
    /// <summary>By index in <see cref="fewStill"/>: whether the body takes part in swept tests now, and whether a fast body reaches it this step.</summary>
    private bool[] stillSwept = [], stillReached = [];
    private int stillSweptCount;
    /// <summary>This step's broad-phase boxes of the few still bodies' solid shapes, and whose (by index in <see cref="fewStill"/>) each is.</summary>
    private AABB[] stillBoxes = new AABB[8];
    private int[] stillBoxBody = new int[8];

    private bool NoteStill(Fixture f)
    {
        if (!f.IsSensor && f.Body.BodyType != BodyType.Dynamic) sweptStillNext.Add(f.Body);
        return true;
    }

    /// <summary>The box a body's shapes may pass through in a step: where they are, grown by twice the way it may go.</summary>
    private static AABB Reach(Body body, float travel)
    {
        body.GetTransform(out var pose);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var f in body.FixtureList)
            for (int i = 0; i < f.Shape.ChildCount; i++)
            {
                f.Shape.ComputeAABB(out var box, ref pose, i);
                minX = MathF.Min(minX, box.LowerBound.X); minY = MathF.Min(minY, box.LowerBound.Y);
                maxX = MathF.Max(maxX, box.UpperBound.X); maxY = MathF.Max(maxY, box.UpperBound.Y);
            }
        // Twice: what it knocks on its way may be carried on for the rest of the step.
        float grow = 2 * travel + nkast.Aether.Physics2D.Settings.AABBExtension;
        return new AABB(new AVector2(minX - grow, minY - grow), new AVector2(maxX + grow, maxY + grow));
    }

    /// <summary>How far any point of the body may go in a step: along, under the forces already on it, and round its far end.</summary>
    private static float Travel(Rigidbody2D rb, Body body, Vector2 gravity, float dt)
    {
        var now = body.LinearVelocity.ToNumerics();
        var acceleration = rb.stepForce / MathF.Max(body.Mass, 1e-6f) + (body.IgnoreGravity ? Vector2.Zero : gravity * rb.gravityScale);
        return (MathF.Max(now.Length(), (now + acceleration * dt).Length()) + MathF.Abs(body.AngularVelocity) * rb.reach) * dt;
    }

    private static bool MovesFarInStep(Rigidbody2D rb, Body body, Vector2 gravity, float dt)
    {
        var now = body.LinearVelocity.ToNumerics();
        var pull = body.IgnoreGravity ? Vector2.Zero : gravity * rb.gravityScale;
        // Most bodies are pushed by nothing in a step; the division is then left out (it would add a zero).
        var acceleration = rb.stepForce == Vector2.Zero ? pull : rb.stepForce / MathF.Max(body.Mass, 1e-6f) + pull;
        var limit = SweptStepDistance / dt;
        bool far = MathF.Abs(body.AngularVelocity) * rb.reach > limit // its far end sweeps round
            || now.LengthSquared() > limit * limit || (now + acceleration * dt).LengthSquared() > limit * limit;
        // The library sweeps no trigger, so a body of triggers alone needs no sweeping.
        return far && rb.solid;
    }

    protected internal override void Dispose()
    {
        world.Clear();
        triggerPairs.Clear();
        triggerPairIndex.Clear();
        shapeProxies.Clear();
        base.Dispose();
    }

    /// <summary>Turns a collider's outline into Aether shapes in the space of the body it joins.</summary>
    internal sealed class ShapeBuilder(Transform collider, Transform body)
    {
        internal readonly record struct CircleShape(Vector2 Center, float Radius);
        internal readonly record struct Built(Vertices? Polygon, CircleShape? Circle);

        public List<Built> Shapes { get; } = [];

        private Vector2 ToBody(Vector2 local)
        {
            var world = collider.TransformPoint(new Vector3(local, 0)).XY();
            var origin = body.Position.XY();
            var angle = -Convert2D.AngleZ(body.Rotation);
            var d = world - origin;
            var (s, c) = MathF.SinCos(angle);
            return new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }

        public void Box(Vector2 offset, Vector2 size)
        {
            var h = size / 2;
            Polygon(offset, [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)]);
        }

        public void Circle(Vector2 offset, float radius)
        {
            var scale = collider.LossyScale;
            var r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            if (r <= 0) return;
            Shapes.Add(new Built(null, new CircleShape(ToBody(offset), r)));
        }

        public void Polygon(Vector2 offset, IReadOnlyList<Vector2> points)
        {
            var vertices = new Vertices(points.Count);
            foreach (var p in points) vertices.Add(ToBody(p + offset).ToAether());
            if (MathF.Abs(vertices.GetArea()) < 1e-6f) return; // a flattened shape cannot collide
            vertices.ForceCounterClockWise();
            if (vertices.Count <= MaxPieceCorners && vertices.IsConvex())
            {
                Shapes.Add(new Built(vertices, null));
                return;
            }
            foreach (var part in Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
                if (part.Count >= 3) Shapes.Add(new Built(part, null));
        }

        /// <summary>
        /// The most corners a convex outline is kept whole with. Every pair of pieces of two
        /// touching bodies is a contact the library tests and solves each step, so a round outline
        /// cut into the four pieces of eight corners its general partition makes costs several
        /// times what it costs whole (a stirred pile of sixteen-corner stones: about half its
        /// step). The library's own limit (<c>Settings.MaxPolygonVertices</c>, eight) bounds only
        /// its decomposition and its edge-against-polygon test's scratch; it keeps a polygon's
        /// corners in lists, and this world makes no edge shapes.
        /// </summary>
        internal const int MaxPieceCorners = 16;
    }
}
