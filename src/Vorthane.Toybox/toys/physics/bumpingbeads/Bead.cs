using Vorthane.Engine;

namespace Vorthane.Toys.Physics.BumpingBeads;

/// <summary>
/// A bead swung by a sideways drag: each frame of the drag turns its pivot a fixed step the way the
/// finger goes, and lets it hang straight again the moment the finger stops moving sideways. The
/// pivot is turned through its hinge's drive, so a neighbour in the way is pushed, not passed through.
/// </summary>
public class Bead : Behaviour, IColliderPointerDownHandler, IColliderPointerUpHandler, ITriggerEnterHandler<Collider2D>
{
    /// <summary>The pivot the drag turns.</summary>
    public SceneObject? hingeGO;
    /// <summary>Degrees per second.</summary>
    public float moveSpeed = 100f;
    public float maxRotationZ = 45f;
    public HingeJoint? hingeJoint;

    /// <summary>The finger went down on this bead and is still down: the engine's press, not the bead's own state.</summary>
    [NonSerialized] private bool held;

    public void OnPointerDownOnCollider() => held = true;
    public void OnPointerUpAfterPress()
    {
        held = false;
        Drive?.Release();
    }

    private PivotDrive? Drive => hingeGO.Exists() ? hingeGO!.GetBehaviour<PivotDrive>() : null;

    protected override void OnFrame()
    {
        if (!held) return;
        if (!Input.GetMouseButton(0))
        {
            held = false;
            Drive?.Release();
            return;
        }
        if (Input.GetMouseButtonDown(0)) return; // the press itself is not yet a drag
        OnDrag();
    }

    private void OnDrag()
    {
        Log.Info("drag...");
        if (Drive is not { } drive) return;
        // Each frame's step counts from where the drive is heading, so the turn keeps its pace
        // although the physics gets there a step later.
        float a = drive.Target ?? drive.Angle;
        float m = Input.GetAxisRaw("Mouse X");
        if (m < 0) a -= moveSpeed * Time.DeltaTime;
        else if (m > 0) a += moveSpeed * Time.DeltaTime;
        else a = 0;
        drive.TurnTo(a);
    }

    public void OnTriggerEnter(Collider2D other) => Log.Info($"Collision Go:{other.SceneObject.Tag}");
}
