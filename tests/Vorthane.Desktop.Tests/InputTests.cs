/*
 * Feeds made-up input events to an EngineHost and, after each step, reads what the static engine
 * input reports; other tests take events through their file format, or check stick steps and the
 * mapping between reference units and the screen. HostWith builds the host and keeps it in a field
 * so that Dispose can end it. The first Step plays the events of frame 0, the second those of
 * frame 1, and so on, so the number of steps before a check decides which events have been seen.
 */
using System.Numerics;
using Vorthane.Desktop.Input;
using Vorthane.Engine;
using EngineInput = Vorthane.Engine.Input;

namespace Vorthane.Desktop.Tests;

/// <summary>Input events, their file, and what the engine makes of them frame by frame.</summary>
public sealed class InputTests : IDisposable
{
    private readonly string folder = GameProcess.NewFolder();
    private EngineHost? host;

    /// <summary>A host of the given screen size fed by these events; its frames start at 0.</summary>
    private EngineHost HostWith(int width, int height, params InputEvent[] events)
    {
        // The input needs a callback into the host, and the host needs the input to be built. The
        // lambda captures this variable, not its value, so it finds the host once it is assigned,
        // and a call before that does nothing.
        EngineHost? self = null;
        var input = new EventInput(new ReplayEvents(events), () => self?.ReleasePointer());
        host = self = new EngineHost(new EngineOptions
        {
            DataDirectory = folder, Input = input, LogToConsole = false, LogToFile = false, ScreenWidth = width, ScreenHeight = height,
        });
        return host;
    }

    /// <summary>
    /// Values such as 271.2 have no exact binary form, so they show that the text in the file keeps
    /// enough digits to give back the same float.
    /// </summary>
    [Theory]
    [InlineData(InputEventKind.PointerDown, 271.2f, 1766.4f, null)]
    [InlineData(InputEventKind.PointerMove, 0f, 1920f, null)]
    [InlineData(InputEventKind.PointerUp, 1080f, 0f, null)]
    [InlineData(InputEventKind.PointerCancel, 0f, 0f, null)]
    [InlineData(InputEventKind.KeyDown, 0f, 0f, InputEvent.Back)]
    [InlineData(InputEventKind.KeyUp, 0f, 0f, InputEvent.Back)]
    [InlineData(InputEventKind.Tilt, -0.5f, 12f, null)]
    [InlineData(InputEventKind.Scroll, 1.5f, 0f, null)]
    public void Every_kind_of_event_survives_its_file(InputEventKind kind, float x, float y, string? key)
    {
        var e = new InputEvent(42, kind, x, y, key);
        var path = Path.Combine(folder, "one.jsonl");
        File.WriteAllText(path, InputEventFile.Format(e) + "\n");

        Assert.Equal([e], InputEventFile.Read(path));
    }

    [Theory]
    [InlineData(InputEvent.ArrowLeft, -1, 0, false)]
    [InlineData(InputEvent.ArrowRight, 1, 0, false)]
    [InlineData(InputEvent.ArrowUp, 0, 1, false)]
    [InlineData(InputEvent.ArrowDown, 0, -1, false)]
    [InlineData(InputEvent.Submit, 0, 0, true)]
    public void Arrow_and_enter_keys_reach_the_game_as_one_frame_of_navigation_or_a_press(string key, int x, int y, bool submit)
    {
        // The key goes down on frame 1, so the first step must show nothing, the second the
        // navigation or the press, and the third nothing again.
        var h = HostWith(540, 960, new InputEvent(1, InputEventKind.KeyDown, Key: key), new InputEvent(2, InputEventKind.KeyUp, Key: key));
        h.Step(1f / 60);
        Assert.Equal(Vector2.Zero, EngineInput.Navigate);
        h.Step(1f / 60);
        Assert.Equal(new Vector2(x, y), EngineInput.Navigate);
        Assert.Equal(submit, EngineInput.SubmitPressed);
        Assert.False(EngineInput.BackPressed);
        h.Step(1f / 60);
        Assert.Equal(Vector2.Zero, EngineInput.Navigate);
        Assert.False(EngineInput.SubmitPressed);

        var path = Path.Combine(folder, "keys.jsonl");
        File.WriteAllText(path, "{\"frame\":1,\"type\":\"keyDown\",\"key\":\"" + key + "\"}\n");
        Assert.Equal(key, InputEventFile.Read(path)[0].Key); // a replay can carry them
    }

    /// <summary>
    /// The dead zone is not pinned exactly: 0.2 on the stronger axis gives no step and 0.5 gives
    /// one. The weaker axis is dropped, so the result is never diagonal.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f, 0, 0)]   // resting near the middle: no step
    [InlineData(0.9f, 0.3f, 1, 0)]   // mostly right
    [InlineData(-0.2f, -0.8f, 0, -1)] // mostly down (y up)
    [InlineData(0.5f, 0.5f, 1, 0)]   // a tie goes across
    public void A_leaning_stick_steps_toward_its_stronger_axis(float sx, float sy, int x, int y) =>
        Assert.Equal(new Vector2(x, y), WindowEvents.StickStep(new Vector2(sx, sy)));

    /// <summary>
    /// The cases are JSON that is cut off, a negative frame, an unknown type and a key event
    /// without its key.
    /// </summary>
    [Theory]
    [InlineData("{\"frame\":3,\"type\":\"pointerDown\"", 2)]
    [InlineData("{\"frame\":-1,\"type\":\"pointerUp\",\"x\":1,\"y\":2}", 2)]
    [InlineData("{\"frame\":3,\"type\":\"jump\"}", 2)]
    [InlineData("{\"frame\":3,\"type\":\"keyDown\"}", 2)]
    public void A_bad_line_is_refused_with_its_line_number(string bad, int line)
    {
        // A good line comes first, so the reported number 2 has to come from counting lines.
        var path = Path.Combine(folder, "bad.jsonl");
        File.WriteAllText(path, "{\"frame\":1,\"type\":\"pointerDown\",\"x\":1,\"y\":2}\n" + bad + "\n");

        var error = Assert.Throws<FormatException>(() => InputEventFile.Read(path));
        Assert.Contains($"bad.jsonl:{line}:", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Notes_and_blank_lines_are_skipped_and_events_come_in_frame_order()
    {
        var path = Path.Combine(folder, "notes.jsonl");
        // Frame 2 is written after a frame 9 event and must be moved ahead of it, but the two
        // events of frame 9 must keep their order in the file. A sort that is not stable could
        // turn this release and new press around.
        File.WriteAllText(path, "# a note\n\n{\"frame\":9,\"type\":\"pointerUp\",\"x\":1,\"y\":1}\n{\"frame\":2,\"type\":\"pointerDown\",\"x\":1,\"y\":1}\n{\"frame\":9,\"type\":\"pointerDown\",\"x\":5,\"y\":5}\n");

        var events = InputEventFile.Read(path);

        Assert.Equal([(2, InputEventKind.PointerDown), (9, InputEventKind.PointerUp), (9, InputEventKind.PointerDown)],
            events.Select(e => (e.Frame, e.Kind)));
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_still_clicks()
    {
        // Events are placed in reference units of 1080 × 1920, so on this screen of half that size
        // (540, 960) arrives as the mouse position (270, 480).
        var h = HostWith(540, 960, InputEvent.Down(1, new Vector2(540, 960)), InputEvent.Up(1, new Vector2(540, 960)));

        h.Step(1f / 60);
        Assert.False(EngineInput.GetMouseButtonDown(0), "nothing happens before the event's frame");
        h.Step(1f / 60);
        Assert.True(EngineInput.GetMouseButtonDown(0) && EngineInput.GetMouseButtonUp(0), "the quick click went down and up");
        Assert.Equal(new Vector2(270, 480), EngineInput.MousePosition);
        h.Step(1f / 60);
        Assert.False(EngineInput.GetMouseButtonDown(0) || EngineInput.PointerHeld, "and it is over the next frame");
    }

    [Fact]
    public void Losing_focus_lets_go_of_a_held_pointer_without_a_release()
    {
        // Frame 1 has no event, so the second step shows that the pointer stays held by itself
        // until the cancel on frame 2.
        var h = HostWith(540, 960, InputEvent.Down(0, new Vector2(100, 100)), new InputEvent(2, InputEventKind.PointerCancel));

        h.Step(1f / 60);
        h.Step(1f / 60);
        Assert.True(EngineInput.PointerHeld);
        h.Step(1f / 60);
        Assert.False(EngineInput.PointerHeld, "the finger is gone");
        Assert.False(EngineInput.GetMouseButtonUp(0), "without a release that could click what it was over");
    }

    [Fact]
    public void Back_lasts_one_frame_and_tilt_stays_until_it_changes()
    {
        var h = HostWith(540, 960, new InputEvent(0, InputEventKind.KeyDown, Key: InputEvent.Back), new InputEvent(0, InputEventKind.Tilt, 0.6f, 0));

        h.Step(1f / 60);
        Assert.True(EngineInput.BackPressed);
        // The expected vector has length 1: with 0.6 across, 0.36 + 0.64 = 1 leaves -0.8 for z.
        // The tolerance absorbs the rounding of the root.
        Assert.Equal(new Vector3(0.6f, 0, -0.8f), EngineInput.Acceleration, new Vector3Comparer(1e-4f));
        h.Step(1f / 60);
        Assert.False(EngineInput.BackPressed);
        Assert.Equal(0.6f, EngineInput.Acceleration.X, 4);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(800, 2400)]
    public void Reference_units_cover_the_fitted_canvas_in_any_window(int width, int height)
    {
        // Called for its effect: the new host sets the screen size that ReferenceSpace works with.
        HostWith(width, height);
        // The smaller ratio makes the whole canvas fit, and it stays centred. For 1920 × 1080 the
        // scale is 0.5625, so the corner (1080, 1920) lands at (960 + 303.75, 540 + 540), which is
        // (1263.75, 1080): the full height, with space left at the sides.
        float scale = MathF.Min(width / 1080f, height / 1920f);

        Assert.Equal(new Vector2(width / 2f, height / 2f), ReferenceSpace.ToScreen(new Vector2(540, 960)));
        Assert.Equal(new Vector2(width / 2f + 540 * scale, height / 2f + 960 * scale), ReferenceSpace.ToScreen(new Vector2(1080, 1920)));
        var p = new Vector2(123.5f, 1700.25f);
        // Going there and back multiplies and divides by the scale, so this comparison allows for
        // rounding.
        Assert.Equal(p, ReferenceSpace.FromScreen(ReferenceSpace.ToScreen(p)), new Vector2Comparer(1e-3f));
    }

    /// <summary>
    /// Vectors closer than the tolerance count as equal, so they must share a hash code; a constant
    /// is the simple way to guarantee that.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }

    public void Dispose()
    {
        // The host uses the folder as its data directory, so it is closed before the folder is
        // deleted. Tests that work on files alone leave it null.
        host?.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
