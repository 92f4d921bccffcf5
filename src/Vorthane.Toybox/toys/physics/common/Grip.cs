using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics;

/// <summary>
/// Steadies a body while the finger holds it. The <see cref="Pointer"/>'s pull is a pure spring:
/// stiff enough to keep up with a finger, it would swing the body about the finger for seconds,
/// and a drag strong enough to stop that would make a thrown brick stall in mid-air and a dropped
/// stone sink as if through water. So only a held body is damped, and toward the finger's own
/// velocity rather than toward rest, so it trails a moving finger by no more than the spring
/// alone would and leaves the hand with the finger's speed: a flick throws as hard as it moves.
/// </summary>
public class Grip : Behaviour
{
    /// <summary>How quickly, per second, a held body's velocity is drawn to the finger's.</summary>
    public float damping = 16f;
    /// <summary>How quickly, per second, a held body's spin is taken away (0: it keeps what knocks give it), so a held body can be aimed.</summary>
    public float steadying;

    private Pointer? pointer;
    private Rigidbody2D? body;
    private Vector2 fingerVelocity;
    private Vector2? lastFinger;

    protected override void OnBeforeFirstFrame()
    {
        pointer = GetBehaviour<Pointer>();
        body = GetBehaviour<Rigidbody2D>();
    }

    protected override void OnPhysicsStep()
    {
        if (pointer is not { isClicked: true } || body is null) return;
        body.AddForce((fingerVelocity - body.Velocity) * damping * body.mass);
        if (steadying > 0) body.AngularVelocity *= MathF.Max(0, 1 - steadying * Time.FixedDeltaTime);
    }

    protected override void OnFrame()
    {
        var camera = Camera.Main;
        if (pointer is not { isClicked: true } || camera is null || Time.DeltaTime <= 0)
        {
            lastFinger = null;
            fingerVelocity = Vector2.Zero;
            return;
        }
        var finger = camera.ScreenToWorldPoint(Input.MousePosition).XY();
        fingerVelocity = lastFinger is { } last ? (finger - last) / Time.DeltaTime : Vector2.Zero;
        lastFinger = finger;
    }
}
