using System.Numerics;
using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.Toys.Physics.BumpingBeads;

/// <summary>
/// A bead thrown by a swipe: while the finger drags, its pivot eases toward an angle that follows
/// the finger; on the release it is lifted to 45 degrees on the side the swipe went and let fall.
/// Both go through the hinge's drive, so the row is pushed aside rather than passed through, and
/// a bead that falls back strikes the row with the speed it gathered.
/// </summary>
public class HingeBall : Behaviour, IColliderPointerDownHandler, IColliderPointerUpHandler
{
    public Vector3 firstPos;
    public Vector3 secondPos;

    public const float TurnSeconds = 0.5f;
    public const float ThrowAngle = 45f;
    /// <summary>Degrees per second of turn per pixel the finger is off the pivot.</summary>
    public const float FollowGain = 5f;

    /// <summary>Degrees per second of the lift to <see cref="ThrowAngle"/>: the old half-second turn's pace.</summary>
    public const float ThrowSpeed = 2 * ThrowAngle / TurnSeconds;
    /// <summary>Degrees per second at most while following the finger.</summary>
    public const float FollowSpeed = 180f;

    [NonSerialized] private bool held;

    private Transform Pivot => Transform.Parent!;
    private PivotDrive? Drive => Pivot.SceneObject.GetBehaviour<PivotDrive>();

    public void OnPointerDownOnCollider()
    {
        held = true;
        firstPos = new Vector3(Input.MousePosition, 0);
    }

    protected override void OnFrame()
    {
        // A finger lost without a release (the window lost focus) ends the hold, with no throw.
        if (held && !Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0))
        {
            held = false;
            Drive?.Release();
            return;
        }
        if (!held || !Input.GetMouseButton(0) || Input.GetMouseButtonDown(0)) return;
        Log.Info("IsDrag...");
        Log.Info($"Z:{BasicTool.GetInspectorRotationValue(Pivot).Z}");
        Drive?.TurnTo(Offset() * Time.DeltaTime * FollowGain, FollowSpeed);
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
        Drive?.Release();
        secondPos = new Vector3(Input.MousePosition, 0);
        if (secondPos.X > firstPos.X)
        {
            Log.Info("右移...");
            Drive?.TurnTo(ThrowAngle, ThrowSpeed, 2 * TurnSeconds);
        }
        else if (secondPos.X < firstPos.X)
        {
            Log.Info("左移...");
            Drive?.TurnTo(-ThrowAngle, ThrowSpeed, 2 * TurnSeconds);
        }
    }
}
