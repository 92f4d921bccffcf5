using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Vorthane.Engine;

/// <summary>
/// The shape of an object for 2D physics. On an object with a <see cref="Rigidbody2D"/> (or under
/// one) it is part of that body; alone it is a static body that follows its transform.
/// </summary>
public abstract class Collider2D : PhysicsCollider<Physics2DWorld, Rigidbody2D>
{
    private Vector2 offset;
    public PhysicsMaterial2D? sharedMaterial;

    [NonSerialized] internal List<Fixture>? fixtures;
    /// <summary>The collider's own static body, while it is part of no rigidbody.</summary>
    [NonSerialized] internal BodyLink<Body, Physics2DWorld.Pose>? ownLink;
    [NonSerialized] internal int builtLayerVersion;

    internal override bool InWorld => fixtures is not null;

    /// <summary>Where the shape sits in its object's own space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset != value) { offset = value; ShapeChanged(); } }
    }

    /// <summary>Whether the world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        World?.PushMovedTransform(this);
        if (fixtures is null) return false;
        var p = point.ToAether();
        foreach (var f in fixtures) if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>The collider's world bounds (empty when it has no shape in the world).</summary>
    public Rect Bounds
    {
        get
        {
            // Only this collider's own body is brought up to date: a toy reads the bounds of many
            // colliders a frame, and bringing the whole world each time made that quadratic.
            World?.PushMovedTransform(this);
            if (fixtures is null || fixtures.Count == 0) return default;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var f in fixtures)
            {
                // From the body's pose now: the fixture's own box is the broad phase's, which lags a moving body.
                f.Body.GetTransform(out var pose);
                for (int i = 0; i < f.Shape.ChildCount; i++)
                {
                    f.Shape.ComputeAABB(out var box, ref pose, i);
                    minX = MathF.Min(minX, box.LowerBound.X); minY = MathF.Min(minY, box.LowerBound.Y);
                    maxX = MathF.Max(maxX, box.UpperBound.X); maxY = MathF.Max(maxY, box.UpperBound.Y);
                }
            }
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>The outlines of the shape in the body's space, before the transform's scale.</summary>
    internal abstract void AddShapes(Physics2DWorld.ShapeBuilder builder);
}

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set { if (size != value) { size = value; ShapeChanged(); } }
    }

    internal override void AddShapes(Physics2DWorld.ShapeBuilder builder) => builder.Box(Offset, size);
}

public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (value <= 0 || !float.IsFinite(value)) throw new ArgumentException("a radius must be positive", nameof(value));
            if (radius == value) return;
            radius = value;
            ShapeChanged();
        }
    }

    internal override void AddShapes(Physics2DWorld.ShapeBuilder builder) => builder.Circle(Offset, radius);
}

/// <summary>A polygon; with no points of its own it takes the outline of its object's sprite.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private List<Vector2> points = [];

    /// <summary>The outline's own points; fewer than three take the sprite's outline.</summary>
    public IReadOnlyList<Vector2> Points => points;

    public void SetPath(IEnumerable<Vector2> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        points = [.. path];
        ShapeChanged();
    }

    internal override void AddShapes(Physics2DWorld.ShapeBuilder builder)
    {
        IReadOnlyList<Vector2> outline = points.Count >= 3
            ? points
            : SceneObject.GetBehaviour<SpriteRenderer>()?.sprite?.Outline ?? [];
        if (outline.Count < 3)
        {
            Log.Warning($"PolygonCollider2D on '{Name}' has no outline (no points and no sprite)");
            return;
        }
        builder.Polygon(Offset, outline);
    }
}
