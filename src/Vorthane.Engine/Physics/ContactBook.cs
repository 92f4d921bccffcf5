using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vorthane.Engine;

internal enum ContactKind { Enter, Stay, Exit }

/// <summary>
/// Two colliders that touch (or overlap, as triggers), the one made first as <see cref="A"/>: the
/// same colliders (by reference) in the same role are the same pair, hashed on their ids, which
/// are fields, not calls. Typed as any collider rather than the book's own kind, so the book's
/// table and lists are of one type for both worlds and their lookups are compiled for it alone,
/// without the shared code's detours of a generic one.
/// </summary>
internal readonly struct ContactPair(PhysicsCollider a, PhysicsCollider b, bool trigger) : IEquatable<ContactPair>
{
    public readonly PhysicsCollider A = a, B = b;
    public readonly bool Trigger = trigger;

    public bool Equals(ContactPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B) && Trigger == other.Trigger;
    public override bool Equals(object? obj) => obj is ContactPair other && Equals(other);
    public override int GetHashCode() => (A.id * 486187739 + B.id) * 2 + (Trigger ? 1 : 0);

    public void Deconstruct(out PhysicsCollider a, out PhysicsCollider b, out bool trigger) => (a, b, trigger) = (A, B, Trigger);
}

/// <summary>What the contact book knows of a pair: the step it was last found touching in, and what that step made of it.</summary>
internal struct ContactSeen
{
    public int Step;
    public ContactKind Kind;
}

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
    /// <summary>
    /// Every pair touching at the last look, and this step's as they are told. One table, each
    /// pair looked up once a step: found again, it stays; found new, it enters; not found by the
    /// end of the step, it exits and goes. (Two sets, this step's and the last, cost a pile of
    /// pairs an insertion and two lookups each, and the new set's clearing, every step.)
    /// </summary>
    private readonly Dictionary<ContactPair, ContactSeen> pairs = [];
    /// <summary>The step being looked at; <see cref="ContactSeen.Step"/> equal to it means found this step.</summary>
    private int step;
    private readonly List<(ContactPair Pair, ContactKind Kind)> events = [];
    /// <summary>This step's pairs that would tell nobody anything, left out of <see cref="events"/> while nothing told could change that (see <see cref="Sort"/>).</summary>
    private readonly List<(ContactPair Pair, ContactKind Kind)> aside = [];
    /// <summary>How many times listeners were told during this dispatch.</summary>
    private int told;

    /// <summary>Whether any trigger overlap goes on: its stays are told every step, at rest too.</summary>
    public bool HasTriggerPairs { get; private set; }

    /// <summary>How many of the table's pairs were found this step, new ones included: all of them, and none exits.</summary>
    private int found;

    /// <summary>Starts this step's look at the touching pairs; the last step's are kept to compare.</summary>
    public void Begin()
    {
        step++;
        found = 0;
        events.Clear();
        aside.Clear();
        HasTriggerPairs = false;
    }

    /// <summary>Notes that two colliders touch (or overlap, when <paramref name="trigger"/>) this step.</summary>
    public void Touch(TCollider a, TCollider b, bool trigger)
    {
        if (a == b) return;
        if (a.id > b.id) (a, b) = (b, a);
        var pair = new ContactPair(a, b, trigger);
        ref var seen = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, pair, out bool known);
        if (known && seen.Step == step) return; // found twice this step
        var kind = seen.Kind = known ? ContactKind.Stay : ContactKind.Enter;
        seen.Step = step;
        found++;
        HasTriggerPairs |= trigger;
        // Sorted now, as it is found: nothing runs between the world's telling and the dispatch.
        Sort(pair, kind);
    }

    /// <summary>Sorts the step's pairs into enters, stays and exits and tells the listeners.</summary>
    public void Dispatch()
    {
        // The pairs found were sorted as they were told; the table is walked only for those that
        // were not (they exit, or they are trigger overlaps at rest), when there are any.
        if (found != pairs.Count)
            foreach (var (pair, seen) in pairs)
            {
                if (seen.Step == step) continue;
                // A trigger overlap between two bodies that have both stopped still overlaps, even where
                // the world stops looking at pairs that sleep together; it ends when one moves or goes.
                if (pair.Trigger && pair.A.InWorld && pair.B.InWorld && !world.IsMoving(Own(pair.A)) && !world.IsMoving(Own(pair.B)))
                {
                    ref var kept = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, pair);
                    kept.Step = step;
                    kept.Kind = ContactKind.Stay;
                    HasTriggerPairs = true;
                    Sort(pair, ContactKind.Stay);
                }
                else
                {
                    pairs.Remove(pair); // removing the current entry leaves the walk as it was
                    Sort(pair, ContactKind.Exit);
                }
            }
        // Table order is not creation order; sort so callbacks come in a repeatable order.
        SortInOrder(CollectionsMarshal.AsSpan(events));

        told = 0;
        for (int i = 0; i < events.Count; i++)
        {
            var (pair, kind) = events[i];
            // Between bodies at rest nothing changes from step to step, so a pile that has gone to
            // sleep is not told of its contacts fifty times a second; they wake with the pile.
            if (kind == ContactKind.Stay && Resting(pair)) continue;
            Tell(Own(pair.A), Own(pair.B), kind, pair.Trigger);
            Tell(Own(pair.B), Own(pair.A), kind, pair.Trigger);
            if (told > 0 && aside.Count > 0)
            {
                // A behaviour was told, and may have woken a resting body or added a listener: the
                // pairs set aside that are still to come in the order are looked at in their turn
                // from here on, as the others are.
                for (int r = 0; r < aside.Count; r++)
                    if (InOrder.Instance.Compare(aside[r], events[i]) > 0) events.Add(aside[r]);
                aside.Clear();
                SortInOrder(CollectionsMarshal.AsSpan(events)[(i + 1)..]);
            }
        }
    }

    /// <summary>
    /// Most of a pile's pairs are stays at rest, or touch objects where nobody listens: they are
    /// set aside, out of the sorting, while nothing has been told that could change that. Trigger
    /// pairs always go in: their stays are told again in quiet steps.
    /// </summary>
    private void Sort(ContactPair pair, ContactKind kind)
    {
        bool idle = !pair.Trigger
            && ((kind == ContactKind.Stay && Resting(pair)) || ((Heard(pair.A) | Heard(pair.B)) & Bit(kind, trigger: false)) == 0);
        (idle ? aside : events).Add((pair, kind));
    }

    /// <summary>
    /// A collider of the table as the book's own kind, unchecked: every pair in it was told as two
    /// of them (<see cref="Touch"/>), and a checked cast in code shared by both worlds is a
    /// lookup of the kind each time.
    /// </summary>
    private static TCollider Own(PhysicsCollider c) => Unsafe.As<TCollider>(c);

    private bool Resting(ContactPair pair) => !pair.Trigger && !world.IsMoving(Own(pair.A)) && !world.IsMoving(Own(pair.B));

    /// <summary>The sort keys of <see cref="SortInOrder"/>, kept for the next step.</summary>
    private ulong[] orderKeys = new ulong[16];

    /// <summary>
    /// Sorts the events <see cref="InOrder"/>: a moving pile tells most of its pairs every step,
    /// and comparing them through a delegate, field by field, cost more than telling them. Each
    /// event's place is packed into one number instead (its kind above its two colliders' ids,
    /// which are positive and below 2^31), and the numbers are sorted with the events. No two
    /// events of a step share a kind and both colliders, so the order is the same either way.
    /// </summary>
    private void SortInOrder(Span<(ContactPair Pair, ContactKind Kind)> span)
    {
        if (span.Length < 2) return;
        if (orderKeys.Length < span.Length) orderKeys = new ulong[Math.Max(span.Length, orderKeys.Length * 2)];
        var keys = orderKeys.AsSpan(0, span.Length);
        bool inOrder = true;
        for (int i = 0; i < span.Length; i++)
        {
            var (pair, kind) = span[i];
            int a = pair.A.id, b = pair.B.id;
            if (a < 0 || b < 0) { span.Sort(InOrder.Comparison); return; } // ids past the count's range
            keys[i] = (ulong)kind << 62 | (ulong)(uint)a << 31 | (uint)b;
            inOrder &= i == 0 || keys[i] > keys[i - 1];
        }
        // A few pairs found in the same order as the step before often come in order already.
        if (!inOrder) keys.Sort(span);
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
            Tell(Own(pair.A), Own(pair.B), ContactKind.Stay, trigger: true);
            Tell(Own(pair.B), Own(pair.A), ContactKind.Stay, trigger: true);
        }
    }

    public void Clear()
    {
        pairs.Clear();
        found = 0;
        events.Clear();
        aside.Clear();
        HasTriggerPairs = false;
    }

    /// <summary>Tells the listeners on <paramref name="self"/>'s objects of its contact with <paramref name="other"/>.</summary>
    private void Tell(TCollider self, TCollider other, ContactKind kind, bool trigger)
    {
        if (self.IsDestroyed) return;
        if ((Heard(self) & Bit(kind, trigger)) == 0) return; // nobody on its objects takes this callback
        told++;
        TCollision? collision = null;
        // The hearers as they stood when this began (a behaviour added by a callback is told from
        // the next contact on, one destroyed by a callback is told no more), walked without a
        // type test of every behaviour on the objects: a stirred pile tells its stays every step.
        var hearers = self.hearers;
        int bit = Bit(kind, trigger);
        for (int i = 0, count = hearers.Count; i < count && i < hearers.Count; i++)
        {
            var (b, bits) = hearers[i];
            if ((bits & bit) == 0 || b.destroyed || !b.created) continue;
            try
            {
                if (trigger) Trigger(b, other, kind);
                else Collide(b, self, other, kind, ref collision);
            }
            catch (Exception e) { b.LogFailure(trigger ? $"trigger {kind}" : $"collision {kind}", e); }
        }
    }

    private static int Bit(ContactKind kind, bool trigger) => 1 << ((int)kind + (trigger ? 0 : 3));

    /// <summary>Which callbacks the behaviours on the collider's objects take, worked out again only when a behaviour came or went there.</summary>
    private static int Heard(PhysicsCollider self)
    {
        // No behaviour came or went anywhere, and the collider is part of the same body: as it was.
        var attached = self.AttachedBody;
        if (self.heardAt == SceneObject.BehaviourChanges && ReferenceEquals(self.heardAttached, attached)) return self.heard;
        self.heardAt = SceneObject.BehaviourChanges;
        self.heardAttached = attached;
        var own = self.SceneObject;
        var body = self.BodyObject is { } b && b != own ? b : null;
        if (self.heardOwn == own && self.heardOwnVersion == own.BehavioursVersion
            && self.heardBody == body && (body is null || self.heardBodyVersion == body.BehavioursVersion))
            return self.heard;
        int heard = 0;
        var hearers = new List<(Behaviour, int)>();
        foreach (var target in new ContactReceivers(own, body))
            for (int i = 0; i < target.Behaviours.Count; i++)
            {
                var behaviour = target.Behaviours[i];
                int bits = 0;
                if (behaviour is ITriggerEnterHandler<TCollider>) bits |= Bit(ContactKind.Enter, true);
                if (behaviour is ITriggerStayHandler<TCollider>) bits |= Bit(ContactKind.Stay, true);
                if (behaviour is ITriggerExitHandler<TCollider>) bits |= Bit(ContactKind.Exit, true);
                if (behaviour is ICollisionEnterHandler<TCollision>) bits |= Bit(ContactKind.Enter, false);
                if (behaviour is ICollisionStayHandler<TCollision>) bits |= Bit(ContactKind.Stay, false);
                if (behaviour is ICollisionExitHandler<TCollision>) bits |= Bit(ContactKind.Exit, false);
                if (bits != 0) hearers.Add((behaviour, bits));
                heard |= bits;
            }
        (self.heard, self.hearers, self.heardOwn, self.heardOwnVersion, self.heardBody, self.heardBodyVersion) =
            (heard, hearers, own, own.BehavioursVersion, body, body?.BehavioursVersion ?? 0);
        return heard;
    }

    // The hearers' bits say which handlers each behaviour implements (worked out by type tests
    // when the hearers were listed), so each is called as the handler it is known to be: a plain
    // cast, which a wrong bit would turn into a clear error rather than a call into the wrong method.

    private static void Trigger(Behaviour b, TCollider other, ContactKind kind)
    {
        switch (kind)
        {
            case ContactKind.Enter:
                { var h = (ITriggerEnterHandler<TCollider>)b; long t = ListenerClock.Start(); h.OnTriggerEnter(other); ListenerClock.Stop(t); break; }
            case ContactKind.Stay:
                { var h = (ITriggerStayHandler<TCollider>)b; long t = ListenerClock.Start(); h.OnTriggerStay(other); ListenerClock.Stop(t); break; }
            case ContactKind.Exit:
                { var h = (ITriggerExitHandler<TCollider>)b; long t = ListenerClock.Start(); h.OnTriggerExit(other); ListenerClock.Stop(t); break; }
        }
    }

    /// <summary>The report is filled only when a behaviour listens, and once for all that do.</summary>
    private void Collide(Behaviour b, TCollider self, TCollider other, ContactKind kind, ref TCollision? collision)
    {
        collision ??= world.Describe(self, other, kind);
        switch (kind)
        {
            case ContactKind.Enter:
                { var h = (ICollisionEnterHandler<TCollision>)b; long t = ListenerClock.Start(); h.OnCollisionEnter(collision); ListenerClock.Stop(t); break; }
            case ContactKind.Stay:
                { var h = (ICollisionStayHandler<TCollision>)b; long t = ListenerClock.Start(); h.OnCollisionStay(collision); ListenerClock.Stop(t); break; }
            case ContactKind.Exit:
                { var h = (ICollisionExitHandler<TCollision>)b; long t = ListenerClock.Start(); h.OnCollisionExit(collision); ListenerClock.Stop(t); break; }
        }
    }
}

/// <summary>
/// For the benchmark: the time spent inside the behaviours' own contact callbacks, so what the
/// engine's contact handling costs can be told apart from what a toy does when told. Off, it is
/// one test of a field per callback.
/// </summary>
internal static class ListenerClock
{
    internal static bool On;
    internal static long Ticks;
    /// <summary>
    /// How many callbacks were timed. Each timing's two clock readings take about one reading's
    /// time outside the span they measure, which the benchmark counts neither as the engine's nor
    /// as the toy's.
    /// </summary>
    internal static long Timed;

    public static long Start()
    {
        if (!On) return 0;
        Timed++;
        return System.Diagnostics.Stopwatch.GetTimestamp();
    }

    public static void Stop(long start)
    {
        if (On) Ticks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }
}

/// <summary>Enters, then stays, then exits; each by the creation order of the two colliders.</summary>
internal sealed class InOrder : IComparer<(ContactPair Pair, ContactKind Kind)>
{
    public static readonly InOrder Instance = new();
    /// <summary>Made once: sorting with a comparer object makes a delegate of it every time.</summary>
    public static readonly Comparison<(ContactPair Pair, ContactKind Kind)> Comparison = Instance.Compare;

    public int Compare((ContactPair Pair, ContactKind Kind) x, (ContactPair Pair, ContactKind Kind) y)
    {
        int k = ((int)x.Kind).CompareTo((int)y.Kind); // an enum's own CompareTo boxes
        if (k != 0) return k;
        k = x.Pair.A.id.CompareTo(y.Pair.A.id);
        return k != 0 ? k : x.Pair.B.id.CompareTo(y.Pair.B.id);
    }
}
