namespace Vorthane.Engine;

internal enum ContactKind { Enter, Stay, Exit }

/// <summary>What the contact book asks of the world it keeps the contacts of.</summary>
internal interface IContactWorld<TCollider, TCollision>
{
    /// <summary>Whether the collider's body moves under physics this step: static and sleeping bodies do not.</summary>
    bool IsMoving(TCollider collider);

    /// <summary>
    /// The world's one collision report, filled for a callback to <paramref name="self"/> about
    /// <paramref name="other"/>. A resting pile reports every contact every step, so the report is
    /// reused rather than made anew.
    /// </summary>
    TCollision Describe(TCollider self, TCollider other, ContactKind kind);
}

/// <summary>
/// The touching pairs of one physics world, step by step, turned into enter, stay and exit
/// callbacks on the listeners of both objects. The world tells it, after each step, every pair
/// that touches (<see cref="Touch"/>); the book works out what began, went on and ended.
/// </summary>
internal sealed class ContactBook<TCollider, TCollision>(IContactWorld<TCollider, TCollision> world)
    where TCollider : PhysicsCollider
    where TCollision : class
{
    internal readonly record struct Pair(TCollider A, TCollider B, bool Trigger);

    private HashSet<Pair> touching = [];
    private HashSet<Pair> touchingBefore = [];
    private readonly List<(Pair Pair, ContactKind Kind)> events = [];

    /// <summary>Whether any trigger overlap goes on: its stays are told every step, at rest too.</summary>
    public bool HasTriggerPairs { get; private set; }

    /// <summary>Starts this step's list of touching pairs; last step's is kept to compare.</summary>
    public void Begin()
    {
        (touchingBefore, touching) = (touching, touchingBefore);
        touching.Clear();
    }

    /// <summary>Notes that two colliders touch (or overlap, when <paramref name="trigger"/>) this step.</summary>
    public void Touch(TCollider a, TCollider b, bool trigger)
    {
        if (a == b) return;
        if (a.id > b.id) (a, b) = (b, a);
        touching.Add(new Pair(a, b, trigger));
    }

    /// <summary>Sorts the step's pairs into enters, stays and exits and tells the listeners.</summary>
    public void Dispatch()
    {
        // A trigger overlap between two bodies that have both stopped still overlaps, even where
        // the world stops looking at pairs that sleep together; it ends when one moves or goes.
        foreach (var pair in touchingBefore)
            if (pair.Trigger && !touching.Contains(pair) && pair.A.InWorld && pair.B.InWorld && !world.IsMoving(pair.A) && !world.IsMoving(pair.B))
                touching.Add(pair);

        events.Clear();
        HasTriggerPairs = false;
        foreach (var pair in touching)
        {
            events.Add((pair, touchingBefore.Contains(pair) ? ContactKind.Stay : ContactKind.Enter));
            HasTriggerPairs |= pair.Trigger;
        }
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

        for (int i = 0; i < events.Count; i++)
        {
            var (pair, kind) = events[i];
            // Between bodies at rest nothing changes from step to step, so a pile that has gone to
            // sleep is not told of its contacts fifty times a second; they wake with the pile.
            if (kind == ContactKind.Stay && !pair.Trigger && !world.IsMoving(pair.A) && !world.IsMoving(pair.B)) continue;
            Tell(pair.A, pair.B, kind, pair.Trigger);
            Tell(pair.B, pair.A, kind, pair.Trigger);
        }
    }

    /// <summary>
    /// Tells again the stays of the trigger overlaps found at the last whole look, for a step in
    /// which nothing moved: the overlaps are as they were, and the touching pairs (whose stays at
    /// rest are not told) too.
    /// </summary>
    public void RepeatTriggerStays()
    {
        if (!HasTriggerPairs) return;
        for (int i = 0; i < events.Count; i++)
        {
            var (pair, kind) = events[i];
            if (!pair.Trigger || kind == ContactKind.Exit) continue;
            Tell(pair.A, pair.B, ContactKind.Stay, trigger: true);
            Tell(pair.B, pair.A, ContactKind.Stay, trigger: true);
        }
    }

    public void Clear()
    {
        touching.Clear();
        touchingBefore.Clear();
        events.Clear();
        HasTriggerPairs = false;
    }

    /// <summary>Tells the listeners on <paramref name="self"/>'s objects of its contact with <paramref name="other"/>.</summary>
    private void Tell(TCollider self, TCollider other, ContactKind kind, bool trigger)
    {
        if (self.IsDestroyed) return;
        TCollision? collision = null;
        foreach (var target in new ContactReceivers(self.SceneObject, self.BodyObject))
        {
            var list = target.Behaviours;
            int count = list.Count;
            for (int i = 0; i < count && i < list.Count; i++)
            {
                var b = list[i];
                if (b.destroyed || !b.created) continue;
                try
                {
                    if (trigger) Trigger(b, other, kind);
                    else Collide(b, self, other, kind, ref collision);
                }
                catch (Exception e) { b.LogFailure(trigger ? $"trigger {kind}" : $"collision {kind}", e); }
            }
        }
    }

    private static void Trigger(Behaviour b, TCollider other, ContactKind kind)
    {
        switch (kind)
        {
            case ContactKind.Enter: (b as ITriggerEnterHandler<TCollider>)?.OnTriggerEnter(other); break;
            case ContactKind.Stay: (b as ITriggerStayHandler<TCollider>)?.OnTriggerStay(other); break;
            default: (b as ITriggerExitHandler<TCollider>)?.OnTriggerExit(other); break;
        }
    }

    /// <summary>The report is filled only when a behaviour listens, and once for all that do.</summary>
    private void Collide(Behaviour b, TCollider self, TCollider other, ContactKind kind, ref TCollision? collision)
    {
        switch (kind)
        {
            case ContactKind.Enter when b is ICollisionEnterHandler<TCollision> h:
                h.OnCollisionEnter(collision ??= world.Describe(self, other, kind)); break;
            case ContactKind.Stay when b is ICollisionStayHandler<TCollision> h:
                h.OnCollisionStay(collision ??= world.Describe(self, other, kind)); break;
            case ContactKind.Exit when b is ICollisionExitHandler<TCollision> h:
                h.OnCollisionExit(collision ??= world.Describe(self, other, kind)); break;
        }
    }
}
