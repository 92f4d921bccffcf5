using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vorthane.Engine;

public sealed partial class Physics3DWorld : IContactWorld<Collider, Collision>
{
    /// <summary>Trigger overlaps the narrow phase reported this step, each pair once.</summary>
    private readonly HashSet<(Collider, Collider)> triggersSeen = [];

    /// <summary>
    /// Triggers take no part in the solver: their overlaps are noted here, where the narrow phase
    /// reports them, and refused as contacts.
    /// </summary>
    private sealed class TriggerFilter(Physics3DWorld owner, INarrowPhaseFilter? next) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (owner.shapeOwners.TryGetValue(shapeA, out var a) && owner.shapeOwners.TryGetValue(shapeB, out var b) && (a.IsTrigger || b.IsTrigger))
            {
                owner.triggersSeen.Add(a.id < b.id ? (a, b) : (b, a));
                return false;
            }
            return next?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }

    /// <summary>Pairs whose layers are set to ignore each other never reach the narrow phase.</summary>
    private sealed class LayerFilter(Physics3DWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            if (!owner.shapeOwners.TryGetValue(sa, out var a) || !owner.shapeOwners.TryGetValue(sb, out var b)) return true;
            return !Physics.GetIgnoreLayerCollision(a.SceneObject.Layer, b.SceneObject.Layer);
        }
    }

    /// <summary>Tells the contact book this step's touching pairs, read from Jitter's arbiters and the trigger filter.</summary>
    private void CollectContacts()
    {
        contacts.Begin();
        for (int i = 0; i < links.Count; i++)
        {
            var body = links[i].Body;
            foreach (var arbiter in body.Contacts)
            {
                if (arbiter.Body1 != body) continue; // each contact once, from its first body
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (!shapeIds.TryGetValue(data.Key.Key1, out var a) || !shapeIds.TryGetValue(data.Key.Key2, out var b)) continue;
                contacts.Touch(a, b, false);
            }
        }
        foreach (var (a, b) in triggersSeen) contacts.Touch(a, b, true);
    }

    bool IContactWorld<Collider, Collision>.IsMoving(Collider c) =>
        c.shape?.RigidBody is { } body && body.IsActive && body.MotionType != MotionType.Static;

    private static Vector3 VelocityOf(Collider c) => c.shape?.RigidBody is { } body ? body.Velocity.ToNumerics() : Vector3.Zero;

    private Collision? reusedCollision;

    Collision IContactWorld<Collider, Collision>.Describe(Collider self, Collider other, ContactKind kind) =>
        (reusedCollision ??= new Collision(this)).Reset(other, self, VelocityOf(other) - VelocityOf(self), parted: kind == ContactKind.Exit);

    /// <summary>Adds the touching points of two colliders, with normals pointing away from <paramref name="other"/>.</summary>
    internal void ContactPoints(Collider self, Collider other, List<ContactPoint> into)
    {
        if (self.shape is not { } s || other.shape is not { } o) return;
        var (first, second) = s.ShapeId < o.ShapeId ? (s, o) : (o, s);
        if (!world.GetArbiter(first.ShapeId, second.ShapeId, out var arbiter)) return;
        bool selfIsFirstBody = arbiter.Body1 == s.RigidBody;
        ref var data = ref arbiter.Handle.Data;
        var origin = arbiter.Body1.Position.ToNumerics();
        Take(into, data.UsageMask & ContactData.MaskContact0, data.Contact0, origin, selfIsFirstBody);
        Take(into, data.UsageMask & ContactData.MaskContact1, data.Contact1, origin, selfIsFirstBody);
        Take(into, data.UsageMask & ContactData.MaskContact2, data.Contact2, origin, selfIsFirstBody);
        Take(into, data.UsageMask & ContactData.MaskContact3, data.Contact3, origin, selfIsFirstBody);
    }

    private static void Take(List<ContactPoint> into, uint used, in ContactData.Contact c, Vector3 origin, bool selfIsFirstBody)
    {
        if (used == 0) return;
        // Jitter's normal points from the first body toward the second.
        var n = c.Normal.ToNumerics();
        into.Add(new ContactPoint(origin + c.RelativePosition1.ToNumerics(), selfIsFirstBody ? -n : n));
    }
}
