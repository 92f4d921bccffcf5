using Vorthane.Engine;

namespace Vorthane.Toys.Physics.PileStones;

/// <summary>
/// Keeps a stone's swept (continuous) collision on only while it moves fast enough to pass through
/// another stone in one physics step: a flung stone still knocks on the pile instead of tunnelling
/// into it, while a stone that falls, is dragged or settles is solved discretely.
/// <para>
/// A stone falls at about 5 units a second through its drag, yet the physics sweeps a continuous
/// body against everything it touches from a few units a second on: with the whole pile stirring
/// after every drop, that made each stone a time-of-impact test against each neighbour every step,
/// the larger part of the pile's cost and all of its garbage. Against the sand and the sides a
/// fast stone is swept either way, so no stone leaves the tray for it.
/// </para>
/// </summary>
public class SweptWhenFast : Behaviour
{
    /// <summary>
    /// The thinnest stone is 0.62 units: travelling less than half of that in a step, a stone meets
    /// another before it can be past its middle, and the discrete solver pushes the two apart.
    /// </summary>
    public float safeStep = 0.3f;

    /// <summary>How far a stone reaches from its centre, for the sweep of its ends as it spins.</summary>
    public float reach = 1f;

    private Rigidbody2D? body;

    protected override void OnBeforeFirstFrame() => body = GetBehaviour<Rigidbody2D>();

    protected override void OnPhysicsStep()
    {
        if (body is null) return;
        float travel = (body.Velocity.Length() + MathF.Abs(body.AngularVelocity) * MathF.PI / 180f * reach) * Time.FixedDeltaTime;
        body.collisionDetectionMode = travel > safeStep ? CollisionDetectionMode2D.Continuous : CollisionDetectionMode2D.Discrete;
    }
}
