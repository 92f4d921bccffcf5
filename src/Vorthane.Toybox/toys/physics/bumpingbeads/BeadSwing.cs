using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.BumpingBeads;

/// <summary>
/// Makes a pivot's body hang like a pendulum. The body sits at the pivot and its bead below it, but
/// the physics pulls and pushes a body at its own origin, where the hinge swallows it; so gravity
/// (and any push meant for the bead) is applied here as the turn it gives about the pivot.
/// </summary>
public class BeadSwing : Behaviour
{
    /// <summary>The bead whose weight hangs from the pivot.</summary>
    public Transform? weight;

    private Rigidbody? body;

    protected override void OnBeforeFirstFrame() => body = GetBehaviour<Rigidbody>();

    protected override void OnPhysicsStep()
    {
        if (!body.Exists() || !weight.Exists()) return;
        var g = Vorthane.Engine.Physics.Gravity * body!.mass;
        body.AddTorque(Vector3.Cross(weight!.Position - body.Position, g));
    }

    /// <summary>A push on the pivot's body as if it were given at its bead, the body's real centre of mass.</summary>
    public static void PushAtWeight(Rigidbody body, Vector3 force)
    {
        body.AddForce(force);
        var swing = body.GetBehaviour<BeadSwing>();
        if (swing?.weight is { } at && at.Exists())
            body.AddTorque(Vector3.Cross(at.Position - body.Position, force));
    }
}
