using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.BumpingBeads;

/// <summary>
/// The scene's bead grabber: a press on a bead tagged "Player" picks it; while the finger is down
/// its pivot turns the way the finger goes sideways (through its hinge's drive, so what is in the
/// way is pushed) and is pushed away from the finger. The hold ends when the finger lifts or is lost.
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
            float m = Input.GetAxisRaw("Mouse X");
            if (m != 0 && clickGOParent.GetBehaviour<PivotDrive>() is { } drive)
            {
                float a = drive.Target ?? drive.Angle;
                drive.TurnTo(m < 0 ? a - moveSpeed * Time.DeltaTime : a + moveSpeed * Time.DeltaTime);
            }
            if (Camera.Main is { } camera && clickGOParent.GetBehaviour<Rigidbody>() is { } body)
            {
                var w = camera.ScreenToWorldPoint(new Vector3(Input.MousePosition, 0));
                BeadSwing.PushAtWeight(body, (pivot.Position - w) * force * Time.DeltaTime);
            }
        }
        // A finger lost without a release (the window lost focus) ends the hold as a release does;
        // else the next drag anywhere would turn this bead.
        if (Input.GetMouseButtonUp(0) || (isClick && !Input.GetMouseButton(0)))
        {
            if (isClick && clickGOParent.Exists()) clickGOParent!.GetBehaviour<PivotDrive>()?.Release();
            isClick = false;
        }
    }

    /// <summary>In the frame the finger goes down, picks the bead under it.</summary>
    public void RayCast3D()
    {
        if (!Input.GetMouseButtonDown(0) || Camera.Main is not { } camera) return;
        if (!Vorthane.Engine.Physics.Raycast(camera.ScreenPointToRay(Input.MousePosition), out var hit) || hit.SceneObject is not { } obj) return;
        Log.Info($"hit {obj.Name}");
        if (obj.Tag != BeadTag) return;
        Log.Info("Player");
        isClick = true;
        isAddForce = true;
        clickGOParent = obj.Transform.Parent?.SceneObject;
    }
}
