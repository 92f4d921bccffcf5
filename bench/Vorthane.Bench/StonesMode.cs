using System.Globalization;
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Toys.Physics.PileStones;

namespace Vorthane.Bench;

/// <summary>
/// The stone pile as a player builds it, against the scripted finger of <c>frames … played</c>.
/// A player presses the waiting stone, drags it over the pile, lets go and watches it settle; this
/// does that drop after drop and reports the drop's frames (press to three seconds after the
/// release) and the resting pile's, by how many stones are in the tray, with the stones swept only
/// while fast and (in turn, in the same process) swept whenever they move. Then it runs the
/// scripted finger as long as <c>frames</c> warms up and says what it has made of the pile.
/// </summary>
internal static class StonesMode
{
    public static int Run(string[] args)
    {
        int drops = Cli.Int(args, "--drops", 60);
        int fingerFrames = Cli.Int(args, "--finger", 250_000);
        // The runtime compiles and tiers up on the scripted finger's pile first (the same code), then on a first pile of drops.
        using (var warm = new Stage(7))
        {
            warm.Open("堆石头");
            Settle.Run(() => warm.Step(true));
        }
        Drops(40, null);
        var table = new SortedDictionary<string, FrameStats>(StringComparer.Ordinal);
        Drops(drops, table);
        Console.WriteLine($"a player's drops, {drops} in all, {Cli.GcKind}: µs per frame; 'always swept' is a stone swept whenever it moves");
        foreach (var (key, stats) in table) Console.WriteLine($"  {key,-34} {stats.Count,6} frames  {stats.Describe()}");
        Finger(fingerFrames);
        return 0;
    }

    private static IEnumerable<Rigidbody2D> Bodies(Stage stage) => stage.Host.Scene!.FindBehaviours<Rigidbody2D>();

    /// <summary>Whether a stone waits at the top to be pressed: none does while the pile reaches into the spawn zone.</summary>
    internal static bool StoneWaits() => PileStonesController.instance?.stone?.GetBehaviour<Rigidbody2D>() is { IsKinematic: true };

    private static void Drops(int drops, IDictionary<string, FrameStats>? table)
    {
        using var stage = new Stage(7);
        stage.Open("堆石头");
        var random = new Random(3);
        for (int i = 0; i < 400; i++) stage.Step(false); // the opening fades
        var input = stage.Host.Input;
        int unfed = 0;
        for (int k = 1; k <= drops; k++)
        {
            bool always = k % 2 == 0;
            void Choose() { foreach (var s in stage.Host.Scene!.FindBehaviours<SweptWhenFast>()) s.safeStep = always ? 0f : 0.3f; }
            Choose();
            for (int i = 0; i < 30; i++) stage.Step(false); // the next stone grows in
            Choose();
            int inTray = Bodies(stage).Count(b => b.bodyType == RigidbodyType2D.Dynamic);
            if (!StoneWaits()) unfed++;
            var camera = Camera.Main!;
            var from = camera.WorldToScreenPoint(PileStonesController.SpawnPoint).XY();
            var to = camera.WorldToScreenPoint(new Vector3((float)(random.NextDouble() * 3.6 - 1.8), 1.5f, 0)).XY();
            var drop = new FrameStats();
            var rest = new FrameStats();
            input.Press(from);
            for (int i = 0; i <= 30; i++) { input.MoveTo(Vector2.Lerp(from, to, i / 30f)); drop.Add(stage.Step(false)); }
            input.Release(to);
            for (int i = 0; i < 180; i++) drop.Add(stage.Step(false));
            for (int i = 0; i < 60; i++) rest.Add(stage.Step(false));
            if (table is null) continue;
            string key = $"{(inTray <= 10 ? "1-10" : inTray <= 20 ? "11-20" : "21-24")} stones, {(always ? "always swept" : "swept when fast")}";
            Add(table, key + ", drop", drop);
            Add(table, key + ", rest", rest);
        }
        if (table is not null && unfed > 0) Console.WriteLine($"  {unfed} of the {drops} drops found no stone waiting (the pile had grown into the spawn zone): their frames are a resting pile's");
    }

    private static void Add(IDictionary<string, FrameStats> table, string key, FrameStats stats)
    {
        if (!table.TryGetValue(key, out var into)) table[key] = into = new FrameStats();
        into.AddAll(stats);
    }

    /// <summary>The scripted finger of <c>frames … played</c>: how many stones it leaves, where, and how often the pile rests.</summary>
    private static void Finger(int frames)
    {
        using var stage = new Stage(7);
        stage.Open("堆石头");
        int asleepFrames = 0, counted = 0;
        for (int f = 1; f <= frames; f++)
        {
            stage.Step(true);
            if (f < frames - 6000) continue;
            counted++;
            if (!Bodies(stage).Any(b => b.bodyType == RigidbodyType2D.Dynamic && !b.IsSleeping)) asleepFrames++;
        }
        var stones = Bodies(stage).ToList();
        var area = PileStonesController.PlayArea;
        int outside = stones.Count(b => b.Transform.Position.X is < -3f or > 3f || b.Transform.Position.Y < -4.2f);
        float top = stones.Where(b => b.bodyType == RigidbodyType2D.Dynamic).Select(b => b.Transform.Position.Y).DefaultIfEmpty(float.NaN).Max();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"the scripted finger after {frames} frames: {stones.Count} stones ({stones.Count(b => b.bodyType == RigidbodyType2D.Dynamic)} let go), {outside} outside the tray's walls and sand, highest let-go stone at y {top:F1} (spawn zone from {PileStonesController.SpawnPoint.Y - 0.9f:F1}; play area {area.Bottom}..{area.Top}); in its last 6000 frames every stone rested in {100.0 * asleepFrames / counted:F1} %"));
    }
}
