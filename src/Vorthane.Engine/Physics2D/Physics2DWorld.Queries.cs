/*
 * Answers point and ray queries against the physics world with the collider found. Each query
 * first syncs transforms, so colliders moved by code are tested where they now stand, then loads
 * the mask and its inputs into shared fields and hands the library a prebuilt callback that writes
 * its findings back to them. Because those fields are shared, queries must run one at a time. A
 * ray may begin with a point query, which overwrites the same fields.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Vorthane.Engine;

public sealed partial class Physics2DWorld
{
    // The query state lives in fields and the callbacks are made once, so a query allocates nothing.
    private readonly RayCastReportFixtureDelegate rayCallback;
    private readonly QueryReportFixtureDelegate pointCallback;
    private int queryMask;
    private Fixture? bestFixture;
    private AVector2 bestPoint, bestNormal;
    private float bestFraction;
    private AVector2 queryPoint;
    private List<Collider2D>? queryAll;

    /// <summary>
    /// Reads queryMask, so a query must set it before calling the library. The type pattern also
    /// rejects a null tag, which is why the later cast of Tag cannot fail.
    /// </summary>
    private bool Accepts(Fixture f) =>
        f.Tag is Collider2D c && !c.IsDestroyed && (queryMask & (1 << c.SceneObject.Layer)) != 0 &&
        (Physics2D.QueriesHitTriggers || !c.IsTrigger) && f.Body.Enabled;

    private float OnRayHit(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(f)) return -1; // ignore and go on
        bestFixture = f;
        bestPoint = point;
        bestNormal = normal;
        bestFraction = fraction;
        return fraction; // clip the ray: only nearer hits are reported from here on
    }

    private bool OnPointQuery(Fixture f)
    {
        if (!Accepts(f) || !f.TestPoint(ref queryPoint)) return true;
        if (queryAll is not null)
        {
            var c = (Collider2D)f.Tag;
            if (!queryAll.Contains(c)) queryAll.Add(c);
            return true;
        }
        // A pick aims at a thing, not at an invisible zone: a solid collider wins over a trigger.
        if (f.IsSensor)
        {
            // Keeps the first trigger only as a fallback and searches on; a solid fixture found
            // later overwrites it and ends the query.
            bestFixture ??= f;
            return true;
        }
        bestFixture = f;
        return false;
    }

    internal Collider2D? OverlapPoint(Vector2 point, int mask)
    {
        SyncTransforms();
        queryMask = mask;
        queryPoint = point.ToAether();
        bestFixture = null;
        queryAll = null;
        // The tiny box only gathers candidates; TestPoint then decides on the exact point.
        var box = new AABB(new AVector2(point.X - 0.001f, point.Y - 0.001f), new AVector2(point.X + 0.001f, point.Y + 0.001f));
        world.QueryAABB(pointCallback, ref box);
        return bestFixture?.Tag as Collider2D;
    }

    /// <summary>
    /// Appends to the list without clearing it; a collider made of several fixtures is added once.
    /// </summary>
    internal void OverlapPointAll(Vector2 point, int mask, List<Collider2D> into)
    {
        SyncTransforms();
        queryMask = mask;
        queryPoint = point.ToAether();
        queryAll = into;
        var box = new AABB(new AVector2(point.X - 0.001f, point.Y - 0.001f), new AVector2(point.X + 0.001f, point.Y + 0.001f));
        world.QueryAABB(pointCallback, ref box);
        queryAll = null;
    }

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        if (direction == Vector2.Zero || distance <= 0)
        {
            var at = OverlapPoint(origin, mask);
            return at is null ? default : new RaycastHit2D(at, origin, Vector2.Zero, 0, 0);
        }
        if (Physics2D.QueriesStartInColliders && OverlapPoint(origin, mask) is { } inside)
            return new RaycastHit2D(inside, origin, -Vector2.Normalize(direction), 0, 0);

        SyncTransforms();
        var dir = Vector2.Normalize(direction);
        // An infinite length would spoil the end point: along (1, 0), Y becomes 0 * infinity,
        // which is NaN. Hit distances then scale from 100000, so fraction 0.5 gives 50000.
        if (float.IsInfinity(distance)) distance = 100000f;
        var end = origin + dir * distance;
        queryMask = mask;
        // Without this reset, a ray that misses would report the previous query's collider.
        bestFixture = null;
        world.RayCast(rayCallback, origin.ToAether(), end.ToAether());
        if (bestFixture?.Tag is not Collider2D hit) return default;
        return new RaycastHit2D(hit, bestPoint.ToNumerics(), bestNormal.ToNumerics(), bestFraction * distance, bestFraction);
    }
}
