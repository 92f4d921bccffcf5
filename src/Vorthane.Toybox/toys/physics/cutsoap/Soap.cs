using System.Numerics;
using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.Toys.Physics.CutSoap;

/// <summary>One slice of a bar: frozen until the knife first touches it, then it breaks loose and tumbles away.</summary>
public class Soap : Behaviour, ICollisionEnterHandler<Collision>
{
    public const string KnifeTag = "Enemy";
    public const string SliceTag = "Player";

    /// <summary>The slice that started last.</summary>
    public static Soap? instance;

    public Rigidbody? rb;
    /// <summary>Scale of the upward push when the slice breaks loose; fixed.</summary>
    [NonSerialized] public readonly float speed = 1f;
    public bool isCollision;
    public MeshRenderer? meshRenderer;

    /// <summary>Where the tumble turns about, from the centre of the slice's bounds.</summary>
    private static readonly Vector3 PivotOffset = new(0.2f, 0.2f, 0.2f);
    private static readonly Vector3 TumbleAxis = new(1, 0, 1);
    private const float TumbleDegreesPerFrame = 10f;

    protected override void OnBeforeFirstFrame()
    {
        instance = this;
        meshRenderer = GetBehaviour<MeshRenderer>();
        rb = GetBehaviour<Rigidbody>();
        SceneObject.Tag = SliceTag;
    }

    public void SetMaterial(Color color) => meshRenderer!.Material.SetColor(Material.MainColorProperty, color);

    public void OnCollisionEnter(Collision collision)
    {
        Log.Info("collsion gameObjct:" + collision.Tag);
        if (collision.Tag != KnifeTag || rb is null || !rb.HasAnyConstraint) return;
        Platform.Vibrate();
        rb.ClearConstraints();
        isCollision = true;
        rb.AddForce(Vector3.UnitY * speed * Time.DeltaTime);
        Log.Error("CollisionEnter");
        var control = CutSoapControl.instance!;
        control.CollisonCount = control.CollisonCount + 1;
    }

    protected override void OnFrame()
    {
        if (!isCollision || rb is null) return;
        rb.AddForce(-Vector3.UnitY * 1f * Time.DeltaTime);
        var collider = GetBehaviour<Collider>();
        if (collider is null) return;
        var centre = collider.Bounds.Center + PivotOffset;
        // The axis is scaled by the frame time as the tumble was tuned; only its direction counts.
        var axis = TumbleAxis * Time.DeltaTime * 1f;
        if (axis.LengthSquared() == 0f) return;
        Transform.Position = BasicTool.RotateRound(Transform.Position, centre, axis, TumbleDegreesPerFrame);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), TumbleDegreesPerFrame * MathUtil.Deg2Rad) * Transform.Rotation;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
