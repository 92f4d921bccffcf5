using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Tap.NumberPlace;

/// <summary>
/// One numbered tile: while held, a pull toward the finger that grows with the distance. Sent by
/// the keyboard, it slides straight into its new cell instead.
/// </summary>
public class NumberPlace : Behaviour
{
    public bool isDrag;
    public Rigidbody2D? rb2D;
    public SpriteRenderer? spriteRenderer;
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
        if (Input.GetMouseButtonUp(0))
        {
            isDrag = false;
            return;
        }
        if (isDrag) slideTarget = null; // the finger wins
        else if (slideTarget is { } target) { Slide(target); return; }
        if (!isDrag || !rb2D.Exists() || Camera.Main is not { } camera) return;
        var finger = camera.ScreenToWorldPoint(Input.MousePosition).XY();
        var pull = (finger - Transform.Position.XY()) * speed * Time.DeltaTime;
        rb2D.AddForce(pull);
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
