using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using Vorthane.Engine;

namespace Vorthane.Bench;

/// <summary>
/// The first time a toy is opened and touched, as a player meets it: the menu has run for two
/// seconds, the toy is loaded from it, then a finger presses and drags over a grid of places
/// under the in-game bar and goes on at random. Each toy runs in a process of its own, so
/// nothing of it has been compiled before. What counts is the worst frame; a frame at 60 Hz
/// has 16.7 ms. The game's start is played as the game plays it: its warm-up (see
/// <see cref="WarmUp"/>) runs before the menu, unless <c>--cold</c> asks for a start without it.
/// After the touches the toy goes back to the menu, and that frame and the next ones count too.
/// </summary>
internal static class FirstTouchMode
{
    private const int MenuFrames = 120;
    private const int TouchFrames = 300;
    private const int ReturnFrames = 30;

    public static int Run(string[] args)
    {
        var toys = Cli.Positional(args, "--runs");
        if (toys.Count == 0) toys = Cli.Toys();
        int runs = Math.Max(1, Cli.Int(args, "--runs", 3));
        bool cold = args.Contains("--cold");
        string build = Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") == "0" ? "tiering off" : "default tiering";
        Console.WriteLine($"First open and touch of each toy, headless, a fresh process each ({build}; {(IsReadyToRun() ? "ReadyToRun code" : "JIT only")}; {(cold ? "cold start, no warm-up" : "with the game's warm-up at start")}); " +
            $"the median of {runs} runs, the worst of them in brackets");
        Console.WriteLine("| toy | open frame ms | worst touch frame ms | return to menu ms | frames over 16.7 ms | methods compiled | compiling ms | warm-up ms |");
        Console.WriteLine("|---|--:|--:|--:|--:|--:|--:|--:|");
        int failures = 0;
        foreach (var toy in toys)
        {
            var rows = new List<double[]>();
            for (int r = 0; r < runs; r++)
            {
                var (code, output) = cold ? Cli.RunSelf("first-touch-one", toy, "--cold") : Cli.RunSelf("first-touch-one", toy);
                var row = output.Split('\n').FirstOrDefault(l => l.StartsWith("row\t", StringComparison.Ordinal));
                if (code != 0 || row is null) continue;
                rows.Add([.. row.Split('\t').Skip(2).Select(v => double.Parse(v, CultureInfo.InvariantCulture))]);
            }
            if (rows.Count == 0) { failures++; Console.WriteLine($"| {toy} | failed |"); continue; }
            string Cell(int i, string format) => string.Create(CultureInfo.InvariantCulture,
                $"{Median(rows.Select(r => r[i])).ToString(format, CultureInfo.InvariantCulture)} ({rows.Max(r => r[i]).ToString(format, CultureInfo.InvariantCulture)})");
            Console.WriteLine($"| {toy} | {Cell(0, "F1")} | {Cell(1, "F1")} | {Cell(2, "F1")} | {Cell(3, "F0")} | {Cell(4, "F0")} | {Cell(5, "F1")} | {Cell(6, "F0")} |");
        }
        return failures == 0 ? 0 : 1;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    public static int RunOne(string[] args)
    {
        if (args.Length == 0) return 2;
        string toy = args[0];
        // As the game starts: its warm-up first, then its own host (unless the cold start is asked for).
        var warm = args.Contains("--cold") ? default : WarmUp.Run();
        if (warm.Failure is not null) Console.Error.WriteLine($"the warm-up failed: {warm.Failure}");
        using var stage = new Stage(7);
        if (!stage.Open(ToyboxGame.MainScene)) return 1;
        for (int i = 0; i < MenuFrames; i++) stage.Step(played: false);

        long methods = JitInfo.GetCompiledMethodCount();
        var compiling = JitInfo.GetCompilationTime();
        SceneManager.LoadScene(toy);
        var open = stage.Step(played: false);
        if (stage.Host.Scene?.Name != toy) { Console.Error.WriteLine($"{toy} did not open"); return 1; }

        var finger = new GridFinger(stage.Host.Input);
        double worst = 0;
        int over = 0;
        for (int i = 0; i < TouchFrames && stage.Host.Scene?.Name == toy; i++)
        {
            if (!finger.Next()) stage.Finger.Next();
            var (micros, _) = stage.Step(played: false);
            worst = Math.Max(worst, micros);
            if (micros > 16_700) over++;
        }
        if (open.Micros > 16_700) over++;

        // Back to the menu: the frame that builds it again and the menu's first frames after it.
        stage.Host.Input.Release();
        SceneManager.LoadScene(ToyboxGame.MainScene);
        double back = 0;
        for (int i = 0; i < ReturnFrames; i++)
        {
            var (micros, _) = stage.Step(played: false);
            back = Math.Max(back, micros);
            if (micros > 16_700) over++;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"row\t{toy}\t{open.Micros / 1000:F1}\t{worst / 1000:F1}\t{back / 1000:F1}\t{over}\t{JitInfo.GetCompiledMethodCount() - methods}\t{(JitInfo.GetCompilationTime() - compiling).TotalMilliseconds:F1}\t{warm.Elapsed.TotalMilliseconds:F0}"));
        return 0;
    }

    /// <summary>True when this benchmark's own code was compiled ahead of time.</summary>
    private static bool IsReadyToRun()
    {
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        ReadyToRunProbe.Touch();
        return JitInfo.GetCompiledMethodCount(currentThread: true) == before;
    }

    private static class ReadyToRunProbe
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        public static void Touch() { }
    }

    /// <summary>Presses and drags at nine places in turn, from the middle out; false once it is done.</summary>
    private sealed class GridFinger(ScriptedInput input)
    {
        private static readonly Vector2[] Places =
            [new(0.5f, 0.45f), new(0.3f, 0.3f), new(0.7f, 0.3f), new(0.3f, 0.6f), new(0.7f, 0.6f), new(0.5f, 0.15f), new(0.5f, 0.75f), new(0.15f, 0.45f), new(0.85f, 0.45f)];
        private const int Hold = 15, Gap = 5;
        private int frame;

        public bool Next()
        {
            int place = frame / (Hold + Gap), t = frame % (Hold + Gap);
            if (place >= Places.Length) return false;
            frame++;
            var at = Places[place] * new Vector2(Screen.Width, Screen.Height) + new Vector2(t * 12, -t * 6);
            if (t == 0) input.Press(at);
            else if (t < Hold) input.MoveTo(at);
            else if (t == Hold) input.Release(at);
            return true;
        }
    }
}
