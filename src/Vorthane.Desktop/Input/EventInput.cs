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

/// <summary>Writes the events the game receives to a replay file, one line each, as they happen.</summary>
public sealed class InputRecorder : IDisposable
{
    private readonly StreamWriter writer;

    public InputRecorder(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        writer = new StreamWriter(full, append: false) { AutoFlush = true, NewLine = "\n" };
    }

    public void Write(InputEvent e) => writer.WriteLine(InputEventFile.Format(e));

    public void Dispose() => writer.Dispose();
}
