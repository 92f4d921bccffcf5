using System.Numerics;

namespace Vorthane.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// derived on demand from the chain of parents; hierarchies here are shallow, so walking the
/// chain costs less than keeping caches coherent.
/// </summary>
public class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public ListView<Transform> Children => new(children);
    public int ChildCount => children.Count;

    /// <summary>Bumped on every change to this transform's own values; physics uses it to spot moves made by code.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped on every change to any transform: a world whose bodies all rest can tell in one look that code moved nothing.</summary>
    internal static long Changes { get; private set; }

    /// <summary>
    /// Bumped whenever a world scale may have changed: a scale set, or a transform hung elsewhere.
    /// Moves and turns, which are most changes (physics writes every moving body back each
    /// step), leave it alone, so a world can tell in one look that no collider's scale can differ.
    /// </summary>
    internal static long ScaleChanges { get; private set; }

    /// <summary>Marks a change to this transform's own values.</summary>
    private protected void Bump()
    {
        Version++;
        Changes++;
    }

    // A value set to what it already is (bit for bit) is no change: nothing is bumped. Layouts,
    // levels and highlights set every frame to where they already are, and a world whose bodies
    // all rest tells from the counters alone that code moved nothing.
    private protected static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public Transform GetChild(int index) => children[index];

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (Same(value, localPosition)) return;
            localPosition = value;
            Bump();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (SeenPose.SameBits(q, localRotation)) return;
            localRotation = q;
            Bump();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (Same(value, localScale)) return;
            localScale = value;
            ScaleChanges++;
            Bump();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Matrix4x4 LocalMatrix => LocalMatrixAt(LocalPosition);

    /// <summary><see cref="LocalMatrix"/> with the local position given (a UI element's, worked out from its parent's rectangle).</summary>
    internal Matrix4x4 LocalMatrixAt(Vector3 position)
    {
        // Most of a screen's elements neither turn nor scale, and then the two products give the
        // translation alone, exactly (adding zero turns a negative zero positive as they do; a
        // position that is not finite is left to them, as it spoils the other rows too).
        if (localScale == Vector3.One && localRotation == Quaternion.Identity && float.IsFinite(position.X + position.Y + position.Z))
            return Matrix4x4.CreateTranslation(position + Vector3.Zero);
        return Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(position);
    }

    public Matrix4x4 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    // ---- the drawn pose ----
    // A body moved by physics is drawn between its last two steps (see the rigidbodies'
    // interpolation); the transform itself always holds the body's true pose, which is what every
    // behaviour, query and body reads. The drawn pose is for the renderer only, and it lapses as
    // soon as code gives the transform another pose: then the new pose is drawn.
    private bool hasDrawn;
    private Vector3 drawnPosition;
    private Quaternion drawnRotation;
    private Vector3 drawnForPosition;
    private Quaternion drawnForRotation;

    /// <summary>Draws this transform at a world pose this frame, while its own pose stays what it is now.</summary>
    internal void SetDrawnPose(Vector3 worldPosition, Quaternion worldRotation)
    {
        hasDrawn = true;
        drawnPosition = worldPosition;
        drawnRotation = worldRotation;
        drawnForPosition = localPosition;
        drawnForRotation = localRotation;
    }

    internal void ClearDrawnPose() => hasDrawn = false;

    private bool DrawnHolds => hasDrawn && drawnForPosition == localPosition && drawnForRotation == localRotation;

    /// <summary>Object space → world as it is drawn this frame: between physics steps for an interpolated body and what hangs from it.</summary>
    public Matrix4x4 DrawMatrix
    {
        get
        {
            if (DrawnHolds)
                return Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(drawnRotation) * Matrix4x4.CreateTranslation(drawnPosition);
            return Parent is null ? LocalMatrix : LocalMatrix * Parent.DrawMatrix;
        }
    }

    /// <summary>Where the transform is drawn this frame (see <see cref="DrawMatrix"/>).</summary>
    public Vector3 DrawPosition => DrawnHolds ? drawnPosition : Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.DrawMatrix);

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.WorldMatrix);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring any skew a rotated parent with uneven scale would add.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(WorldMatrix, out var inverse) ? Vector3.Transform(world, inverse) : world - Position;

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns by Euler angles in degrees, about the local axes (or the world axes when <paramref name="world"/>).</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (world) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void Translate(Vector3 delta, bool world = true) =>
        Position += world ? delta : TransformDirection(delta);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="worldPositionStays"/> the object keeps its place in the world.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new ArgumentException("a transform cannot become its own descendant", nameof(parent));

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        var oldParent = Parent;
        oldParent?.children.Remove(this);
        Parent = parent;
        ScaleChanges++;
        parent?.children.Add(this);
        SceneObject.OnParentChanged(oldParent?.SceneObject, parent?.SceneObject);

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        Bump();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? SceneObject.RootIndex();

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { SceneObject.SetRootIndex(index); return; }
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? [] : rest[(slash + 1)..];
            Transform? next = null;
            foreach (var child in current.children)
                if (part.SequenceEqual(child.SceneObject.Name)) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    internal void AddChildDirect(Transform child) { children.Add(child); child.Parent = this; ScaleChanges++; }
    internal void RemoveChildDirect(Transform child) { children.Remove(child); }

    /// <summary>Copies the local values of another transform (used when objects are copied).</summary>
    internal virtual void CopyFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        ScaleChanges++;
        Bump();
    }

    public override string ToString() => $"Transform({SceneObject.Name})";
}
