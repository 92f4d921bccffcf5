using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Physics.GravitySteelBall;

namespace Vorthane.Toybox.Tests.Toys.GravitySteelBall;

public class GravitySteelBallTests
{
    private static List<GravitySensor> Balls() => SceneManager.ActiveScene!.FindBehaviours<GravitySensor>();

    private static float MeanVelocityY() => Balls().Average(b => b.rb2D!.Velocity.Y);

    [Fact]
    public void Twenty_five_balls_are_poured_small_into_the_spawn_area_and_grow_after_a_tenth_of_a_second()
    {
        using var game = new HeadlessGame(SceneInfo.GRAVITY_STEEL_BALL);
        var balls = Balls();
        Assert.Equal(25, balls.Count);
        Assert.All(balls, b =>
        {
            var p = b.Transform.LocalPosition;
            Assert.InRange(p.X, -1.5f, 1.5f);
            Assert.InRange(p.Y, 0f, 2.5f);
            Assert.Equal(0.5f, b.GetBehaviour<CircleCollider2D>()!.radius);
        });
        Assert.False(GravityMarbles.instance!.isFinished);
        Assert.False(GravityMarbles.instance.marble!.ActiveSelf, "the template is hidden");

        game.Host.StepSeconds(0.15f);
        Assert.True(GravityMarbles.instance.isFinished);
        Assert.All(Balls(), b => Assert.Equal(GravityMarbles.GrownRadius, b.GetBehaviour<CircleCollider2D>()!.radius));
    }

    [Fact]
    public void Tilt_does_nothing_while_the_balls_are_being_poured()
    {
        using var game = new HeadlessGame(SceneInfo.GRAVITY_STEEL_BALL);
        game.Input.Tilt(0, -1);
        game.Step(4); // under a tenth of a second
        Assert.False(GravityMarbles.instance!.isFinished);
        Assert.All(Balls(), b => Assert.True(MathF.Abs(b.rb2D!.Velocity.Y) < 0.5f, "only the balls' push apart moves them"));
    }

    [Fact]
    public void Holding_the_device_upright_rolls_the_balls_down_and_lying_flat_leaves_them_be()
    {
        using var game = new HeadlessGame(SceneInfo.GRAVITY_STEEL_BALL);
        game.Input.Tilt(0, 0);
        game.Host.StepSeconds(2);
        var restingY = Balls().Average(b => b.Transform.Position.Y);

        game.Input.Tilt(0, -1);
        game.Host.StepSeconds(0.3f);
        Assert.True(MeanVelocityY() < -0.2f, $"balls should fall toward the bottom, mean velocity {MeanVelocityY()}");
        game.Host.StepSeconds(3);
        Assert.True(Balls().Average(b => b.Transform.Position.Y) < restingY - 0.5f);
        Assert.All(Balls(), b => Assert.True(b.Transform.Position.Y > -4.2f, "the box holds them"));
    }

    [Fact]
    public void A_press_marks_only_the_ball_under_the_finger_and_pulls_it_and_the_release_clears_every_mark()
    {
        using var game = new HeadlessGame(SceneInfo.GRAVITY_STEEL_BALL);
        game.Input.Tilt(0, 0);
        game.Host.StepSeconds(1.5f);
        var ball = Balls().OrderBy(b => b.Transform.Position.X).First();
        game.Input.Press(HeadlessGame.ScreenOf(ball.Transform.Position));
        game.Step();
        Assert.True(ball.isClicked);
        Assert.Single(Balls(), b => b.isClicked);

        var target = new Vector3(1.5f, -3f, 0);
        game.Input.MoveTo(HeadlessGame.ScreenOf(target));
        var before = Vector3.Distance(ball.Transform.Position, target);
        game.Host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(ball.Transform.Position, target) < before - 0.5f, "the ball is pulled toward the finger");

        game.Input.Release();
        game.Step();
        Assert.All(Balls(), b => Assert.False(b.isClicked));
    }

    [Fact]
    public void A_press_on_the_felt_marks_no_ball()
    {
        using var game = new HeadlessGame(SceneInfo.GRAVITY_STEEL_BALL);
        game.Input.Tilt(0, -1);
        game.Host.StepSeconds(3); // the balls gather at the bottom
        game.Input.Press(HeadlessGame.ScreenOf(new Vector3(0, 3.5f, 0)));
        game.Step();
        Assert.All(Balls(), b => Assert.False(b.isClicked));
    }
}
