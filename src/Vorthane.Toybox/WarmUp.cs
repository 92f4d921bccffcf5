using System.Diagnostics;
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Sound;
using Vorthane.Toys;
using Vorthane.Toys.Common;

namespace Vorthane;

/// <summary>
/// What the game does once as it starts, before its first scene, so that no toy's first opening
/// stalls. The first time a process opens a toy it pays for much more than the toy: its sounds are
/// synthesized, and the runtime loads the types, resolves the precompiled code and compiles the
/// generic code that the scene's build, its first physics steps and its first touches run through.
/// A second opening costs a tenth of the first. So the game makes every sound on the machine's
/// cores and, meanwhile, rehearses: a throwaway game of its own, in a folder of its own that is
/// deleted after, opens the menu and every toy, touches each and goes back. The real game's host
/// starts afterwards from a clean slate (every host puts the process-wide state back), so the
/// rehearsal leaves nothing behind but warm code and made sounds: a replay plays exactly as it
/// would without it.
/// </summary>
public static class WarmUp
{
    /// <summary>How long the warm-up took, and what stopped it early (null when nothing did).</summary>
    public readonly record struct Result(TimeSpan Elapsed, string? Failure);

    /// <summary>
    /// Makes every sound and rehearses every toy; call it before the game's own host starts. The
    /// rehearsal's folder is made under <paramref name="under"/> (the system's temporary folder
    /// when null) and deleted after.
    /// </summary>
    public static Result Run(string? under = null)
    {
        ToyboxGame.RegisterAll();
        long start = Stopwatch.GetTimestamp();
        var sounds = Task.Run(MakeSounds);
        string? failure = null;
        try { Rehearse(under ?? Path.Combine(Path.GetTempPath(), "vorthane-warm-up")); }
        catch (Exception ex) when (ex is not OutOfMemoryException) { failure = $"{ex.GetType().Name}: {ex.Message}"; }
        try { sounds.Wait(); }
        catch (AggregateException ex) { failure ??= $"making the sounds: {ex.GetBaseException().Message}"; }
        // The rehearsal's scenes are garbage now: collected here, at start, not by a collection
        // that would fall due in the middle of the first toy's opening.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return new Result(Stopwatch.GetElapsedTime(start), failure);
    }

    /// <summary>Every sound of the menu, the shared celebration and the toys, made side by side; safe on any thread.</summary>
    public static void MakeSounds()
    {
        var makers = new List<Action> { ShellSounds.Prepare, CelebrationSounds.Cheer.Prepare };
        // Each material's takes are a set of their own, and the largest sets of the game: one worker each.
        foreach (var material in Enum.GetValues<ImpactMaterial>()) makers.Add(() => Impacts.Prepare(material));
        foreach (var toy in ToyRegistry.All)
            if (toy.Sounds is { } make) makers.Add(make);
        Parallel.ForEach(makers, make => make());
    }

    /// <summary>Where the rehearsal touches each toy, as shares of the screen: the middle, then a drag across.</summary>
    private static readonly Vector2[] Touches = [new(0.5f, 0.45f), new(0.3f, 0.6f), new(0.7f, 0.3f)];

    private const float Frame = 1f / 60f;

    private static void Rehearse(string under)
    {
        var dir = Path.Combine(under, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var input = new ScriptedInput();
            using var host = new EngineHost(new EngineOptions { DataDirectory = dir, Seed = 1, Input = input, LogToConsole = false, LogToFile = false });
            if (!host.Start(ToyboxGame.MainScene)) return;
            Steps(host, 3);
            foreach (var toy in ToyRegistry.All)
            {
                SceneManager.LoadScene(toy.SceneName);
                Steps(host, 3);
                foreach (var at in Touches)
                {
                    var screen = at * new Vector2(Screen.Width, Screen.Height);
                    input.Press(screen);
                    Steps(host, 2);
                    for (int i = 1; i <= 4; i++)
                    {
                        input.MoveTo(screen + new Vector2(i * 30, -i * 20));
                        Steps(host, 1);
                    }
                    input.Release(screen + new Vector2(150, -100));
                    Steps(host, 2);
                }
                SceneManager.LoadScene(ToyboxGame.MainScene);
                Steps(host, 2);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static void Steps(EngineHost host, int frames)
    {
        for (int i = 0; i < frames; i++) host.Step(Frame);
    }
}
