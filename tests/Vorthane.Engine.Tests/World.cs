using Vorthane.Engine;

namespace Vorthane.Engine.Tests;

/// <summary>
/// A headless engine with one scene built by the test. Every test gets a fresh host and data
/// directory; steps go through <see cref="Step"/> so a test reads as a story of frames.
/// </summary>
public sealed class World : IDisposable
{
    private static int counter;

    public HeadlessHost Host { get; }
    public string SceneName { get; }

    public World(Action<Scene> build, string? dataDirectory = null, Action? beforeStart = null)
    {
        Host = new HeadlessHost(dataDirectory);
        beforeStart?.Invoke();
        SceneName = "test-scene-" + Interlocked.Increment(ref counter);
        SceneManager.Register(SceneName, build);
        Assert.True(Host.Start(SceneName), "the test scene should load");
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
