/*
 * Plays the real brick scene from start to finish: it loads, the bricks settle, and a finger then
 * flicks, drags, pins or carries one of them. The constructor prepares a fresh scene for each
 * test, and the tests share its host, its list of bricks and the inner size of the box. Gestures
 * are written in world units, converted to screen points and spread over frames, because the pull
 * on a held brick and its speed at release come from how the finger moves between frames.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Physics;
using Vorthane.Toys.Physics.ThrowBricks;

namespace Vorthane.Toybox.Tests.Toys.ThrowBricks;

public sealed class ThrowBricksSceneTests : IDisposable
{
    private readonly HeadlessHost host;
    /// <summary>
    /// Collected once after loading; the entries are the live pointers, so their positions are
    /// current whenever they are read.
    /// </summary>
    private readonly List<Pointer> bricks;
    /// <summary>
    /// Half the width and height of the space inside the frame, measured from the centre of the
    /// box.
    /// </summary>
    private readonly Vector2 inner;

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before each one. The scenes are
    /// registered before the host starts one by name.
    /// </summary>
    public ThrowBricksSceneTests()
    {
        ToyboxGame.RegisterAll();
        host = new HeadlessHost();
        Assert.True(host.Start(SceneInfo.THROW_BRICKS));
        bricks = host.Scene!.FindBehaviours<Pointer>();
        inner = ThrowBricksScene.HalfView(Camera.Main!) - new Vector2(ThrowBricksScene.FrameWidth);
        host.StepSeconds(2); // the little wall settles
    }

    public void Dispose() => host.Dispose();

    private static Vector2 ToScreen(Vector2 world) => Camera.Main!.WorldToScreenPoint(world.ToVector3()).XY();

    /// <summary>
    /// Compares absolute positions with the half size, which relies on the box being centred on the
    /// origin. It checks a brick's centre, so an edge touching a wall is accepted.
    /// </summary>
    private void AssertAllInsideTheBox()
    {
        foreach (var b in bricks)
        {
            var p = b.Transform.Position.XY();
            Assert.True(MathF.Abs(p.X) < inner.X && MathF.Abs(p.Y) < inner.Y, $"{b.Name} left the box: {p}");
        }
    }

    [Fact]
    public void The_box_holds_a_dozen_pickable_bricks_that_settle_inside_it()
    {
        Assert.Equal(12, bricks.Count);
        foreach (var b in bricks)
        {
            Assert.Equal(FRayCast.PlayerTag, b.Tag);
            Assert.True(b.isBounce);
            Assert.Equal(RigidbodyType2D.Dynamic, b.rb2D!.bodyType);
            // Continuous detection keeps a fast brick from passing through a wall between two
            // physics steps.
            Assert.Equal(CollisionDetectionMode2D.Continuous, b.rb2D.collisionDetectionMode);
            Assert.True(b.rb2D.Velocity.Length() < 0.05f, $"{b.Name} still moves: {b.rb2D.Velocity}");
        }
        foreach (var tag in new[] { Pointer.LeftWallTag, Pointer.RightWallTag, Pointer.TopWallTag, Pointer.BottomWallTag, Pointer.WallTag })
            Assert.NotNull(host.Scene!.FindWithTag(tag));
        Assert.NotNull(FRayCast.instance);
        AssertAllInsideTheBox();
        Assert.Empty(host.Memory.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_flick_throws_a_brick_across_the_box_spinning()
    {
        // The brick on the right shelf has nothing above it, so the flick meets nothing on the way up.
        var brick = bricks.OrderByDescending(b => b.Transform.Position.X).First();
        var start = brick.Transform.Position.XY();
        host.Input.Press(ToScreen(start));
        host.Step();
        Assert.True(brick.isClicked);
        Assert.True(brick.isAddForce);

        // A quick swipe up and to the left, let go at speed.
        var finger = start;
        // Eight moves carry the finger 2 units left and 3.6 up, about half a unit a frame.
        for (int i = 0; i < 8; i++)
        {
            finger += new Vector2(-0.25f, 0.45f);
            host.Input.MoveTo(ToScreen(finger));
            host.Step();
        }
        // Lifting while still moving matters: the swipe direction is taken from the finger's
        // movement in the release frame, and a release in place would leave it at zero.
        host.Input.Release(ToScreen(finger + new Vector2(-0.25f, 0.45f)));
        host.Step();
        float released = brick.rb2D!.Velocity.Length();
        var angle = brick.Transform.EulerAngles.Z;
        host.Step(6);

        Assert.True(released > 15f, $"let go at speed: {released}");
        Assert.True(brick.h < 0, "the swipe went left");
        Assert.NotEqual(angle, brick.Transform.EulerAngles.Z);
        Assert.True(Vector2.Distance(start, brick.Transform.Position.XY()) > 2f, "it flew on");

        // Leaves time for the thrown brick to strike the walls and fall before the box is checked
        // again.
        host.StepSeconds(3);
        AssertAllInsideTheBox();
    }

    [Fact]
    public void A_brick_dragged_hard_against_the_walls_stays_in_the_box()
    {
        var brick = bricks.OrderByDescending(b => b.Transform.Position.Y).First();
        host.Input.Press(ToScreen(brick.Transform.Position.XY()));
        host.Step();
        Assert.True(brick.isClicked);

        // Off every edge of the screen in turn, fast: the pull becomes huge but the walls hold.
        Vector2[] corners = [new(3000, 2500), new(-2000, 2500), new(-2000, -600), new(3000, -600), new(540, 5000)];
        foreach (var corner in corners)
        {
            // Each target is held for 30 frames, so the pull keeps pressing the brick against the
            // frame instead of passing by briefly.
            host.Input.MoveTo(corner);
            host.Step(30);
            AssertAllInsideTheBox();
        }
        host.Input.Release();
        host.StepSeconds(2);
        AssertAllInsideTheBox();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_brick_let_go_against_a_side_wall_eases_off_it_instead_of_being_flung_across(int side)
    {
        var brick = bricks.OrderByDescending(b => b.Transform.Position.Y).First();
        host.Input.Press(ToScreen(brick.Transform.Position.XY()));
        host.Step();
        var wall = new Vector2(side * (inner.X + 0.3f), 0); // a little past the wall: the brick is pressed against it
        for (int i = 1; i <= 30; i++)
        {
            // The start of the blend is the brick's current position, so the finger leads it by a
            // growing share of the remaining way: half at i = 15, and the wall point itself at i =
            // 30.
            host.Input.MoveTo(ToScreen(Vector2.Lerp(brick.Transform.Position.XY(), wall, i / 30f)));
            host.Step();
        }
        host.Step(20); // held still against the wall
        host.Input.Release();
        float fastest = 0;
        for (int f = 0; f < 12; f++) // the wall's push acts at once; later the brick falls onto whatever is below
        {
            host.Step();
            // Only sideways speed is measured, since falling adds vertical speed that says nothing
            // about the wall's push.
            fastest = MathF.Max(fastest, MathF.Abs(brick.rb2D!.Velocity.X));
        }
        Assert.True(fastest < 2.5f, $"flung off the wall at {fastest:0.0} units/s");
        // Multiplying by side mirrors the left case, so one check serves both walls.
        Assert.True(side * brick.Transform.Position.X > inner.X / 2, $"it stays by its wall, at {brick.Transform.Position}");
    }

    [Fact]
    public void A_held_brick_keeps_its_angle_so_it_can_be_aimed_and_spins_once_thrown()
    {
        // The top brick of the little wall, lifted up into the open and carried about there.
        var brick = bricks.Where(b => MathF.Abs(b.Transform.Position.X) < 1.5f).OrderByDescending(b => b.Transform.Position.Y).First();
        var start = brick.Transform.Position.XY();
        host.Input.Press(ToScreen(start));
        host.Step();
        var finger = start;
        for (int i = 0; i < 20; i++)
        {
            finger += new Vector2(0, 0.1f);
            host.Input.MoveTo(ToScreen(finger));
            host.Step();
        }
        // Lets the brick catch up with the finger, so the angle read next is not taken during the
        // lift.
        host.Step(20);
        float picked = brick.Transform.EulerAngles.Z;
        for (int i = 0; i < 30; i++)
        {
            // Fifteen frames left and fifteen back move the finger 0.45 units out and return it,
            // so a held brick that turned with either direction would be caught.
            finger += new Vector2(i < 15 ? -0.03f : 0.03f, 0);
            host.Input.MoveTo(ToScreen(finger));
            host.Step();
        }
        // Wrapping the difference keeps a small turn across zero small: from 359 to 1 degrees is
        // -358, which wraps to 2.
        Assert.True(MathF.Abs(MathUtil.WrapSigned(brick.Transform.EulerAngles.Z - picked)) < 5f, $"turned from {picked} to {brick.Transform.EulerAngles.Z} while held");
        for (int i = 0; i < 6; i++)
        {
            finger += new Vector2(-0.25f, 0.45f);
            host.Input.MoveTo(ToScreen(finger));
            host.Step();
        }
        host.Input.Release(ToScreen(finger + new Vector2(-0.25f, 0.45f)));
        host.Step();
        // Read after the release frame, so the change over the next six frames comes from the free
        // flight and not from the hold.
        float thrown = brick.Transform.EulerAngles.Z;
        host.Step(6);
        Assert.NotEqual(thrown, brick.Transform.EulerAngles.Z);
    }
}
