using System.CommandLine;
using Vorthane;
using Vorthane.Engine;

namespace Vorthane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var scene = new Option<string>("--scene") { Description = "start in that scene", DefaultValueFactory = _ => ToyboxGame.MainScene };
        var frames = new Option<int?>("--frames") { Description = "quit after N frames" };
        var headless = new Option<bool>("--headless") { Description = "no window: step the engine only" };
        var dataDir = new Option<string?>("--data-dir") { Description = "data directory" };
        var seed = new Option<int?>("--seed") { Description = "seed of the random source" };
        var root = new RootCommand(ToyboxGame.WindowTitle) { scene, frames, headless, dataDir, seed };
        root.SetAction(parse =>
        {
            var options = new RunOptions(
                parse.GetValue(scene) ?? ToyboxGame.MainScene,
                parse.GetValue(frames),
                parse.GetValue(headless),
                parse.GetValue(dataDir),
                parse.GetValue(seed));
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        });
        return root.Parse(args).Invoke();
    }

    private static int RunHeadless(RunOptions o)
    {
        ToyboxGame.RegisterAll();
        using var host = new EngineHost(new EngineOptions { DataDirectory = o.DataDir, Seed = o.Seed });
        if (!host.Start(o.Scene)) return 1;
        int limit = o.Frames ?? 600;
        for (int i = 0; i < limit && !Platform.QuitRequested; i++) host.Step(1f / 60f);
        return 0;
    }

    private static int RunWindow(RunOptions o)
    {
        Console.Error.WriteLine("The window is not built yet; run with --headless.");
        return 2;
    }
}

internal sealed record RunOptions(string Scene, int? Frames, bool Headless, string? DataDir, int? Seed);
