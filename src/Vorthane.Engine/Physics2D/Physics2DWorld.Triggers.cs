using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Controllers;
using nkast.Aether.Physics2D.Dynamics;

namespace Vorthane.Engine;

// Trigger overlaps, worked out by the world itself.
//
// Left to Aether, a trigger is a sensor fixture with a contact of its own for every fixture its
// broad-phase box overlaps, and every step in which one of the two bodies is awake the library
// tests the overlap through `Collision.TestOverlap`, which copies both shapes' points into two new
// arrays (its `DistanceProxy`). A dragged bead among its neighbours made that a few hundred bytes
// of garbage a step. So the library is asked to make no contact for a pair with a trigger in it
// (its contact filter); the world keeps such pairs itself, exactly as the library keeps a contact:
// made when the broad phase first reports the pair (which it goes on doing, since the pair has no
// contact), dropped when the filters stop passing or the broad-phase boxes stop overlapping, and
// tested at the library's moment in its step (a controller runs just before it updates its
// contacts) only while one of the two bodies is awake, with the library's own distance test and
// threshold on shape copies made once. Sensor contacts take no part in the library's solving,
// waking or time-of-impact work, so nothing moves differently for their absence.
public sealed partial class Physics2DWorld
{
    /// <summary>Two fixtures, one of them a trigger, whose broad-phase boxes overlap: what the library would keep as a sensor contact.</summary>
    private sealed class TriggerPair
    {
        public Fixture A = null!, B = null!;
        public bool Touching;
    }

    /// <summary>The same two fixtures, either way round.</summary>
    private sealed class SameFixtures : IEqualityComparer<(Fixture A, Fixture B)>
    {
        public static readonly SameFixtures Instance = new();
        public bool Equals((Fixture A, Fixture B) x, (Fixture A, Fixture B) y) =>
            (ReferenceEquals(x.A, y.A) && ReferenceEquals(x.B, y.B)) || (ReferenceEquals(x.A, y.B) && ReferenceEquals(x.B, y.A));
        public int GetHashCode((Fixture A, Fixture B) p) =>
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.A) ^ System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.B);
    }

    private readonly List<TriggerPair> triggerPairs = [];
    /// <summary>How many trigger overlaps the world tested itself, all told: for the tests and the benchmark.</summary>
    internal long TriggerTests { get; private set; }
    private readonly Dictionary<(Fixture A, Fixture B), TriggerPair> triggerPairIndex = new(SameFixtures.Instance);
    /// <summary>Pairs let go, kept to be used again: trigger pairs come and go as bodies pass.</summary>
    private readonly Stack<TriggerPair> sparePairs = new();
    /// <summary>Each shape's points as the library's distance test takes them, copied once per fixture.</summary>
    private readonly Dictionary<Fixture, DistanceProxy> shapeProxies = new(ReferenceEqualityComparer.Instance);

    /// <summary>Runs inside the library's step, after its controllers' turn and right before it updates its contacts.</summary>
    private sealed class StepStart(Physics2DWorld owner) : Controller
    {
        public override void Update(float dt) => owner.OnStepStart();
    }

    private void OnStepStart()
    {
        UpdateTriggerPairs();
        if (sweepCheckWanted) sweepCheckArmed = true;
        // The library stepped by other code (the benchmark's raw side) sweeps unwatched.
        if (!stepping) unwatchedStep = sweepStep;
    }

    /// <summary>Whether the library's step under way is this world's own.</summary>
    private bool stepping;

    /// <summary>
    /// For comparing, in tests and the benchmark: the library keeps the trigger contacts and runs
    /// every time-of-impact test itself, as it does on its own. Set before the first collider.
    /// </summary>
    internal bool LibraryAlone;

    /// <summary>The library's contact filter: pairs with a trigger in them are kept by the world, not the library.</summary>
    private bool FilterContact(Fixture a, Fixture b)
    {
        if (!a.IsSensor && !b.IsSensor) return true;
        if (LibraryAlone) return true;
        // Called only for pairs that pass the library's own filters and have no contact yet.
        if (!triggerPairIndex.ContainsKey((a, b)))
        {
            var pair = sparePairs.Count > 0 ? sparePairs.Pop() : new TriggerPair();
            (pair.A, pair.B, pair.Touching) = (a, b, false);
            triggerPairs.Add(pair);
            triggerPairIndex.Add((a, b), pair);
        }
        return false;
    }

    /// <summary>What the library's contact update does for a sensor contact, pair by pair.</summary>
    private void UpdateTriggerPairs()
    {
        if (triggerPairs.Count == 0) return;
        var broadPhase = world.ContactManager.BroadPhase;
        for (int i = triggerPairs.Count - 1; i >= 0; i--)
        {
            var pair = triggerPairs[i];
            var a = pair.A.Body;
            var b = pair.B.Body;
            // A fixture taken off its body, or a body disabled, loses its contacts at once in the library.
            if (a is null || b is null || pair.A.ProxyCount == 0 || pair.B.ProxyCount == 0) { DropTriggerPair(i); continue; }
            if (!a.Enabled || !b.Enabled) continue;
            // The library looks at the filters again once they change, and they pass until then.
            if (!BodiesCollide(a, b) || !FixturesCollide(pair.A, pair.B)) { DropTriggerPair(i); continue; }
            bool activeA = a.Awake && a.BodyType != BodyType.Static;
            bool activeB = b.Awake && b.BodyType != BodyType.Static;
            if (!activeA && !activeB) continue;
            if (!broadPhase.TestOverlap(pair.A.Proxies[0].ProxyId, pair.B.Proxies[0].ProxyId)) { DropTriggerPair(i); continue; }
            pair.Touching = Overlap(pair.A, a, pair.B, b);
            TriggerTests++;
        }
    }

    /// <summary>The library's overlap test of two shapes (<c>Collision.TestOverlap</c>), on shape copies made once.</summary>
    private bool Overlap(Fixture fa, Body a, Fixture fb, Body b)
    {
        var input = new DistanceInput { ProxyA = ProxyOf(fa), ProxyB = ProxyOf(fb), UseRadii = true };
        a.GetTransform(out input.TransformA);
        b.GetTransform(out input.TransformB);
        Distance.ComputeDistance(out var output, out _, input);
        // The library's own threshold: ten times the float epsilon.
        return output.Distance < 1.1920929E-06f;
    }

    private DistanceProxy ProxyOf(Fixture f)
    {
        ref var proxy = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(shapeProxies, f, out bool known);
        if (!known) proxy = new DistanceProxy(f.Shape, 0); // every shape the world makes is a circle or a polygon: one child
        return proxy;
    }

    /// <summary>The library's rule for two bodies: one of them dynamic, and no joint between them that keeps them apart.</summary>
    private static bool BodiesCollide(Body a, Body b)
    {
        if (a.BodyType != BodyType.Dynamic && b.BodyType != BodyType.Dynamic) return false;
        for (var edge = b.JointList; edge is not null; edge = edge.Next)
            if (edge.Other == a && !edge.Joint.CollideConnected) return false;
        return true;
    }

    /// <summary>The library's rule for two fixtures: their groups, then their categories both ways.</summary>
    private static bool FixturesCollide(Fixture a, Fixture b)
    {
        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup) return a.CollisionGroup > 0;
        return (a.CollidesWith & b.CollisionCategories) != Category.None && (b.CollidesWith & a.CollisionCategories) != Category.None;
    }

    private void DropTriggerPair(int index)
    {
        var pair = triggerPairs[index];
        triggerPairIndex.Remove((pair.A, pair.B));
        int last = triggerPairs.Count - 1;
        triggerPairs[index] = triggerPairs[last];
        triggerPairs.RemoveAt(last);
        (pair.A, pair.B) = (null!, null!);
        sparePairs.Push(pair);
    }

    /// <summary>
    /// Drops the trigger pairs of a body whose contacts the library drops at once (it changed type,
    /// or was disabled); those of a fixture or body taken out of the world go by the library's own
    /// notices (<see cref="OnFixtureRemoved"/>, <see cref="OnBodyRemoved"/>).
    /// </summary>
    private void DropTriggerPairs(Body body)
    {
        for (int i = triggerPairs.Count - 1; i >= 0; i--)
            if (triggerPairs[i].A.Body == body || triggerPairs[i].B.Body == body) DropTriggerPair(i);
    }

    private void OnFixtureRemoved(World sender, Body body, Fixture fixture)
    {
        for (int i = triggerPairs.Count - 1; i >= 0; i--)
            if (triggerPairs[i].A == fixture || triggerPairs[i].B == fixture) DropTriggerPair(i);
        shapeProxies.Remove(fixture);
    }

    private void OnBodyRemoved(World sender, Body body)
    {
        stillUnknown = true; // the few still bodies are listed again without it
        for (int i = triggerPairs.Count - 1; i >= 0; i--)
        {
            var pair = triggerPairs[i];
            if (pair.A.Body == body || pair.B.Body == body || pair.A.Body is null || pair.B.Body is null) DropTriggerPair(i);
        }
        foreach (var f in body.FixtureList) shapeProxies.Remove(f);
    }

    /// <summary>Tells the contact book this step's trigger overlaps.</summary>
    private void CollectTriggerPairs()
    {
        for (int i = 0; i < triggerPairs.Count; i++)
        {
            var pair = triggerPairs[i];
            if (pair.Touching && pair.A.Tag is Collider2D a && pair.B.Tag is Collider2D b) contacts.Touch(a, b, trigger: true);
        }
    }
}
