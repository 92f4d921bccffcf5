namespace Vorthane.Engine;

/// <summary>
/// What a rigidbody is told to do before its body exists or between steps, in the vectors of its
/// world (<typeparamref name="TVector"/> for points and pushes, <typeparamref name="TSpin"/> for turning).
/// </summary>
public abstract class PhysicsBody<TVector, TSpin> : PhysicsBody
    where TVector : struct
    where TSpin : struct
{
    /// <summary>The velocity to start the body with, and the one read while it has no body.</summary>
    [NonSerialized] internal TVector pendingVelocity;
    [NonSerialized] internal TSpin pendingAngularVelocity;
    /// <summary>Forces and torques added before the body exists, or (3D) to act over the next step.</summary>
    [NonSerialized] internal TVector pendingForce;
    [NonSerialized] internal TSpin pendingTorque;
    /// <summary>Where <c>MovePosition</c> takes a kinematic body over the next step.</summary>
    [NonSerialized] internal TVector? moveTarget;
}
