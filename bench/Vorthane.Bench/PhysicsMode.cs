using System.Diagnostics;
using System.Globalization;
using Vorthane.Engine;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Vorthane.Bench;

/// <summary>
/// Our 2D physics step (transforms in, the library's step, poses out, contact callbacks) against
/// the library's step alone on the same world, the two in turn (or, with --copy, the library
/// stepping a copy of the bodies): once with the scene at rest (bodies asleep), once with every
/// body sent moving. The ratio is what our layer costs. On one world both step the same bodies
/// in the same order with the same swept bodies; a copy orders its contacts afresh and drifts
/// apart from the original within a few steps where bodies collide.
/// </summary>
internal static class PhysicsMode
{
    private const float Dt = 0.02f;
    /// <summary>
    /// --sweeps-by-library: the "raw" side is our own step with every time-of-impact test left to
    /// the library, so the two columns tell what answering the empty tests ahead costs and saves.
    /// </summary>
    private static bool sweepsAlone;

    public static int Run(string[] args)
    {
        var scenes = Cli.Positional(args, "--steps", "--seed");
        bool copy = args.Contains("--copy");
        sweepsAlone = args.Contains("--sweeps-by-library");
        int steps = Cli.Int(args, "--steps", 600);
        clockReading = ClockReading();
        int seed = Cli.Int(args, "--seed", 7);
        bool listAll = scenes.Count == 0;
        if (listAll) scenes = Cli.AllScenes();
        if (sweepsAlone)
            Console.WriteLine($"Our 2D physics step, µs per step: time-of-impact tests that find nothing answered ahead (\"ours\") / every test left to the library (\"raw\"), the two in turn on the same world; {steps} steps of {Dt} s in rounds, the median round; {Cli.GcKind}; load {Load()}");
        else Console.WriteLine(copy
            ? $"2D physics step, µs per step: ours / the raw library stepping a copy of the same bodies, in turn; {steps} steps of {Dt} s in rounds, the median round; {Cli.GcKind}; load {Load()}"
            : $"2D physics step, µs per step: ours / the raw library stepping the same world, the two steps in turn; {steps} steps of {Dt} s in rounds, the median round; {Cli.GcKind}; load {Load()}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"A clock reading costs {clockReading * 1e9 / Stopwatch.Frequency:F1} ns; timing a toy's callback spends about one outside the span it times, which is taken off ours."));
        Console.WriteLine("| scene | state | bodies | awake | ours µs | toys' callbacks µs | callbacks a step | raw µs | ratio | ratio with callbacks | ours B/step | raw B/step |");
        Console.WriteLine("|---|---|--:|--:|--:|--:|--:|--:|--:|--:|--:|--:|");
        foreach (var scene in scenes)
        {
            foreach (bool moving in new[] { false, true })
            {
                var result = Measure(scene, moving, steps, seed, copy);
                if (result is null) { if (!listAll) Console.WriteLine($"| {scene} | no 2D bodies | | | | | | | | | | |"); break; }
                var r = result.Value;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {scene} | {(moving ? "moving" : "asleep")} | {r.Bodies} | {r.Awake} | {r.Ours:F2} | {r.Callbacks:F2} | {r.CallbacksPerStep:F1} | {r.Raw:F2} | {r.Ratio:F2} × | {r.RatioWithCallbacks:F2} × | {r.OursBytes:F0} | {r.RawBytes:F0} |"));
            }
        }
        Console.WriteLine($"load at the end {Load()}");
        return 0;
    }

    private static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }

    /// <summary>
    /// Medians over the rounds. "Ours" leaves out the time spent inside the toys' own contact
    /// callbacks (what a toy does when told of a contact is not the engine's work, and the raw
    /// library calls none); that time is its own column, and the last ratio counts it in.
    /// </summary>
    private readonly record struct Result(int Bodies, int Awake, double Ours, double Callbacks, double CallbacksPerStep, double Raw, double Ratio, double RatioWithCallbacks, double OursBytes, double RawBytes);

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    /// <summary>One step of the library alone (untimed: the swept bodies our last step chose, given to a copy), in ticks; what it allocated is added to <paramref name="bytes"/>.</summary>
    private static long RawStep(Physics2DWorld ours, AetherWorld library, AetherWorld raw, ref long bytes)
    {
        if (raw != library) MirrorSweeps(library, raw);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        if (sweepsAlone)
        {
            ours.AnswerSweepsAhead = false;
            (ListenerClock.Ticks, ListenerClock.Timed) = (0, 0);
            ours.PhysicsStep(Dt);
            ours.AnswerSweepsAhead = true;
            start += ListenerClock.Ticks + (long)(ListenerClock.Timed * clockReading);
        }
        else raw.Step(Dt);
        long ticks = Stopwatch.GetTimestamp() - start;
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return ticks;
    }

    /// <summary>What one clock reading costs, in clock ticks: the callbacks' timing spends about one a callback outside the spans it measures.</summary>
    private static double clockReading;

    /// <summary>The least of several runs of back-to-back readings: the reading's own cost, with nothing else in it.</summary>
    private static double ClockReading()
    {
        const int Reads = 20_000;
        double least = double.MaxValue;
        for (int run = 0; run < 15; run++)
        {
            long sink = 0, start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Reads; i++) sink += Stopwatch.GetTimestamp();
            long ticks = Stopwatch.GetTimestamp() - start;
            if (sink != 0) least = Math.Min(least, (double)ticks / Reads);
        }
        return least;
    }

    private static Result? Measure(string scene, bool moving, int steps, int seed, bool copy)
    {
        if (moving) WarmMoving(scene, seed);
        using var stage = new Stage(seed);
        if (!stage.Open(scene)) return null;
        // Rest: let everything settle with nobody touching, long enough for the runtime's compilation to settle too.
        Settle.Run(() => stage.Step(played: false), quietSeconds: 2, minFrames: 1500);
        var ours = stage.Host.Scene!.FindModule<Physics2DWorld>();
        var library = ours is null ? null : FindLibraryWorld(stage.Host.Scene!);
        if (ours is null || library is null) return null;

        var random = new Random(seed);
        List<double> oursRounds = [], callbackRounds = [], timedRounds = [], rawRounds = [], ratios = [], ratiosWith = [], oursByteRounds = [], rawByteRounds = [];
        int rounds = moving ? 10 : 5, perRound = Math.Max(2, steps / rounds);
        int bodies = 0, awake = 0;
        ListenerClock.On = true;
        for (int round = 0; round < rounds; round++)
        {
            if (moving) Stir(library, random);
            var raw = copy ? Copy(library) : library;
            // A fresh world finds its contacts on its first steps; step both a little before timing.
            for (int i = 0; i < 5; i++) { ours.PhysicsStep(Dt); if (copy) { MirrorSweeps(library, raw); raw.Step(Dt); } }
            // Finding them wakes the bodies they join, so a copy of a resting pile must be let fall asleep again.
            for (int i = 0; copy && !moving && i < 1000 && CountDynamic(raw, awakeOnly: true) > CountDynamic(library, awakeOnly: true); i++) raw.Step(Dt);
            bodies = CountDynamic(library, awakeOnly: false);
            awake = CountDynamic(library, awakeOnly: true);
            long oursTicks = 0, callbackTicks = 0, rawTicks = 0, timed = 0;
            long oursBytes = 0, rawBytes = 0;
            // Step by step in turn, so both meet the same machine (caches, clock) at the same moment;
            // on one world, each goes first every other time, so neither always finds the caches warmed by the other.
            for (int i = 0; i < perRound; i++)
            {
                bool oursFirst = copy || i % 2 == 0;
                if (!oursFirst) rawTicks += RawStep(ours, library, raw, ref rawBytes);
                (ListenerClock.Ticks, ListenerClock.Timed) = (0, 0);
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                ours.PhysicsStep(Dt);
                long end = Stopwatch.GetTimestamp();
                oursBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                oursTicks += end - start - ListenerClock.Ticks - (long)(ListenerClock.Timed * clockReading);
                callbackTicks += ListenerClock.Ticks;
                timed += ListenerClock.Timed;
                if (oursFirst) rawTicks += RawStep(ours, library, raw, ref rawBytes);
            }
            double perStep = 1e6 / Stopwatch.Frequency / perRound;
            oursByteRounds.Add((double)oursBytes / perRound);
            rawByteRounds.Add((double)rawBytes / perRound);
            oursRounds.Add(oursTicks * perStep);
            callbackRounds.Add(callbackTicks * perStep);
            timedRounds.Add((double)timed / perRound);
            rawRounds.Add(rawTicks * perStep);
            ratios.Add((double)oursTicks / rawTicks);
            ratiosWith.Add((double)(oursTicks + callbackTicks) / rawTicks);
        }
        ListenerClock.On = false;
        return new Result(bodies, awake, Median(oursRounds), Median(callbackRounds), Median(timedRounds), Median(rawRounds), Median(ratios), Median(ratiosWith), oursByteRounds.Average(), rawByteRounds.Average());
    }

    /// <summary>
    /// Bodies at rest leave most of the moving step's code untaken (the write-back, the sweeps, the
    /// contacts that begin and end): taken first in a timed round, it would be timed as the runtime
    /// first compiles it, unoptimised. So, in a stage of its own, both steps are run on stirred
    /// bodies until the compilation has settled; the timed rounds then start from the scene at rest
    /// in a fresh stage, as before.
    /// </summary>
    private static void WarmMoving(string scene, int seed)
    {
        using var stage = new Stage(seed);
        if (!stage.Open(scene)) return;
        Settle.Run(() => stage.Step(played: false), quietSeconds: 0.5, minFrames: 300);
        var ours = stage.Host.Scene!.FindModule<Physics2DWorld>();
        var library = ours is null ? null : FindLibraryWorld(stage.Host.Scene!);
        if (ours is null || library is null) return;
        var random = new Random(seed);
        int step = 0;
        Settle.Run(() =>
        {
            if (step++ % 60 == 0) Stir(library, random);
            ours.PhysicsStep(Dt);
            library.Step(Dt);
        }, quietSeconds: 2, minFrames: 3000);
    }

    private static AetherWorld? FindLibraryWorld(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            foreach (var rb in root.GetBehavioursInChildren<Rigidbody2D>(includeInactive: true))
                if (rb.body?.World is { } w) return w;
            foreach (var c in root.GetBehavioursInChildren<Collider2D>(includeInactive: true))
                if (c.fixtures is { Count: > 0 } f && f[0].Body?.World is { } w) return w;
        }
        return null;
    }

    /// <summary>Every dynamic body woken and sent off in a random direction, as a tilt or a throw would.</summary>
    private static void Stir(AetherWorld world, Random random)
    {
        foreach (var b in world.BodyList)
        {
            if (b.BodyType != BodyType.Dynamic || !b.Enabled) continue;
            b.Awake = true;
            b.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2((float)(random.NextDouble() * 6 - 3), (float)(random.NextDouble() * 6 - 3));
            b.AngularVelocity = (float)(random.NextDouble() * 4 - 2);
        }
    }

    /// <summary>
    /// Our step decides, before the library's, which bodies are swept (bullets, and whether the
    /// still ones take part in swept tests); the copy gets the same choice for its step, untimed,
    /// so both sides do the same time-of-impact work. The lists hold the bodies in the same order.
    /// </summary>
    private static void MirrorSweeps(AetherWorld from, AetherWorld to)
    {
        if (from.BodyList.Count != to.BodyList.Count) return;
        for (int i = 0; i < from.BodyList.Count; i++)
        {
            Body a = from.BodyList[i], b = to.BodyList[i];
            if (b.IsBullet != a.IsBullet) b.IsBullet = a.IsBullet;
            if (b.IgnoreCCD != a.IgnoreCCD) b.IgnoreCCD = a.IgnoreCCD;
        }
    }

    private static int CountDynamic(AetherWorld world, bool awakeOnly)
    {
        int n = 0;
        foreach (var b in world.BodyList)
            if (b.BodyType == BodyType.Dynamic && b.Enabled && (!awakeOnly || b.Awake)) n++;
        return n;
    }

    /// <summary>A world of the library alone holding copies of the bodies, their shapes and their motion.</summary>
    private static AetherWorld Copy(AetherWorld from)
    {
        var to = new AetherWorld(from.Gravity);
        foreach (Body b in from.BodyList)
        {
            var c = b.DeepClone(to);
            c.BodyType = b.BodyType;
            c.LinearDamping = b.LinearDamping;
            c.AngularDamping = b.AngularDamping;
            c.FixedRotation = b.FixedRotation;
            c.IgnoreGravity = b.IgnoreGravity;
            c.IsBullet = b.IsBullet;
            c.SleepingAllowed = b.SleepingAllowed;
            c.LinearVelocity = b.LinearVelocity;
            c.AngularVelocity = b.AngularVelocity;
            c.Enabled = b.Enabled;
            c.Awake = b.Awake;
        }
        return to;
    }
}
