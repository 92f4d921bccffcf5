using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.GravitySteelBall;

/// <summary>One steel ball: rolled by the tilt, and pulled toward the finger while held.</summary>
public class GravitySensor : Behaviour
{
    /// <summary>
    /// How fast the ball gathers speed at full tilt, in units per second squared: a steel ball
    /// rolls down a tipped box at about half the pull of gravity, so it crosses half the box in
    /// well under a second. It is given each physics step, so it does not beat with the frames.
    /// </summary>
    public float speed = 16f;
    /// <summary>
    /// This ball's share of <see cref="speed"/>: no two balls roll quite alike (a speck of dust,
    /// a worn spot), so the balls spread out and meet again instead of sliding as one block.
    /// </summary>
    public float roll = 1f;
    public Rigidbody2D? rb2D;
    public GravityMarbles? gravityMarbles;
    public bool isClicked;
    public float moveSpeed = 400f;

    /// <summary>The narrowest and widest share a ball may have.</summary>
    public const float RollLeast = 0.75f, RollMost = 1.25f;

    protected override void OnCreate() => roll = GameRandom.Range(RollLeast, RollMost);

    protected override void OnBeforeFirstFrame()
    {
        rb2D = GetBehaviour<Rigidbody2D>();
        gravityMarbles = GravityMarbles.instance;
    }

    protected override void OnPhysicsStep()
    {
        if (!rb2D.Exists() || !gravityMarbles.Exists() || !gravityMarbles.isFinished) return;
        var tilt = Input.Acceleration;
        rb2D.AddForce(new Vector2(tilt.X, tilt.Y) * speed * roll * rb2D.mass);
    }

    protected override void OnFrame()
    {
        if (!rb2D.Exists()) return;
        // A finger lost without a release (the window lost focus) ends the hold as a release does.
        if (isClicked && !Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0)) isClicked = false;
        if (isClicked && Camera.Main is { } camera)
        {
            var finger = camera.ScreenToWorldPoint(Input.MousePosition).XY();
            rb2D.AddForce((finger - Transform.Position.XY()) * moveSpeed * Time.DeltaTime);
        }
        if (Input.GetMouseButtonUp(0)) isClicked = false;
    }
}
