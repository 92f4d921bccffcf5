using System.Numerics;

namespace Vorthane.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum CollisionDetectionMode2D { Discrete, Continuous }

public enum ForceMode2D { Force, Impulse }

/// <summary>Surface of a collider: how it slides and how it bounces.</summary>
[Serializable]
public sealed class PhysicsMaterial2D
{
    public float friction = 0.4f;
    public float bounciness;

    public PhysicsMaterial2D() { }
    public PhysicsMaterial2D(float friction, float bounciness)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }
}

public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);

/// <summary>What a collision callback is told: the other collider and where they touch. Valid during the callback only.</summary>
public sealed class Collision2D
{
    internal Collision2D(Physics2DWorld world) => this.world = world;

    private readonly Physics2DWorld world;
    private Collider2D collider = null!;
    private Collider2D otherCollider = null!;
    private ContactPoint2D[]? contacts;

    /// <summary>
    /// Fills the world's one collision object for the next callback. A resting pile reports every
    /// contact every step, so the object is reused rather than made anew: a handler reads it during
    /// its callback and keeps what it needs, never the object itself.
    /// </summary>
    internal Collision2D Reset(Collider2D other, Collider2D self, Vector2 relativeVelocity)
    {
        collider = other;
        otherCollider = self;
        RelativeVelocity = relativeVelocity;
        contacts = null;
        return this;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider => collider;
    /// <summary>This object's own collider.</summary>
    public Collider2D OtherCollider => otherCollider;
    public SceneObject SceneObject => collider.SceneObject;
    public Transform Transform => collider.Transform;
    public Rigidbody2D? Rigidbody => collider.AttachedRigidbody;
    public string Tag => collider.SceneObject.Tag;
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>
    /// Where the two touch, read from the physics world the first time it is asked for (most
    /// callbacks never ask).
    /// </summary>
    public IReadOnlyList<ContactPoint2D> Contacts => contacts ??= world.ContactPoints(otherCollider, collider);
}

/// <summary>The result of a 2D ray cast; converts to false when nothing was hit.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public SceneObject? SceneObject => Collider?.SceneObject;
    public Transform? Transform => Collider?.Transform;
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
