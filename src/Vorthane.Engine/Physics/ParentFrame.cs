using System.Numerics;

namespace Vorthane.Engine;

/// <summary>
/// Writes world poses into transforms as their own (local) values, the way setting a transform's
/// world position and rotation does, but with the parent's world matrix, its inverse and its
/// rotation worked out once for all the bodies that share that parent (the letters of a pile hang
/// under one object) and kept while nothing on the parent's way up changes. Reads give what the
/// transform's own world getters give.
/// </summary>
internal sealed class ParentFrame
{
    private Transform? parent;
    private TransformStamp stamp;
    private Matrix4x4 world, inverse;
    private Quaternion rotation, inverseRotation;
    private bool invertible;
    private Vector3 position;

    /// <summary>The transform's world position, read through the kept frame of its parent.</summary>
    public Vector3 WorldPosition(Transform t)
    {
        if (t.Parent is not { } p) return t.LocalPosition;
        Follow(p);
        return Vector3.Transform(t.LocalPosition, world);
    }

    /// <summary>The transform's world rotation, read through the kept frame of its parent.</summary>
    public Quaternion WorldRotation(Transform t)
    {
        if (t.Parent is not { } p) return t.LocalRotation;
        Follow(p);
        return Quaternion.Normalize(rotation * t.LocalRotation);
    }

    public void Write(Transform t, Vector3 worldPosition, Quaternion worldRotation)
    {
        if (t.Parent is not { } p)
        {
            t.LocalPosition = worldPosition;
            t.LocalRotation = worldRotation;
            return;
        }
        Follow(p);
        t.LocalPosition = invertible ? Vector3.Transform(worldPosition, inverse) : worldPosition - position;
        t.LocalRotation = inverseRotation * worldRotation;
    }

    private void Follow(Transform p)
    {
        if (p == parent && stamp.Matches(p)) return;
        parent = p;
        stamp.Take(p);
        world = p.WorldMatrix;
        invertible = Matrix4x4.Invert(world, out inverse);
        position = p.Position;
        rotation = p.Rotation;
        inverseRotation = Quaternion.Inverse(rotation);
    }
}
