using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.BumpingBeads;

/// <summary>
/// Turns a bead's pivot toward an angle the way a motor on its hinge would: by setting the body's
/// spin before each physics step, never its pose. The solver then sees the bead move and answers
/// every contact on the way, so a driven bead pushes its neighbours aside (and is slowed by them)
/// instead of passing through them, and what it knocks carries the blow on. A target is held until
/// the bead gets there; then the drive lets go and the bead hangs and swings on its own again.
/// </summary>
public class PivotDrive : Behaviour
{
    /// <summary>How close, in degrees, counts as arrived.</summary>
    public const float ArriveDegrees = 0.05f;
    /// <summary>Targets stay this far inside the hinge's limits, so the drive never leans on a limit stop.</summary>
    public const float LimitMargin = 2f;

    /// <summary>Fastest turn the drive asks for, degrees per second.</summary>
    public float maxSpeed = 360f;
    /// <summary>
    /// The most the drive changes the spin in a second, radians per second squared: its strength.
    /// A bead held back by the row (or the row by a limit) is then pushed as hard as a finger
    /// pushes, not without end, so contacts and limit stops have the last word.
    /// </summary>
    public float maxAcceleration = 20f;
    /// <summary>The hinge's range; targets are kept inside it.</summary>
    public float limit = BumpingBeadsScene.MaxSwing - BumpingBeadsScene.StopOvershoot;

    /// <summary>How long a target set by a drag is held when the bead cannot get there: a frame's turn asked again each frame.</summary>
    public const float StepHold = 0.1f;

    [NonSerialized] private float? target;
    [NonSerialized] private float speed;
    [NonSerialized] private float holdLeft;
    [NonSerialized] private Rigidbody? body;

    /// <summary>The angle the drive is turning toward; empty while the bead swings freely.</summary>
    public float? Target => target;

    /// <summary>The pivot's turn about the row's axis, degrees, in −180..180.</summary>
    public float Angle => AngleOf(body.Exists() ? body!.Rotation : Transform.LocalRotation);

    public static float AngleOf(Quaternion q)
    {
        float a = 2 * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        return a > 180 ? a - 360 : a < -180 ? a + 360 : a;
    }

    /// <summary>
    /// Drives toward <paramref name="degrees"/> (kept inside the limits) at up to
    /// <paramref name="degreesPerSecond"/>, or <see cref="maxSpeed"/>, for at most
    /// <paramref name="seconds"/>: a bead held back by the row (or by a finger pushing it against
    /// the row) gives up, as a motor of limited strength would, instead of pressing into its neighbours.
    /// </summary>
    public void TurnTo(float degrees, float? degreesPerSecond = null, float seconds = StepHold)
    {
        float inside = MathF.Max(0, limit - LimitMargin);
        target = Math.Clamp(degrees, -inside, inside);
        speed = degreesPerSecond ?? maxSpeed;
        holdLeft = seconds;
        body?.WakeUp();
    }

    /// <summary>Lets the bead swing on its own from where it is, with the spin it has.</summary>
    public void Release() => target = null;

    protected override void OnCreate() => body = GetBehaviour<Rigidbody>();

    protected override void OnPhysicsStep()
    {
        if (target is not { } goal || !body.Exists()) return;
        float dt = Time.FixedDeltaTime;
        if ((holdLeft -= dt) < 0)
        {
            target = null; // held back: let go with the spin it has
            return;
        }
        float error = goal - Angle;
        if (MathF.Abs(error) <= ArriveDegrees)
        {
            // Arrived: stop there, as a motor does, and let go.
            body!.AngularVelocity = Vector3.Zero;
            target = null;
            return;
        }
        // No faster than it can still brake from before the target, so it stops there, not past it.
        float left = MathF.Abs(error) * MathF.PI / 180f;
        float pace = MathF.Min(MathF.Min(speed * MathF.PI / 180f, left / dt), MathF.Sqrt(2 * maxAcceleration * left));
        float wanted = MathF.Sign(error) * pace;
        float spin = body!.AngularVelocity.Z;
        float change = Math.Clamp(wanted - spin, -maxAcceleration * dt, maxAcceleration * dt);
        body.AngularVelocity = new Vector3(0, 0, spin + change);
    }
}
