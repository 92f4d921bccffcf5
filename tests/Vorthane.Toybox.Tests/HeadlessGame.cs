using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;

namespace Vorthane.Toybox.Tests;

/// <summary>
/// The whole game, headless, opened on one of its own scenes with a fresh data directory, on a
/// phone's 1080 × 1920 screen unless told another size. The host's
/// start resets the game; <paramref name="beforeStart"/> then sets what the test wants for the run
/// (services, clock, channel) before the first scene is built.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public HeadlessHost Host { get; }

    public HeadlessGame(string scene, int seed = 1, string? dataDirectory = null, Action? beforeStart = null, int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(dataDirectory, seed, screenWidth: width, screenHeight: height);
        beforeStart?.Invoke();
        Assert.True(Host.Start(scene), $"scene {scene} should load");
    }

    public ScriptedInput Input => Host.Input;
    public MemoryLogSink Log => Host.Memory;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Where a world point shows on the screen, in pixels with y up.</summary>
    public static Vector2 ScreenOf(Vector3 world) => Camera.Main!.WorldToScreenPoint(world).XY();

    /// <summary>A finger press on a world point, held for one frame and lifted on the next.</summary>
    public void TapWorld(Vector3 world)
    {
        var at = ScreenOf(world);
        Input.Press(at);
        Step();
        Input.Release(at);
        Step();
    }

    public void Dispose() => Host.Dispose();
}
