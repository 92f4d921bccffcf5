using System.Diagnostics;
using System.Numerics;
using Vorthane;
using Vorthane.Engine;

/// <summary>
/// What the sound costs a frame, in the toys that make the most of it, under a finger that keeps
/// them busy: a swipe along the bubble wrap (a pop a frame, sheet after sheet), a finger running
/// up and down the scale, tiles shoved about, and the physics toys tipped and flung. Reports the
/// mixer's own time a frame (mean, 99th percentile, max), the voices sounding at most, and the
/// bytes the mixer (and the whole frame) allocated once warm.
///   dotnet run -c Release --project bench/Vorthane.Bench -- audio [frames]
/// </summary>
internal static class AudioBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 6000;
        ToyboxGame.RegisterAll();
        Measure("捏气泡", frames, Swipe(new Vector2(190, 1410), new Vector2(100, 0), 8, new Vector2(0, -100), 13));
        Measure("音阶", frames, Swipe(new Vector2(76, 1100), new Vector2(132, 0), 8, new Vector2(0, 0), 1));
        Measure("数字华容道", frames, Swipe(new Vector2(240, 880), new Vector2(60, 0), 10, new Vector2(0, 60), 6));
        Measure("豌豆", frames, Swipe(new Vector2(290, 1335), new Vector2(0, -150), 6, new Vector2(500, 0), 2));
        // The physics toys: the box and the maze tipped from side to side every second (every
        // ball slamming a wall, all rolling), bricks and stones flung about, beads swung, the
        // spinner flicked, the ball flicked at the cup. (The soap is left out: a finger alone
        // frees one layer, within the warm-up, and then the knife has nothing left to cut.)
        Measure("重力钢珠", frames, Swipe(new Vector2(540, 1000), new Vector2(0, 0), 1, new Vector2(0, 0), 1), Rocking);
        Measure("重力迷宫", frames, Swipe(new Vector2(540, 1000), new Vector2(0, 0), 1, new Vector2(0, 0), 1), Rocking);
        Measure("扔砖块", frames, Swipe(new Vector2(300, 110), new Vector2(80, 150), 6, new Vector2(100, 0), 4));
        Measure("堆石头", frames, Swipe(new Vector2(540, 1830), new Vector2(90, -120), 6, new Vector2(0, 0), 1));
        Measure("撞珠子", frames, Swipe(new Vector2(294, 914), new Vector2(-60, 0), 12, new Vector2(0, 0), 1));
        Measure("指尖陀螺", frames, Swipe(new Vector2(400, 1000), new Vector2(100, 0), 6, new Vector2(0, 0), 1));
        Measure("球杯", frames, Swipe(new Vector2(540, 80), new Vector2(0, 240), 6, new Vector2(0, 0), 1));
        return 0;
    }

    /// <summary>Finger positions in reference units: <paramref name="across"/> steps along, then the next line, round and round.</summary>
    private static Func<int, Vector2> Swipe(Vector2 start, Vector2 step, int across, Vector2 line, int lines) => i =>
    {
        int k = i % (across * lines);
        return start + step * (k % across) + line * (k / across);
    };

    /// <summary>The tilt, one way for a second and the other the next.</summary>
    private static void Rocking(ScriptedInput input, int frame)
    {
        if (frame % 60 == 0) input.Tilt(frame / 60 % 2 == 0 ? 1.2f : -1.2f, (frame / 120 % 2 == 0 ? 0.5f : -0.5f));
    }

    private static void Measure(string scene, int frames, Func<int, Vector2> finger, Action<ScriptedInput, int>? tilt = null)
    {
        const int warmup = 600;
        var dir = Path.Combine(Path.GetTempPath(), "vorthane-bench", Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(dir, seed: 3);
        host.Start(scene);
        var scale = new Vector2(Screen.Width / 1080f, Screen.Height / 1920f);
        var mix = new double[frames];
        long allocated = 0, mixAllocated = 0;
        int allocating = 0, peak = 0;
        for (int i = 0; i < warmup + frames; i++)
        {
            // Two frames on each place, lifted every so often: enough pressing to keep the toy sounding.
            var at = finger(i / 2) * scale;
            if (i % 48 == 47) host.Input.Release(at);
            else if (i % 48 == 0) host.Input.Press(at);
            else host.Input.MoveTo(at);
            tilt?.Invoke(host.Input, i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (host.Scene?.Name != scene) { host.Start(scene); continue; }
            if (i < warmup) continue;
            mix[i - warmup] = Audio.Mixer.LastMixTicks * 1e6 / Stopwatch.Frequency;
            peak = Math.Max(peak, Audio.Mixer.ActiveVoices);
            allocated += bytes;
            mixAllocated += Audio.Mixer.LastMixBytes;
            if (bytes > 0) allocating++;
        }
        Array.Sort(mix);
        Console.WriteLine($"{scene}: sound mix per frame mean {mix.Average():F1} µs, p99 {mix[(int)(frames * 0.99)]:F1} µs, max {mix[^1]:F1} µs; " +
            $"up to {peak} voices; the mixer allocated {mixAllocated} B in all; the whole frame {(double)allocated / frames:F1} B on average ({100.0 * allocating / frames:F1} % of frames)");
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
