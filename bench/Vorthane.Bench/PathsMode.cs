using System.Security.Cryptography;
using System.Text;
using Vorthane.Engine;

namespace Vorthane.Bench;

/// <summary>
/// Where a scene's bodies go under the scripted finger: every 2D and 3D rigidbody's transform,
/// bit for bit, every hundredth frame, then the info log, with one fingerprint of it all. A change
/// meant to make the physics faster and nothing else must leave the fingerprint as it was.
/// </summary>
internal static class PathsMode
{
    public static int Run(string[] args)
    {
        var scenes = Cli.Positional(args, "--frames", "--seed", "--out");
        if (scenes.Count == 0) scenes = Cli.AllScenes();
        int frames = Cli.Int(args, "--frames", 1500);
        int seed = Cli.Int(args, "--seed", 7);
        int outAt = Array.IndexOf(args, "--out");
        string? folder = outAt >= 0 && outAt + 1 < args.Length ? args[outAt + 1] : null;
        foreach (var scene in scenes)
        {
            using var stage = new Stage(seed);
            if (!stage.Open(scene)) { Console.WriteLine($"{scene}: does not open"); continue; }
            var text = new StringBuilder();
            for (int f = 1; f <= frames; f++)
            {
                stage.Step(played: true);
                if (f % 100 != 0 && f != frames) continue;
                foreach (var root in stage.Host.Scene!.RootObjects)
                    foreach (var rb in root.GetBehavioursInChildren<PhysicsBody>(includeInactive: true))
                        Append(text, f, rb.Transform);
            }
            foreach (var line in stage.Host.Memory.Lines(LogLevel.Info)) text.Append("log ").Append(line).Append('\n');
            var all = text.ToString();
            var print = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(all)))[..16];
            if (folder is not null) File.WriteAllText(Path.Combine(folder, $"paths-{scene}.txt"), all);
            Console.WriteLine($"{scene} {frames} frames {print}");
        }
        return 0;
    }

    private static void Append(StringBuilder text, int frame, Transform t)
    {
        var p = t.LocalPosition;
        var q = t.LocalRotation;
        text.Append(frame).Append(' ').Append(t.SceneObject.Name);
        foreach (var v in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
            text.Append(' ').Append(BitConverter.SingleToInt32Bits(v));
        text.Append('\n');
    }
}
