using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Vorthane.Engine;

/// <summary>
/// A body moved by 2D physics. After each physics step the body's pose is written to the
/// transform; a transform moved by code is pushed into the body before the next step or query.
/// </summary>
public sealed class Rigidbody2D : PhysicsBody<Vector2, float>
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    public float gravityScale = 1f;
    public float linearDrag;
    public bool freezeRotation;
    public CollisionDetectionMode2D collisionDetectionMode = CollisionDetectionMode2D.Discrete;

    [NonSerialized] internal Body? body;
    [NonSerialized] internal BodyLink<Body, Physics2DWorld.Pose>? link;
    /// <summary>The forces added since the last step, which the world reads to foresee how fast the body will go.</summary>
    [NonSerialized] internal Vector2 stepForce;
    /// <summary>How far the body's shapes reach from its origin, for the sweep of its far end as it turns.</summary>
    [NonSerialized] internal float reach;
    /// <summary>Whether any of the body's shapes collides (is no trigger): worked out with the mass, which every change of its shapes resets.</summary>
    [NonSerialized] internal bool solid;
    /// <summary>Where the body's centre of mass and angle were before the step stamped <see cref="sweepFromStep"/>: the start of its sweep.</summary>
    [NonSerialized] internal nkast.Aether.Physics2D.Common.Vector2 sweepFrom;
    [NonSerialized] internal float sweepFromAngle;
    [NonSerialized] internal int sweepFromStep = int.MinValue;
    /// <summary>The last step after which the body was awake.</summary>
    [NonSerialized] internal int awakeAfterStep = int.MinValue;
    /// <summary>The last step in whose solve the library moved the body (it was awake at the solve's end, or fell asleep in it).</summary>
    [NonSerialized] internal int solvedStep = int.MinValue;

    public Vector2 Velocity
    {
        get => body is null ? pendingVelocity : body.LinearVelocity.ToNumerics();
        set
        {
            pendingVelocity = value;
            Stir();
            if (body is not null) { body.LinearVelocity = value.ToAether(); body.Awake = true; }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => body is null ? pendingAngularVelocity : Convert2D.ToDegrees(body.AngularVelocity);
        set
        {
            pendingAngularVelocity = value;
            Stir();
            if (body is not null) { body.AngularVelocity = Convert2D.ToRadians(value); body.Awake = true; }
        }
    }

    public float GravityScale { get => gravityScale; set => Setting(ref gravityScale, value); }

    public RigidbodyType2D BodyType { get => bodyType; set => Setting(ref bodyType, value); }

    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public Vector2 Position => body?.Position.ToNumerics() ?? Transform.Position.XY();

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation => body is null ? Convert2D.ToDegrees(Convert2D.AngleZ(Transform.Rotation)) : Convert2D.ToDegrees(body.Rotation);

    public bool IsSleeping => body is { Awake: false };

    /// <summary>
    /// A force acts over the next physics step (it is cleared after it); an impulse changes the
    /// velocity at once.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) throw new ArgumentException("the force must be finite", nameof(force));
        if (bodyType != RigidbodyType2D.Dynamic) return;
        Stir();
        if (mode == ForceMode2D.Impulse)
        {
            if (body is not null) body.ApplyLinearImpulse(force.ToAether());
            else pendingVelocity += force / MathF.Max(mass, 1e-6f);
            return;
        }
        if (body is not null) { body.ApplyForce(force.ToAether()); stepForce += force; }
        else pendingForce += force;
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        Stir();
        if (body is null) { pendingTorque += torque; return; }
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    /// <summary>Moves a kinematic body to the point over the next step, pushing what it meets.</summary>
    public void MovePosition(Vector2 position)
    {
        moveTarget = position;
        Stir();
    }

    public void WakeUp()
    {
        Stir();
        if (body is not null) body.Awake = true;
    }

    public void Sleep()
    {
        if (body is not null) body.Awake = false;
    }

    internal Physics2DWorld? World => (Physics2DWorld?)members;

    private protected override IPhysicsMembers JoinWorld(Scene scene) => scene.GetModule<Physics2DWorld>();
}
