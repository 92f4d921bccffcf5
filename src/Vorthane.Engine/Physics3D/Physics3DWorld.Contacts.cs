using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vorthane.Engine;

public sealed partial class Physics3DWorld
{
    internal readonly record struct Pair(Collider A, Collider B, bool Trigger);
    private enum ContactKind { Enter, Stay, Exit }

    private HashSet<Pair> touching = [];
    private HashSet<Pair> touchingBefore = [];
    private readonly HashSet<Pair> triggersSeen = [];
    private readonly List<(Pair Pair, ContactKind Kind)> events = [];

    private static Pair MakePair(Collider a, Collider b, bool trigger)
    {
        if (a.id > b.id) (a, b) = (b, a);
        return new Pair(a, b, trigger);
    }

    /// <summary>
    /// Triggers take no part in the solver: their overlaps are noted here, where the narrow phase
    /// reports them, and refused as contacts.
    /// </summary>
    private sealed class TriggerFilter(Physics3DWorld owner, INarrowPhaseFilter? next) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (owner.shapeOwners.TryGetValue(shapeA, out var a) && owner.shapeOwners.TryGetValue(shapeB, out var b) && (a.isTrigger || b.isTrigger))
            {
                owner.triggersSeen.Add(MakePair(a, b, true));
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

    /// <summary>Reads this step's touching pairs from Jitter and sorts them into enters, stays and exits.</summary>
    private void CollectContacts()
    {
        (touchingBefore, touching) = (touching, touchingBefore);
        touching.Clear();
        for (int i = 0; i < links.Count; i++)
        {
            var body = links[i].Body;
            foreach (var arbiter in body.Contacts)
            {
                if (arbiter.Body1 != body) continue; // each contact once, from its first body
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (!shapeIds.TryGetValue(data.Key.Key1, out var a) || !shapeIds.TryGetValue(data.Key.Key2, out var b)) continue;
                if (a == b) continue;
                touching.Add(MakePair(a, b, false));
            }
        }
        foreach (var pair in triggersSeen) touching.Add(pair);
        // The narrow phase skips pairs that have gone to sleep together; a sleeping overlap still overlaps.
        foreach (var pair in touchingBefore)
            if (pair.Trigger && !touching.Contains(pair) && Asleep(pair.A) && Asleep(pair.B) && pair.A.shape is not null && pair.B.shape is not null)
                touching.Add(pair);

        events.Clear();
        foreach (var pair in touching)
            events.Add((pair, touchingBefore.Contains(pair) ? ContactKind.Stay : ContactKind.Enter));
        foreach (var pair in touchingBefore)
            if (!touching.Contains(pair)) events.Add((pair, ContactKind.Exit));
        // Set order is not creation order; sort so callbacks come in a repeatable order.
        events.Sort(static (x, y) =>
        {
            int k = ((int)x.Kind).CompareTo((int)y.Kind); // an enum's own CompareTo boxes
            if (k != 0) return k;
            k = x.Pair.A.id.CompareTo(y.Pair.A.id);
            return k != 0 ? k : x.Pair.B.id.CompareTo(y.Pair.B.id);
        });
    }

    private static bool Asleep(Collider c) => c.shape?.RigidBody is not { } body || !body.IsActive;

    private void DispatchContacts()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var (pair, kind) = events[i];
            if (pair.Trigger)
            {
                Trigger(pair.A, pair.B, kind);
                Trigger(pair.B, pair.A, kind);
            }
            else
            {
                Collide(pair.A, pair.B, kind);
                Collide(pair.B, pair.A, kind);
            }
        }
    }

    private static void Trigger(Collider self, Collider other, ContactKind kind)
    {
        if (self.IsDestroyed) return;
        foreach (var target in Receivers(self))
        {
            var list = target.Behaviours;
            int count = list.Count;
            for (int i = 0; i < count && i < list.Count; i++)
            {
                var b = list[i];
                if (b.destroyed || !b.created) continue;
                try
                {
                    switch (kind)
                    {
                        case ContactKind.Enter: b.OnTriggerEnter(other); break;
                        case ContactKind.Stay: b.OnTriggerStay(other); break;
                        default: b.OnTriggerExit(other); break;
                    }
                }
                catch (Exception e) { b.LogFailure($"trigger {kind}", e); }
            }
        }
    }

    private void Collide(Collider self, Collider other, ContactKind kind)
    {
        if (self.IsDestroyed) return;
        Collision? collision = null;
        foreach (var target in Receivers(self))
        {
            var list = target.Behaviours;
            int count = list.Count;
            for (int i = 0; i < count && i < list.Count; i++)
            {
                var b = list[i];
                if (b.destroyed || !b.created) continue;
                if (!HasCollisionHandler(b.GetType())) continue;
                collision ??= MakeCollision(self, other, kind);
                try
                {
                    switch (kind)
                    {
                        case ContactKind.Enter: b.OnCollisionEnter(collision); break;
                        case ContactKind.Stay: b.OnCollisionStay(collision); break;
                        default: b.OnCollisionExit(collision); break;
                    }
                }
                catch (Exception e) { b.LogFailure($"collision {kind}", e); }
            }
        }
    }

    private static ContactReceivers Receivers(Collider c) => new(c.SceneObject, c.attachedTo?.SceneObject);

    private static readonly Dictionary<Type, bool> collisionHandlers = [];

    /// <summary>Only behaviours that override a collision callback get a collision object made for them.</summary>
    private static bool HasCollisionHandler(Type type)
    {
        lock (collisionHandlers)
        {
            if (collisionHandlers.TryGetValue(type, out var has)) return has;
            has = false;
            foreach (var name in new[] { nameof(Behaviour.OnCollisionEnter), nameof(Behaviour.OnCollisionStay), nameof(Behaviour.OnCollisionExit) })
            {
                var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
                if (m is not null && m.DeclaringType != typeof(Behaviour)) has = true;
            }
            collisionHandlers[type] = has;
            return has;
        }
    }

    private static Vector3 VelocityOf(Collider c) => c.shape?.RigidBody is { } body ? body.Velocity.ToNumerics() : Vector3.Zero;

    private Collision MakeCollision(Collider self, Collider other, ContactKind kind)
    {
        var contacts = Array.Empty<ContactPoint>();
        if (kind != ContactKind.Exit && self.shape is { } s && other.shape is { } o)
        {
            var (first, second) = s.ShapeId < o.ShapeId ? (s, o) : (o, s);
            if (world.GetArbiter(first.ShapeId, second.ShapeId, out var arbiter))
                contacts = ReadContacts(arbiter, selfIsFirstBody: arbiter.Body1 == s.RigidBody);
        }
        return new Collision(other, self, VelocityOf(other) - VelocityOf(self), contacts);
    }

    private static ContactPoint[] ReadContacts(Arbiter arbiter, bool selfIsFirstBody)
    {
        ref var data = ref arbiter.Handle.Data;
        var list = new List<ContactPoint>(4);
        var origin = arbiter.Body1.Position.ToNumerics();
        Take(list, data.UsageMask & ContactData.MaskContact0, data.Contact0, origin, selfIsFirstBody);
        Take(list, data.UsageMask & ContactData.MaskContact1, data.Contact1, origin, selfIsFirstBody);
        Take(list, data.UsageMask & ContactData.MaskContact2, data.Contact2, origin, selfIsFirstBody);
        Take(list, data.UsageMask & ContactData.MaskContact3, data.Contact3, origin, selfIsFirstBody);
        return [.. list];
    }

    private static void Take(List<ContactPoint> into, uint used, in ContactData.Contact c, Vector3 origin, bool selfIsFirstBody)
    {
        if (used == 0) return;
        // Jitter's normal points from the second body toward the first.
        var n = c.Normal.ToNumerics();
        into.Add(new ContactPoint(origin + c.RelativePosition1.ToNumerics(), selfIsFirstBody ? n : -n));
    }
}
