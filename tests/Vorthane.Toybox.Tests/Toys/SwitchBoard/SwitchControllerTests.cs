/*
 * Plays the switch scene headlessly with taps and frame steps, then reads the controller's state
 * to pin how the veil, lamp, counter and saved record respond. A test opens a game, looks the
 * controller up in the active scene, taps the centre of a button and runs the frame that handles
 * it. Time is counted in frames: the veil's alpha moves by 0.01 a frame, and the flick's own frame
 * already takes one such step, so the expected values include it. The lookup goes through the
 * static active scene, so a game has to be created first.
 */
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Tap.SwitchBoard;

namespace Vorthane.Toybox.Tests.Toys.SwitchBoard;

public class SwitchControllerTests
{
    /// <summary>
    /// Searches the active scene on each call, so a second session finds its own controller rather
    /// than one kept from the first.
    /// </summary>
    private static SwitchController Switch() => SceneManager.ActiveScene!.FindBehaviour<SwitchController>()!;

    /// <summary>A finger tap on the middle of a button, and the frame it lands in.</summary>
    private static void Flick(HeadlessGame game, Button button)
    {
        game.Input.Tap(button.SceneObject.RectTransform!.WorldRect.Center);
        game.Step();
    }

    /// <summary>
    /// Runs one frame before handing the game over, so a flick never lands in the scene's first
    /// frame. The caller disposes the game.
    /// </summary>
    private static HeadlessGame Open()
    {
        var game = new HeadlessGame(SceneInfo.SWITCH);
        game.Step();
        return game;
    }

    /// <summary>Steps until the veil's alpha passes the test, at most <paramref name="limit"/> frames; returns the frames taken.</summary>
    private static int FramesUntil(HeadlessGame game, Func<float, bool> done, int limit = 200)
    {
        // The test runs after each step, so the smallest result is 1. A veil that never passes
        // gives -1, which falls outside the ranges the callers assert.
        var mask = Switch().mask!;
        for (int frames = 1; frames <= limit; frames++)
        {
            game.Step();
            if (done(mask.color.A)) return frames;
        }
        return -1;
    }

    [Fact]
    public void Before_any_flick_the_veil_keeps_the_colour_the_scene_gave_it()
    {
        using var game = new HeadlessGame(SceneInfo.SWITCH);
        var sw = Switch();
        Assert.Equal(Color.Clear, sw.mask!.color);
        var tinted = new Color(0.2f, 0.4f, 0.6f, 0.3f);
        sw.mask.color = tinted;
        // Ninety frames outlast a whole fade of about fifty, so a veil that moved without a flick
        // would show here.
        game.Step(90);
        Assert.Equal(tinted, sw.mask.color);
        Assert.False(sw.isClick);
        Assert.Equal("0", sw.countTxt!.text);
        Assert.False(sw.mask.raycastTarget, "the veil must let presses through");
    }

    [Fact]
    public void Turning_off_darkens_to_half_in_about_fifty_frames_logging_each_one_and_then_holds()
    {
        using var game = Open();
        var sw = Switch();
        Flick(game, sw.openBtn!);
        Assert.False(sw.openBtn!.SceneObject.ActiveSelf, "the on switch is put away");
        Assert.True(sw.closeBtn!.SceneObject.ActiveSelf);
        Assert.False(sw.isOpen);

        int frames = FramesUntil(game, a => a >= 0.5f);
        // The flick's frame already brought alpha to 0.01, so about 49 more steps of 0.01 reach
        // 0.5; the range leaves room for float rounding.
        Assert.InRange(frames, 48, 51);
        // The held frames are logged as well, which gives the count below: 1 for the flick, the
        // frames up to half, and these 60.
        game.Step(60);
        var veil = sw.mask!.color;
        Assert.Equal((0f, 0f, 0f), (veil.R, veil.G, veil.B));
        Assert.InRange(veil.A, 0.5f, 0.515f);
        // One log line of the veil's strength per darkening frame, the flick's own frame included.
        Assert.Equal(frames + 61, game.Log.Lines().Count(l => float.TryParse(l, System.Globalization.CultureInfo.InvariantCulture, out _)));
    }

    [Fact]
    public void Turning_on_again_flashes_white_at_the_strength_reached_and_fades_out_in_about_fifty_frames()
    {
        using var game = Open();
        var sw = Switch();
        Flick(game, sw.openBtn!);
        game.Step(70);
        float dark = sw.mask!.color.A;

        Flick(game, sw.closeBtn!);
        Assert.True(sw.openBtn!.SceneObject.ActiveSelf, "the on switch is back");
        var flash = sw.mask.color;
        Assert.Equal((1f, 1f, 1f), (flash.R, flash.G, flash.B));
        // The colour turns white at once, but the flick's frame also takes the first fading step,
        // hence 0.01 less than the dark value.
        Assert.Equal(dark - 0.01f, flash.A, 4);

        int frames = FramesUntil(game, a => a < 0);
        Assert.InRange(frames, 49, 52);
        game.Step(30);
        // The fade stops just after crossing zero, so the resting alpha may be slightly negative.
        Assert.InRange(sw.mask.color.A, -0.02f, 0f);
    }

    [Fact]
    public void A_flick_mid_way_turns_the_veil_round_from_where_it_is()
    {
        using var game = Open();
        var sw = Switch();
        Flick(game, sw.openBtn!);
        game.Step(19); // twenty darkening steps in all
        Assert.Equal(0.2f, sw.a, 3);

        // The fade starts from the 0.2 reached so far, not from half: one step in this frame gives
        // 0.19, and the four frames after it give 0.15.
        Flick(game, sw.closeBtn!);
        Assert.Equal(0.19f, sw.mask!.color.A, 3);
        Assert.Equal(1f, sw.mask.color.R);
        game.Step(4);

        Flick(game, sw.openBtn!);
        Assert.Equal(0.16f, sw.mask.color.A, 3); // 0.15 after the fading frames, then a darkening step
        Assert.Equal(0f, sw.mask.color.R);
    }

    [Fact]
    public void Every_flick_either_way_counts_one_including_flicks_mid_fade()
    {
        using var game = Open();
        var sw = Switch();
        Flick(game, sw.openBtn!);
        game.Step(10);
        Flick(game, sw.closeBtn!);
        game.Step(3);
        Flick(game, sw.closeBtn!); // the off switch is always there, even while the light is on
        Flick(game, sw.openBtn!);
        Assert.Equal(4, sw.count);
        Assert.Equal("4", sw.countTxt!.text);

        // A tap beside the switch, on the veil, flicks nothing.
        game.Input.Tap(new System.Numerics.Vector2(100, 500));
        game.Step();
        Assert.Equal(4, sw.count);
    }

    [Fact]
    public void The_lamp_lights_the_wall_only_while_the_switch_is_on_going_out_and_coming_back_quickly()
    {
        using var game = Open();
        var control = Switch();
        var glow = control.lampGlow!;
        Assert.Equal(1f, glow.color.A);
        // Single also requires that exactly one renderer draws the wall sprite.
        var wall = SceneManager.ActiveScene!.FindBehaviours<SpriteRenderer>().Single(r => r.sprite == Resources.LoadSprite(SwitchBoardScene.WallSprite));
        Assert.True(glow.sortingOrder > wall.sortingOrder, "the light is laid over the wall, not painted into it");

        Flick(game, control.openBtn!);
        game.Step(3);
        Assert.InRange(glow.color.A, 0.05f, 0.95f);
        // The glow must land on exactly 0 within this time, and the further second shows that it
        // stays there.
        game.Host.StepSeconds(0.2f);
        Assert.Equal(0f, glow.color.A);
        game.Host.StepSeconds(1f);
        Assert.Equal(0f, glow.color.A);

        Flick(game, control.closeBtn!);
        game.Host.StepSeconds(0.2f);
        Assert.Equal(1f, glow.color.A);
    }

    [Fact]
    public void Every_flick_counts_in_a_record_kept_across_sessions()
    {
        Toys.Common.Sessions.Twice(SceneInfo.SWITCH, game =>
        {
            Flick(game, Switch().openBtn!);
            Flick(game, Switch().closeBtn!);
            Flick(game, Switch().openBtn!);
            Assert.Equal(3, Switch().record!.Value);
        }, game =>
        {
            // The count starts again with the session while the record carries the three flicks
            // over.
            Assert.Equal(0, Switch().count);
            Assert.Equal("一共拨了 3 下", Switch().record!.label!.text);
        });
    }
}
