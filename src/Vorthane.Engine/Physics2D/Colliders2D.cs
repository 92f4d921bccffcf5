using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Vorthane.Engine;

/// <summary>
/// The shape of an object for 2D physics. On an object with a <see cref="Rigidbody2D"/> (or under
/// one) it is part of that body; alone it is a static body that follows its transform. A trigger
/// reports overlaps but does not push.
/// </summary>
public abstract class Collider2D : Behaviour
{
    public Vector2 offset;
    public bool isTrigger;
    public PhysicsMaterial2D? sharedMaterial;

    [NonSerialized] internal List<Fixture>? fixtures;
    [NonSerialized] internal Body? ownBody;
    [NonSerialized] internal Rigidbody2D? attachedTo;
    [NonSerialized] internal Physics2DWorld? world;
    [NonSerialized] internal Vector3 builtScale;
    [NonSerialized] internal int builtLayerVersion;
    [NonSerialized] internal bool builtTrigger;
    [NonSerialized] internal int id;

    public Rigidbody2D? AttachedRigidbody => attachedTo ?? SceneObject.GetBehaviourInParent<Rigidbody2D>();

    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; world?.Rebuild(this); }
    }

    /// <summary>Whether the world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        world?.SyncTransforms();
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
            world?.SyncTransforms();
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

    [NonSerialized] private Vector2 builtOffset;

    /// <summary>Whether a size field was changed by code since the shape was made (so the next step remakes it).</summary>
    internal virtual bool ShapeDiffersFromBuilt() => offset != builtOffset;

    internal virtual void RememberBuiltShape() => builtOffset = offset;

    /// <summary>The outlines of the shape in the body's space, before the transform's scale.</summary>
    internal abstract void AddShapes(Physics2DWorld.ShapeBuilder builder);

    /// <summary>Remakes the shape after a change of size (a radius changed at run time, say).</summary>
    protected void ShapeChanged() => world?.Rebuild(this);

    protected internal override void OnCreate()
    {
        world = SceneObject.Scene!.GetModule<Physics2DWorld>();
        world.Add(this);
        SceneObject.Scene.GetModule<ColliderPointerEvents>(); // a collider can be pressed
    }

    protected internal override void OnDestroy() => world?.Remove(this);
    protected internal override void OnActiveChanged() => world?.Rebuild(this);
    protected internal override void OnEnabledChanged() => world?.Rebuild(this);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    [NonSerialized] private Vector2 builtSize;

    internal override bool ShapeDiffersFromBuilt() => base.ShapeDiffersFromBuilt() || size != builtSize;

    internal override void RememberBuiltShape()
    {
        base.RememberBuiltShape();
        builtSize = size;
    }

    internal override void AddShapes(Physics2DWorld.ShapeBuilder builder) => builder.Box(offset, size);
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    /// <summary>Changing the radius of a live collider remakes its shape in place.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (value <= 0 || !float.IsFinite(value)) throw new ArgumentException("a radius must be positive", nameof(value));
            radius = value;
            ShapeChanged();
        }
    }

    [NonSerialized] private float builtRadius;

    internal override bool ShapeDiffersFromBuilt() => base.ShapeDiffersFromBuilt() || radius != builtRadius;

    internal override void RememberBuiltShape()
    {
        base.RememberBuiltShape();
        builtRadius = radius;
    }

    internal override void AddShapes(Physics2DWorld.ShapeBuilder builder) => builder.Circle(offset, radius);
}

/// <summary>A polygon; with no points of its own it takes the outline of its object's sprite.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public List<Vector2> points = [];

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
        builder.Polygon(offset, outline);
    }
}
