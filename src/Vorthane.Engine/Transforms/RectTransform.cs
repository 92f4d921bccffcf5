using System.Numerics;

namespace Vorthane.Engine;

/// <summary>A rectangle in the parent rectangle's space.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The transform of a UI element: its rectangle is placed by anchors (fractions of the parent
/// rectangle), a pivot (fraction of its own rectangle) and offsets, so that a layout holds when the
/// window changes shape. Under a parent rectangle the local position is derived from these values
/// each time it is read; setting it writes the anchored position back.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private float z;

    internal RectTransform(SceneObject owner) : base(owner) { }

    private RectTransform? ParentRect => Parent as RectTransform;

    public Vector2 AnchorMin { get => anchorMin; set { if (!Same(value, anchorMin)) { anchorMin = value; Touch(); } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (!Same(value, anchorMax)) { anchorMax = value; Touch(); } } }
    public Vector2 Pivot { get => pivot; set { if (!Same(value, pivot)) { pivot = value; Touch(); } } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (!Same(value, anchoredPosition)) { anchoredPosition = value; Touch(); } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (!Same(value, sizeDelta)) { sizeDelta = value; Touch(); } } }

    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = value - OffsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
            Touch();
        }
    }

    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = value - OffsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
            Touch();
        }
    }

    /// <summary>Stretches the rectangle over the whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        Touch();
    }

    private Vector2 ParentSize => ParentRect?.Rect.Size ?? Vector2.Zero;

    /// <summary>The rectangle in this transform's own space, its pivot at the origin.</summary>
    public Rect Rect => RectWithin(ParentRect?.Rect);

    /// <summary>
    /// <see cref="Rect"/> given the parent's rectangle (null when the parent has none): a walk down
    /// the tree (the pointer's ray cast) passes each rectangle on instead of working every one out
    /// again from the top.
    /// </summary>
    internal Rect RectWithin(Rect? parent)
    {
        var size = (anchorMax - anchorMin) * (parent?.Size ?? Vector2.Zero) + sizeDelta;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary><see cref="LocalPosition"/> given the parent's rectangle (null when the parent has none).</summary>
    internal Vector3 LocalPositionWithin(Rect? parent)
    {
        if (parent is not { } pr) return base.LocalPosition;
        return new Vector3(AnchorIn(pr) + anchoredPosition, z);
    }

    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size along both axes, keeping the anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (anchorMax - anchorMin) * ParentSize;

    private Vector2 AnchorReference() => ParentRect is { } parent ? AnchorIn(parent.Rect) : Vector2.Zero;

    /// <summary>Where the pivot sits in the parent's rectangle <paramref name="pr"/>, before the anchored offset.</summary>
    private Vector2 AnchorIn(Rect pr)
    {
        var min = pr.Min + anchorMin * pr.Size;
        var max = pr.Min + anchorMax * pr.Size;
        return min + (max - min) * pivot;
    }

    public override Vector3 LocalPosition
    {
        get => LocalPositionWithin(ParentRect?.Rect);
        set
        {
            if (ParentRect is null) { base.LocalPosition = value; return; }
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            z = value.Z;
            Touch();
        }
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("need room for four corners", nameof(corners));
        Corners(Rect, WorldMatrix, corners);
    }

    private static void Corners(Rect r, in Matrix4x4 m, Span<Vector3> corners)
    {
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The axis-aligned world rectangle that holds the element (world = screen pixels under a canvas).</summary>
    public Rect WorldRect => Bounds(Rect, WorldMatrix);

    /// <summary>The axis-aligned rectangle that holds <paramref name="r"/> carried by <paramref name="m"/>.</summary>
    internal static Rect Bounds(Rect r, in Matrix4x4 m)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        Corners(r, m, c);
        float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The rectangle changed: no scale did, so only the version moves.</summary>
    private void Touch() => Bump();

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        if (other is RectTransform r)
        {
            anchorMin = r.anchorMin;
            anchorMax = r.anchorMax;
            pivot = r.pivot;
            anchoredPosition = r.anchoredPosition;
            sizeDelta = r.sizeDelta;
            z = r.z;
        }
    }
}
