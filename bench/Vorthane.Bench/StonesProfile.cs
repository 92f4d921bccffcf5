/*
 * Profiles the stone pile frame by frame and prints the average cost of chosen groups of frames.
 * Run records either the scripted finger or a series of drops; both open a Stage, let compilation
 * settle and step through a Probe, which turns each frame into a Frame record for Report to group.
 * The measurement leans on shared state: ListenerClock is static, and the library's timings live
 * on its world. Probe therefore resets them just before each frame and reads them just after, so
 * two probes must not step at the same time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Vorthane.Engine;
using Vorthane.Toys.Physics.PileStones;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Vorthane.Bench;

/// <summary>
/// Where a stone-pile frame's time goes: each frame cut into the library's step (its narrow phase,
/// its solver with the broad phase's update, its time-of-impact solve), the toys' contact
/// callbacks, the rest of our physics step and the rest of the frame, with what went on in it
/// (a step or none, swept bodies, touching pairs, a collection, a stone made). The slowest frames
/// are set against all of them, so it shows what makes a p99 frame.
/// </summary>
internal static class StonesProfile
{
    /// <summary>
    /// Written by reflection to clear the library's timer between frames. Using nameof turns a
    /// renamed property into a compile error instead of a null here.
    /// </summary>
    private static readonly PropertyInfo UpdateTime = typeof(AetherWorld).GetProperty(nameof(AetherWorld.UpdateTime))!;

    /// <summary>
    /// Times are in microseconds and nested: Narrow, Solve and Toi are shares of Library, and
    /// Library is a share of Physics, itself a share of Total. The body and contact counts describe
    /// the world as the frame left it.
    /// </summary>
    internal sealed record Frame(double Total, double Physics, double Library, double Narrow, double Solve, double Toi, double Callbacks,
        bool Stepped, int Swept, int Awake, int Touching, int Contacts, bool Collected, bool Made, long Bytes)
    {
        /// <summary>
        /// Takes Library and Callbacks as separate parts of Physics. With Total 500, Physics 300,
        /// Library 200 and Callbacks 40, this gives 60 and Rest gives 200.
        /// </summary>
        public double OursInStep => Physics - Library - Callbacks;
        public double Rest => Total - Physics;
    }

    /// <summary>Measures one frame of the stage and says what it cost and held.</summary>
    internal sealed class Probe(Stage stage)
    {
        /// <summary>
        /// Kept for the probe's whole life once found, so a probe belongs to one stage with one
        /// opened scene.
        /// </summary>
        private AetherWorld? world;
        /// <summary>
        /// Dynamic bodies at the end of the previous frame; -1 means there was none, which keeps
        /// the first frame from counting as Made.
        /// </summary>
        private int bodies = -1;

        public Frame Step(bool played)
        {
            world ??= FindWorld(stage.Host.Scene!);
            // A frame may pass without a physics step. Without this reset the previous step's time
            // would still be there, and the frame would be taken for a stepped one.
            if (world is not null) UpdateTime.SetValue(world, TimeSpan.Zero);
            ListenerClock.Ticks = 0;
            // Generation 0 is collected along with the higher generations, so this count rises
            // with a collection of whichever generation.
            int gcs = GC.CollectionCount(0);
            var (micros, bytes) = stage.Step(played);
            // Microseconds per stopwatch tick: at a frequency of 10,000,000 a tick is 0.1 µs.
            double perTick = 1e6 / Stopwatch.Frequency;
            double physics = stage.Host.LastPhysicsTicks * perTick;
            double callbacks = ListenerClock.Ticks * perTick;
            // Tried again because the first collider with a body may only have appeared during the
            // step.
            world ??= FindWorld(stage.Host.Scene!);
            int swept = 0, awake = 0, touching = 0, contacts = 0, count = 0;
            double lib = 0, narrow = 0, solve = 0, toi = 0;
            if (world is not null)
            {
                // The library makes its times of the stopwatch's ticks as if they were a time span's.
                lib = world.UpdateTime.Ticks * perTick;
                // Only UpdateTime is cleared beforehand. The three phase times may still hold an
                // earlier step's values, so they are read only when this frame stepped.
                if (lib > 0)
                {
                    narrow = world.ContactsUpdateTime.Ticks * perTick;
                    solve = world.SolveUpdateTime.Ticks * perTick;
                    toi = world.ContinuousPhysicsTime.Ticks * perTick;
                }
                foreach (var b in world.BodyList)
                {
                    // Static and kinematic bodies are left out of the three body counts, and so
                    // out of Made.
                    if (b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) continue;
                    count++;
                    if (b.Awake) awake++;
                    // A sleeping bullet body is not counted, as it is not moving.
                    if (b.IsBullet && b.Awake) swept++;
                }
                // The library also keeps contacts for pairs whose bounding boxes merely overlap,
                // so contacts can exceed touching.
                foreach (var c in world.ContactList)
                {
                    contacts++;
                    if (c.IsTouching) touching++;
                }
            }
            // Compares net counts: 20 dynamic bodies then 21 gives true, but one removed and one
            // added within the same frame gives false.
            bool made = bodies >= 0 && count > bodies;
            bodies = count;
            return new Frame(micros, physics, lib, narrow, solve, toi, callbacks, lib > 0, swept, awake, touching, contacts, GC.CollectionCount(0) != gcs, made, bytes);
        }

        /// <summary>
        /// Reaches the library's world through the first collider whose first fixture is attached
        /// to a body. Returns null while there is none, and Step then reports zero library times
        /// and counts.
        /// </summary>
        private static AetherWorld? FindWorld(Scene scene)
        {
            foreach (var root in scene.RootObjects)
                foreach (var c in root.GetBehavioursInChildren<Collider2D>(includeInactive: true))
                    if (c.fixtures is { Count: > 0 } f && f[0].Body?.World is { } w) return w;
            return null;
        }
    }

    public static int Run(string[] args)
    {
        // The bare word "drops" selects the mode; the option "--drops" is a different string and
        // only sets how many. "--frames" matters only to the finger, "--drops" and "--seed" only
        // to the drops.
        bool drops = args.Contains("drops");
        int frames = Cli.Int(args, "--frames", 6000);
        ListenerClock.On = !args.Contains("--no-clock");
        var list = drops ? Drops(Cli.Int(args, "--drops", 40), Cli.Int(args, "--seed", 1)) : Finger(frames);
        ListenerClock.On = false;
        Report(drops ? "a player's drops into a full tray" : "the scripted finger, steady", list);
        return 0;
    }

    private static List<Frame> Finger(int frames)
    {
        using var stage = new Stage(7);
        stage.Open("堆石头");
        var probe = new Probe(stage);
        // Warms up on the same stage and through the probe, so the probe's code is compiled too
        // and the measured frames continue on the pile the warm-up built.
        Settle.Run(() => probe.Step(true));
        var list = new List<Frame>(frames);
        for (int i = 0; i < frames; i++) list.Add(probe.Step(true));
        return list;
    }

    /// <summary>Drops as <c>stones</c> makes them, once the tray is full; the frames of the drops alone.</summary>
    private static List<Frame> Drops(int drops, int seed)
    {
        // The runtime's compilation settles on the finger's pile first: the drops run the same code.
        using (var warm = new Stage(7))
        {
            warm.Open("堆石头");
            Settle.Run(() => warm.Step(true));
        }
        using var stage = new Stage(7);
        stage.Open("堆石头");
        var probe = new Probe(stage);
        // The seed varies only where stones are dropped. The filling drops draw from it as well,
        // so changing their number shifts the positions of the recorded ones.
        var random = new Random(seed);
        var list = new List<Frame>();
        for (int i = 0; i < 400; i++) probe.Step(false);
        var input = stage.Host.Input;
        int total = drops + 60; // the tray fills with the first ones
        // With 40 drops, total is 100 and drops 61 to 100 are kept.
        bool keep(int k) => k > total - drops;
        int unfed = 0;
        for (int k = 1; k <= total; k++)
        {
            for (int i = 0; i < 30; i++) probe.Step(false);
            if (keep(k) && !StonesMode.StoneWaits()) unfed++;
            var camera = Camera.Main!;
            var from = camera.WorldToScreenPoint(PileStonesController.SpawnPoint).XY();
            var to = camera.WorldToScreenPoint(new Vector3((float)(random.NextDouble() * 3.6 - 1.8), 1.5f, 0)).XY();
            input.Press(from);
            // Runs 31 frames, from i = 0 at the spawn point to i = 30 at the target. With the 180
            // after the release, a kept drop adds 211 frames.
            for (int i = 0; i <= 30; i++) { input.MoveTo(Vector2.Lerp(from, to, i / 30f)); var f = probe.Step(false); if (keep(k)) list.Add(f); }
            input.Release(to);
            for (int i = 0; i < 180; i++) { var f = probe.Step(false); if (keep(k)) list.Add(f); }
            // The resting frames are not recorded, but still go through the probe so that its body
            // count stays that of the previous frame.
            for (int i = 0; i < 60; i++) probe.Step(false);
        }
        if (unfed > 0) Console.WriteLine($"{unfed} of the {drops} drops found no stone waiting (the pile had grown into the spawn zone)");
        return list;
    }

    /// <summary>
    /// Needs at least one frame, because top is never below 1 and sorted[top - 1] must exist. The
    /// printed groups overlap, so one frame can count in several lines.
    /// </summary>
    internal static void Report(string what, List<Frame> frames)
    {
        var sorted = frames.OrderByDescending(f => f.Total).ToList();
        int top = Math.Max(1, frames.Count / 100);
        var slow = sorted.Take(top).ToList();
        var stepped = frames.Where(f => f.Stepped).ToList();
        // The fastest of the slowest 1 %: for 6000 frames top is 60, and this is the 60th slowest.
        double p99 = sorted[top - 1].Total;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {frames.Count} frames, p99 {p99:F1} µs, {Cli.GcKind}"));
        Console.WriteLine("                       total  library  narrow   solve     toi  callbacks ours-in-step rest-of-frame | stepped swept awake touching contacts collected made  bytes");
        Line("all frames", frames);
        Line("frames with a step", stepped);
        Line("frames without", frames.Where(f => !f.Stepped).ToList());
        Line("slowest 1 %", slow);
        Line("slowest 1 %, no GC", slow.Where(f => !f.Collected).ToList());
        Line("frames with a sweep", frames.Where(f => f.Swept > 0).ToList());
        Line("stepped, no sweep", stepped.Where(f => f.Swept == 0).ToList());
        Line("made a stone", frames.Where(f => f.Made).ToList());
        Line("slowest, none made", slow.Where(f => !f.Made).ToList());
        Line("whole tray awake", stepped.Where(f => f.Awake >= 23).ToList());
        // This condition and the next line's are opposites, so the two groups add up to "whole
        // tray awake". With nothing swept, a Toi of 2.5 µs falls here and one of 3 µs in the next.
        Line("whole awake, no TOI", stepped.Where(f => f.Awake >= 23 && f.Swept == 0 && f.Toi < 3).ToList());
        Line("whole awake, TOI", stepped.Where(f => f.Awake >= 23 && (f.Swept > 0 || f.Toi >= 3)).ToList());
        Line("slowest, no TOI", slow.Where(f => f.Swept == 0 && f.Toi < 3).ToList());
        // Both bounds are inclusive and the ranges leave no gap, so each stepped frame lands in
        // exactly one.
        foreach (var (label, min, max) in new[] { ("touching < 40", 0, 39), ("touching 40-59", 40, 59), ("touching 60-79", 60, 79), ("touching 80+", 80, int.MaxValue) })
            Line("stepped, " + label, stepped.Where(f => f.Touching >= min && f.Touching <= max).ToList());
    }

    private static void Line(string label, List<Frame> f)
    {
        // Average throws on an empty list, and many of the groups can be empty.
        if (f.Count == 0) { Console.WriteLine($"  {label,-20} none"); return; }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {label,-20} {f.Average(x => x.Total),6:F1} {f.Average(x => x.Library),8:F1} {f.Average(x => x.Narrow),7:F1} {f.Average(x => x.Solve),7:F1} {f.Average(x => x.Toi),7:F1} {f.Average(x => x.Callbacks),10:F1} {f.Average(x => x.OursInStep),12:F1} {f.Average(x => x.Rest),13:F1} | {100.0 * f.Count(x => x.Stepped) / f.Count,6:F0}% {f.Average(x => x.Swept),5:F2} {f.Average(x => x.Awake),5:F1} {f.Average(x => x.Touching),8:F1} {f.Average(x => x.Contacts),8:F1} {100.0 * f.Count(x => x.Collected) / f.Count,8:F1}% {f.Count(x => x.Made),4} {f.Average(x => x.Bytes),6:F0}  ({f.Count} frames)"));
    }
}
