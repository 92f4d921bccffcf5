using System.Numerics;
using Raylib_cs;

namespace Vorthane.Desktop.Input;

/// <summary>
/// Reads the window's mouse, keyboard and gamepad into input events. The mouse is a finger: it is
/// on the screen only while the left button is held. Arrow keys, WASD and a gamepad's left stick
/// tilt the device toward ±1 g and it eases back when they let go; Space is a shake, one frame of
/// a y reading far above anything tilting can give. The arrows (with the key's repeat), the d-pad
/// and the stick also step the menu's focus; Enter or the gamepad's A presses, B goes back.
/// </summary>
public sealed class WindowEvents : IInputEventSource
{
    private const float StickDeadZone = 0.15f;

    private readonly KeyTilt tilt = new();
    private bool held;
    private Vector2 last;
    private bool focused = true;
    private Vector2 stickStep; // the step the stick is held in, so a held stick steps once

    public void Read(int frame, List<InputEvent> into)
    {
        ReadFocus(frame, into);
        ReadPointer(frame, into);
        ReadKeys(frame, into);
        ReadTilt(frame, into);
    }

    private void ReadFocus(int frame, List<InputEvent> into)
    {
        bool now = Raylib.IsWindowFocused();
        if (focused && !now && held)
        {
            // The release happens elsewhere, where the window cannot see it; let go without a click.
            held = false;
            into.Add(new InputEvent(frame, InputEventKind.PointerCancel));
        }
        focused = now;
    }

    private void ReadPointer(int frame, List<InputEvent> into)
    {
        var mouse = Raylib.GetMousePosition();
        var screen = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        var reference = ReferenceSpace.FromScreen(screen);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);

        if (pressed && !held)
        {
            held = true;
            into.Add(InputEvent.Down(frame, reference));
        }
        else if (held && reference != last)
        {
            into.Add(InputEvent.Move(frame, reference));
        }
        if (held && (released || !down))
        {
            held = false;
            into.Add(InputEvent.Up(frame, reference));
        }
        last = reference;

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) into.Add(new InputEvent(frame, InputEventKind.Scroll, wheel));
    }

    private void ReadKeys(int frame, List<InputEvent> into)
    {
        void Down(string key) => into.Add(new InputEvent(frame, InputEventKind.KeyDown, Key: key));
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // The window's queue of presses, not the key's state: a key pressed and let go between two
        // frames (a quick tap, a key sent by a tool) is in the queue but never seen held.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Escape: Down(InputEvent.Back); break;
                // Alt+Enter is the window's full-screen key, not a press.
                case KeyboardKey.Enter or KeyboardKey.KpEnter when !alt: Down(InputEvent.Submit); break;
                case KeyboardKey.Left: Down(InputEvent.ArrowLeft); break;
                case KeyboardKey.Right: Down(InputEvent.ArrowRight); break;
                case KeyboardKey.Up: Down(InputEvent.ArrowUp); break;
                case KeyboardKey.Down: Down(InputEvent.ArrowDown); break;
            }
        }
        if (Raylib.IsKeyReleased(KeyboardKey.Escape)) into.Add(new InputEvent(frame, InputEventKind.KeyUp, Key: InputEvent.Back));
        foreach (var (key, name) in Arrows)
            if (Raylib.IsKeyPressedRepeat(key)) Down(name); // a held arrow walks on

        if (!Raylib.IsGamepadAvailable(0)) { stickStep = Vector2.Zero; return; }
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown)) Down(InputEvent.Submit);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)) Down(InputEvent.Back);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft)) Down(InputEvent.ArrowLeft);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight)) Down(InputEvent.ArrowRight);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp)) Down(InputEvent.ArrowUp);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown)) Down(InputEvent.ArrowDown);
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        var step = StickStep(stick);
        if (step != stickStep && step != Vector2.Zero)
            Down(step.X < 0 ? InputEvent.ArrowLeft : step.X > 0 ? InputEvent.ArrowRight : step.Y > 0 ? InputEvent.ArrowUp : InputEvent.ArrowDown);
        stickStep = step;
    }

    private static readonly (KeyboardKey Key, string Name)[] Arrows =
        [(KeyboardKey.Left, InputEvent.ArrowLeft), (KeyboardKey.Right, InputEvent.ArrowRight), (KeyboardKey.Up, InputEvent.ArrowUp), (KeyboardKey.Down, InputEvent.ArrowDown)];

    /// <summary>The step a stick leans toward: well over half way along its stronger axis, else none.</summary>
    internal static Vector2 StickStep(Vector2 stick)
    {
        if (stick.Length() < 0.6f) return Vector2.Zero;
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
    }

    private void ReadTilt(int frame, List<InputEvent> into)
    {
        var target = Vector2.Zero;
        if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A)) target.X -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D)) target.X += 1;
        if (Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W)) target.Y += 1;
        if (Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S)) target.Y -= 1;
        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = new Vector2(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)); // the stick's y grows downward
            if (stick.Length() > StickDeadZone) target += stick;
        }
        if (tilt.Step(target, Raylib.GetFrameTime(), Raylib.IsKeyPressed(KeyboardKey.Space)) is { } reading)
            into.Add(new InputEvent(frame, InputEventKind.Tilt, reading.X, reading.Y));
    }
}

/// <summary>
/// The accelerometer a keyboard can give: the reading follows the keys toward ±1 g and eases back
/// when they let go; a shake is one frame of a y reading far above what tilting gives.
/// </summary>
public sealed class KeyTilt
{
    /// <summary>A shake's y reading: above the 10 g-per-frame jump the shaking toys look for.</summary>
    public const float ShakeY = 12f;
    /// <summary>How fast the reading follows the keys, per second (most of the way in about 0.2 s).</summary>
    private const float Ease = 10f;

    private Vector2 reading;
    private bool shaking;

    public Vector2 Reading => reading;

    /// <summary>Moves a frame on; returns the new reading when it changed (the shake included), else null.</summary>
    public Vector2? Step(Vector2 target, float dt, bool shake)
    {
        target = Vector2.Clamp(target, -Vector2.One, Vector2.One);
        dt = Math.Clamp(dt, 0f, 0.1f);
        var next = reading + (target - reading) * MathF.Min(1f, dt * Ease);
        if (Vector2.Distance(next, target) < 0.002f) next = target;
        bool changed = next != reading;
        reading = next;
        if (shake)
        {
            shaking = true;
            return new Vector2(next.X, ShakeY);
        }
        if (shaking || changed)
        {
            shaking = false;
            return next;
        }
        return null;
    }
}
