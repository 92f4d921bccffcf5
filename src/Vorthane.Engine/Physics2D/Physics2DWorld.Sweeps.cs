using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Vorthane.Engine;

// Time-of-impact tests, answered ahead where they find nothing.
//
// After its solve, Aether runs a time-of-impact test (`World.SolveTOI`) on every contact of a swept
// body (a bullet), or of an awake body with a static or kinematic one that is not told to ignore
// sweeping, and copies both shapes' points into two new arrays for each test. Most of those tests
// find nothing: the two shapes do not meet within the step. The world runs the very same test
// first, with the same sweeps (the poses before and after the solve) and the same shapes, copied
// once, at the one moment between the solve and the sweeping (the broad phase is asked for new
// pairs there; the world's broad phase is the library's own with that one call passed on), and
// switches off, for the rest of that step, every contact whose test finds no impact the library
// would act on. The library then tests only the contacts that do find one.
//
// That changes nothing the library does: a test that finds no impact in the step is only ever
// read as "nothing before the end of the step", so it is never the one acted on, and a contact that
// is switched off and not touching is not solved either. Once the library acts on an impact it
// tests again every contact of the dynamic bodies it moved; each such body shows itself first in a
// touching contact's update (the library's pre-solve call), and the contacts of it that were
// switched off are switched back on then, so they are tested again as the library would. After
// the step every contact is as the library left it.
public sealed partial class Physics2DWorld
{
    /// <summary>The library's broad phase, with the call made between the solve and the sweeping passed on to the world.</summary>
    private sealed class SweepingBroadPhase(Physics2DWorld owner) : DynamicTreeBroadPhase, IBroadPhase, IBroadPhase<FixtureProxy>
    {
        void IBroadPhase<FixtureProxy>.UpdatePairs(BroadphaseDelegate callback)
        {
            owner.NoteSolved();
            UpdatePairs(callback);
            owner.AfterSolve();
        }
    }

    /// <summary>For the benchmark, which steps the world with this off and on in turn: whether tests that find nothing are answered ahead.</summary>
    internal bool AnswerSweepsAhead = true;
    /// <summary>Whether this step may have time-of-impact tests (a swept body, or a still one that takes part): the poses before it are noted.</summary>
    private bool sweepCheckWanted;
    /// <summary>Set when the library's step has begun, so that the next call for new pairs is the one after its solve.</summary>
    private bool sweepCheckArmed;
    /// <summary>Stamps the poses noted before this step (<see cref="Rigidbody2D.sweepFromStep"/>).</summary>
    private int sweepStep;
    /// <summary>The contacts switched off for this step's sweeping, to be switched on again.</summary>
    private readonly HashSet<Contact> spared = new(ReferenceEqualityComparer.Instance);
    private readonly TOIInput toiInput = new();
    private readonly PreSolveDelegate respare;
    /// <summary>How many time-of-impact tests the library was spared, all told: for the tests and the benchmark.</summary>
    internal long SparedTests { get; private set; }
    /// <summary>The tests left to the library, all told, by why: they find an impact; they were switched on again after one; a body in them slept through the step.</summary>
    internal long LeftImpacts { get; private set; }
    internal long LeftAfterImpact { get; private set; }
    internal long LeftUnknown { get; private set; }

    /// <summary>Notes where an awake body starts this step: the start of its sweep (kept while it sleeps after).</summary>
    private void NoteSweepStart(Rigidbody2D rb, Body body)
    {
        if (!body.Awake || body.BodyType == BodyType.Static) return;
        rb.sweepFrom = body.WorldCenter;
        rb.sweepFromAngle = body.Rotation;
        rb.sweepFromStep = sweepStep;
    }

    /// <summary>The last step whose time-of-impact tests the library ran unwatched: a sleeping body's sweep may have been moved on in it.</summary>
    private int unwatchedStep = int.MinValue;

    /// <summary>This step may have time-of-impact tests: the empty ones are to be answered ahead.</summary>
    private void WatchSweeps()
    {
        if (LibraryAlone || !AnswerSweepsAhead) unwatchedStep = sweepStep;
        else sweepCheckWanted = true;
    }

    /// <summary>
    /// A body's sweep in this step, as the library's time-of-impact test takes it: from its pose
    /// before the solve to its pose after. Known for a static body (it does not move), for one
    /// that was awake before the step (its solve starts its sweep where it was), and for one that
    /// has slept since the step it fell asleep in (and was not solved in this one): the library
    /// leaves it that step's sweep, and nothing moved or changed it since (the world would have
    /// woken it, or reset its mass or type; an impact beside it may move the start of its sweep
    /// on, and then it is not known).
    /// Otherwise its contacts are left to the library.
    /// </summary>
    private bool SweepOf(Body body, out Sweep sweep)
    {
        sweep = default;
        sweep.LocalCenter = body.LocalCenter;
        sweep.C = body.WorldCenter;
        sweep.A = body.Rotation;
        if (body.BodyType == BodyType.Static)
        {
            (sweep.C0, sweep.A0) = (sweep.C, sweep.A);
            return true;
        }
        if (body.Tag is not Rigidbody2D rb) return false;
        bool known = rb.sweepFromStep == sweepStep
            || (rb.solvedStep != sweepStep && rb.sweepFromStep > rb.awakeAfterStep && rb.sweepFromStep > unwatchedStep);
        if (!known) return false;
        (sweep.C0, sweep.A0) = (rb.sweepFrom, rb.sweepFromAngle);
        return true;
    }

    /// <summary>
    /// Right after the library's solve, before its new pairs: the bodies awake now are the ones it
    /// solved. (A new contact wakes its bodies, so one woken by a pair found next was not solved,
    /// and keeps the sweep it slept with.)
    /// </summary>
    private void NoteSolved()
    {
        if (!sweepCheckArmed) return;
        for (int i = 0; i < links.RiddenCount; i++)
            if (links.Ridden(i).Body.Awake) ((Rigidbody2D)links.Ridden(i).Rigidbody!).solvedStep = sweepStep;
    }

    /// <summary>Between the library's solve and its sweeping: the tests that find nothing are run here, and their contacts switched off.</summary>
    private void AfterSolve()
    {
        if (!sweepCheckArmed) return;
        sweepCheckArmed = false;
        var list = world.ContactManager.ContactList;
        for (var c = list.Next; c != list; c = c.Next)
        {
            // The library's own choice of the contacts it tests, at the start of its sweeping.
            if (!c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            var a = fa.Body;
            var b = fb.Body;
            if (!(a.Awake && a.BodyType != BodyType.Static) && !(b.Awake && b.BodyType != BodyType.Static)) continue;
            bool sweptA = (a.IsBullet || a.BodyType != BodyType.Dynamic) && !a.IgnoreCCD;
            bool sweptB = (b.IsBullet || b.BodyType != BodyType.Dynamic) && !b.IgnoreCCD;
            if (!sweptA && !sweptB) continue;
            if (!SweepOf(a, out toiInput.SweepA) || !SweepOf(b, out toiInput.SweepB)) { LeftUnknown++; continue; }
            toiInput.ProxyA = ProxyOf(fa);
            toiInput.ProxyB = ProxyOf(fb);
            toiInput.TMax = 1f;
            var input = toiInput;
            TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
            // The library acts on the earliest impact found, and only on one before the end of the step.
            if (output.State == TOIOutputState.Touching && MathF.Min(output.T, 1f) <= LibraryLastImpact) { LeftImpacts++; continue; }
            c.Enabled = false;
            spared.Add(c);
            SparedTests++;
        }
        // Installed whether or not any was switched off: an impact may move on the sweeps of sleeping bodies beside it.
        world.ContactManager.PreSolve = respare;
    }


    /// <summary>The latest time of impact, as a fraction of the step, that the library acts on.</summary>
    private const float LibraryLastImpact = 0.9999988f;

    /// <summary>
    /// The library updates a contact while it acts on an impact: that contact is its own again, and
    /// if it touches, its dynamic bodies are moved and all their contacts tested again.
    /// </summary>
    private void Respare(Contact contact, ref Manifold oldManifold)
    {
        spared.Remove(contact);
        if (!contact.IsTouching) return;
        Unspare(contact.FixtureA.Body);
        Unspare(contact.FixtureB.Body);
    }

    private void Unspare(Body body)
    {
        if (body.BodyType != BodyType.Dynamic) return;
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            if (spared.Remove(edge.Contact)) { edge.Contact.Enabled = true; LeftAfterImpact++; }
        }
        ForgetMovedOnSweeps(body);
    }

    private readonly List<Body> movedOn = [];
    private readonly HashSet<Body> movedOnSeen = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A body moved by an impact starts the rest of its sweep at the impact's time, and the library,
    /// testing it against another, moves the start of the other's sweep on to the same time; that
    /// one may move a third's on in turn. A sleeping body so reached keeps the moved-on sweep into
    /// later steps, which the world does not know: it is forgotten, and left to the library.
    /// </summary>
    private void ForgetMovedOnSweeps(Body from)
    {
        movedOn.Clear();
        movedOnSeen.Clear();
        movedOn.Add(from);
        movedOnSeen.Add(from);
        while (movedOn.Count > 0)
        {
            var body = movedOn[^1];
            movedOn.RemoveAt(movedOn.Count - 1);
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                var other = edge.Other;
                if (other.BodyType == BodyType.Static || !movedOnSeen.Add(other)) continue;
                // The library tests the two only if one of them is swept, and one of them awake.
                bool tested = (body.Awake || other.Awake)
                    && (((body.IsBullet || body.BodyType != BodyType.Dynamic) && !body.IgnoreCCD) || ((other.IsBullet || other.BodyType != BodyType.Dynamic) && !other.IgnoreCCD));
                if (!tested) continue;
                movedOn.Add(other);
                if (!other.Awake && other.Tag is Rigidbody2D rb) rb.sweepFromStep = int.MinValue;
            }
        }
    }

    /// <summary>After the library's step: the contacts switched off for it are on again, as the library left them.</summary>
    private void EndSweepCheck()
    {
        sweepCheckWanted = sweepCheckArmed = false;
        world.ContactManager.PreSolve = null;
        if (spared.Count == 0) return;
        foreach (var c in spared) c.Enabled = true;
        spared.Clear();
    }
}
