/*
 * Spins the fingertip spinner with simulated swipes and checks its speed, direction, slowing,
 * readouts, lighting and saved record. Swipe drives nearly all of it: it presses on the bearing,
 * slides over four frames and lifts, and the spin begins with the release frame. The expected
 * numbers follow from two rates the tests pin down: two degrees a second for each pixel swiped,
 * and a loss of one degree a second in each frame. A game has to be open before any helper is
 * called, because they look the spinner up in the active scene.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Physics.FingertipScopperil;

namespace Vorthane.Toybox.Tests.Toys.FingertipScopperil;

public class ScopperilTests
{
    private static Scopperil Spinner() => SceneManager.ActiveScene!.FindBehaviour<Scopperil>()!;

    private static Vector2 Centre() => HeadlessGame.ScreenOf(Spinner().Transform.Position);

    /// <summary>Press on the spinner, slide the finger by <paramref name="swipe"/> pixels over a few frames, lift it.</summary>
    private static void Swipe(HeadlessGame game, Vector2 swipe)
    {
        var from = Centre();
        game.Input.Press(from);
        game.Step();
        // Four equal moves, one a frame: a swipe of 300 pixels passes 75, 150, 225 and 300. A zero
        // swipe still runs all the frames, which makes it a tap.
        for (int i = 1; i <= 4; i++)
        {
            game.Input.MoveTo(from + swipe * i / 4);
            game.Step();
        }
        game.Input.Release(from + swipe);
        game.Step();
    }

    /// <summary>
    /// Wrapped to a signed angle, so a quarter turn clockwise reads -90 and not 270.
    /// </summary>
    private static float AngleZ() => MathUtil.WrapSigned(Spinner().Transform.EulerAngles.Z);

    [Fact]
    public void A_tap_without_movement_gives_no_spin()
    {
        using var game = new HeadlessGame(SceneInfo.FINGERTIP_SCOPPERIL);
        game.Step();
        Swipe(game, Vector2.Zero);
        Assert.True(game.Log.Contains("Dis:0"));
        var angle = AngleZ();
        game.Step(10);
        Assert.Equal(angle, AngleZ(), 3);
        Assert.False(Spinner().isExit);
    }

    [Fact]
    public void A_300_pixel_swipe_starts_at_600_degrees_a_second_and_stops_after_600_frames()
    {
        using var game = new HeadlessGame(SceneInfo.FINGERTIP_SCOPPERIL);
        game.Step();
        Swipe(game, new Vector2(300, 0));
        var spinner = Spinner();
        Assert.True(spinner.isExit);
        Assert.InRange(spinner.rotateSpeed, 598f, 600f); // the release frame already ran down one
        // isLeft goes with a positive turn, which a swipe to the right produces; it does not name
        // the finger's direction.
        Assert.True(spinner.isLeft);
        // About 599 is left after the release frame, so 590 more frames leave some 9 degrees a
        // second. The 20 that follow use up the rest.
        game.Step(590);
        Assert.True(spinner.isExit, "still turning");
        game.Step(20);
        Assert.False(spinner.isExit);
        var angle = AngleZ();
        game.Step(5);
        Assert.Equal(angle, AngleZ(), 3);
    }

    [Theory]
    [InlineData(200f, 0f, true)]    // to the right: a positive turn
    [InlineData(-200f, 0f, false)]  // to the left
    [InlineData(0f, 200f, false)]   // straight up counts as not to the right
    public void The_direction_of_the_spin_follows_the_swipe(float dx, float dy, bool positive)
    {
        using var game = new HeadlessGame(SceneInfo.FINGERTIP_SCOPPERIL);
        game.Step();
        Swipe(game, new Vector2(dx, dy));
        var before = Spinner().Transform.EulerAngles.Z;
        // Three frames at about 400 degrees a second turn it some 20 degrees. That is far below
        // 180, so the sign of the wrapped difference is the true direction.
        game.Step(3);
        var turned = MathUtil.WrapSigned(Spinner().Transform.EulerAngles.Z - before);
        Assert.Equal(positive, turned > 0);
        Assert.True(game.Log.Contains(positive ? "左边..." : "右边..."));
    }

    [Fact]
    public void While_held_the_spinner_points_at_the_finger_and_stops_spinning()
    {
        using var game = new HeadlessGame(SceneInfo.FINGERTIP_SCOPPERIL);
        game.Step();
        Swipe(game, new Vector2(300, 0));
        game.Step(5);
        var centre = Centre();
        game.Input.Press(centre + new Vector2(100, 0)); // to the right of the bearing, on an arm
        game.Step();
        game.Step();
        Assert.False(Spinner().isExit);
        // The spinner's own up axis aims at the finger. With the finger to the right, up has to
        // lie along +X, which is a turn of -90 degrees about Z.
        Assert.Equal(-90f, AngleZ(), 1);
        var up = Spinner().Transform.Up;
        Assert.Equal(1f, up.X, 3);
    }

    [Fact]
    public void The_same_swipe_in_physical_terms_spins_faster_on_a_screen_with_more_pixels()
    {
        float SpeedOn(int width, int height)
        {
            using var game = new HeadlessGame(SceneInfo.FINGERTIP_SCOPPERIL);
            // Set before the first frame and before the swipe, so the whole gesture is made at
            // this size.
            Screen.SetSize(width, height);
            game.Step();
            Swipe(game, new Vector2(width * 0.25f, 0)); // a quarter of the screen's width
            return Spinner().rotateSpeed;
        }
        // A quarter of the width is 270 pixels against 135, so the speed should double. The factor
        // 1.9 leaves room for what the release frame takes off.
        Assert.True(SpeedOn(1080, 1920) > SpeedOn(540, 960) * 1.9f);
    }

    [Fact]
    public void The_speed_shows_in_turns_per_minute_and_the_fastest_spin_of_the_session_stays()
    {
        using var game = new HeadlessGame(SceneInfo.FINGERTIP_SCOPPERIL);
        game.Step();
        var spinner = Spinner();
        Swipe(game, new Vector2(300, 0)); // 600 degrees a second: 100 turns a minute
        // Degrees a second divided by 6 give turns a minute. The release frame leaves about 599,
        // or 99.8, so both 99 and 100 are accepted.
        Assert.InRange(spinner.TurnsPerMinute, 99, 100);
        Assert.StartsWith(spinner.TurnsPerMinute.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ", spinner.speedTxt!.text);
        Assert.Equal("本次最快 100 转/分", spinner.bestTxt!.text);
        game.Step(300);
        // 300 frames later about 299 degrees a second remain, close to 50 turns a minute.
        Assert.InRange(spinner.TurnsPerMinute, 49, 51); // it slows, and the best stays
        Assert.Equal("本次最快 100 转/分", spinner.bestTxt.text);
        // 60 pixels give 120 degrees a second, only 20 turns a minute.
        Swipe(game, new Vector2(60, 0)); // a softer spin does not beat the best
        Assert.Equal(100, spinner.best);
        game.Step(700);
        Assert.Equal("0 转/分", spinner.speedTxt.text);
    }

    [Fact]
    public void The_light_on_the_spinner_stays_put_while_it_turns()
    {
        using var game = new HeadlessGame(SceneInfo.FINGERTIP_SCOPPERIL);
        game.Step();
        var spinner = Spinner();
        var shadow = SceneObject.Find("Shadow")!.Transform;
        var light = SceneManager.ActiveScene!.FindBehaviour<SpinnerLight>()!;
        Swipe(game, new Vector2(300, 0));
        for (int f = 0; f < 30; f++)
        {
            game.Step();
            // The shadow falls the same way whatever the angle; each shine sits up and left of its
            // weight and never turns.
            Assert.Equal(spinner.Transform.Position + FingertipScopperilScene.ShadowOffset, shadow.Position);
            // The absolute value matters because a quaternion and its negative describe the same
            // rotation, and their dot product is then -1.
            Assert.True(MathF.Abs(Quaternion.Dot(spinner.Transform.Rotation, shadow.Rotation)) > 0.99999f, "the shadow has the spinner's shape at its angle");
            for (int i = 0; i < light.shines.Count; i++)
            {
                Assert.Equal(Quaternion.Identity, light.shines[i].Rotation);
                // The anchor is carried round by the spinner's turn, and the offset is added
                // afterwards in world space. Added before the transform, it would swing round with
                // the spinner.
                var expected = spinner.Transform.TransformPoint(light.shineAt[i]) + SpinnerLight.ShineOffset;
                Assert.True(Vector3.Distance(expected, light.shines[i].Position) < 1e-4f);
            }
        }
        // Guards the loop above, which would also pass if the spinner had never turned.
        Assert.NotEqual(0f, AngleZ());
    }

    [Fact]
    public void The_fastest_spin_is_kept_across_sessions_and_a_slower_one_leaves_it()
    {
        Toys.Common.Sessions.Twice(SceneInfo.FINGERTIP_SCOPPERIL, game =>
        {
            Swipe(game, new Vector2(300, 0));
            game.Step();
            int best = Spinner().best;
            Assert.True(best > 0);
            Assert.Equal(best, Spinner().record!.Value);
            game.Host.StepSeconds(3);
            // 100 pixels give about 33 turns a minute, well under the 100 of the first swipe, so
            // the record has to stay.
            Swipe(game, new Vector2(100, 0));
            game.Step();
            Assert.Equal(best, Spinner().record!.Value);
        }, game =>
        {
            // The session's best starts again from 0 while the record is read back. The pattern
            // below asks for a first digit from 1 to 9, so a lost record shown as 0 fails.
            Assert.Equal(0, Spinner().best);
            Assert.Matches(@"^最快纪录 [1-9]\d* 转/分$", Spinner().record!.label!.text);
        });
    }
}
