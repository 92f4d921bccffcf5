namespace Vorthane.Engine;

/// <summary>
/// A body moved by physics, in either world. Its settings are plain fields until the body exists;
/// the body is made when the behaviour is created and removed when it goes. The fields are the
/// truth: the world reads them before every step in which anything moves (and at least twice a
/// second while everything rests), so a toy may write them at any time; the properties take
/// effect at once.
/// </summary>
public abstract class PhysicsBody : Behaviour
{
    public float mass = 1f;
    public float angularDrag = 0.05f;
    /// <summary>
    /// How the body is drawn between physics steps. Steps come 50 times a second and frames 60,
    /// so a body drawn where its last step left it stands still every sixth frame: a body the
    /// player watches move is drawn between its last two steps instead (a step behind, smoothly).
    /// </summary>
    public RigidbodyInterpolation interpolation;

    /// <summary>The mass the body was last given; 0 before it has one.</summary>
    [NonSerialized] private float takenMass;
    [NonSerialized] private protected IPhysicsMembers? members;

    /// <summary>A mass no body can have (not positive, not finite) is refused with an error line; the body keeps the one it has.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (Refuses(value)) return;
            mass = value;
            members?.RefreshMass(this);
        }
    }

    /// <summary>Whether the mass field was written since the body last took it.</summary>
    internal bool MassPending => mass != takenMass; // a NaN never equals: it is pending, and refused when taken

    /// <summary>The mass the body is to have now: the field's, or the last good one when the field holds a refused value.</summary>
    internal float TakeMass()
    {
        if (Refuses(mass)) mass = LastGoodMass;
        return takenMass = mass;
    }

    private static bool Possible(float value) => value > 0 && float.IsFinite(value);

    /// <summary>The mass the body has, or (before it has one) the field's when that is possible, else the default.</summary>
    private float LastGoodMass => takenMass > 0 ? takenMass : Possible(mass) ? mass : 1f;

    private bool Refuses(float value)
    {
        if (Possible(value)) return false;
        Log.Error(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{GetType().Name} on '{Name}': a mass of {value} is refused (a mass must be positive); it keeps {LastGoodMass}"));
        return true;
    }

    /// <summary>Tells the world that code woke, pushed or moved the body.</summary>
    private protected void Stir() => members?.Stir();

    /// <summary>Sets a field of the body's settings and has the body follow it at once.</summary>
    private protected void Setting<T>(ref T field, T value)
    {
        field = value;
        members?.RefreshBody(this);
    }

    private protected abstract IPhysicsMembers JoinWorld(Scene scene);

    protected internal override void OnCreate()
    {
        members = JoinWorld(SceneObject.Scene!);
        members.Add(this);
    }

    protected internal override void OnDestroy() => members?.Remove(this);
    protected internal override void OnActiveChanged() => members?.RefreshEnabled(this);
    protected internal override void OnEnabledChanged() => members?.RefreshEnabled(this);
}

/// <summary>How a body is drawn between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>Where the last step left it.</summary>
    None,
    /// <summary>Between its last two steps, by how far the frame's time runs past the last one.</summary>
    Interpolate,
}

/// <summary>
/// What a rigidbody is told to do before its body exists or between steps, in the vectors of its
/// world (<typeparamref name="TVector"/> for points and pushes, <typeparamref name="TSpin"/> for turning).
/// </summary>
public abstract class PhysicsBody<TVector, TSpin> : PhysicsBody
    where TVector : struct
    where TSpin : struct
{
    /// <summary>The velocity to start the body with, and the one read while it has no body.</summary>
    [NonSerialized] internal TVector pendingVelocity;
    [NonSerialized] internal TSpin pendingAngularVelocity;
    /// <summary>Forces and torques added before the body exists, or (3D) to act over the next step.</summary>
    [NonSerialized] internal TVector pendingForce;
    [NonSerialized] internal TSpin pendingTorque;
    /// <summary>Where <c>MovePosition</c> takes a kinematic body over the next step.</summary>
    [NonSerialized] internal TVector? moveTarget;
}
