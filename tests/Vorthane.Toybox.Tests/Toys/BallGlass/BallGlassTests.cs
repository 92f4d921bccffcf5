using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Physics.BallGlass;
using Vorthane.Toys.Common;
using Vorthane.UI;

namespace Vorthane.Toybox.Tests.Toys.BallGlass;

public class BallGlassTests
{
    private static Ball TheBall() => SceneManager.ActiveScene!.FindBehaviour<Ball>()!;

    private static Vector3 CupInside(Ball ball) => ball.glassGo!.Transform.Find("Inside")!.Position;

    /// <summary>Drops the ball into the cup from just above its scoring zone.</summary>
    private static void DropIn(HeadlessGame game, Ball ball)
    {
        ball.Transform.Position = CupInside(ball) + new Vector3(0, 0.35f, 0);
        ball.GetBehaviour<Rigidbody2D>()!.Velocity = Vector2.Zero;
        int before = ball.count;
        Assert.True(game.Host.StepUntil(() => ball.count > before, 60), "the ball should fall into the scoring zone");
    }

    [Fact]
    public void A_held_ball_is_let_go_at_the_middle_line()
    {
        using var game = new HeadlessGame(SceneInfo.BALL_GLASS);
        game.Step();
        var ball = TheBall();
        game.Input.Press(HeadlessGame.ScreenOf(ball.Transform.Position));
        game.Step();
        Assert.True(ball.pointer!.isClicked);
        game.Input.MoveTo(HeadlessGame.ScreenOf(new Vector3(0, 3, 0)));
        Assert.True(game.Host.StepUntil(() => !ball.pointer.isClicked, 120), "let go on the way up");
        Assert.True(ball.Transform.LocalPosition.Y >= -0.4f, $"let go near the middle line, at {ball.Transform.LocalPosition.Y}");
        Assert.True(game.Input.IsHeld, "the finger is still down: it was the line that let go");
    }

    [Fact]
    public void A_ball_pressed_above_the_middle_line_is_let_go_at_once()
    {
        using var game = new HeadlessGame(SceneInfo.BALL_GLASS);
        game.Step();
        var ball = TheBall();
        ball.GetBehaviour<Rigidbody2D>()!.gravityScale = 0;
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        game.Step();
        game.Input.Press(HeadlessGame.ScreenOf(ball.Transform.Position));
        game.Step();
        Assert.False(ball.pointer!.isClicked);
    }

    [Fact]
    public void A_landing_scores_and_a_second_later_the_ball_is_back_and_the_cup_moves_on_tilted()
    {
        using var game = new HeadlessGame(SceneInfo.BALL_GLASS);
        game.Step();
        var ball = TheBall();
        DropIn(game, ball);
        Assert.Equal(1, ball.count);
        Assert.Equal(1, ball.glassIndex);
        game.Step();
        Assert.Equal("1", ball.countTxt!.text);
        game.Host.StepSeconds(0.9f);
        Assert.Equal(0, game.Log.Count("Finish..."));
        Assert.True(game.Host.StepUntil(() => game.Log.Count("Finish...") == 1, 70));
        // Back at the start (it keeps the speed it had, so it may already have moved a hair).
        Assert.True(Vector3.Distance(Ball.Start, ball.Transform.LocalPosition) < 0.05f, $"at {ball.Transform.LocalPosition}");
        Assert.Equal(new Vector3(-1.35f, 2, 0), ball.glassGo!.Transform.LocalPosition);
        Assert.Equal(-25f, MathUtil.WrapSigned(ball.glassGo.Transform.LocalEulerAngles.Z), 2);
    }

    [Fact]
    public void The_cup_cycles_through_its_five_places_back_to_the_first_upright()
    {
        using var game = new HeadlessGame(SceneInfo.BALL_GLASS);
        game.Step();
        var ball = TheBall();
        for (int i = 0; i < 5; i++)
        {
            DropIn(game, ball);
            game.Host.StepSeconds(1.1f);
        }
        Assert.Equal(5, ball.count);
        Assert.Equal(0, ball.glassIndex);
        Assert.Equal(new Vector3(0, 2, 0), ball.glassGo!.Transform.LocalPosition);
        Assert.Equal(0f, MathUtil.WrapSigned(ball.glassGo.Transform.LocalEulerAngles.Z), 2);
    }

    [Fact]
    public void Two_entries_within_the_second_score_twice_and_move_the_cup_two_places()
    {
        using var game = new HeadlessGame(SceneInfo.BALL_GLASS);
        game.Step();
        var ball = TheBall();
        DropIn(game, ball);
        ball.Transform.Position = CupInside(ball) + new Vector3(0, 0.9f, 0); // out of the zone, above the cup
        game.Step(2);
        DropIn(game, ball);
        Assert.Equal(2, ball.count);
        Assert.Equal(2, ball.glassIndex);
        game.Host.StepSeconds(1.2f);
        Assert.Equal(2, game.Log.Count("Finish..."));
        Assert.Equal(new Vector3(1.35f, 2, 0), ball.glassGo!.Transform.LocalPosition);
    }

    [Fact]
    public void Touching_a_bumper_lets_a_held_ball_go()
    {
        using var game = new HeadlessGame(SceneInfo.BALL_GLASS);
        game.Step();
        var ball = TheBall();
        var bumper = SceneObject.FindWithTag(Ball.ObstacleTag)!;
        ball.pointer!.isClicked = true;
        ball.Transform.Position = bumper.Transform.Position + new Vector3(0.62f, 0, 0); // just outside its ring
        ball.GetBehaviour<Rigidbody2D>()!.Velocity = new Vector2(-2, 0);
        game.Input.Press(HeadlessGame.ScreenOf(ball.Transform.Position));
        Assert.True(game.Host.StepUntil(() => !ball.pointer.isClicked, 30));
    }

    [Fact]
    public void A_ball_set_to_one_side_and_flicked_up_and_across_lands_in_the_cup()
    {
        using var game = new HeadlessGame(SceneInfo.BALL_GLASS);
        game.Step(60); // the ball settles on the floor
        var ball = TheBall();
        var start = HeadlessGame.ScreenOf(ball.Transform.Position);
        game.Input.Press(start);
        game.Step();
        // Carry it to the lower left, hold still a moment, then flick up and to the right.
        var side = HeadlessGame.ScreenOf(new Vector3(-2.2f, -1.2f, 0));
        for (int i = 1; i <= 40; i++)
        {
            game.Input.MoveTo(Vector2.Lerp(start, side, i / 40f));
            game.Step();
        }
        game.Step(20);
        // The flick is a world speed (what the ball feels), whatever the camera's scale on screen.
        var flick = new Vector3(10, 20, 0) / 192f;
        var finger = new Vector3(-2.2f, -1.2f, 0);
        Assert.True(game.Host.StepUntil(() =>
        {
            finger += flick; // the toss keeps only part of the sideways speed: lean further across
            game.Input.MoveTo(HeadlessGame.ScreenOf(finger));
            return ball.count > 0;
        }, 150), "the ball should arc over the rim into the cup");
        game.Input.Release();
    }

    /// <summary>Opens the toy with the cup at <paramref name="place"/>, flicks the resting ball with a finger moving at <paramref name="speed"/> units/s, <paramref name="lean"/> degrees off straight up; true when it lands in the cup.</summary>
    private static bool Flick(int place, float lean, float speed)
    {
        using var game = new HeadlessGame(SceneInfo.BALL_GLASS);
        game.Step(60); // the ball settles on the floor
        var ball = TheBall();
        ball.glassIndex = place;
        var (x, y, tilt) = Ball.glassPos[place];
        ball.glassGo!.Transform.LocalPosition = new Vector3(x, y, 0);
        ball.glassGo.Transform.LocalEulerAngles = new Vector3(0, 0, tilt);
        var finger = ball.Transform.Position;
        game.Input.Press(HeadlessGame.ScreenOf(finger));
        game.Step();
        var way = new Vector3(MathF.Sin(lean * MathF.PI / 180), MathF.Cos(lean * MathF.PI / 180), 0);
        for (int f = 0; f < 60 && ball.pointer!.isClicked; f++)
        {
            finger += way * speed / 60f;
            game.Input.MoveTo(HeadlessGame.ScreenOf(finger));
            game.Step();
        }
        game.Input.Release();
        return game.Host.StepUntil(() => ball.count > 0, 240);
    }

    [Theory]
    [InlineData(0, 0f, 9f)]    // the cup right above the start: a straight toss
    [InlineData(1, -10f, 9f)]  // up on the left, tilted
    [InlineData(2, 10f, 9f)]
    [InlineData(3, -10f, 7f)]  // low on the left: a softer toss
    [InlineData(4, 10f, 7f)]
    public void A_skilled_flick_scores_at_every_cup_place_and_most_flicks_near_it_do_too(int place, float lean, float speed)
    {
        Assert.True(Flick(place, lean, speed), $"the flick at {lean}° and {speed} units/s lands in the cup at place {place}");
        int scored = 0;
        foreach (var dl in new[] { -2.5f, 0f, 2.5f })
            foreach (var ds in new[] { -1f, 0f, 1f })
                if (Flick(place, lean + dl, speed + ds)) scored++;
        Assert.True(scored >= 6, $"{scored} of 9 flicks a little off the skilled one scored at place {place}");
    }

    [Theory]
    [InlineData(300f, 3, 0f)]
    [InlineData(450f, 4, 0f)]
    [InlineData(600f, 6, 0f)]
    [InlineData(500f, 5, 20f)]
    [InlineData(500f, 5, -20f)]
    [InlineData(300f, 6, -20f)]
    [InlineData(600f, 3, 20f)]
    // A quick flick is over, and the finger lifted, well below the middle line: the ball must
    // still leave with the flick, up past the line and leaning the way the finger went.
    public void A_quick_flick_lifted_low_on_the_screen_still_throws_the_ball_over_the_middle_line_its_own_way(float pixels, int frames, float lean)
    {
        using var game = new HeadlessGame(SceneInfo.BALL_GLASS);
        game.Step(60); // the ball settles on the floor
        var ball = TheBall();
        var start = ball.Transform.Position;
        var finger = HeadlessGame.ScreenOf(start);
        game.Input.Press(finger);
        game.Step();
        Assert.True(ball.pointer!.isClicked);
        var way = new Vector2(MathF.Sin(lean * MathF.PI / 180), MathF.Cos(lean * MathF.PI / 180));
        for (int f = 0; f < frames; f++)
        {
            finger += way * pixels / frames;
            game.Input.MoveTo(finger);
            game.Step();
        }
        game.Input.Release(finger);
        float highest = float.NegativeInfinity, sideways = 0;
        for (int f = 0; f < 90; f++)
        {
            game.Step();
            var at = ball.Transform.Position;
            if (at.Y > highest) (highest, sideways) = (at.Y, at.X - start.X);
        }
        Assert.True(highest > 0.5f, $"a flick of {pixels} px in {frames} frames at {lean}° rose only to {highest:0.00}");
        if (lean != 0) Assert.True(MathF.Sign(sideways) == MathF.Sign(lean), $"the flick at {lean}° went {sideways:0.00} across");
    }

    [Fact]
    public void A_ball_in_the_cup_celebrates_pops_the_counter_and_the_record_of_cups_lasts_across_sessions()
    {
        Vorthane.Toybox.Tests.Toys.Common.Sessions.Twice(SceneInfo.BALL_GLASS, game =>
        {
            var ball = TheBall();
            Assert.Equal(0, ball.celebration!.Count);
            DropIn(game, ball);
            game.Step();
            Assert.Equal(1, ball.celebration.Count);
            Assert.True(ball.celebration.IsBursting, "the confetti flies");
            Assert.True(ball.celebration.IsPopping, "the session's counter pops");
            Assert.True(ball.countTxt!.Transform.LocalScale.X > 1f, $"the counter swells, {ball.countTxt.Transform.LocalScale}");
            Assert.Equal(1, ball.record!.Value);
            game.Step();
            Assert.Equal("累计进杯 1", ball.record.label!.text);
        }, game =>
        {
            var ball = TheBall();
            Assert.Equal("累计进杯 1", ball.record!.label!.text);
            Assert.Equal("0", ball.countTxt!.text); // the session's own count starts afresh
            DropIn(game, ball);
            game.Step();
            Assert.Equal(2, ball.record.Value);
            Assert.Equal(1, Preferences.GetInt(BallGlassScene.RecordKey)); // held a moment, so a rattle of scores is one write
            game.Host.StepSeconds(ToyRecord.SaveInterval + 0.1f);
            Assert.Equal(2, Preferences.GetInt(BallGlassScene.RecordKey));
        });
    }

    [Fact]
    public void A_ball_landing_in_the_cup_is_heard_once_as_the_cups_own_ring_even_when_it_rattles_in_and_out()
    {
        using var game = new HeadlessGame(SceneInfo.BALL_GLASS);
        game.Step();
        var ball = TheBall();
        var ears = Vorthane.Toybox.Tests.Sound.Listening.Listen();
        DropIn(game, ball);
        game.Step(20);
        var landed = ears.Mono();
        float first = landed.Sum(v => v * v);
        Assert.True(first > 1e-3f, "the landing is heard");
        // The cup's glass rings low and bright; the shared cheer's bells would sit far higher.
        float hz = Vorthane.Toybox.Tests.Sound.Listening.StrongestHz(landed.AsSpan(0, 8000), 150f, 4000f);
        Assert.InRange(hz, 150f, 1500f);

        ears.Clear();
        ball.Transform.Position = CupInside(ball) + new Vector3(0, 0.9f, 0); // out of the zone and back within the second
        game.Step(2);
        DropIn(game, ball);
        game.Step(20);
        Assert.Equal(2, ball.count);
        Assert.Equal(2, ball.celebration!.Count);
        // Only the first ring's tail and the ball's knock on the glass: no second ring on top.
        float again = ears.Mono().Sum(v => v * v);
        Assert.True(again < first * 0.5f, $"the second entry within the second is not heard again ({again:0.0000} after {first:0.0000})");
    }
}
