using System.Numerics;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Vorthane.Engine;

/// <summary>
/// Holds its object's body to a pivot so that it only turns about one axis: to another body
/// (<see cref="connectedBody"/>) or, when that is empty, to a fixed point in the world. The joint
/// is made at the first physics step after both bodies exist, in the pose they have then; the
/// limits count from that pose.
/// </summary>
public sealed class HingeJoint : Behaviour
{
    /// <summary>The pivot, in the object's own space.</summary>
    public Vector3 anchor;
    /// <summary>The turning axis, in the object's own space.</summary>
    public Vector3 axis = Vector3.UnitX;
    /// <summary>The other body; empty holds the object to the world.</summary>
    public Rigidbody? connectedBody;
    public bool useLimits;
    /// <summary>Degrees either way from the starting pose; read when <see cref="useLimits"/> is set.</summary>
    public JointLimits limits = new(-45, 45);

    [NonSerialized] internal JHinge? joint;
    [NonSerialized] internal Physics3DWorld? world;
    [NonSerialized] internal bool warned;

    /// <summary>The pivot in world space.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(anchor);

    /// <summary>The current angle about the axis from the starting pose, in degrees; 0 before the joint exists.</summary>
    public float Angle => joint is null ? 0 : (float)joint.HingeAngle.Angle.Degree;

    /// <summary>Remakes the joint from the current settings and pose.</summary>
    public void Rebuild() => world?.Rebuild(this);

    protected internal override void OnCreate()
    {
        if (axis == Vector3.Zero) throw new ArgumentException($"hinge on '{Name}' needs a non-zero axis");
        world = SceneObject.Scene!.GetModule<Physics3DWorld>();
        world.Add(this);
    }

    protected internal override void OnDestroy() => world?.Remove(this);
    protected internal override void OnActiveChanged() => world?.Rebuild(this);
    protected internal override void OnEnabledChanged() => world?.Rebuild(this);
}
