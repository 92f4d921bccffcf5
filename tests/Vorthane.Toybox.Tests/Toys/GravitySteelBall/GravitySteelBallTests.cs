/*
 * Runs the box of steel balls headlessly and checks the pouring, the tilt, dragging by finger, the
 * pace of rolling and the key hint. The balls are poured as the scene opens and do not answer to
 * tilt until isFinished is set, about a tenth of a second later. Tests of tilt or touch therefore
 * let time pass first, mostly lying flat so that the balls settle. Balls and MeanVelocityY read
 * the active scene afresh at each call, while GravityMarbles.instance tells whether the pouring is
 * over.
 */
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
        // Read before any frame has run, so the balls must exist as soon as the scene is open,
        // still at their small radius.
        var balls = Balls();
        Assert.Equal(25, balls.Count);
        Assert.All(balls, b =>
        {
            var p = b.Transform.LocalPosition;
            Assert.InRange(p.X, -1.5f, 1.5f);
            Assert.InRange(p.Y, 0f, 2.5f);
            Assert.Equal(0.5f, b.GetBehaviour<CircleCollider2D>()!.Radius);
        });
        Assert.False(GravityMarbles.instance!.isFinished);
        Assert.False(GravityMarbles.instance.marble!.ActiveSelf, "the template is hidden");

        // Just past the tenth of a second after which the balls grow and isFinished turns true.
        game.Host.StepSeconds(0.15f);
        Assert.True(GravityMarbles.instance.isFinished);
        Assert.All(Balls(), b => Assert.Equal(GravityMarbles.GrownRadius, b.GetBehaviour<CircleCollider2D>()!.Radius));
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
        // Two seconds flat let the pouring end and the balls come to rest, so the height taken
        // next is a fair starting point.
        game.Host.StepSeconds(2);
        var restingY = Balls().Average(b => b.Transform.Position.Y);

        game.Input.Tilt(0, -1);
        game.Host.StepSeconds(0.3f);
        // The mean is used because single balls may be blocked or bounced by their neighbours.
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
        // The leftmost ball has a long way to go to the target at x = 1.5, so the pull shows
        // clearly as a shorter distance.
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
        // High in the box, far above the gathered balls, so the press meets only the background.
        game.Input.Press(HeadlessGame.ScreenOf(new Vector3(0, 3.5f, 0)));
        game.Step();
        Assert.All(Balls(), b => Assert.False(b.isClicked));
    }

    [Fact]
    public void A_finger_lost_without_a_release_lets_go_of_the_ball()
    {
        using var game = new HeadlessGame(SceneInfo.GRAVITY_STEEL_BALL);
        game.Input.Tilt(0, 0);
        game.Host.StepSeconds(1.5f);
        var ball = Balls().OrderBy(b => b.Transform.Position.X).First();
        game.Input.Press(HeadlessGame.ScreenOf(ball.Transform.Position));
        game.Step();
        Assert.True(ball.isClicked);

        // The window loses focus: the finger is gone, and no release ever comes.
        game.Input.Release();
        // No frame runs between the two calls, and the ball has to let go in the very next one.
        game.Host.ReleasePointer();
        game.Step();
        Assert.False(ball.isClicked, "the hold ends with the finger");
        Assert.DoesNotContain(Balls(), b => b.isClicked);
    }

    /// <summary>Gathers the balls against the top wall, then tips the box fully toward the bottom.</summary>
    private static float SecondsToCrossHalfTheBox(HeadlessGame game, out float spreadOnTheWay)
    {
        // Three seconds tipped the other way bring the balls to the top wall, so the crossing
        // starts from a gathered pack.
        game.Input.Tilt(0, 1);
        game.Host.StepSeconds(3);
        float start = Balls().Average(b => b.Transform.Position.Y);
        game.Input.Tilt(0, -1);
        spreadOnTheWay = 0;
        // At most 240 frames, four seconds at 60 a second.
        for (int f = 1; f <= 240; f++)
        {
            game.Step();
            var speeds = Balls().Select(b => b.rb2D!.Velocity.Y).ToList();
            float mean = speeds.Average();
            // Keeps the largest standard deviation of the vertical speeds seen in any frame.
            // Speeds of -1 and -3 have mean -2 and deviation 1; a pack moving as one gives 0.
            spreadOnTheWay = MathF.Max(spreadOnTheWay, MathF.Sqrt(speeds.Average(v => (v - mean) * (v - mean))));
            // Measures the mean height, so a few fast balls cannot end the run alone. Frame 60
            // returns 1 second.
            if (start - Balls().Average(b => b.Transform.Position.Y) >= 4f) return f / 60f;
        }
        // Infinity for balls that never get there, which fails the caller's upper limit; a 0 would
        // pass as very fast.
        return float.PositiveInfinity;
    }

    [Fact]
    public void At_full_tilt_the_balls_cross_half_the_box_briskly_each_at_its_own_pace()
    {
        using var game = new HeadlessGame(SceneInfo.GRAVITY_STEEL_BALL);
        float seconds = SecondsToCrossHalfTheBox(game, out float spread);
        Assert.True(seconds < 1.1f, $"half the box took {seconds:0.00} s");
        Assert.True(spread > 0.6f, $"the balls roll as one pack (their speeds differ by {spread:0.00} units/s at most)");
    }

    [Fact]
    public void The_first_open_says_which_keys_tip_the_box_until_the_player_tilts_and_never_again()
    {
        // Both games share this folder, which is how the second learns what happened in the first.
        // The fresh GUID makes sure the first finds no earlier data.
        var dir = Path.Combine(Path.GetTempPath(), "vorthane-tests", Guid.NewGuid().ToString("N"));
        // The block disposes of the first game before the second opens on the same folder.
        using (var game = new HeadlessGame(SceneInfo.GRAVITY_STEEL_BALL, dataDirectory: dir))
        {
            game.Step();
            var hint = SceneManager.ActiveScene!.FindBehaviour<TiltKeyHint>()!;
            Assert.True(hint.SceneObject.ActiveInHierarchy);
            Assert.Contains("方向键", hint.label!.text);
            game.Host.StepSeconds(2);
            Assert.True(hint.SceneObject.ActiveInHierarchy, "it stays while the box lies level");
            game.Input.Tilt(0.6f, 0);
            game.Host.StepSeconds(1);
            Assert.False(hint.SceneObject.ActiveInHierarchy, "the player found the tilt: the hint has faded");
        }
        using (var again = new HeadlessGame(SceneInfo.GRAVITY_STEEL_BALL, dataDirectory: dir))
        {
            again.Step();
            // The hint must be missing from the scene altogether, not merely hidden as it is after
            // fading.
            Assert.Null(SceneManager.ActiveScene!.FindBehaviour<TiltKeyHint>());
        }
        Directory.Delete(dir, recursive: true);
    }
}
