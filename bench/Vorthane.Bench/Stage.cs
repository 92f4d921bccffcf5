using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using Vorthane.Engine;

namespace Vorthane.Bench;

/// <summary>A headless game on a scene, stepped one measured frame at a time.</summary>
internal sealed class Stage : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vorthane-bench", Guid.NewGuid().ToString("N"));

    public Stage(int seed)
    {
        ToyboxGame.RegisterAll();
        Host = new HeadlessHost(dir, seed: seed);
        Finger = new FingerScript(Host.Input, seed);
    }

    public HeadlessHost Host { get; }
    public FingerScript Finger { get; }

    /// <summary>How long the last <see cref="Open"/> took, in milliseconds.</summary>
    public double OpenMilliseconds { get; private set; }

    public bool Open(string scene)
    {
        long start = Stopwatch.GetTimestamp();
        bool ok = Host.Start(scene);
        OpenMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return ok;
    }

    /// <summary>One frame: its cost in microseconds and the bytes it allocated.</summary>
    public (double Micros, long Bytes) Step(bool played)
    {
        if (played) Finger.Next();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        Host.Step();
        long ticks = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (ticks * 1e6 / Stopwatch.Frequency, bytes);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// A restless finger: presses, drags and flicks at random places below the in-game bar (so it
/// plays the toy instead of leaving it), and tilts the device now and then.
/// </summary>
internal sealed class FingerScript(ScriptedInput input, int seed)
{
    /// <summary>The bar with the return button, as a share of the screen's height from the top; the finger keeps off it.</summary>
    private const float BarShare = 200f / 1920f;

    private readonly Random random = new(seed);
    private int holdFrames;
    private Vector2 at;
    private Vector2 velocity;

    private static Vector2 Max => new(Screen.Width, Screen.Height * (1 - BarShare));

    public void Next()
    {
        if (holdFrames > 0)
        {
            holdFrames--;
            at = Vector2.Clamp(at + velocity, Vector2.Zero, Max);
            if (holdFrames == 0) input.Release(at); else input.MoveTo(at);
            return;
        }
        if (random.NextDouble() < 0.1)
        {
            at = new Vector2((float)random.NextDouble(), (float)random.NextDouble()) * Max;
            velocity = random.NextDouble() < 0.5 ? Vector2.Zero : new Vector2((float)(random.NextDouble() - 0.5) * 80, (float)(random.NextDouble() - 0.5) * 80);
            holdFrames = 1 + random.Next(30);
            input.Press(at);
        }
        if (random.NextDouble() < 0.02)
            input.Tilt((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));
    }
}

/// <summary>What a run of frames cost.</summary>
internal sealed class FrameStats
{
    private readonly List<double> micros = [];
    private long bytes;
    private int allocating;

    public int Count => micros.Count;

    public void Add((double Micros, long Bytes) frame)
    {
        micros.Add(frame.Micros);
        bytes += frame.Bytes;
        if (frame.Bytes > 0) allocating++;
    }

    public void AddAll(FrameStats other) { micros.AddRange(other.micros); bytes += other.bytes; allocating += other.allocating; }

    public double Mean => micros.Count == 0 ? 0 : micros.Average();
    public double Max => micros.Count == 0 ? 0 : micros.Max();
    public double BytesPerFrame => micros.Count == 0 ? 0 : (double)bytes / micros.Count;
    public double AllocatingShare => micros.Count == 0 ? 0 : (double)allocating / micros.Count;

    public double Percentile(double p)
    {
        if (micros.Count == 0) return 0;
        var sorted = micros.ToArray();
        Array.Sort(sorted);
        return sorted[(int)Math.Clamp(Math.Ceiling(sorted.Length * p) - 1, 0, sorted.Length - 1)];
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"mean {Mean,8:F1} µs   p99 {Percentile(0.99),8:F1} µs   max {Max,9:F1} µs   {BytesPerFrame,8:F1} B/frame ({100 * AllocatingShare:F1} % of frames allocate)");

    /// <summary>The figures as tab-separated fields: mean, p99, max, bytes per frame.</summary>
    public string Fields() => string.Create(CultureInfo.InvariantCulture, $"{Mean:F1}\t{Percentile(0.99):F1}\t{Max:F1}\t{BytesPerFrame:F1}");
}

/// <summary>Waits out the runtime's tiered compilation: the optimised code a player runs after the first seconds.</summary>
internal static class Settle
{
    /// <summary>
    /// Steps frames until no method has been compiled (by any thread, the background tier-up
    /// included) for <paramref name="quietSeconds"/> of wall time, or the cap is reached.
    /// </summary>
    public static (int Frames, double Seconds, bool Settled) Run(Action step, double quietSeconds = 3, double capSeconds = 120, int minFrames = 3000)
    {
        var clock = Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        double lastChange = 0;
        int frames = 0;
        while (true)
        {
            for (int i = 0; i < 100; i++) step();
            frames += 100;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            double t = clock.Elapsed.TotalSeconds;
            if (now != compiled) { compiled = now; lastChange = t; }
            if (frames >= minFrames && t - lastChange >= quietSeconds) return (frames, t, true);
            if (t >= capSeconds) return (frames, t, false);
        }
    }
}

/// <summary>Small helpers for the modes' command lines and child processes.</summary>
internal static class Cli
{
    public static int Int(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    public static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The arguments that are not options (nor an option's value).</summary>
    public static List<string> Positional(string[] args, params string[] withValue)
    {
        var list = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (withValue.Contains(args[i])) { i++; continue; }
            if (args[i].StartsWith("--", StringComparison.Ordinal)) continue;
            list.Add(args[i]);
        }
        return list;
    }

    /// <summary>Every scene of the game: the menu, the toys and the developer scenes.</summary>
    public static List<string> AllScenes()
    {
        ToyboxGame.RegisterAll();
        return [.. SceneManager.SceneNames.Order(StringComparer.Ordinal)];
    }

    /// <summary>The toys: every scene but the menu and the developer scenes.</summary>
    public static List<string> Toys() => [.. AllScenes().Where(s => s != ToyboxGame.MainScene && !s.StartsWith("dev-", StringComparison.Ordinal) && !s.StartsWith("showcase", StringComparison.Ordinal))];

    /// <summary>Runs this benchmark again in a fresh process (so nothing is compiled yet) and returns what it printed.</summary>
    public static (int Code, string Output) RunSelf(params string[] args)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("cannot find this process's executable");
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Cli).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) Console.Error.Write(stderr.Result);
        return (p.ExitCode, output);
    }

    public static string GcKind => GCSettings.IsServerGC ? "server GC" : "workstation GC";
}
