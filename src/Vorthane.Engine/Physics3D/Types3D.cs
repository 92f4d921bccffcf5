using System.Numerics;

namespace Vorthane.Engine;

/// <summary>
/// Motions a body is not allowed, along or about the world axes. A body with any of them set
/// still collides; it just cannot move that way.
/// </summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode
{
    /// <summary>A continuous force (newtons) acting over the next physics step.</summary>
    Force,
    /// <summary>A continuous acceleration over the next step, whatever the mass.</summary>
    Acceleration,
    /// <summary>A change of momentum at once.</summary>
    Impulse,
    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange,
}

public enum CollisionDetectionMode { Discrete, Continuous }

/// <summary>A 3D surface; unless told otherwise it grips (friction 0.6) and does not bounce.</summary>
[Serializable]
public sealed class PhysicsMaterial : SurfaceMaterial
{
    public PhysicsMaterial() : base(0.6f, 0) { }
    public PhysicsMaterial(float friction, float bounciness) : base(friction, bounciness) { }
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size / 2;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2, max - min);

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.Z >= Min.Z &&
        point.X <= Max.X && point.Y <= Max.Y && point.Z <= Max.Z;
}

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>What a 3D collision callback is told.</summary>
public sealed class Collision : CollisionReport<Collider, ContactPoint>
{
    private readonly Physics3DWorld world;
    private bool parted;

    internal Collision(Physics3DWorld world) => this.world = world;

    internal Collision Reset(Collider other, Collider own, Vector3 relativeVelocity, bool parted)
    {
        Fill(other, own);
        RelativeVelocity = relativeVelocity;
        this.parted = parted;
        return this;
    }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The other body's velocity relative to this one's, at the time of the callback.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    private protected override void ReadContacts(List<ContactPoint> into)
    {
        if (!parted) world.ContactPoints(OwnCollider, Collider, into);
    }
}

/// <summary>The result of a 3D ray cast; converts to false when nothing was hit.</summary>
public readonly record struct RaycastHit(Collider? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject? SceneObject => Collider?.SceneObject;
    public Transform? Transform => Collider?.Transform;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public static implicit operator bool(RaycastHit hit) => hit.Collider is not null;
}

/// <summary>The turning range of a hinge, in degrees from the pose the joint was made in.</summary>
public readonly record struct JointLimits(float Min, float Max);
