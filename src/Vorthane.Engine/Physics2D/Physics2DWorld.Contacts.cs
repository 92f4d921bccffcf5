using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Vorthane.Engine;

public sealed partial class Physics2DWorld
{
    /// <summary>Reads this step's touching pairs from Aether and sorts them into enters, stays and exits.</summary>
    private void CollectContacts()
    {
        (touchingBefore, touching) = (touching, touchingBefore);
        touching.Clear();
        for (int i = 0; i < links.Count; i++)
        {
            var body = links[i].Body;
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                var contact = edge.Contact;
                if (contact.FixtureA.Body != body) continue; // each contact once, from its first body
                if (!contact.IsTouching || !contact.Enabled) continue;
                if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) continue;
                if (a == b) continue;
                touching.Add(MakePair(a, b));
            }
        }
        events.Clear();
        foreach (var pair in touching)
            events.Add((pair, touchingBefore.Contains(pair) ? ContactKind.Stay : ContactKind.Enter));
        foreach (var pair in touchingBefore)
            if (!touching.Contains(pair)) events.Add((pair, ContactKind.Exit));
        // Dictionary order is not creation order; sort so callbacks come in a repeatable order.
        events.Sort(static (x, y) =>
        {
            int k = ((int)x.Kind).CompareTo((int)y.Kind); // an enum's own CompareTo boxes
            if (k != 0) return k;
            k = x.Pair.A.id.CompareTo(y.Pair.A.id);
            return k != 0 ? k : x.Pair.B.id.CompareTo(y.Pair.B.id);
        });
    }

    private static Pair MakePair(Collider2D a, Collider2D b)
    {
        if (a.id > b.id) (a, b) = (b, a);
        return new Pair(a, b, a.isTrigger || b.isTrigger);
    }

    private void DispatchContacts()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var (pair, kind) = events[i];
            // Between bodies at rest nothing changes from step to step, so a pile that has gone to
            // sleep is not told of its contacts fifty times a second; they wake with the pile.
            if (kind == ContactKind.Stay && !pair.Trigger && !IsAwake(pair.A) && !IsAwake(pair.B)) continue;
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

    /// <summary>Whether the collider's body moves under physics this step: static and sleeping bodies do not.</summary>
    private static bool IsAwake(Collider2D c) =>
        c.attachedTo?.body is { } body && body.Awake && body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static;

    private static void Trigger(Collider2D self, Collider2D other, ContactKind kind)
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
                        case ContactKind.Enter: b.OnTriggerEnter2D(other); break;
                        case ContactKind.Stay: b.OnTriggerStay2D(other); break;
                        default: b.OnTriggerExit2D(other); break;
                    }
                }
                catch (Exception e) { b.LogFailure($"trigger {kind}", e); }
            }
        }
    }

    private void Collide(Collider2D self, Collider2D other, ContactKind kind)
    {
        if (self.IsDestroyed) return;
        Collision2D? collision = null;
        foreach (var target in Receivers(self))
        {
            var list = target.Behaviours;
            int count = list.Count;
            for (int i = 0; i < count && i < list.Count; i++)
            {
                var b = list[i];
                if (b.destroyed || !b.created) continue;
                if (!HasCollisionHandler(b.GetType())) continue;
                collision ??= MakeCollision(self, other);
                try
                {
                    switch (kind)
                    {
                        case ContactKind.Enter: b.OnCollisionEnter2D(collision); break;
                        case ContactKind.Stay: b.OnCollisionStay2D(collision); break;
                        default: b.OnCollisionExit2D(collision); break;
                    }
                }
                catch (Exception e) { b.LogFailure($"collision {kind}", e); }
            }
        }
    }

    private static ContactReceivers Receivers(Collider2D c) => new(c.SceneObject, c.attachedTo?.SceneObject);

    // Asked for every behaviour at every contact, every step: reads must not take a lock, which
    // here cost more than the whole physics step of a resting pile.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> collisionHandlers = new();

    /// <summary>Only behaviours that override a collision callback get a collision object made for them.</summary>
    private static bool HasCollisionHandler(Type type) => collisionHandlers.GetOrAdd(type, static t =>
    {
        foreach (var name in new[] { nameof(Behaviour.OnCollisionEnter2D), nameof(Behaviour.OnCollisionStay2D), nameof(Behaviour.OnCollisionExit2D) })
        {
            var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            if (m is not null && m.DeclaringType != typeof(Behaviour)) return true;
        }
        return false;
    });

    private Collision2D? reusedCollision;

    private Collision2D MakeCollision(Collider2D self, Collider2D other)
    {
        var v1 = self.attachedTo?.Velocity ?? Vector2.Zero;
        var v2 = other.attachedTo?.Velocity ?? Vector2.Zero;
        return (reusedCollision ??= new Collision2D(this)).Reset(other, self, v2 - v1);
    }

    /// <summary>The touching points of two colliders, with normals pointing away from <paramref name="other"/>.</summary>
    internal ContactPoint2D[] ContactPoints(Collider2D self, Collider2D other)
    {
        var selfBody = self.attachedTo?.body ?? self.ownBody;
        if (selfBody is null) return [];
        for (var edge = selfBody.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (!contact.IsTouching) continue;
            var ta = contact.FixtureA.Tag;
            var tb = contact.FixtureB.Tag;
            if (!((ta == self && tb == other) || (ta == other && tb == self))) continue;
            contact.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
            int n = contact.Manifold.PointCount;
            // Aether's normal points from A to B; callers expect it to point away from the other collider.
            var sign = ta == self ? -1f : 1f;
            var contacts = new ContactPoint2D[n];
            for (int i = 0; i < n; i++) contacts[i] = new ContactPoint2D(points[i].ToNumerics(), normal.ToNumerics() * sign);
            return contacts;
        }
        return [];
    }
}
