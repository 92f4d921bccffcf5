using System.Diagnostics;

namespace Vorthane.Engine;

public sealed record EngineOptions
{
    public string? DataDirectory { get; init; }
    /// <summary>The game's folder under the user's application data (for example "Vorthane/Toybox"), used when no data directory is given.</summary>
    public string? AppFolder { get; init; }
    public int? Seed { get; init; }
    public IInputSource? Input { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    public bool LogToConsole { get; init; } = true;
    public bool LogToFile { get; init; } = true;
    public IEnumerable<ILogSink> ExtraSinks { get; init; } = [];

    /// <summary>
    /// A line written before anything else reaches the log (the host's build and platform), so it
    /// heads the log even when loading the preferences has something to say.
    /// </summary>
    public string? FirstLogLine { get; init; }
}

/// <summary>
/// Owns the engine's process-wide state and steps it one frame at a time. A new host starts from a
/// clean slate (<see cref="ProcessState"/>: the engine's statics and those the game registered), so
/// each test gets its own world.
/// </summary>
public class EngineHost : IDisposable
{
    /// <summary>Physics steps one frame may run; beyond this the simulation slows rather than spirals.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    private readonly IInputSource input;
    private readonly RawInput raw = new();
    private double accumulator;
    private bool disposed;

    public EngineHost(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var dataDirectory = options.DataDirectory ?? Engine.DataDirectory.UserFolder(options.AppFolder
            ?? throw new ArgumentException("a host needs a data directory or the game's folder under the user's application data", nameof(options)));
        ProcessState.ResetAll();
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);

        Engine.DataDirectory.Use(dataDirectory);
        if (options.LogToConsole) Log.AddSink(new ConsoleLogSink());
        if (options.LogToFile) Log.AddSink(new RollingFileLogSink(Engine.DataDirectory.Path));
        foreach (var sink in options.ExtraSinks) Log.AddSink(sink);
        if (options.FirstLogLine is { } first) Log.Info(first);

        Engine.DataDirectory.RemoveStaleTemporaryFiles();
        Preferences.Load();
        GameRandom.Reseed(options.Seed);
        // The sounds draw from their own stream, so a sound played never changes what a toy draws.
        Audio.Reset(options.Seed ?? System.Random.Shared.Next());
        input = options.Input ?? new ScriptedInput();
    }

    /// <summary>Time spent in the last frame's physics steps, in stopwatch ticks (for benchmarks).</summary>
    public long LastPhysicsTicks { get; private set; }

    public Scene? Scene => SceneManager.ActiveScene;

    /// <summary>Builds the first scene at once. False (with an error line) when there is no such scene.</summary>
    public bool Start(string sceneName) => SceneManager.LoadNow(sceneName);

    /// <summary>
    /// One frame. The stages run in a fixed order so that every behaviour sees the same world:
    /// input is frozen first; before-first-frame steps come next so new behaviours are ready before
    /// anything asks them; physics runs before pointer events so picks see this frame's bodies; the
    /// per-frame steps then react to both; routines come after so a routine waiting one frame sees
    /// the frame's effects; destroys and scene loads wait until nothing is running.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Time.BeginFrame(realDeltaSeconds);

        input.Poll(raw);
        Vorthane.Engine.Input.State.Update(raw);
        raw.ClearEdges();

        var scene = SceneManager.ActiveScene;
        if (scene is not null)
        {
            Canvas.FitAll();
            Camera.FitAll();
            // Against the layout just fitted: a press that lands on UI is the UI's, not the world's.
            var ui = scene.FindModule<UiEventSystem>();
            Vorthane.Engine.Input.State.DecidePointerOwner(ui is null ? static _ => false : ui.LandsOnUi);
            scene.RunBeforeFirstFrame();
            RunPhysics(scene);
            scene.RunPointer();
            scene.RunFrame();
            scene.RunRoutines();
            scene.CommitDestroys();
        }
        SceneManager.CommitPendingLoad();
        // A loop belongs to the scene that started it: a toy left mid-whirr leaves no hum behind.
        if (SceneManager.ActiveScene != scene) Audio.Mixer.StopLoops();
        // Last, so everything the frame played is in this frame's samples.
        Audio.Mixer.Advance(realDeltaSeconds);
    }

    private void RunPhysics(Scene scene)
    {
        long start = Stopwatch.GetTimestamp();
        accumulator += Time.FrameDeltaTime;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (accumulator >= step - 1e-6 && steps < MaxPhysicsStepsPerFrame)
        {
            Time.InPhysicsStep = true;
            try { scene.RunPhysicsStep(step); }
            finally { Time.InPhysicsStep = false; }
            accumulator -= step;
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame) accumulator = 0;
        // Frames and steps do not keep time together (60 against 50 a second): bodies are drawn
        // between their last two steps by how far the frame's time runs past the last one.
        scene.RunAfterPhysics((float)Math.Clamp(accumulator / step, 0, 1));
        LastPhysicsTicks = Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Lets go of every finger, as when the window loses focus.</summary>
    public void ReleasePointer() => Vorthane.Engine.Input.State.Reset();

    public virtual void Dispose()
    {
        if (disposed) return;
        disposed = true;
        SceneManager.Reset();
        Audio.Mixer.ClearOutputs();
        Log.ClearSinks();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A host with no window and a fixed frame time, for tests, benchmarks and soak runs.</summary>
public sealed class HeadlessHost : EngineHost
{
    private readonly string? ownedDirectory;

    public HeadlessHost(string? dataDirectory = null, int? seed = 1, float frameTime = 1f / 60f, bool logToConsole = false, int screenWidth = 1080, int screenHeight = 1920)
        : this(dataDirectory ?? NewTempDirectory(), dataDirectory is null, seed, frameTime, logToConsole, screenWidth, screenHeight) { }

    private HeadlessHost(string dir, bool owned, int? seed, float frameTime, bool logToConsole, int w, int h)
        : this(dir, owned, seed, frameTime, new ScriptedInput(), new MemoryLogSink(), logToConsole, w, h) { }

    private HeadlessHost(string dir, bool owned, int? seed, float frameTime, ScriptedInput input, MemoryLogSink memory, bool logToConsole, int w, int h)
        : base(new EngineOptions
        {
            DataDirectory = dir,
            Seed = seed,
            Input = input,
            LogToConsole = logToConsole,
            LogToFile = true,
            ExtraSinks = [memory],
            ScreenWidth = w,
            ScreenHeight = h,
        })
    {
        FrameTime = frameTime;
        Input = input;
        Memory = memory;
        ownedDirectory = owned ? dir : null;
    }

    public float FrameTime { get; set; }
    public ScriptedInput Input { get; }
    public MemoryLogSink Memory { get; }
    public string DataPath => Engine.DataDirectory.Path;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Step(FrameTime);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 1));
    }

    /// <summary>Steps until the condition holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(FrameTime);
        }
        return condition();
    }

    private static string NewTempDirectory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorthane-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public override void Dispose()
    {
        base.Dispose();
        if (ownedDirectory is not null)
        {
            try { Directory.Delete(ownedDirectory, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
