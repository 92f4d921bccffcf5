using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.Toys.Physics.BumpingBeads;

/// <summary>
/// A bead swung by a sideways drag: each frame of the drag turns its pivot a fixed step the way the
/// finger goes, and lets it hang straight again the moment the finger stops moving sideways.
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
    public void OnPointerUpAfterPress() => held = false;

    protected override void OnFrame()
    {
        if (!held) return;
        if (!Input.GetMouseButton(0)) { held = false; return; }
        if (Input.GetMouseButtonDown(0)) return; // the press itself is not yet a drag
        OnDrag();
    }

    private void OnDrag()
    {
        Log.Info("drag...");
        var pivot = hingeGO!.Transform;
        float a = BasicTool.GetInspectorRotationValue(pivot).Z;
        float m = Input.GetAxisRaw("Mouse X");
        if (m < 0) a -= moveSpeed * Time.DeltaTime;
        else if (m > 0) a += moveSpeed * Time.DeltaTime;
        else a = 0;
        pivot.LocalEulerAngles = new System.Numerics.Vector3(0, 0, a);
    }

    public void OnTriggerEnter(Collider2D other) => Log.Info("Collision Go:" + other.SceneObject.Tag);
}
