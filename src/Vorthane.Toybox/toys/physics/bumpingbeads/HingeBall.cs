using System.Numerics;
using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.Toys.Physics.BumpingBeads;

/// <summary>
/// A bead thrown by a swipe: while the finger drags, its pivot eases toward an angle that follows
/// the finger; on the release it is thrown to 45 degrees on the side the swipe went.
/// </summary>
public class HingeBall : Behaviour, IColliderPointerDownHandler, IColliderPointerUpHandler
{
    public Vector3 firstPos;
    public Vector3 secondPos;

    public const float TurnSeconds = 0.5f;
    public const float ThrowAngle = 45f;
    /// <summary>Degrees per second of turn per pixel the finger is off the pivot.</summary>
    public const float FollowGain = 5f;

    [NonSerialized] private bool held;

    private Transform Pivot => Transform.Parent!;

    public void OnPointerDownOnCollider()
    {
        held = true;
        firstPos = new Vector3(Input.MousePosition, 0);
    }

    protected override void OnFrame()
    {
        if (!held || !Input.GetMouseButton(0) || Input.GetMouseButtonDown(0)) return;
        Log.Info("IsDrag...");
        Log.Info("Z:" + BasicTool.GetInspectorRotationValue(Pivot).Z);
        Pivot.LocalRotateTo(new Vector3(0, 0, Offset() * Time.DeltaTime * FollowGain), TurnSeconds);
    }

    /// <summary>
    /// How far the finger is to the right of the pivot, in screen pixels: the pivot's viewport point
    /// is taken to pixels first, so both terms are in the same unit.
    /// </summary>
    private float Offset()
    {
        if (Camera.Main is not { } camera) return 0;
        var viewport = camera.WorldToViewportPoint(Pivot.Position);
        return Input.MousePosition.X - camera.ViewportToScreenPoint(viewport).X;
    }

    public void OnPointerUpAfterPress()
    {
        held = false;
        secondPos = new Vector3(Input.MousePosition, 0);
        if (secondPos.X > firstPos.X)
        {
            Log.Info("右移...");
            Pivot.LocalRotateTo(new Vector3(0, 0, ThrowAngle), TurnSeconds);
        }
        else if (secondPos.X < firstPos.X)
        {
            Log.Info("左移...");
            Pivot.LocalRotateTo(new Vector3(0, 0, -ThrowAngle), TurnSeconds);
        }
    }
}
