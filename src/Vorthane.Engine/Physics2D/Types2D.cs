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

/// <summary>What a collision callback is told: the other collider and where they touch.</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, Physics2DWorld world)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        this.world = world;
    }

    private readonly Collider2D collider;
    private readonly Collider2D otherCollider;
    private readonly Physics2DWorld world;
    private ContactPoint2D[]? contacts;

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider => collider;
    /// <summary>This object's own collider.</summary>
    public Collider2D OtherCollider => otherCollider;
    public SceneObject SceneObject => collider.SceneObject;
    public Transform Transform => collider.Transform;
    public Rigidbody2D? Rigidbody => collider.AttachedRigidbody;
    public string Tag => collider.SceneObject.Tag;
    public Vector2 RelativeVelocity { get; }

    /// <summary>
    /// Where the two touch, read from the physics world the first time it is asked for (most
    /// callbacks never ask, and a resting pile reports every contact every step).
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
