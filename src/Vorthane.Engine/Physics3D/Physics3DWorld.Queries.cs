using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vorthane.Engine;

public sealed partial class Physics3DWorld
{
    // The query state lives in fields and the filters are made once, so a query allocates nothing.
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int queryMask;

    private bool AcceptsProxy(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && shapeOwners.TryGetValue(s, out var c) && !c.IsDestroyed &&
        (queryMask & (1 << c.SceneObject.Layer)) != 0 && (Physics.QueriesHitTriggers || !c.IsTrigger);

    /// <summary>A ray that starts inside a collider does not hit that collider (Jitter reports a zero normal there).</summary>
    private static bool AcceptsHit(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    internal RaycastHit Raycast(Vector3 origin, Vector3 direction, float distance, int mask)
    {
        SyncTransforms();
        if (direction.LengthSquared() < 1e-12f || !(distance > 0)) return default;
        var dir = Vector3.Normalize(direction);
        queryMask = mask;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool hit = float.IsPositiveInfinity(distance)
            ? world.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), rayPre, rayPost, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), distance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!hit || proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape, out var c)) return default;
        return new RaycastHit(c, origin + dir * lambda, normal.ToNumerics(), lambda);
    }
}
