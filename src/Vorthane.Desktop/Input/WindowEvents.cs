using System.Numerics;
using Raylib_cs;

namespace Vorthane.Desktop.Input;

/// <summary>
/// Reads the window's mouse, keyboard and gamepad into input events. The mouse is a finger: it is
/// on the screen only while the left button is held. Arrow keys, WASD and a gamepad's left stick
/// tilt the device toward ±1 g and it eases back when they let go; Space is a shake, one frame of
/// a y reading far above anything tilting can give.
/// </summary>
public sealed class WindowEvents : IInputEventSource
{
    /// <summary>A shake's y reading: above the 10 g-per-frame jump the shaking toys look for.</summary>
    public const float ShakeY = 12f;
    /// <summary>How fast the tilt follows the keys, per second (about 0.2 s to get most of the way).</summary>
    private const float TiltEase = 10f;
    private const float StickDeadZone = 0.15f;

    private bool held;
    private Vector2 last;
    private Vector2 tilt;
    private bool shaking;
    private bool focused = true;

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

    private static void ReadKeys(int frame, List<InputEvent> into)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) into.Add(new InputEvent(frame, InputEventKind.KeyDown, Key: InputEvent.Back));
        if (Raylib.IsKeyReleased(KeyboardKey.Escape)) into.Add(new InputEvent(frame, InputEventKind.KeyUp, Key: InputEvent.Back));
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
        target = Vector2.Clamp(target, -Vector2.One, Vector2.One);

        float dt = MathF.Min(Raylib.GetFrameTime(), 0.1f);
        var next = tilt + (target - tilt) * MathF.Min(1f, dt * TiltEase);
        if (Vector2.Distance(next, target) < 0.002f) next = target;

        if (Raylib.IsKeyPressed(KeyboardKey.Space))
        {
            shaking = true;
            into.Add(new InputEvent(frame, InputEventKind.Tilt, next.X, ShakeY));
        }
        else if (shaking || next != tilt)
        {
            shaking = false;
            into.Add(new InputEvent(frame, InputEventKind.Tilt, next.X, next.Y));
        }
        tilt = next;
    }
}
