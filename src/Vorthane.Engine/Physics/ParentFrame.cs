using System.Numerics;

namespace Vorthane.Engine;

/// <summary>
/// Writes world poses into transforms as their own (local) values, the way setting a transform's
/// world position and rotation does, but with the parent's world matrix, its inverse and its
/// rotation worked out once for all the bodies that share that parent (the letters of a pile hang
/// under one object) and kept while nothing on the parent's way up changes. A few parents are
/// kept at once: bodies under different parents (beads on their own pivots) are written in turn,
/// and keeping one would work each parent out again for every body. Reads give what the
/// transform's own world getters give.
/// </summary>
internal sealed class ParentFrame
{
    private sealed class Kept
    {
        public Transform? Parent;
        public TransformStamp Stamp;
        public Matrix4x4 World, Inverse;
        public Quaternion Rotation, InverseRotation;
        public bool Invertible;
        public Vector3 Position;
    }

    private const int Keeps = 8;
    private readonly Kept[] kept = new Kept[Keeps];
    private int count, next;

    /// <summary>The transform's world pose as it reads now, in the pieces <see cref="SeenPose"/> keeps.</summary>
    public SeenPose Seen(Transform t)
    {
        if (t.Parent is not { } p) return new(t.LocalPosition, t.LocalRotation);
        var f = Follow(p);
        return new(Vector3.Transform(t.LocalPosition, f.World), t.LocalRotation, f.Rotation);
    }

    /// <summary>
    /// Puts the transform at the world pose (its world depth kept when <paramref name="keepDepth"/>)
    /// and gives back the world pose it then reads, which the transform's rounding (a rotation is
    /// normalised) may have moved a hair: what <see cref="Seen"/> would give now, with the parent
    /// looked up once.
    /// </summary>
    public void Write(Transform t, Vector3 worldPosition, Quaternion worldRotation, out SeenPose seen, bool keepDepth = false)
    {
        var f = t.Parent is { } p ? Follow(p) : null;
        var at = Place(t, f, worldPosition, keepDepth);
        if (f is null)
        {
            t.LocalRotation = worldRotation;
            seen = new(at, t.LocalRotation);
            return;
        }
        t.LocalRotation = f.InverseRotation * worldRotation;
        // The write touched this transform alone, so the parent's kept frame still holds.
        seen = new(at, t.LocalRotation, f.Rotation);
    }

    /// <summary>
    /// Moves the transform to the world position (its world depth kept when
    /// <paramref name="keepDepth"/>) and its rotation alone, as <see cref="Write"/> does the
    /// position, with <paramref name="seen"/> moved along.
    /// </summary>
    public void WritePosition(Transform t, Vector3 worldPosition, ref SeenPose seen, bool keepDepth = false) =>
        seen = seen.At(Place(t, t.Parent is { } p ? Follow(p) : null, worldPosition, keepDepth));

    /// <summary>Sets the transform's own position for a world position under its parent's kept frame (none at the root), and gives back the world position it then reads.</summary>
    private static Vector3 Place(Transform t, Kept? f, Vector3 worldPosition, bool keepDepth)
    {
        if (f is null)
        {
            if (keepDepth) worldPosition.Z = t.LocalPosition.Z;
            t.LocalPosition = worldPosition;
            return t.LocalPosition;
        }
        if (keepDepth) worldPosition.Z = Vector3.Transform(t.LocalPosition, f.World).Z;
        t.LocalPosition = f.Invertible ? Vector3.Transform(worldPosition, f.Inverse) : worldPosition - f.Position;
        return Vector3.Transform(t.LocalPosition, f.World);
    }

    private Kept Follow(Transform p)
    {
        Kept? f = null;
        for (int i = 0; i < count; i++)
            if (kept[i].Parent == p) { f = kept[i]; break; }
        if (f is not null && f.Stamp.Matches(p)) return f;
        if (f is null)
        {
            if (count < Keeps) kept[count++] = f = new Kept();
            else { f = kept[next]; next = (next + 1) % Keeps; }
            f.Parent = p;
        }
        f.Stamp.Take(p);
        f.World = p.WorldMatrix;
        f.Invertible = Matrix4x4.Invert(f.World, out f.Inverse);
        f.Position = p.Position;
        f.Rotation = p.Rotation;
        f.InverseRotation = Quaternion.Inverse(f.Rotation);
        return f;
    }
}
