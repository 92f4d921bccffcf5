using Vorthane.Engine;
using Vorthane.Testing;

namespace Vorthane.Engine.Tests;

/// <summary>
/// A headless engine with one scene built by the test, which brings its own camera where it needs
/// one. Every test gets a fresh host and data directory (<see cref="TestStage"/>); steps go through
/// <see cref="Step"/> so a test reads as a story of frames.
/// </summary>
public sealed class World : IDisposable
{
    public HeadlessHost Host { get; }
    /// <summary>The name the test's scene was registered under.</summary>
    public string SceneName { get; }

    public World(Action<Scene> build, string? dataDirectory = null, Action? beforeStart = null)
    {
        Host = TestStage.Start("test-scene", build, dataDirectory, camera: false, beforeStart: beforeStart is null ? null : _ => beforeStart());
        SceneName = Host.Scene!.Name;
    }

    public Scene Scene => SceneManager.ActiveScene!;
    public ScriptedInput Input => Host.Input;
    public MemoryLogSink Log => Host.Memory;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every step it receives into a shared journal, as "name:step".</summary>
public class Recorder : Behaviour
{
    public List<string> journal = [];
    public string label = "";

    private void Note(string step) => journal.Add($"{label}:{step}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnBeforeFirstFrame() => Note("first");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnDestroy() => Note("destroy");
}
