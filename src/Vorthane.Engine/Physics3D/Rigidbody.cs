using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vorthane.Engine;

/// <summary>
/// A body moved by 3D physics. After each physics step the body's pose is written to the
/// transform; a transform moved by code is pushed into the body before the next step or query.
/// Colliders on its object and below it are its shapes.
/// </summary>
public sealed class Rigidbody : PhysicsBody<Vector3, Vector3>
{
    public bool useGravity = true;
    public bool isKinematic;
    /// <summary>Share of the velocity lost per second (0: none).</summary>
    public float drag;
    public RigidbodyConstraints constraints;
    public CollisionDetectionMode collisionDetectionMode = CollisionDetectionMode.Discrete;

    [NonSerialized] internal JBody? body;
    [NonSerialized] internal BodyLink<JBody, Physics3DWorld.Pose>? link;

    internal Physics3DWorld? World => (Physics3DWorld?)members;

    public bool UseGravity { get => useGravity; set => Setting(ref useGravity, value); }

    public bool IsKinematic { get => isKinematic; set => Setting(ref isKinematic, value); }

    /// <summary>The frozen axes. Setting <see cref="RigidbodyConstraints.None"/> clears them all.</summary>
    public RigidbodyConstraints Constraints { get => constraints; set => Setting(ref constraints, value); }

    /// <summary>Whether any position or rotation axis is frozen.</summary>
    public bool HasAnyConstraint => constraints != RigidbodyConstraints.None;

    public void ClearConstraints() => Constraints = RigidbodyConstraints.None;

    public Vector3 Velocity
    {
        get => body is null ? pendingVelocity : body.Velocity.ToNumerics();
        set => SetMotion(ref pendingVelocity, value, angular: false);
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? pendingAngularVelocity : body.AngularVelocity.ToNumerics();
        set => SetMotion(ref pendingAngularVelocity, value, angular: true);
    }

    private void SetMotion(ref Vector3 pending, Vector3 value, bool angular)
    {
        CheckFinite(value, nameof(value));
        pending = value;
        Stir();
        if (body is null) return;
        // Frozen axes drop velocity as it is set, so fields changed just before must count first.
        Physics3DWorld.ApplySettings(this, body);
        if (angular) body.AngularVelocity = value.ToJitter();
        else body.Velocity = value.ToJitter();
    }

    public Vector3 Position => body?.Position.ToNumerics() ?? Transform.Position;
    public Quaternion Rotation => body?.Orientation.ToNumerics() ?? Transform.Rotation;
    public bool IsSleeping => body is { IsActive: false };

    /// <summary>
    /// A force or acceleration acts over the next physics step (it is cleared after it); an impulse
    /// or velocity change alters the velocity at once. Kinematic bodies ignore them.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        if (isKinematic) return;
        Stir();
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                // Kept here and turned into a velocity change just before the next step, so a force
                // added now acts over exactly that step.
                pendingForce += mode == ForceMode.Acceleration ? force * mass : force;
                break;
            default:
                var dv = mode == ForceMode.Impulse ? force / mass : force;
                Velocity += dv;
                break;
        }
    }

    /// <summary>A torque (about the world axes); Jitter turns it into spin over the next two steps.</summary>
    public void AddTorque(Vector3 torque)
    {
        CheckFinite(torque, nameof(torque));
        if (isKinematic) return;
        Stir();
        if (body is null) { pendingTorque += torque; return; }
        body.Torque += torque.ToJitter();
        body.SetActivationState(true);
    }

    /// <summary>Moves a kinematic body to the point over the next step, pushing what it meets.</summary>
    public void MovePosition(Vector3 position)
    {
        CheckFinite(position, nameof(position));
        moveTarget = position;
        Stir();
    }

    public void WakeUp()
    {
        Stir();
        body?.SetActivationState(true);
    }
    public void Sleep() => body?.SetActivationState(false);

    private static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new ArgumentException("the vector must be finite", name);
    }

    private protected override IPhysicsMembers JoinWorld(Scene scene) => scene.GetModule<Physics3DWorld>();
}
