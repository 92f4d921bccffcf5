using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Tap.NumberPlace;

/// <summary>
/// One numbered tile: while held, it chases the finger, quickly enough to feel carried, and still
/// as a body that the tray and the other tiles stop. Let go, it slides on and the felt slows it.
/// Sent by the keyboard, it slides straight into its new cell instead.
/// </summary>
public class NumberPlace : Behaviour
{
    /// <summary>The fastest a held tile moves, in world units a second: a slot in well under a tenth of a second.</summary>
    public const float MaxSpeed = 18f;

    public bool isDrag;
    public Rigidbody2D? rb2D;
    public SpriteRenderer? spriteRenderer;
    /// <summary>
    /// How hard a held tile is pulled toward the finger. Each physics step the tile is set moving
    /// toward the finger at the gap times <c>speed / 50</c> a second (20 for the default 1000), so
    /// it closes most of the gap within a tenth of a second whatever its weight.
    /// </summary>
    public float speed = 1000f;
    /// <summary>The number on the tile, 1 to 15.</summary>
    public int number;

    /// <summary>How fast a tile sent by the keyboard slides, in world units a second: a cell in about a tenth of a second.</summary>
    public const float SlideSpeed = 10f;

    [NonSerialized] private Vector3? slideTarget;

    /// <summary>Where the keyboard sent the tile (local to the board), while it is on its way.</summary>
    public Vector3? SlideTarget => slideTarget;

    public void SlideTo(Vector3 local) => slideTarget = local;

    protected override void OnBeforeFirstFrame()
    {
        rb2D = GetBehaviour<Rigidbody2D>();
        spriteRenderer = GetBehaviour<SpriteRenderer>();
    }

    protected override void OnFrame()
    {
        // A finger lost without a release (the window lost focus) ends the hold as a release does;
        // else the tile would chase the next press, wherever it lands.
        if (Input.GetMouseButtonUp(0) || isDrag && !Input.GetMouseButton(0))
        {
            isDrag = false;
            return;
        }
        if (isDrag) slideTarget = null; // the finger wins
        else if (slideTarget is { } target) Slide(target);
    }

    // In the physics step, so the chase is as smooth as the bodies' own motion and the solver,
    // not the frame, decides what blocks the tile. A force that grew with the distance (the old
    // pull) left a held tile a second behind the finger.
    protected override void OnPhysicsStep()
    {
        if (!isDrag || !rb2D.Exists() || Camera.Main is not { } camera) return;
        var finger = camera.ScreenToWorldPoint(Input.MousePosition).XY();
        var chase = (finger - rb2D.Position) * (speed / 50f);
        if (chase.Length() > MaxSpeed) chase = Vector2.Normalize(chase) * MaxSpeed;
        rb2D.Velocity = chase;
    }

    private void Slide(Vector3 target)
    {
        var at = Transform.LocalPosition;
        var to = target - at;
        float stepLength = SlideSpeed * Time.DeltaTime;
        if (to.Length() <= stepLength) { Transform.LocalPosition = target; slideTarget = null; }
        else Transform.LocalPosition = at + Vector3.Normalize(to) * stepLength;
        if (rb2D.Exists()) rb2D.Velocity = Vector2.Zero; // it goes where it is sent, not where it was drifting
    }
}
