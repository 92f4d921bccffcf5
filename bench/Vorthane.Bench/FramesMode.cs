/*
 * Measures frame times in two layers. `FramesMode.Run` steps one scene in the current process:
 * opening frames into one `FrameStats`, then `Settle`, then steady frames into another.
 * `TableMode.Run` starts that mode again through `Cli.RunSelf` for each scene, idle and played,
 * and builds a Markdown table from the results. The two meet in the tab-separated line printed
 * under `--row`, which is read back by position, so its field order and the indices in `TableMode`
 * must change together.
 */
using System.Globalization;

namespace Vorthane.Bench;

/// <summary>
/// One scene in a fresh process, measured twice: its first seconds (what a player meets on
/// opening it, with the runtime still compiling) and its steady state once the runtime's tiered
/// compilation has settled (what a player gets after that).
/// </summary>
internal static class FramesMode
{
    /// <summary>The first seconds are this many frames of 1/60 s.</summary>
    public const int FirstFrames = 300;

    /// <summary>
    /// Returns 2 without a scene name, 1 when the scene does not open and 0 otherwise; `TableMode`
    /// reports a non-zero code as a failed row.
    /// </summary>
    public static int Run(string[] args)
    {
        var positional = Cli.Positional(args, "--seed", "--frames");
        if (positional.Count == 0) { Console.Error.WriteLine("frames needs a scene name"); return 2; }
        string scene = positional[0];
        bool played = positional.Count < 2 || positional[1] != "idle";
        int seed = Cli.Int(args, "--seed", 7);
        int frames = Cli.Int(args, "--frames", 6000);
        bool row = args.Contains("--row");

        using var stage = new Stage(seed);
        if (!stage.Open(scene)) { Console.Error.WriteLine($"no scene named {scene}"); return 1; }
        // Counts over all three phases, warm-up included, since they share `Frame`.
        int reopened = 0;

        (double, long) Frame()
        {
            // When this step leaves the scene its timing is dropped and the recursive call
            // supplies a replacement, so each `FrameStats` still gets exactly the number of frames
            // asked for.
            var f = stage.Step(played);
            // A frame that left the scene (a panel's button, say) is not the scene's: open it again.
            if (stage.Host.Scene?.Name != scene) { stage.Open(scene); reopened++; return Frame(); }
            return f;
        }

        // Must be filled before `Settle` runs, or the compilation cost it is meant to show would
        // already be paid.
        var first = new FrameStats();
        for (int i = 0; i < FirstFrames; i++) first.Add(Frame());
        // The warm-up frames go into neither set of statistics; only their number, duration and
        // whether compilation settled are reported.
        var (warmFrames, warmSeconds, settled) = Settle.Run(() => Frame());
        var steady = new FrameStats();
        for (int i = 0; i < frames; i++) steady.Add(Frame());

        string how = played ? "played" : "idle";
        if (row)
        {
            // Fields after the split: 0 the "row" mark, 1 scene, 2 how, 3 open ms, 4 to 7 first, 8
            // to 11 steady, 12 warm frames, 13 settled, 14 reopened. `Fields()` therefore has to
            // yield four tab-separated values each time.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"row\t{scene}\t{how}\t{stage.OpenMilliseconds:F1}\t{first.Fields()}\t{steady.Fields()}\t{warmFrames}\t{(settled ? 1 : 0)}\t{reopened}"));
            return 0;
        }
        Console.WriteLine($"scene {scene}, {how}, seed {seed}, {Cli.GcKind}; opened in {stage.OpenMilliseconds:F1} ms");
        Console.WriteLine($"first {FirstFrames} frames   {first.Describe()}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"warmed {warmFrames} frames ({warmSeconds:F1} s) {(settled ? "until compilation settled" : "and compilation had NOT settled")}"));
        Console.WriteLine($"steady {frames} frames  {steady.Describe()}");
        if (reopened > 0) Console.WriteLine($"reopened {reopened} times (the finger left the scene)");
        return 0;
    }
}

/// <summary>Every scene, idle and played, each run in a process of its own; the table goes in bench/README.md.</summary>
internal static class TableMode
{
    public static int Run(string[] args)
    {
        var scenes = Cli.Positional(args, "--frames", "--out");
        if (scenes.Count == 0) scenes = Cli.AllScenes();
        // One string serves both the table's heading and the child's argument, so the two cannot
        // disagree.
        string frames = Cli.Int(args, "--frames", 6000).ToString(CultureInfo.InvariantCulture);
        var lines = new List<string>
        {
            $"First seconds: the first {FramesMode.FirstFrames} frames after the scene opens, in a fresh process. Steady: {frames} frames once",
            "no method has been compiled for 3 s (the runtime's tiered compilation has settled). Idle: nobody touches;",
            "played: a scripted finger presses, drags and tilts at random below the in-game bar. Times in µs per frame, B = bytes allocated per frame.",
            "",
            "| scene | | open ms | first mean | first p99 | first max | first B | steady mean | steady p99 | steady max | steady B | warm frames |",
            "|---|---|--:|--:|--:|--:|--:|--:|--:|--:|--:|--:|",
        };
        int failures = 0;
        foreach (var scene in scenes)
            foreach (var how in new[] { "idle", "played" })
            {
                var (code, output) = Cli.RunSelf("frames", scene, how, "--frames", frames, "--row");
                // Picks the marked line out of whatever else the child printed; without one the
                // run counts as failed even if the exit code is 0.
                var row = output.Split('\n').FirstOrDefault(l => l.StartsWith("row\t", StringComparison.Ordinal));
                if (code != 0 || row is null) { failures++; lines.Add($"| {scene} | {how} | failed (exit {code}) |"); continue; }
                var f = row.Split('\t');
                // With 4200 warm frames, a settled field of 0 and two reopenings, the last cell
                // reads "4200 (not settled), reopened 2".
                string note = f[13] == "1" ? f[12] : f[12] + " (not settled)";
                if (f[14] != "0") note += $", reopened {f[14]}";
                var line = $"| {f[1]} | {f[2]} | {f[3]} | {f[4]} | {f[5]} | {f[6]} | {f[7]} | {f[8]} | {f[9]} | {f[10]} | {f[11]} | {note} |";
                lines.Add(line);
                // Progress goes to standard error as each run ends, leaving standard output with
                // just the finished table.
                Console.Error.WriteLine(line);
            }
        var text = string.Join('\n', lines) + '\n';
        if (Cli.Text(args, "--out") is { } path) File.WriteAllText(path, text);
        Console.Write(text);
        // A failed run does not stop the others; it keeps its row in the table and turns the exit
        // code to 1.
        return failures == 0 ? 0 : 1;
    }
}
