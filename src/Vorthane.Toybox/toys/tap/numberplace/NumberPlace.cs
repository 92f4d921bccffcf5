using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Tap.NumberPlace;

/// <summary>One numbered tile: while held, a pull toward the finger that grows with the distance.</summary>
public class NumberPlace : Behaviour
{
    public bool isDrag;
    public Rigidbody2D? rb2D;
    public SpriteRenderer? spriteRenderer;
    public float speed = 1000f;
    /// <summary>The number on the tile, 1 to 15.</summary>
    public int number;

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
        if (!isDrag || !rb2D.Exists() || Camera.Main is not { } camera) return;
        var finger = camera.ScreenToWorldPoint(Input.MousePosition).XY();
        var pull = (finger - Transform.Position.XY()) * speed * Time.DeltaTime;
        rb2D.AddForce(pull);
    }
}
