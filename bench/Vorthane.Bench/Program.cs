using System.Diagnostics;
using System.Numerics;
using Vorthane;
using Vorthane.Engine;

// Runs a scene headless under a random finger and reports what a frame costs.
//   dotnet run -c Release --project bench/Vorthane.Bench -- [scene] [frames] [seed] [idle]
// With "idle" nobody touches the screen: what is left is the steady state, which should make no garbage.
if (args.Length > 0 && args[0] == "audio") return AudioBench.Run(args[1..]);
var sceneName = args.Length > 0 ? args[0] : "翻翻乐";
int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 6000;
int seed = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 7;
bool idle = args.Length > 3 && args[3] == "idle";
const int warmup = 300;

ToyboxGame.RegisterAll();
var dir = Path.Combine(Path.GetTempPath(), "vorthane-bench", Guid.NewGuid().ToString("N"));
using var host = new HeadlessHost(dir, seed: seed);
if (!host.Start(sceneName))
{
    Console.Error.WriteLine($"no scene named {sceneName}");
    return 1;
}

var script = new FingerScript(host.Input, seed);
var costs = new double[frames];
long physicsTicks = 0, totalTicks = 0, allocated = 0;
int allocatingFrames = 0;
int reopened = 0;
for (int i = 0; i < warmup + frames; i++)
{
    if (!idle) script.Next();
    long before = GC.GetAllocatedBytesForCurrentThread();
    long start = Stopwatch.GetTimestamp();
    host.Step();
    long ticks = Stopwatch.GetTimestamp() - start;
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    // The finger goes anywhere, the way back to the menu included; what is measured is the scene
    // asked for, so a frame that left it is run again in a freshly opened one.
    if (host.Scene?.Name != sceneName)
    {
        host.Start(sceneName);
        reopened++;
        i--;
        continue;
    }
    if (i < warmup) continue;
    costs[i - warmup] = ticks * 1e6 / Stopwatch.Frequency;
    totalTicks += ticks;
    physicsTicks += host.LastPhysicsTicks;
    allocated += bytes;
    if (bytes > 0) allocatingFrames++;
}

Array.Sort(costs);
var mean = costs.Average();
var p99 = costs[(int)Math.Min(costs.Length - 1, Math.Ceiling(costs.Length * 0.99) - 1)];
Console.WriteLine($"scene {sceneName}: {frames} frames after {warmup} warm-up, seed {seed}{(idle ? ", nobody touching" : "")}");
Console.WriteLine($"mean frame cost   {mean,10:F1} µs");
Console.WriteLine($"99th percentile   {p99,10:F1} µs");
Console.WriteLine($"max               {costs[^1],10:F1} µs");
Console.WriteLine($"allocated / frame {(double)allocated / frames,10:F1} bytes");
Console.WriteLine($"frames allocating {100.0 * allocatingFrames / frames,10:F1} %  (the rest allocate nothing)");
if (reopened > 0) Console.WriteLine($"reopened          {reopened,10} times (the finger left the scene)");
Console.WriteLine($"physics share     {(totalTicks == 0 ? 0 : 100.0 * physicsTicks / totalTicks),10:F1} %");
try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
return 0;

/// <summary>A restless finger: presses, drags and flicks at random places, and tilts the device now and then.</summary>
internal sealed class FingerScript(ScriptedInput input, int seed)
{
    private readonly Random random = new(seed);
    private int holdFrames;
    private Vector2 at;
    private Vector2 velocity;

    public void Next()
    {
        if (holdFrames > 0)
        {
            holdFrames--;
            at += velocity;
            at = Vector2.Clamp(at, Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
            if (holdFrames == 0) input.Release(at); else input.MoveTo(at);
            return;
        }
        if (random.NextDouble() < 0.1)
        {
            at = new Vector2((float)random.NextDouble() * Screen.Width, (float)random.NextDouble() * Screen.Height);
            velocity = random.NextDouble() < 0.5 ? Vector2.Zero : new Vector2((float)(random.NextDouble() - 0.5) * 80, (float)(random.NextDouble() - 0.5) * 80);
            holdFrames = 1 + random.Next(30);
            input.Press(at);
        }
        if (random.NextDouble() < 0.02)
            input.Tilt((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));
    }
}
