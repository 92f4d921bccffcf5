using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vorthane.Engine;

/// <summary>
/// The shape of an object for 3D physics. On an object with a <see cref="Rigidbody"/> (or under
/// one) it is part of that body; alone it is a static body that follows its transform.
/// </summary>
public abstract class Collider : PhysicsCollider<Physics3DWorld, Rigidbody>
{
    private Vector3 center;
    public PhysicsMaterial? sharedMaterial;

    [NonSerialized] internal RigidBodyShape? shape;
    /// <summary>The collider's own static body, while it is part of no rigidbody.</summary>
    [NonSerialized] internal BodyLink<JBody, Physics3DWorld.Pose>? ownLink;

    internal override bool InWorld => shape is not null;

    /// <summary>The shape's centre in the object's own space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; ShapeChanged(); } }
    }

    /// <summary>The collider's world bounds at its current pose (empty when it has no shape in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            // Only this collider is brought up to date: a toy reads the bounds of many colliders a
            // frame, and bringing the whole world each time made that quadratic.
            World?.BringUpToDate(this);
            if (shape?.RigidBody is not { } body) return default;
            var orientation = body.Orientation;
            var position = body.Position;
            shape.CalculateBoundingBox(orientation, position, out var box);
            return Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    /// <summary>The shape at unit scale around the origin of the collider's own space, before <see cref="Center"/>.</summary>
    internal abstract RigidBodyShape? MakeShape(Vector3 scale);

    protected static float Positive(float value, string name) =>
        value > 0 && float.IsFinite(value) ? value : throw new ArgumentException("a size must be positive", name);
}

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            Positive(value.X, nameof(value)); Positive(value.Y, nameof(value)); Positive(value.Z, nameof(value));
            if (size == value) return;
            size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? MakeShape(Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        if (s.X <= 0 || s.Y <= 0 || s.Z <= 0) return null;
        return new BoxShape(s.ToJitter());
    }
}

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != Positive(value, nameof(value))) { radius = value; ShapeChanged(); } }
    }

    internal override RigidBodyShape? MakeShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        var r = radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        return r > 0 ? new SphereShape(r) : null;
    }
}

/// <summary>A capsule along one of its object's axes: 0 is x, 1 is y (the default), 2 is z.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set { if (radius != Positive(value, nameof(value))) { radius = value; ShapeChanged(); } }
    }

    /// <summary>Whole length, end cap to end cap.</summary>
    public float Height
    {
        get => height;
        set { if (height != Positive(value, nameof(value))) { height = value; ShapeChanged(); } }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentException("a capsule runs along x (0), y (1) or z (2)", nameof(value));
            if (direction == value) return;
            direction = value;
            ShapeChanged();
        }
    }

    /// <summary>The rotation that turns Jitter's upright capsule onto the chosen axis.</summary>
    internal Quaternion AxisTurn => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape? MakeShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        var (along, across) = direction switch
        {
            0 => (a.X, MathF.Max(a.Y, a.Z)),
            2 => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
        var r = radius * across;
        if (r <= 0) return null;
        // A height shorter than the two caps is a sphere, as a capsule would be drawn.
        var length = MathF.Max(0, height * along - 2 * r);
        return new CapsuleShape(r, length);
    }
}
