using System.Globalization;
using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Desktop.Input;

/// <summary>Where a frame's input events come from: the window, or a replay file.</summary>
public interface IInputEventSource
{
    /// <summary>Adds the events of frame <paramref name="frame"/> (counted from 0) to <paramref name="into"/>.</summary>
    void Read(int frame, List<InputEvent> into);
}

/// <summary>
/// Turns a stream of input events into the engine's per-frame input. The live window and a replay
/// both come through here, and the recorder listens here, so a recording holds exactly what the
/// game was given and plays back to the same result.
/// </summary>
public sealed class EventInput(IInputEventSource source, Action? releasePointer = null) : IInputSource
{
    private readonly List<InputEvent> frameEvents = [];
    private bool held;
    private Vector2 reference;
    private Vector2 tilt;
    private int frame;

    /// <summary>Hears every event as it is applied, before the frame runs.</summary>
    public Action<InputEvent>? Listener { get; set; }

    public int Frame => frame;

    public void Poll(RawInput into)
    {
        frameEvents.Clear();
        source.Read(frame, frameEvents);
        bool tapped = false, back = false, pressedNow = false, submit = false;
        var navigate = Vector2.Zero;
        float scroll = 0;
        foreach (var e in frameEvents)
        {
            Listener?.Invoke(e with { Frame = frame });
            switch (e.Kind)
            {
                case InputEventKind.PointerDown: held = true; pressedNow = true; reference = e.Position; break;
                case InputEventKind.PointerMove: reference = e.Position; break;
                case InputEventKind.PointerUp:
                    // A press and its release inside one frame must still reach the game as a click.
                    if (held && pressedNow) tapped = true;
                    held = false;
                    reference = e.Position;
                    break;
                case InputEventKind.PointerCancel:
                    held = false;
                    releasePointer?.Invoke();
                    break;
                case InputEventKind.KeyDown:
                    if (e.Key == InputEvent.Back) back = true;
                    else if (e.Key == InputEvent.Submit) submit = true;
                    else navigate += InputEvent.StepOf(e.Key);
                    break;
                case InputEventKind.Tilt: tilt = e.Position; break;
                case InputEventKind.Scroll: scroll += e.X; break;
            }
        }
        frame++;

        into.PointerHeld = held;
        into.PointerPosition = ReferenceSpace.ToScreen(reference);
        into.PointerTapped = tapped;
        into.ScrollDelta = scroll;
        into.BackPressed = back;
        into.Navigate = navigate;
        into.SubmitPressed = submit;
        // The phone's z reading is what gravity leaves for it once x and y have their share.
        float z = -MathF.Sqrt(MathF.Max(0f, 1f - tilt.X * tilt.X - tilt.Y * tilt.Y));
        into.Acceleration = new Vector3(tilt.X, tilt.Y, z);
        into.ExtraContacts.Clear();
    }
}

/// <summary>Plays a recorded file back, frame by frame.</summary>
public sealed class ReplayEvents(IReadOnlyList<InputEvent> events) : IInputEventSource
{
    private int next;

    public bool Finished => next >= events.Count;

    /// <summary>The frame of the last event, so a run can be told to go a little past it.</summary>
    public int LastFrame => events.Count == 0 ? 0 : events[^1].Frame;

    public void Read(int frame, List<InputEvent> into)
    {
        while (next < events.Count && events[next].Frame <= frame) into.Add(events[next++]);
    }
}

/// <summary>
/// Writes the events the game receives to a replay file, one line each, as they happen. A write
/// that fails (a full disk) ends the recording with one error line; the game plays on, and the run
/// reports at exit that its recording is incomplete.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly string path;
    private TextWriter? writer;

    public InputRecorder(string path)
        : this(path, OpenFile(path)) { }

    /// <summary>A recorder writing to <paramref name="stream"/>, named <paramref name="path"/> in its messages.</summary>
    internal InputRecorder(string path, Stream stream)
    {
        this.path = path;
        var w = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        writer = w;
        // A note first, written at once: a target that takes no bytes at all (/dev/full, a full
        // disk) is found now, before the run, rather than at the first event.
        try { w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# {ToyboxGame.WindowTitle}: input recorded {DateTime.Now:yyyy-MM-dd HH:mm:ss}")); }
        catch (IOException)
        {
            Close();
            throw;
        }
    }

    /// <summary>True once a write has failed: the file holds only the events before it.</summary>
    public bool Failed { get; private set; }

    /// <summary>Why <paramref name="path"/> cannot take a recording (no name, a folder, a folder above it that cannot be made), or null.</summary>
    public static string? Problem(string path) => Program.OutputFileProblem(path);

    private static FileStream OpenFile(string path)
    {
        if (Problem(path) is { } problem) throw new IOException(problem);
        return new FileStream(Path.GetFullPath(path), FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    public void Write(InputEvent e)
    {
        if (writer is null) return;
        try { writer.WriteLine(InputEventFile.Format(e)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failed = true;
            Log.Error($"Recording to {path} stopped at frame {e.Frame}: {ex.Message}. The game goes on; the recording holds only the frames before.");
            Close();
        }
    }

    private void Close()
    {
        var w = writer;
        writer = null;
        try { w?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* what it still held is lost with the disk */ }
    }

    public void Dispose() => Close();
}
