using System.Numerics;
using Vorthane.Engine;
using Vorthane.Toys.Physics;
using static Vorthane.Toybox.Tests.Toys.ThrowBricks.BrickWorld;

namespace Vorthane.Toybox.Tests.Toys.ThrowBricks;

public class PointerTests
{
    [Fact]
    public void A_new_pointer_has_its_scene_defaults()
    {
        var p = new Pointer();
        Assert.False(p.isClicked);
        Assert.False(p.isAddForce);
        Assert.Equal(400f, p.speed);
        Assert.Equal(100f, p.rotateSpeed);
        Assert.True(p.isDragMove);
        Assert.False(p.isBounce);
        Assert.Equal(10f, p.bounceForce);
        Assert.Equal(0f, p.h);
    }

    [Fact]
    public void A_held_brick_is_pulled_by_speed_times_distance_times_frame_time_and_kept_at_depth_0()
    {
        Pointer brick = null!;
        // 60 frames a second against 50 physics steps: the force must use the frame's time, not the step's.
        using var world = Start(() =>
        {
            brick = Brick(new Vector2(0, 0));
            brick.Transform.LocalPosition = new Vector3(0, 0, 0.4f);
        }, frameTime: 1f / 60f);
        world.PressAt(new Vector2(0, 0));  // frame 1: picked, no pull yet (it is under the finger)
        Assert.True(brick.isClicked);
        Assert.Equal(0f, brick.Transform.Position.Z);
        world.Finger.MoveTo(ToScreen(new Vector2(1, 0)));
        world.Step();                      // frame 2: pulled toward the finger, one unit away
        world.Finger.Release();
        world.Step();                      // frame 3: the physics step applies the pull; the release ends it

        float expected = 400f * 1f * (1f / 60f) * Time.FixedDeltaTime / 1f;
        Assert.Equal(expected, brick.rb2D!.Velocity.X, 3);
        Assert.Equal(0f, brick.rb2D.Velocity.Y, 4);
    }

    [Fact]
    public void Without_drag_moving_a_held_brick_sits_on_the_finger()
    {
        Pointer brick = null!;
        using var world = Start(() => { brick = Brick(new Vector2(0, 0)); brick.isDragMove = false; });
        world.PressAt(new Vector2(0.2f, 0));
        var target = new Vector2(-1.5f, 2.25f);
        world.Finger.MoveTo(ToScreen(target));
        world.Step();

        Assert.Equal(target.X, brick.Transform.Position.X, 3);
        Assert.Equal(target.Y, brick.Transform.Position.Y, 3);
        Assert.Equal(0f, brick.Transform.Position.Z);
    }

    [Theory]
    [InlineData(100f, 10f)]   // the finger moved right in the frame it lifted: "Mouse X" is 0.1 per pixel
    [InlineData(-50f, -5f)]
    [InlineData(0f, 0f)]
    public void Release_ends_every_hold_at_once_and_keeps_the_last_swipe(float lastMovePixels, float expectedH)
    {
        Pointer a = null!, b = null!;
        using var world = Start(() => { a = Brick(new Vector2(-1, 0)); b = Brick(new Vector2(1, 0)); });
        world.PressAt(new Vector2(-1, 0));
        b.isClicked = true;               // a second brick held too, as a scene may do
        world.Step();
        var at = ToScreen(new Vector2(0, 0));
        world.Finger.MoveTo(at);
        world.Step();

        world.Finger.Release(at + new Vector2(lastMovePixels, 0));
        world.Step();

        Assert.False(a.isClicked);
        Assert.False(b.isClicked);
        Assert.Equal(expectedH, a.h, 4);
        Assert.Equal(expectedH, b.h, 4);
    }

    [Fact]
    public void A_quick_tap_never_leaves_a_brick_held_whatever_steps_first()
    {
        Pointer brick = null!;
        // The picker steps after the pointer here, so its pick comes after the pointer saw the release.
        using var world = Start(() => brick = Brick(new Vector2(0, 0)), pickerFirst: false);
        world.Finger.Tap(ToScreen(new Vector2(0, 0)));
        world.Step();
        world.Step();

        Assert.False(brick.isClicked, "the finger is up, so nothing may follow it");
        Assert.True(brick.isAddForce, "the tap still picked it and switched its spin on");
    }

    [Theory]
    [InlineData(0f, 1f)]      // no swipe: the positive way
    [InlineData(3f, 1f)]
    [InlineData(-0.1f, -1f)]
    public void A_moving_brick_spins_rotate_speed_degrees_a_second_toward_the_swipe(float h, float sign)
    {
        Pointer brick = null!;
        using var world = Start(() => brick = Brick(new Vector2(0, 0)));
        world.Step();
        brick.rb2D!.Velocity = new Vector2(0.5f, 0);
        brick.h = h;
        brick.isAddForce = true;

        world.Step(5);

        float expected = sign * brick.rotateSpeed * 0.02f * 5;
        Assert.Equal(expected, MathUtil.WrapSigned(brick.Transform.EulerAngles.Z), 2);
    }

    [Fact]
    public void A_brick_at_rest_does_not_turn_while_spinning_is_on()
    {
        Pointer brick = null!;
        using var world = Start(() => brick = Brick(new Vector2(0, 0)));
        world.Step();
        brick.isAddForce = true;
        brick.rb2D!.Velocity = new Vector2(3e-6f, 0); // squared speed below 1e-10

        world.Step(10);

        Assert.Equal(0f, MathUtil.WrapSigned(brick.Transform.EulerAngles.Z), 4);
        Assert.True(brick.isAddForce);
    }
}
