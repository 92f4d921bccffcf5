/*
 * Checks which layer of the menu answers Esc or a tap on a backdrop, and how panels and scenes
 * fade. A press goes to the top-most layer that isn't already closing: a page, then its panel,
 * then the quit dialog. Closing happens in two stages, IsClosing at once and the end of the object
 * after the fade, so tests look right after a Step for the first and wait PastTransition for the
 * second. With Motion.Reduced set, the fades are left out and both stages fall into one frame.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.UI;

namespace Vorthane.Toybox.Tests.Shell;

/// <summary>What is on top goes first: Esc and a tap on a dimmed backdrop close panels, pages and the quit dialog top-most first, each with its short fade.</summary>
public class LayerTests
{
    /// <summary>
    /// Seconds to wait until an opening or closing fade is surely over. It must stay longer than
    /// the panels' transition, or checks for a closed panel would run while it still fades.
    /// </summary>
    private const float PastTransition = 0.25f;

    private static QuitDialog Quit => SceneManager.ActiveScene!.FindBehaviour<QuitDialog>()!;

    /// <summary>The menu of a store build without the notice, settled, with the options panel open.</summary>
    private static (MenuGame Menu, OptionPanel Options) MenuWithOptions()
    {
        // Not disposed here: the game passes to the caller, who must dispose it, as the tests do
        // with their using of the discarded name.
        var menu = new MenuGame(channel: ChannelInfo.HUAWEI);
        menu.Step();
        var options = OptionPanel.Create()!;
        // The opening fade has to end first, so that taps meet the box at its full size.
        menu.Host.StepSeconds(PastTransition);
        return (menu, options);
    }

    private static void Back(MenuGame menu)
    {
        // The press is only noted here; the Step that follows hands it to the top layer.
        menu.Game.Input.Back();
        menu.Step();
    }

    [Fact]
    public void Esc_closes_the_open_page_then_the_options_panel_and_only_then_asks_to_quit()
    {
        var (menu, options) = MenuWithOptions();
        using var _ = menu;
        options.userAgreementBtn!.Click();
        menu.Step();
        Assert.True(options.userAgreementContent!.ActiveSelf);

        // Three layers, one press each: the first hides the page, the second closes the panel, and
        // the third finds a bare menu and opens the quit dialog.
        Back(menu);
        Assert.False(options.userAgreementContent.ActiveSelf, "the page goes first");
        Assert.True(options.Exists() && !options.IsClosing);
        Assert.False(Quit.IsOpen);

        Back(menu);
        // Closing has begun but the object is still fading, so IsClosing is checked now and Exists
        // only after the wait.
        Assert.True(options.IsClosing, "then the panel");
        Assert.False(Quit.IsOpen);
        menu.Host.StepSeconds(PastTransition);
        Assert.False(options.Exists());
        Assert.True(menu.Log.Contains("面板销毁"));

        Back(menu);
        Assert.True(Quit.IsOpen, "the bare menu asks to quit");
        // Back on the open dialog means cancel, not confirm, so no quit may have been requested.
        Back(menu);
        Assert.False(Quit.IsOpen);
        Assert.False(Platform.QuitRequested);
    }

    [Fact]
    public void Esc_on_a_page_opened_from_the_notice_does_what_its_return_button_does_and_leaves_the_notice()
    {
        using var menu = new MenuGame(); // a fresh install of the default build shows the notice
        menu.Step();
        var notice = SceneManager.ActiveScene!.FindBehaviour<ReminderPanel>()!;
        // False picks the privacy policy page, as the check of its content below shows.
        notice.OnOption(isUserAgreement: false);
        menu.Host.StepSeconds(PastTransition);
        var options = SceneManager.ActiveScene!.FindBehaviour<OptionPanel>()!;
        Assert.True(options.privacyPolicyContent!.ActiveSelf);

        Back(menu);
        Assert.True(options.IsClosing, "the notice's page return closes the whole options panel");
        Assert.True(notice.Exists() && !notice.IsClosing);
        // The options panel may still be fading here. A closing panel no longer takes Back, so the
        // press reaches the notice beneath it.
        Back(menu);
        Assert.True(notice.IsClosing);
        Assert.False(Quit.IsOpen);
    }

    [Fact]
    public void A_tap_on_a_dimmed_backdrop_closes_its_layer_but_a_tap_on_the_box_does_not()
    {
        var (menu, options) = MenuWithOptions();
        using var _ = menu;
        var outside = new Vector2(540, 120); // below the box, over the menu's footer
        var title = options.Transform.Find("Box")!.Find("Title")!.SceneObject;

        menu.TapOn(title);
        Assert.False(options.IsClosing, "the box is not the backdrop");

        options.privacyPolicyBtn!.Click();
        menu.Step();
        menu.Game.Input.Tap(new Vector2(540, 40)); // below the page's box
        menu.Step();
        Assert.False(options.privacyPolicyContent!.ActiveSelf, "the page's own backdrop closes the page");
        Assert.False(options.IsClosing, "and only the page");

        // With the page gone, the same kind of tap now meets the panel's backdrop.
        menu.Game.Input.Tap(outside);
        menu.Step();
        Assert.True(options.IsClosing);
        // The point lies over the menu's footer, and the backdrop keeps the tap from reaching it.
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);

        menu.Host.StepSeconds(PastTransition);
        Back(menu);
        Assert.True(Quit.IsOpen);
        menu.Game.Input.Tap(outside);
        menu.Step();
        Assert.False(Quit.IsOpen, "the quit dialog's backdrop cancels");
        Assert.False(Platform.QuitRequested);
    }

    [Fact]
    public void A_panel_grows_and_fades_in_and_out_within_a_quarter_second_and_counts_as_gone_at_once()
    {
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI);
        menu.Step();
        var options = OptionPanel.Create()!;
        var group = options.SceneObject.GetBehaviour<CanvasGroup>()!;
        var box = options.Transform.Find("Box")!;
        menu.Step();
        // One frame into the fade the exact value depends on frame length and curve, so only a
        // range between start and end is checked.
        Assert.InRange(group.alpha, 0.01f, 0.6f);
        Assert.InRange(box.LocalScale.X, PanelTransition.FromScale, 0.99f);

        menu.Host.StepSeconds(PastTransition);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1f, box.LocalScale.X, 4);

        options.returnBtn!.Click();
        // Three frames are enough to have begun fading and too few to have finished.
        menu.Step(3);
        Assert.True(options.Exists(), "still fading out");
        Assert.InRange(group.alpha, 0.05f, 0.95f);
        Assert.True(box.LocalScale.X < 1f);
        var fresh = OptionPanel.Create()!;
        Assert.NotSame(options, fresh); // the cache already lets go of a panel on its way out
        // Closed while it is still opening; one wait must then see both panels off, whatever point
        // each had reached.
        fresh.Close();

        menu.Host.StepSeconds(PastTransition);
        Assert.False(options.Exists());
        Assert.False(fresh.Exists());
    }

    [Fact]
    public void With_reduced_motion_panels_and_the_quit_dialog_come_and_go_at_once()
    {
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI);
        Motion.Reduced = true;
        // Setting the switch stores it at once, without waiting for the game to close.
        Assert.Equal(1, Preferences.GetInt(Motion.ReducedMotionKey));
        menu.Step();
        var options = OptionPanel.Create()!;
        menu.Step();
        // Exactly 1 after a single frame: there is no fade that could leave a value in between.
        Assert.Equal(1f, options.SceneObject.GetBehaviour<CanvasGroup>()!.alpha);
        Assert.Equal(1f, options.Transform.Find("Box")!.LocalScale.X);
        options.Close();
        menu.Step();
        Assert.False(options.Exists());

        Back(menu);
        Assert.True(Quit.IsOpen);
        Assert.Equal(1f, Quit.dialog!.GetBehaviour<CanvasGroup>()!.alpha);
        Back(menu);
        Assert.False(Quit.dialog.ActiveSelf, "hidden in the same frame");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_that_replaces_another_comes_up_out_of_its_background_in_a_fifth_of_a_second(bool reduced)
    {
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI);
        Motion.Reduced = reduced;
        menu.Step();
        Assert.Null(SceneObject.Find(SceneFade.ObjectName)); // the run's first scene just appears

        menu.Panel.OnSwichScene(SceneInfo.PEA);
        menu.Step();
        Assert.Equal(SceneInfo.PEA, menu.SceneName);
        var fade = SceneManager.ActiveScene!.FindBehaviour<SceneFade>();
        // With reduced motion no fade object is made at all, so the checks below have nothing to
        // look at.
        if (reduced)
        {
            Assert.Null(fade);
            return;
        }
        Assert.NotNull(fade);
        // The veil covers the whole scene but lets taps through, so a toy can be played before the
        // fade has ended.
        Assert.False(fade.veil!.raycastTarget);
        menu.Step(2);
        Assert.InRange(fade.Alpha, 0.2f, 0.95f);
        // A quarter of a second is past the fade's fifth, after which it removes its own object.
        menu.Host.StepSeconds(0.25f);
        Assert.False(fade.Exists());

        CommonInGamePanel.instance!.OnReturn();
        menu.Step(2);
        Assert.NotNull(SceneManager.ActiveScene!.FindBehaviour<SceneFade>()); // and back on the menu too
    }

    [Fact]
    public void The_fade_waits_while_the_window_still_covers_the_scene_and_then_runs_its_whole_length()
    {
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI);
        menu.Step();
        menu.Panel.OnSwichScene(SceneInfo.PEA);
        // The window paints the new scene's pictures and shows its margin meanwhile.
        Screen.Covered = true;
        // The cover is set before this frame loads the scene, so the fade is covered from its very
        // start.
        menu.Step();
        var fade = SceneManager.ActiveScene!.FindBehaviour<SceneFade>();
        Assert.NotNull(fade);
        // Half a second is more than twice the fade's length, yet the veil stays at 1, because
        // covered time doesn't count.
        menu.Host.StepSeconds(0.5f);
        Assert.True(fade.Exists(), "the fade ran out under the cover");
        Assert.Equal(1f, fade.Alpha);

        Screen.Covered = false;
        // The same steps and range as for an uncovered fade: it starts from the beginning and not
        // from somewhere along the way.
        menu.Step(2);
        Assert.InRange(fade.Alpha, 0.2f, 0.95f);
        menu.Host.StepSeconds(0.25f);
        Assert.False(fade.Exists());
    }
}
