using System.Numerics;
using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.Toys.Physics.CutSoap;

/// <summary>One slice of a bar: frozen until the knife first touches it, then it breaks loose and peels away.</summary>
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
    /// <summary>The slice's shape from flat to curled; it curls through them once it is free.</summary>
    public MeshData[]? curls;
    /// <summary>How long a freed slice takes to curl up fully, seconds.</summary>
    public const float CurlSeconds = 0.5f;
    [NonSerialized] private float freeFor;

    /// <summary>
    /// How fast a freed slice leaves toward the viewer, units per second: quick enough that it is
    /// out of the bar's front within about half a second, before it can seem to sink into the bar.
    /// </summary>
    public const float PeelSpeed = 6.5f;
    /// <summary>How fast it lifts as it breaks loose, units per second; the light gravity brings it down in front.</summary>
    public const float LiftSpeed = 3f;
    /// <summary>
    /// How fast it curls over as it peels, radians per second: a quarter turn as it leaves the
    /// bar, so it goes out lying flat, a shaving rolling off, rather than whirling.
    /// </summary>
    public const float CurlSpeed = 3.2f;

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
        Log.Info($"collsion gameObjct:{collision.Tag}");
        if (collision.Tag != KnifeTag || rb is null || !rb.HasAnyConstraint) return;
        Platform.Vibrate();
        rb.ClearConstraints();
        isCollision = true;
        rb.AddForce(Vector3.UnitY * speed * Time.DeltaTime);
        Peel(rb);
        Log.Error("CollisionEnter");
        var control = CutSoapControl.instance!;
        control.CollisonCount = control.CollisonCount + 1;
    }

    /// <summary>
    /// A freed slice peels off as a shaving does: it lifts, curls over toward the viewer and falls
    /// away in front of the bar. The physics carries it from there, so it turns as a body turns and
    /// leaves the bar's picture instead of spinning in place through the slices still standing.
    /// </summary>
    private void Peel(Rigidbody body)
    {
        // Out of the bar's side that faces the viewer: along the slice's depth, the shorter way out.
        var depth = Transform.Forward;
        var viewer = Camera.Main is { } camera ? -camera.Transform.Forward : -Vector3.UnitZ;
        var toward = Vector3.Dot(depth, viewer) >= 0 ? depth : -depth;
        toward = new Vector3(toward.X, 0, toward.Z);
        toward = toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) : -Vector3.UnitZ;
        body.Velocity += Vector3.UnitY * LiftSpeed + toward * PeelSpeed;
        body.AngularVelocity = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toward)) * CurlSpeed;
    }

    protected override void OnFrame()
    {
        if (!isCollision || rb is null) return;
        rb.AddForce(-Vector3.UnitY * 1f * Time.DeltaTime);
        Curl();
    }

    /// <summary>Bends the freed slice a stage further each moment, as a shaving curls once it is off the bar.</summary>
    private void Curl()
    {
        if (curls is not { Length: > 0 } || meshRenderer is null) return;
        freeFor += Time.DeltaTime;
        int stage = Math.Min(curls.Length - 1, (int)(freeFor / CurlSeconds * (curls.Length - 1)));
        meshRenderer.customMesh = curls[stage];
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
