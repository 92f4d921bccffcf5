using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Physics;
using Vorthane.Toys.Physics.ThrowBricks;

namespace Vorthane.Toybox.Tests.Toys.ThrowBricks;

public sealed class ThrowBricksSceneTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly List<Pointer> bricks;
    private readonly Vector2 inner;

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
        for (int i = 0; i < 8; i++)
        {
            finger += new Vector2(-0.25f, 0.45f);
            host.Input.MoveTo(ToScreen(finger));
            host.Step();
        }
        host.Input.Release(ToScreen(finger + new Vector2(-0.25f, 0.45f)));
        host.Step();
        float released = brick.rb2D!.Velocity.Length();
        var angle = brick.Transform.EulerAngles.Z;
        host.Step(6);

        Assert.True(released > 15f, $"let go at speed: {released}");
        Assert.True(brick.h < 0, "the swipe went left");
        Assert.NotEqual(angle, brick.Transform.EulerAngles.Z);
        Assert.True(Vector2.Distance(start, brick.Transform.Position.XY()) > 2f, "it flew on");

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
            host.Input.MoveTo(corner);
            host.Step(30);
            AssertAllInsideTheBox();
        }
        host.Input.Release();
        host.StepSeconds(2);
        AssertAllInsideTheBox();
    }
}
