using System.Numerics;
using Vorthane.Desktop.Input;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Tap.PinchBubbles;
using Vorthane.Toys.Tap.Tumbling;

namespace Vorthane.Desktop.Tests;

/// <summary>
/// A session recorded in one window and played back in windows of other shapes: the reference
/// canvas is the one mapping from the window, so every recorded press lands on the same thing.
/// </summary>
public sealed class ReplayShapeTests : IDisposable
{
    private readonly string folder = GameProcess.NewFolder();

    /// <summary>The game headless behind the desktop's own event input, the way the window feeds it.</summary>
    private sealed class Session : IDisposable
    {
        public EngineHost Host { get; }
        public MemoryLogSink Log { get; } = new();

        public Session(string folder, string scene, int width, int height, IInputEventSource source, Action<InputEvent>? listener = null)
        {
            EngineHost? self = null;
            var input = new EventInput(source, () => self?.ReleasePointer()) { Listener = listener };
            Host = self = new EngineHost(new EngineOptions
            {
                DataDirectory = Path.Combine(folder, $"data-{width}x{height}-{Guid.NewGuid():N}"), Input = input, Seed = 7,
                LogToConsole = false, LogToFile = false, ExtraSinks = [Log], ScreenWidth = width, ScreenHeight = height,
            });
            GameManager.instance = null;
            ToyboxGame.RegisterAll();
            Assert.True(Host.Start(scene));
        }

        public void Step(int frames)
        {
            for (int i = 0; i < frames; i++) Host.Step(1f / 60f);
        }

        public void Dispose() => Host.Dispose();
    }

    private sealed class NoEvents : IInputEventSource
    {
        public void Read(int frame, List<InputEvent> into) { }
    }

    private static List<T> All<T>() where T : Behaviour
    {
        var list = new List<T>();
        foreach (var b in SceneManager.ActiveScene!.EnumerateBehaviours<T>()) list.Add(b);
        return list;
    }

    private static Vector2 ReferenceOfWorld(Vector3 world) => ReferenceSpace.FromScreen(Camera.Main!.WorldToScreenPoint(world).XY());

    private static Vector2 ReferenceOfUi(SceneObject obj) => ReferenceSpace.FromScreen(obj.RectTransform!.WorldRect.Center);

    /// <summary>Where the player pressed, found in the recording window: two cards and the sound switch, or three bubbles and the switch.</summary>
    private static List<Vector2> Targets(string scene)
    {
        var panel = All<CommonInGamePanel>().Single();
        var sound = ReferenceOfUi(panel.audioOpenBtn!.SceneObject);
        if (scene == SceneInfo.TUMBLING)
        {
            var cards = All<Tumbling>();
            return [ReferenceOfWorld(cards[0].Transform.Position), ReferenceOfWorld(cards[^1].Transform.Position), sound];
        }
        var bubbles = All<Bubble>();
        return [ReferenceOfUi(bubbles[0].SceneObject), ReferenceOfUi(bubbles[bubbles.Count / 2].SceneObject), ReferenceOfUi(bubbles[^1].SceneObject), sound];
    }

    /// <summary>What the presses did: the cards turned (by the log), the bubbles popped, the sound switch's face.</summary>
    private static string Outcome(Session session)
    {
        var clicks = session.Log.Entries.Where(e => e.Message.StartsWith("click ID:", StringComparison.Ordinal)).Select(e => e.Message);
        var popped = All<Bubble>().Select((b, i) => (b, i)).Where(x => x.b.innerImg!.SceneObject.ActiveSelf).Select(x => "bubble " + x.i);
        var panel = All<CommonInGamePanel>().Single();
        return string.Join(", ", clicks.Concat(popped).Append(panel.audioOpenBtn!.SceneObject.ActiveSelf ? "sound on" : "sound off"));
    }

    public static TheoryData<string, int, int> ToysAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { SceneInfo.TUMBLING, SceneInfo.PINCH_BUBBLES })
            foreach (var (w, h) in new[] { (540, 960), (450, 1000), (400, 1000), (1000, 600), (1920, 1080) })
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(ToysAndSizes))]
    public void A_replay_recorded_at_540x960_taps_the_same_things_in_another_window(string scene, int width, int height)
    {
        // Find the targets in the recording window.
        List<Vector2> targets;
        using (var look = new Session(folder, scene, 540, 960, new NoEvents()))
        {
            look.Step(2);
            targets = Targets(scene);
        }
        var script = new List<InputEvent>();
        for (int i = 0; i < targets.Count; i++)
        {
            int frame = 20 + i * 40;
            script.Add(InputEvent.Down(frame, targets[i]));
            script.Add(InputEvent.Up(frame + 3, targets[i]));
        }

        // Play it there, recording what the game was given.
        var recording = Path.Combine(folder, "recorded.jsonl");
        string recorded;
        using (var recorder = new InputRecorder(recording))
        using (var live = new Session(folder, scene, 540, 960, new ReplayEvents(script), recorder.Write))
        {
            live.Step(20 + targets.Count * 40 + 20);
            recorded = Outcome(live);
        }
        Assert.Contains(scene == SceneInfo.TUMBLING ? "click ID:" : "bubble ", recorded, StringComparison.Ordinal);
        Assert.EndsWith("sound off", recorded, StringComparison.Ordinal);

        // Play the recording back in the other window.
        using var replay = new Session(folder, scene, width, height, new ReplayEvents(InputEventFile.Read(recording)));
        replay.Step(20 + targets.Count * 40 + 20);
        Assert.Equal(recorded, Outcome(replay));
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
