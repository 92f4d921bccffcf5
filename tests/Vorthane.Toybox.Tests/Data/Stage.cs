using System.Numerics;
using Vorthane.Engine;
using Vorthane.Testing;

namespace Vorthane.Toybox.Tests;

/// <summary>
/// A headless engine with a bare scene of one camera and one object that can run routines: enough
/// for the data and tool helpers, which need a live scene but none of the game's scenes.
/// </summary>
public sealed class Stage : IDisposable
{
    public sealed class Runner : Behaviour;

    public Stage(Action<Scene>? build = null, string? dataDirectory = null) =>
        Host = TestStage.Start("data-stage", scene =>
        {
            new SceneObject("runner").AddBehaviour<Runner>();
            build?.Invoke(scene);
        }, dataDirectory);

    public HeadlessHost Host { get; }
    public MemoryLogSink Log => Host.Memory;
    public ScriptedInput Input => Host.Input;
    public string DataPath => Host.DataPath;
    public Runner Owner => SceneManager.ActiveScene!.FindBehaviours<Runner>().Single();

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Steps frames until the routine ends. File reads finish on another thread, so the frames are
    /// spaced a millisecond apart rather than spun; thirty seconds leaves a loaded machine room.
    /// </summary>
    public void StepUntilDone(Routine routine)
    {
        for (long until = Environment.TickCount64 + 30_000; !routine.IsDone && Environment.TickCount64 < until;)
        {
            Step();
            if (!routine.IsDone) Thread.Sleep(1);
        }
        Assert.True(routine.IsDone, "the routine should have ended");
    }

    /// <summary>Where a world point shows on the screen.</summary>
    public static Vector2 ScreenOf(Vector3 world) => Camera.Main!.WorldToScreenPoint(world).XY();

    public void Dispose() => Host.Dispose();
}
