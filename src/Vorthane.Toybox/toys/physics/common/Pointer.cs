using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics;

/// <summary>
/// Makes a 2D body pickable: while held (<see cref="isClicked"/>) it is pulled toward the pointer,
/// when let go it flies on with the speed it gained, spinning (when <see cref="isAddForce"/>) in
/// the direction of the last horizontal swipe for as long as it moves. Walls tagged by side push
/// it back when <see cref="isBounce"/> is on. The object is tagged "Player" and has a
/// <see cref="Rigidbody2D"/>; <see cref="FRayCast"/> hands it the press.
/// </summary>
public class Pointer : Behaviour, ITriggerEnterHandler<Collider2D>, ITriggerStayHandler<Collider2D>, ICollisionEnterHandler<Collision2D>, ICollisionStayHandler<Collision2D>
{
    public const string WallTag = "Wall";
    public const string LeftWallTag = "LeftWall";
    public const string RightWallTag = "RightWall";
    public const string TopWallTag = "TopWall";
    public const string BottomWallTag = "BottomWall";

    /// <summary>The strength of the side-wall pushes; unlike the top and bottom push it never changes.</summary>
    public const float SideBounceForce = 10000f;
    /// <summary>What each top-wall contact takes off the top and bottom push while it is above <see cref="TopBounceFloor"/>.</summary>
    public const float TopBounceDrop = 3000f;
    public const float TopBounceFloor = 1000f;

    /// <summary>Squared speeds below this count as resting: a resting body does not spin.</summary>
    public const float RestingSpeedSquared = 1e-10f;

    /// <summary>Held: from the press that picks the object until the primary button is released.</summary>
    public bool isClicked;
    /// <summary>Spinning switched on: set by the picker, cleared by a contact with another "Player" or a plain "Wall".</summary>
    public bool isAddForce;
    /// <summary>Gain of the drag force.</summary>
    public float speed = 400f;
    /// <summary>Spin rate, degrees per second.</summary>
    public float rotateSpeed = 100f;
    /// <summary>True: dragged by a force toward the pointer. False: placed on the pointer every frame.</summary>
    public bool isDragMove = true;
    public Rigidbody2D? rb2D;
    /// <summary>Wall pushes switched on.</summary>
    public bool isBounce;
    /// <summary>Current strength of the pushes from the top and bottom walls.</summary>
    public float bounceForce = 10f;
    /// <summary><see cref="bounceForce"/> as it was at start: the value it returns to.</summary>
    public float originBounceForce;
    /// <summary>The raw "Mouse X" of the last release: the spin direction.</summary>
    public float h;
    /// <summary>The strength of this body's side-wall pushes; <see cref="SideBounceForce"/> unless a toy scales it.</summary>
    public float sideBounceForce = SideBounceForce;
    /// <summary>Whether the spin runs while the finger still holds the body; off, a held body keeps the angle it was picked at, so it can be aimed.</summary>
    public bool spinWhileHeld = true;

    protected override void OnBeforeFirstFrame()
    {
        rb2D = GetBehaviour<Rigidbody2D>();
        originBounceForce = bounceForce;
    }

    protected override void OnFrame()
    {
        if (isClicked)
        {
            // A pick made by a picker that steps after this pointer, in the very frame the finger
            // lifted, would otherwise hold the body until the next release: the hold ends with the finger.
            if (!Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0)) isClicked = false;
            else Drag();
        }
        if (Input.GetMouseButtonUp(0))
        {
            isClicked = false;
            h = Input.GetAxisRaw("Mouse X");
        }
        if (isAddForce) AddForce();
    }

    private void Drag()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var target = camera.ScreenToWorldPoint(Input.MousePosition).XY();
        // A finger off in the margin pulls toward the nearest point of the world it can see, not
        // through the wall toward a place beyond it.
        if (camera.fitWorld is { } world) target = Vector2.Clamp(target, world.Min, world.Max);
        if (isDragMove)
        {
            rb2D?.AddForce((target - Transform.Position.XY()) * speed * Time.DeltaTime);
            // Only the physics moves the body; the depth is kept at 0 so it stays in the bricks' plane.
            var p = Transform.Position;
            Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        }
        else
        {
            Transform.LocalPosition = new Vector3(target.X, target.Y, 0);
        }
    }

    /// <summary>One frame of spin (it turns the object; no force is involved): only while the body moves.</summary>
    public void AddForce()
    {
        if (rb2D is null || rb2D.Velocity.LengthSquared() < RestingSpeedSquared) return;
        if (isClicked && !spinWhileHeld) return;
        var angle = rotateSpeed * Time.DeltaTime;
        Transform.Rotate(new Vector3(0, 0, h < 0 ? -angle : angle));
    }

    public void OnTriggerEnter(Collider2D other) => PushFromSideWall(other.Tag);

    public void OnTriggerStay(Collider2D other) => PushFromSideWall(other.Tag);

    public void OnCollisionEnter(Collision2D collision)
    {
        var tag = collision.Tag;
        if (tag is FRayCast.PlayerTag or WallTag) isAddForce = false;
        PushFromSideWall(tag);
        PushFromTopOrBottom(tag);
    }

    public void OnCollisionStay(Collision2D collision)
    {
        var tag = collision.Tag;
        if (tag == RightWallTag) Log.Info("Right 施力");
        else if (tag == LeftWallTag) Log.Info("Left 施力");
        PushFromSideWall(tag);
    }

    private void PushFromSideWall(string tag)
    {
        if (!isBounce || rb2D is null) return;
        var right = Transform.Right.XY();
        if (tag == RightWallTag)
        {
            bounceForce = originBounceForce;
            rb2D.AddForce(-right * sideBounceForce * Time.DeltaTime);
        }
        else if (tag == LeftWallTag)
        {
            bounceForce = originBounceForce;
            rb2D.AddForce(right * sideBounceForce * Time.DeltaTime);
        }
    }

    private void PushFromTopOrBottom(string tag)
    {
        if (!isBounce || rb2D is null) return;
        var up = Transform.Up.XY();
        if (tag == BottomWallTag)
        {
            bounceForce = originBounceForce;
            rb2D.AddForce(-up * bounceForce * Time.DeltaTime);
        }
        else if (tag == TopWallTag)
        {
            bounceForce = bounceForce > TopBounceFloor ? bounceForce - TopBounceDrop : originBounceForce;
            rb2D.AddForce(up * bounceForce * Time.DeltaTime);
        }
    }
}
