/*
 * Opens one scene in a `Stage`, lets `Settle` run it warm, then steps the measured frames while
 * two independent counts are kept. The thread's allocated-bytes counter gives the B/frame figure,
 * and an `AllocationSamples` listener tallies the runtime's allocation ticks by type name.
 * `LibraryWork` snapshots of the 2D world's counters, taken before and after the loop, are
 * subtracted to give its work per frame.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using Vorthane.Engine;

namespace Vorthane.Bench;

/// <summary>
/// Which types a scene's warm frames allocate: the runtime's allocation samples (one per about
/// 100 KB allocated) counted by type, once compilation has settled. For finding garbage, not for figures.
/// </summary>
internal static class AllocationsMode
{
    public static int Run(string[] args)
    {
        var positional = Cli.Positional(args, "--frames", "--seed");
        if (positional.Count == 0) { Console.Error.WriteLine("allocations needs a scene name"); return 2; }
        string scene = positional[0];
        // Any second word other than "idle" counts as played, as does leaving it out.
        bool played = positional.Count < 2 || positional[1] != "idle";
        int frames = Cli.Int(args, "--frames", 60000);
        using var stage = new Stage(Cli.Int(args, "--seed", 7));
        if (!stage.Open(scene)) return 1;
        void Frame()
        {
            stage.Step(played);
            if (stage.Host.Scene?.Name != scene) stage.Open(scene);
        }
        Settle.Run(Frame);
        // Created only after settling, because it starts counting at once and would otherwise
        // tally warm-up garbage too.
        using var listener = new AllocationSamples();
        var physics = stage.Host.Scene?.FindModule<Physics2DWorld>();
        var work = LibraryWork.Of(physics);
        // This counter covers the calling thread alone, so the B/frame figure leaves out what
        // other threads allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene} {(played ? "played" : "idle")}: {(double)bytes / frames:F1} B/frame over {frames} frames; samples by type:"));
        // The 2D library's tests, a frame: what the world answered ahead or tested itself, and what it left to the library (each of those makes two arrays in it).
        if (physics is not null && physics == stage.Host.Scene?.FindModule<Physics2DWorld>())
        {
            // Reached only if the scene still holds the world object the first snapshot came from;
            // counters of two different worlds can't be subtracted meaningfully.
            var d = LibraryWork.Of(physics) - work;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"2D, a frame: time-of-impact tests answered ahead {d.Spared / frames:F2}; left to the library: finding an impact {d.Impacts / frames:F2}, after an impact {d.AfterImpact / frames:F2}, with a body that slept through the step {d.Unknown / frames:F2}; trigger overlaps tested by the world {d.Triggers / frames:F2}"));
        }
        foreach (var (type, count) in listener.Counts.OrderByDescending(kv => kv.Value))
            Console.WriteLine($"{count,8}  {type}");
        return 0;
    }

    /// <summary>
    /// Held as doubles so that dividing by the frame count keeps the fraction: 15000 tests over
    /// 60000 frames print as 0.25.
    /// </summary>
    private readonly record struct LibraryWork(double Spared, double Impacts, double AfterImpact, double Unknown, double Triggers)
    {
        public static LibraryWork Of(Physics2DWorld? w) => w is null ? default : new(w.SparedTests, w.LeftImpacts, w.LeftAfterImpact, w.LeftUnknown, w.TriggerTests);
        public static LibraryWork operator -(LibraryWork a, LibraryWork b) => new(a.Spared - b.Spared, a.Impacts - b.Impacts, a.AfterImpact - b.AfterImpact, a.Unknown - b.Unknown, a.Triggers - b.Triggers);
    }

    private sealed class AllocationSamples : EventListener
    {
        /// <summary>
        /// The initialiser runs before the base constructor, which may already call
        /// `OnEventSourceCreated`, so the dictionary exists before any event can arrive.
        /// </summary>
        public Dictionary<string, int> Counts { get; } = [];

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // the GC keyword: allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime adds a version suffix to the event's name.
            if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            var type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
            // Events can arrive on a different thread from the one stepping frames, so the read
            // and the write back happen under one lock.
            lock (Counts) Counts[type] = Counts.GetValueOrDefault(type) + 1;
        }
    }
}
