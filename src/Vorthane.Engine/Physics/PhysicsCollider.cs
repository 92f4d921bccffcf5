namespace Vorthane.Engine;

/// <summary>What a scene's physics world does with the colliders and bodies that join it.</summary>
internal interface IPhysicsMembers
{
    void Add(PhysicsCollider collider);
    void Remove(PhysicsCollider collider);
    /// <summary>Remakes the collider's shapes from its settings, or takes them out while it is off.</summary>
    void Rebuild(PhysicsCollider collider);
    void Add(PhysicsBody body);
    void Remove(PhysicsBody body);
    /// <summary>Follows the body's object or behaviour being switched on or off.</summary>
    void RefreshEnabled(PhysicsBody body);
    /// <summary>Gives the body its (accepted) mass now.</summary>
    void RefreshMass(PhysicsBody body);
    /// <summary>Reads the body's settings into it now and wakes it.</summary>
    void RefreshBody(PhysicsBody body);
    /// <summary>Tells the world that a body was woken, pushed or moved by code, so the next step is a whole one.</summary>
    void Stir();
}

/// <summary>
/// The shape of an object for physics, in either world. On an object with a rigidbody (or under
/// one) it is part of that body; alone it is a static body that follows its transform. A trigger
/// reports overlaps but does not push. Its settings are properties: set on a collider in the
/// world, they remake its shapes at once, so a world never has to look for a changed setting.
/// </summary>
public abstract class PhysicsCollider : Behaviour
{
    private bool isTrigger;

    /// <summary>Creation order, which keeps contact callbacks in a repeatable order.</summary>
    [NonSerialized] internal int id;
    /// <summary>
    /// Which contact callbacks the behaviours that hear this collider's contacts take (one bit a
    /// kind, see the contact book), as they stood at the versions below: most colliders have no
    /// listener at all, and a pile reports its contacts every step.
    /// </summary>
    [NonSerialized] internal int heard;
    /// <summary>The behaviours that take any of those callbacks, in the order they are told, with the bits of each.</summary>
    [NonSerialized] internal List<(Behaviour Behaviour, int Bits)> hearers = [];
    [NonSerialized] internal SceneObject? heardOwn, heardBody;
    [NonSerialized] internal int heardOwnVersion, heardBodyVersion;
    /// <summary><see cref="SceneObject.BehaviourChanges"/> and the body joined when <see cref="heard"/> was last known to hold.</summary>
    [NonSerialized] internal long heardAt = -1;
    [NonSerialized] internal PhysicsBody? heardAttached;
    [NonSerialized] private protected IPhysicsMembers? members;
    private static int nextId;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; members?.Rebuild(this); } }
    }

    /// <summary>Whether the collider has shapes in its world now.</summary>
    internal abstract bool InWorld { get; }

    /// <summary>The object of the body the collider is part of; empty while it is a static body of its own.</summary>
    internal abstract SceneObject? BodyObject { get; }

    /// <summary>The rigidbody the collider is part of; empty while it is a static body of its own.</summary>
    internal abstract PhysicsBody? AttachedBody { get; }

    private protected abstract IPhysicsMembers JoinWorld(Scene scene);

    /// <summary>Whether the collider is to have shapes: while it is on, and before its creation step (a scene being built).</summary>
    internal bool Wanted => IsActiveAndEnabled || !created;

    /// <summary>The rigidbody whose body the collider's shapes join: the nearest up its hierarchy that is (to be) in the world.</summary>
    internal TBody? BodyToJoin<TBody>() where TBody : PhysicsBody =>
        SceneObject.GetBehaviourInParent<TBody>() is { IsDestroyed: false } rb && (rb.IsActiveAndEnabled || !rb.created) ? rb : null;

    /// <summary>Remakes the shape after a change of size (a radius changed at run time, say).</summary>
    protected void ShapeChanged() => members?.Rebuild(this);

    protected internal override void OnCreate()
    {
        if (id == 0) id = Interlocked.Increment(ref nextId);
        var scene = SceneObject.Scene!;
        members = JoinWorld(scene);
        members.Add(this);
        scene.GetModule<ColliderPointerEvents>(); // a collider can be pressed
    }

    protected internal override void OnDestroy() => members?.Remove(this);
    protected internal override void OnActiveChanged() => members?.Rebuild(this);
    protected internal override void OnEnabledChanged() => members?.Rebuild(this);
}

/// <summary>A collider of one world (<typeparamref name="TWorld"/>), whose shapes join bodies of <typeparamref name="TRigidbody"/>.</summary>
public abstract class PhysicsCollider<TWorld, TRigidbody> : PhysicsCollider
    where TWorld : SceneModule, new()
    where TRigidbody : PhysicsBody
{
    /// <summary>The rigidbody whose body holds the shapes; empty while the collider is a static body of its own.</summary>
    [NonSerialized] internal TRigidbody? attachedTo;
    /// <summary>The transform's scale when the shapes were made: a change remakes them.</summary>
    [NonSerialized] private System.Numerics.Vector3 builtScale;

    /// <summary>Notes the scale the shapes are being made at.</summary>
    internal void NoteBuiltScale()
    {
        builtScale = Transform.LossyScale;
    }

    /// <summary>
    /// Whether the scale differs from the one the shapes were made at. Worked out each time: it is
    /// a product of the scales up the hierarchy, no dearer than checking that none of them changed,
    /// and a body written back each step would fail that check every step.
    /// </summary>
    internal bool ScaleChanged() => Transform.LossyScale != builtScale;

    internal TWorld? World => members as TWorld;

    public TRigidbody? AttachedRigidbody => attachedTo ?? SceneObject.GetBehaviourInParent<TRigidbody>();

    internal override SceneObject? BodyObject => attachedTo?.SceneObject;

    internal override PhysicsBody? AttachedBody => attachedTo;

    private protected override IPhysicsMembers JoinWorld(Scene scene) => (IPhysicsMembers)scene.GetModule<TWorld>();
}
