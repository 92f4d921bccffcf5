using System.Numerics;

namespace Vorthane.Engine;

/// <summary>
/// An input source driven by a test or a benchmark: say what the finger does, then step frames.
/// State persists (a held finger stays held) until changed; one-frame events (a tap, a back press,
/// a wheel turn) are consumed by the next frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private bool held;
    private bool tapped;
    private Vector2 position;
    private Vector3 acceleration = new(0, 0, -1);
    private float scroll;
    private bool back;
    private Vector2 navigate;
    private bool submit;
    private readonly Dictionary<int, Vector2> extra = [];

    public bool IsHeld => held;

    public void Press(Vector2 screen) { held = true; position = screen; }
    public void MoveTo(Vector2 screen) => position = screen;
    public void Release() => held = false;
    public void Release(Vector2 screen) { position = screen; held = false; }

    /// <summary>A press and release between two frames.</summary>
    public void Tap(Vector2 screen) { tapped = true; position = screen; }

    public void Tilt(float x, float y, float z = -1f) => acceleration = new Vector3(x, y, z);
    public void Scroll(float delta) => scroll += delta;
    public void Back() => back = true;
    /// <summary>One step of arrow-key or d-pad navigation (y up).</summary>
    public void Navigate(int x, int y) => navigate = new Vector2(x, y);
    /// <summary>Enter, or the gamepad's A.</summary>
    public void Submit() => submit = true;

    public void TouchDown(int id, Vector2 screen) => extra[id] = screen;
    public void TouchUp(int id) => extra.Remove(id);

    public void Poll(RawInput into)
    {
        into.PointerHeld = held;
        into.PointerPosition = position;
        into.PointerTapped = tapped;
        into.Acceleration = acceleration;
        into.ScrollDelta = scroll;
        into.BackPressed = back;
        into.Navigate = navigate;
        into.SubmitPressed = submit;
        into.ExtraContacts.Clear();
        foreach (var (id, p) in extra) into.ExtraContacts.Add(new RawContact(id, p));
        tapped = false;
        scroll = 0;
        back = false;
        navigate = Vector2.Zero;
        submit = false;
    }
}
