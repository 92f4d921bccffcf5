using System.Numerics;

namespace Vorthane.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>A finger (or the mouse acting as one) as an input source sees it this frame.</summary>
public readonly record struct RawContact(int Id, Vector2 Position);

/// <summary>What an input source reports for one frame; the engine derives edges and deltas from it.</summary>
public sealed class RawInput
{
    /// <summary>The primary pointer: held, and where (screen pixels, y up). A mouse reports where it is even when not held, so the wheel scrolls what is under it.</summary>
    public bool PointerHeld;
    public Vector2 PointerPosition;
    /// <summary>Set when a press and its release both happened since the last frame, so a quick click is not lost.</summary>
    public bool PointerTapped;
    /// <summary>Other fingers held, besides the primary pointer (which is finger 0).</summary>
    public readonly List<RawContact> ExtraContacts = [];
    /// <summary>Accelerometer in g: x to the right, y up the screen, z out of it.</summary>
    public Vector3 Acceleration = new(0, 0, -1);
    public float ScrollDelta;
    public bool BackPressed;
    /// <summary>A step of keyboard or gamepad navigation this frame: x and y each -1, 0 or 1 (y up).</summary>
    public Vector2 Navigate;
    /// <summary>The confirm key (Enter, the gamepad's A) went down this frame.</summary>
    public bool SubmitPressed;

    internal void ClearEdges()
    {
        PointerTapped = false;
        ScrollDelta = 0;
        BackPressed = false;
        Navigate = Vector2.Zero;
        SubmitPressed = false;
    }
}

/// <summary>Pushes the device's state into the next frame. The desktop window, a replay and a test script are all sources.</summary>
public interface IInputSource
{
    void Poll(RawInput into);
}

/// <summary>
/// The input of the frame being run: one snapshot taken at the start of the frame, so every step of
/// the frame sees the same pointer.
/// </summary>
public sealed class InputState
{
    /// <summary>"Mouse X" is the pointer's horizontal travel in units of the 1080 × 1920 reference canvas, times this.</summary>
    public const float MouseXPerReferencePixel = 0.1f;

    private readonly List<Touch> touches = [];
    private readonly Dictionary<int, Vector2> lastContacts = [];
    private readonly Dictionary<int, Vector2> scratch = [];
    private bool wasHeld;
    private Vector2 lastPointer;

    public Vector2 PointerPosition { get; private set; }
    /// <summary>Where the source last saw the pointer, held or not: a mouse hovering, for the wheel. The finger's place otherwise.</summary>
    public Vector2 HoverPosition { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerWentUp { get; private set; }
    /// <summary>True on frames the pointer is on the screen: held, or just lifted.</summary>
    public bool PointerPresent => PointerHeld || PointerWentUp;
    public float MouseX { get; private set; }
    public Vector3 Acceleration { get; private set; } = new(0, 0, -1);
    public float ScrollDelta { get; private set; }
    public bool BackPressed { get; private set; }
    /// <summary>This frame's navigation step (arrow keys, d-pad, stick): x and y each -1, 0 or 1, y up.</summary>
    public Vector2 Navigate { get; private set; }
    public bool SubmitPressed { get; private set; }
    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    /// <summary>
    /// The touch under way began on a UI element, which owns it until it lifts: the world's button
    /// queries do not see it, so a press on a button never also turns the card or drags the stone
    /// beneath. Decided once per touch, at its press, against the frame's fitted layout.
    /// </summary>
    public bool PointerTakenByUi { get; private set; }

    /// <summary>Unity-style button queries for button 0, the primary pointer; other buttons never press. A touch a UI element took is not the world's.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && PointerWentDown && !PointerTakenByUi;
    public bool GetMouseButton(int button) => button == 0 && PointerHeld && !PointerTakenByUi;
    public bool GetMouseButtonUp(int button) => button == 0 && PointerWentUp && !PointerTakenByUi;

    /// <summary>At a press, asks whether it lands on a UI element; a touch keeps the answer until it lifts.</summary>
    internal void DecidePointerOwner(Func<Vector2, bool> landsOnUi)
    {
        if (PointerWentDown) PointerTakenByUi = landsOnUi(PointerPosition);
        else if (!PointerPresent) PointerTakenByUi = false;
    }

    public float GetAxisRaw(string axis) => axis switch
    {
        "Mouse X" => MouseX,
        _ => 0f,
    };

    /// <summary>How far off the screen, in pixels, a pointer may be; farther is no finger.</summary>
    public const float MaxPointerDistance = 1_000_000f;

    /// <summary>The strongest reading of the accelerometer, in g per axis (what a phone's can report).</summary>
    public const float MaxAcceleration = 16f;

    /// <summary>The largest wheel turn one frame takes.</summary>
    public const float MaxScroll = 1_000f;

    /// <summary>
    /// Takes the source's frame. Whatever the source (the window, a replay, a test's script), no
    /// NaN, infinity or absurd magnitude gets past here: a pointer or contact that is not a finite
    /// place keeps its last one, an accelerometer reading is held to what a phone can measure, and
    /// a wheel turn to a sane size. Ray casts, physics and layouts downstream may then trust every
    /// number they are given.
    /// </summary>
    internal void Update(RawInput raw)
    {
        bool held = raw.PointerHeld;
        bool down = held && !wasHeld;
        bool up = !held && wasHeld;
        if (raw.PointerTapped && !held && !wasHeld) { down = true; up = true; }
        var reported = Sane(raw.PointerPosition, lastPointer, MaxPointerDistance);
        var position = held || up ? reported : lastPointer;
        float dx = (held && !down) || up ? position.X - lastPointer.X : 0f;
        // In units of the reference canvas, the one mapping every window shares: the same swipe across
        // the toy gives the same reading in a tall phone and a wide desktop window.
        MouseX = dx / ReferenceCanvas.Scale * MouseXPerReferencePixel;

        PointerWentDown = down;
        PointerWentUp = up;
        PointerHeld = held;
        PointerPosition = position;
        HoverPosition = reported;
        lastPointer = position;
        wasHeld = held;
        var a = raw.Acceleration;
        Acceleration = float.IsFinite(a.X) && float.IsFinite(a.Y) && float.IsFinite(a.Z)
            ? Vector3.Clamp(a, new Vector3(-MaxAcceleration), new Vector3(MaxAcceleration))
            : Acceleration;
        ScrollDelta = float.IsFinite(raw.ScrollDelta) ? Math.Clamp(raw.ScrollDelta, -MaxScroll, MaxScroll) : 0f;
        BackPressed = raw.BackPressed;
        Navigate = new Vector2(MathF.Sign(raw.Navigate.X), MathF.Sign(raw.Navigate.Y));
        SubmitPressed = raw.SubmitPressed;

        touches.Clear();
        scratch.Clear();
        if (held || up) AddTouch(0, position, up ? TouchPhase.Ended : down ? TouchPhase.Began : TouchPhase.Moved);
        if (held) scratch[0] = position;
        foreach (var c in raw.ExtraContacts)
        {
            if (c.Id == 0 || !float.IsFinite(c.Position.X) || !float.IsFinite(c.Position.Y)) continue;
            var at = Sane(c.Position, c.Position, MaxPointerDistance);
            AddTouch(c.Id, at, lastContacts.ContainsKey(c.Id) ? TouchPhase.Moved : TouchPhase.Began);
            scratch[c.Id] = at;
        }
        foreach (var (id, p) in lastContacts)
            if (id != 0 && !scratch.ContainsKey(id)) touches.Add(new Touch(id, p, Vector2.Zero, TouchPhase.Ended));
        lastContacts.Clear();
        foreach (var (id, p) in scratch) lastContacts[id] = p;
    }

    private static Vector2 Sane(Vector2 reported, Vector2 last, float limit) =>
        float.IsFinite(reported.X) && float.IsFinite(reported.Y)
            ? Vector2.Clamp(reported, new Vector2(-limit), new Vector2(limit))
            : last;

    private void AddTouch(int id, Vector2 position, TouchPhase phase)
    {
        var delta = lastContacts.TryGetValue(id, out var last) && phase != TouchPhase.Began ? position - last : Vector2.Zero;
        if (phase == TouchPhase.Moved && delta == Vector2.Zero) phase = TouchPhase.Stationary;
        touches.Add(new Touch(id, position, delta, phase));
    }

    /// <summary>Lets go of every finger, as when the window loses focus.</summary>
    internal void Reset()
    {
        touches.Clear();
        lastContacts.Clear();
        wasHeld = false;
        PointerHeld = PointerWentDown = PointerWentUp = false;
        PointerTakenByUi = false;
        MouseX = 0;
        ScrollDelta = 0;
        BackPressed = false;
        Navigate = Vector2.Zero;
        SubmitPressed = false;
        Acceleration = new Vector3(0, 0, -1);
    }
}

/// <summary>The current frame's input, for behaviours.</summary>
public static class Input
{
    internal static InputState State { get; private set; } = new();

    internal static void Reset() => State = new InputState();

    public static Vector2 MousePosition => State.PointerPosition;
    /// <summary>Where a hovering mouse is, even with no button held; the wheel scrolls what is under it.</summary>
    public static Vector2 HoverPosition => State.HoverPosition;
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    /// <summary>The pointer lifted this frame, wherever its touch began (UI included): for counting taps, not for playing.</summary>
    public static bool PointerWentUp => State.PointerWentUp;
    /// <summary>The touch under way belongs to a UI element (see <see cref="InputState.PointerTakenByUi"/>).</summary>
    public static bool PointerTakenByUi => State.PointerTakenByUi;
    public static float GetAxisRaw(string axis) => State.GetAxisRaw(axis);
    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static IReadOnlyList<Touch> Touches => State.Touches;
    public static Vector3 Acceleration => State.Acceleration;
    public static float ScrollDelta => State.ScrollDelta;
    public static bool BackPressed => State.BackPressed;
    /// <summary>This frame's navigation step: x and y each -1, 0 or 1 (y up).</summary>
    public static Vector2 Navigate => State.Navigate;
    public static bool SubmitPressed => State.SubmitPressed;
    public static bool PointerPresent => State.PointerPresent;
    public static bool PointerHeld => State.PointerHeld;

    /// <summary>Set by the UI event system each frame: the pointer (or touch n) is over a UI ray-cast target.</summary>
    public static Func<int, bool>? PointerOverUi { get; set; }

    /// <summary>Whether the pointer, or touch <paramref name="fingerId"/>, is over a UI element.</summary>
    public static bool IsPointerOverUi(int fingerId = -1) => PointerOverUi?.Invoke(fingerId) ?? false;
}
