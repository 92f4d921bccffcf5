using System.Numerics;

namespace Vorthane.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum CollisionDetectionMode2D { Discrete, Continuous }

public enum ForceMode2D { Force, Impulse }

/// <summary>A 2D surface; unless told otherwise it slides a little (friction 0.4) and does not bounce.</summary>
[Serializable]
public sealed class PhysicsMaterial2D : SurfaceMaterial
{
    public PhysicsMaterial2D() : base(0.4f, 0) { }
    public PhysicsMaterial2D(float friction, float bounciness) : base(friction, bounciness) { }
}

public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);

/// <summary>What a 2D collision callback is told.</summary>
public sealed class Collision2D : CollisionReport<Collider2D, ContactPoint2D>
{
    private readonly Physics2DWorld world;

    internal Collision2D(Physics2DWorld world) => this.world = world;

    internal Collision2D Reset(Collider2D other, Collider2D own, Vector2 relativeVelocity)
    {
        Fill(other, own);
        RelativeVelocity = relativeVelocity;
        return this;
    }

    /// <summary>This object's own collider (the same as <see cref="CollisionReport{TCollider, TContact}.OwnCollider"/>).</summary>
    public Collider2D OtherCollider => OwnCollider;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The other body's velocity relative to this one's, at the time of the callback.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    private protected override void ReadContacts(List<ContactPoint2D> into) => world.ContactPoints(OwnCollider, Collider, into);
}

/// <summary>The result of a 2D ray cast; converts to false when nothing was hit.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public SceneObject? SceneObject => Collider?.SceneObject;
    public Transform? Transform => Collider?.Transform;
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
