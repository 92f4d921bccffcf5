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
        for (int i = 1; i <= 4; i++)
        {
            game.Input.MoveTo(from + swipe * i / 4);
            game.Step();
        }
        game.Input.Release(from + swipe);
        game.Step();
    }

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
        Assert.True(spinner.isLeft);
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
            Screen.SetSize(width, height);
            game.Step();
            Swipe(game, new Vector2(width * 0.25f, 0)); // a quarter of the screen's width
            return Spinner().rotateSpeed;
        }
        Assert.True(SpeedOn(1080, 1920) > SpeedOn(540, 960) * 1.9f);
    }
}
