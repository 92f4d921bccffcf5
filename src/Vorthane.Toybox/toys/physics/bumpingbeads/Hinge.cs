using System.Numerics;
using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.Toys.Physics.BumpingBeads;

/// <summary>
/// The scene's bead grabber: a press on a bead tagged "Player" picks it; while the finger is down
/// its pivot turns the way the finger goes sideways and is pushed away from the finger.
/// </summary>
public class Hinge : Behaviour
{
    public const string BeadTag = "Player";

    public bool isClick;
    /// <summary>The picked bead's pivot; kept after the release.</summary>
    public SceneObject? clickGOParent;
    /// <summary>Degrees per second.</summary>
    public float moveSpeed = 100f;
    /// <summary>Gain of the push away from the finger.</summary>
    public float force = 100f;
    public bool isAddForce;

    protected override void OnFrame()
    {
        RayCast3D();
        if (isClick && clickGOParent.Exists())
        {
            var pivot = clickGOParent!.Transform;
            float a = BasicTool.GetInspectorRotationValue(pivot).Z;
            float m = Input.GetAxisRaw("Mouse X");
            if (m < 0) a -= moveSpeed * Time.DeltaTime;
            else if (m > 0) a += moveSpeed * Time.DeltaTime;
            pivot.LocalEulerAngles = new Vector3(0, 0, a);
            if (Camera.Main is { } camera && clickGOParent.GetBehaviour<Rigidbody>() is { } body)
            {
                var w = camera.ScreenToWorldPoint(new Vector3(Input.MousePosition, 0));
                BeadSwing.PushAtWeight(body, (pivot.Position - w) * force * Time.DeltaTime);
            }
        }
        if (Input.GetMouseButtonUp(0)) isClick = false;
    }

    /// <summary>In the frame the finger goes down, picks the bead under it.</summary>
    public void RayCast3D()
    {
        if (!Input.GetMouseButtonDown(0) || Camera.Main is not { } camera) return;
        if (!Vorthane.Engine.Physics.Raycast(camera.ScreenPointToRay(Input.MousePosition), out var hit) || hit.SceneObject is not { } obj) return;
        Log.Info("hit " + obj.Name);
        if (obj.Tag != BeadTag) return;
        Log.Info("Player");
        isClick = true;
        isAddForce = true;
        clickGOParent = obj.Transform.Parent?.SceneObject;
    }
}
