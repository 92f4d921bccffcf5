using System.Diagnostics.Tracing;
using System.Globalization;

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
        using var listener = new AllocationSamples();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene} {(played ? "played" : "idle")}: {(double)bytes / frames:F1} B/frame over {frames} frames; samples by type:"));
        foreach (var (type, count) in listener.Counts.OrderByDescending(kv => kv.Value))
            Console.WriteLine($"{count,8}  {type}");
        return 0;
    }

    private sealed class AllocationSamples : EventListener
    {
        public Dictionary<string, int> Counts { get; } = [];

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // the GC keyword: allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            var type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
            lock (Counts) Counts[type] = Counts.GetValueOrDefault(type) + 1;
        }
    }
}
