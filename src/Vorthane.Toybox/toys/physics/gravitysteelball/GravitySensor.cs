using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.GravitySteelBall;

/// <summary>One steel ball: rolled by the tilt, and pulled toward the finger while held.</summary>
public class GravitySensor : Behaviour
{
    public float speed = 10f;
    public Rigidbody2D? rb2D;
    public GravityMarbles? gravityMarbles;
    public bool isClicked;
    public float moveSpeed = 400f;

    protected override void OnBeforeFirstFrame()
    {
        rb2D = GetBehaviour<Rigidbody2D>();
        gravityMarbles = GravityMarbles.instance;
    }

    protected override void OnFrame()
    {
        if (!rb2D.Exists()) return;
        if (gravityMarbles.Exists() && gravityMarbles.isFinished)
        {
            var tilt = Input.Acceleration;
            rb2D.AddForce(new Vector2(tilt.X, tilt.Y) * speed * Time.DeltaTime);
        }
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
