using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Vorthane.Engine;

public sealed partial class Physics2DWorld : IContactWorld<Collider2D, Collision2D>
{
    /// <summary>Tells the contact book this step's touching pairs, read from Aether's contact lists.</summary>
    private void CollectContacts()
    {
        contacts.Begin();
        // The library's own list holds each contact once; every one has a rigidbody's body in it
        // (two still bodies never touch). Walking the bodies' lists instead met most contacts twice.
        var list = world.ContactManager.ContactList;
        for (var contact = list.Next; contact != list; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled) continue;
            if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) continue;
            contacts.Touch(a, b, a.IsTrigger || b.IsTrigger);
        }
        // Trigger overlaps are the world's own (see Physics2DWorld.Triggers.cs).
        CollectTriggerPairs();
    }

    bool IContactWorld<Collider2D, Collision2D>.IsMoving(Collider2D c) =>
        c.attachedTo?.body is { } body && body.Awake && body.BodyType != BodyType.Static;

    private Collision2D? reusedCollision;

    Collision2D IContactWorld<Collider2D, Collision2D>.Describe(Collider2D self, Collider2D other, ContactKind kind)
    {
        var v1 = self.attachedTo?.Velocity ?? Vector2.Zero;
        var v2 = other.attachedTo?.Velocity ?? Vector2.Zero;
        return (reusedCollision ??= new Collision2D(this)).Reset(other, self, v2 - v1);
    }

    /// <summary>Adds the touching points of two colliders, with normals pointing away from <paramref name="other"/>.</summary>
    internal void ContactPoints(Collider2D self, Collider2D other, List<ContactPoint2D> into)
    {
        var selfBody = self.attachedTo?.body ?? self.ownLink?.Body;
        if (selfBody is null) return;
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
            for (int i = 0; i < n; i++) into.Add(new ContactPoint2D(points[i].ToNumerics(), normal.ToNumerics() * sign));
            return;
        }
    }
}
