/*
 * Plays the menu as a newcomer would, by tap and by keyboard, on a game that runs without a
 * window. Each test builds its own MenuGame, injects input, runs frames with Step or StepSeconds
 * and then reads the state that came out. Input and scene changes take effect in a frame, so the
 * steps between an action and its assertion matter. Progress hangs on static state such as the
 * active scene, Motion.Reduced and MenuCelebration.pending, which is why the helpers look their
 * behaviour up anew at each use.
 */
using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.Shell;
using Vorthane.UI;
using static Vorthane.Shell.MainPanel;

namespace Vorthane.Toybox.Tests.Shell;

/// <summary>A new player's first minute on the menu: the list, the wait for a video, the unlock, the way back, and the same by keyboard.</summary>
public class FirstMinuteTests
{
    /// <summary>
    /// Searched for on each read, because a scene change replaces the behaviour; a value kept in a
    /// local would belong to the menu that was left. Read it only while the menu is the active
    /// scene.
    /// </summary>
    private static MenuSpinner Spinner => SceneManager.ActiveScene!.FindBehaviour<MenuSpinner>()!;
    private static MenuCelebration Celebration => SceneManager.ActiveScene!.FindBehaviour<MenuCelebration>()!;
    private static FocusNavigator Focus => SceneManager.ActiveScene!.FindBehaviour<FocusNavigator>()!;

    [Fact]
    public void A_locked_toy_shows_a_spinner_while_its_video_loads_opens_after_the_video_and_bursts_when_the_player_comes_back()
    {
        // The simulated advert takes 0.5 s to load and its video lasts 1 s; the waits of 0.5 s and
        // 1.1 s below are cut to these two numbers.
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI, simulatedAds: true, settingsJson: """{ "adLoadSeconds": 0.5, "adVideoSeconds": 1 }""");
        menu.Step();
        Assert.Equal(1f, menu.Panel.scrollRect!.verticalNormalizedPosition); // the top of the list

        menu.TapOn(menu.Panel.pea!.SceneObject);
        menu.Step();
        Assert.Equal(SceneInfo.PEA, Spinner.ShownOn);
        var spinner = SceneObject.Find(Vorthane.UI.Spinner.ObjectName)!;
        // The spinner hangs under the tapped card itself, so it scrolls along with it.
        Assert.Same(menu.Panel.pea.Transform, spinner.Transform.Parent);

        menu.Host.StepSeconds(0.5f);
        Assert.NotNull(VideoOverlay.Current);
        Assert.Null(Spinner.ShownOn); // the video is here: no more waiting
        // 1.1 s is just past the video's 1 s, so closing it now counts as watched and stores the
        // flag 1. A shorter wait would close it early and leave the toy locked.
        menu.Host.StepSeconds(1.1f);
        VideoOverlay.Current!.Close();
        menu.Step();
        Assert.Equal(SceneInfo.PEA, menu.SceneName);
        Assert.Equal(1, MenuGame.Flag(SceneType.pea));

        CommonInGamePanel.instance!.OnReturn();
        menu.Step();
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);
        Assert.Null(Celebration.Burst); // the menu's fade first
        // The burst holds back until the menu's own fade has ended; the extra 0.05 s carries the
        // clock just over that edge.
        menu.Host.StepSeconds(Motion.TransitionSeconds + 0.05f);
        var burst = Celebration.Burst;
        Assert.NotNull(burst);
        // The menu was built again on the way back, so the card must be the one of the new panel,
        // not the one tapped at the start.
        Assert.Same(menu.Panel.pea!.SceneObject.RectTransform, burst.card);
        // A quarter of a second outlasts the burst, which removes its own object.
        menu.Host.StepSeconds(0.25f);
        Assert.False(burst.Exists());

        // Once: the next visit to the menu has nothing to celebrate.
        menu.Panel.OnSwichScene(ToyboxGame.MainScene);
        menu.Step();
        menu.Host.StepSeconds(0.5f);
        Assert.Null(SceneObject.Find(UnlockBurst.ObjectName));
    }

    [Fact]
    public void The_spinner_goes_when_the_video_fails_to_load_and_no_burst_follows()
    {
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI, simulatedAds: true, settingsJson: """{ "adLoad": "fail", "adLoadSeconds": 0.3 }""");
        menu.Step();
        menu.Tap(SceneType.cutSoap);
        menu.Step();
        Assert.Equal(SceneInfo.CUT_SOAP, Spinner.ShownOn);
        // The load fails at 0.3 s, so at 0.4 s the answer is in and the spinner must be gone, both
        // as state and as an object in the scene.
        menu.Host.StepSeconds(0.4f);
        Assert.Null(Spinner.ShownOn);
        Assert.Null(SceneObject.Find(Vorthane.UI.Spinner.ObjectName));
        Assert.Equal(AdVideoManager.NotReadyTip, Vorthane.Tool.UITool.t?.text);
        // Nothing is left waiting to be celebrated, so a later visit to the menu can't burst for a
        // toy that stayed locked.
        Assert.Null(MenuCelebration.pending);
    }

    [Fact]
    public void With_reduced_motion_an_unlock_opens_the_toy_and_the_menu_comes_back_without_a_burst()
    {
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI);
        // Set after the game is built, since the switch is also written to the preferences of the
        // running game.
        Motion.Reduced = true;
        menu.Step();
        menu.Tap(SceneType.pea);
        // Without simulated adverts the test plays the advert's part itself: it reports the load,
        // then the close with or without a reward.
        menu.Ads!.Loaded();
        menu.Ads.Closed(rewarded: true);
        menu.Step();
        Assert.Equal(SceneInfo.PEA, menu.SceneName);
        CommonInGamePanel.instance!.OnReturn();
        menu.Step();
        menu.Host.StepSeconds(0.5f);
        Assert.Null(SceneObject.Find(UnlockBurst.ObjectName));
        Assert.Null(MenuCelebration.pending);
    }

    [Fact]
    public void Arrows_walk_the_cards_from_the_top_left_scroll_a_hidden_card_into_view_and_enter_asks_for_its_video()
    {
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI);
        menu.Step();
        // The second number is the vertical direction, with -1 for down. With nothing focused yet,
        // the first press only places the focus and doesn't move on from a card.
        menu.Game.Input.Navigate(0, -1);
        menu.Step();
        Assert.Same(menu.Panel.throw_bricks, Focus.Focused); // the top-left card first
        Assert.True(Focus.RingShown);

        menu.Game.Input.Navigate(1, 0);
        menu.Step();
        Assert.Same(menu.Panel.gravity_steel_ball, Focus.Focused);
        menu.Game.Input.Navigate(0, -1);
        menu.Step();
        Assert.Same(menu.Panel.pinchBubbles, Focus.Focused); // straight down a row

        // Down and down: the list follows the focus.
        var scroll = menu.Panel.scrollRect!;
        // One frame per press, so that each move starts from the card the last one reached.
        for (int i = 0; i < 3; i++) { menu.Game.Input.Navigate(0, -1); menu.Step(); }
        Assert.Same(menu.Panel.bumpingBeads, Focus.Focused);
        // The position runs from 1 at the top to 0 at the bottom, so under 0.5 means the lower
        // half of the list.
        Assert.True(scroll.verticalNormalizedPosition < 0.5f, $"scrolled down to the last row: {scroll.verticalNormalizedPosition}");
        var view = scroll.viewport!.WorldRect;
        var card = menu.Panel.bumpingBeads!.SceneObject.RectTransform!.WorldRect;
        // Y is the lower edge and YMax the upper one; half a unit of slack allows for rounding in
        // the layout.
        Assert.True(card.Y >= view.Y - 0.5f && card.YMax <= view.YMax + 0.5f, "the focused card shows whole");

        menu.Game.Input.Submit();
        menu.Step();
        Assert.Equal(SceneInfo.BUMPINGBEADS, menu.Panel.currentClickGame);
        // Enter takes the same path as a tap: the toy is noted, one video is asked for and one
        // event is sent.
        Assert.Equal(1, menu.Ads!.Count("load:"));
        Assert.Equal(["Zhuangzhuzi.CK"], menu.Analytics.Events);
    }

    [Fact]
    public void The_gear_by_keyboard_opens_the_options_whose_buttons_alone_take_the_focus_until_back_closes_it()
    {
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI);
        menu.Step();
        menu.Game.Input.Navigate(0, -1);
        menu.Step();
        menu.Game.Input.Navigate(0, 1); // up from the top-left card: the header's only button, in its corner
        menu.Step();
        Assert.Same(menu.Panel.optionBtn, Focus.Focused);
        menu.Game.Input.Navigate(1, 0); // nothing further right: the focus stays
        menu.Step();
        Assert.Same(menu.Panel.optionBtn, Focus.Focused);
        menu.Game.Input.Submit();
        menu.Step();
        var options = SceneManager.ActiveScene!.FindBehaviour<OptionPanel>()!;
        Assert.Null(Focus.Focused); // the gear is under the panel now

        menu.Game.Input.Navigate(0, -1);
        menu.Step();
        Assert.NotNull(Focus.Focused);
        // The focus may sit on a control deep inside the panel, so the check climbs its parents
        // until it meets the panel.
        Assert.True(Focus.Focused!.SceneObject.GetBehaviourInParent<OptionPanel>() == options, $"{Focus.Focused.Name} is on the panel");

        menu.Game.Input.Back();
        menu.Step();
        Assert.True(options.IsClosing);
        // The panel uses up the Back press; if it passed through, the quit dialog would open
        // behind the closing panel.
        Assert.False(SceneManager.ActiveScene!.FindBehaviour<QuitDialog>()!.IsOpen);
    }

    [Fact]
    public void In_the_options_panel_left_and_right_move_the_focused_volume_and_up_and_down_leave_it()
    {
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI);
        menu.Step();
        var options = OptionPanel.Create()!;
        // Lets the panel finish opening before the keys are tried on it.
        menu.Host.StepSeconds(0.25f);
        var slider = options.volumeSlider!;
        menu.Game.Input.Navigate(0, -1); // the first step lands on the panel's topmost button: its close cross
        menu.Step();
        Assert.Same(options.returnBtn, Focus.Focused);
        menu.Game.Input.Navigate(0, -1);
        menu.Step();
        Assert.Same(slider, Focus.Focused);
        Assert.True(Focus.RingShown);

        // Sideways presses on a slider change its value instead of moving the focus. After two of
        // them the slider and the engine's volume must agree on 0.8.
        menu.Game.Input.Navigate(-1, 0);
        menu.Step();
        menu.Game.Input.Navigate(-1, 0);
        menu.Step();
        Assert.Equal(0.8f, slider.value, 3);
        Assert.Equal(0.8f, Vorthane.Engine.Audio.Volume, 3);
        Assert.Same(slider, Focus.Focused);

        menu.Game.Input.Navigate(0, -1);
        menu.Step();
        Assert.Same(options.userAgreementBtn, Focus.Focused);
        // One more stop lies between the user agreement and the reduced motion switch, hence two
        // presses.
        menu.Game.Input.Navigate(0, -1);
        menu.Step();
        menu.Game.Input.Navigate(0, -1);
        menu.Step();
        Assert.Same(options.reducedMotionBtn, Focus.Focused);
        menu.Game.Input.Submit();
        menu.Step();
        Assert.True(Motion.Reduced, "Enter flips the switch");
    }
}
