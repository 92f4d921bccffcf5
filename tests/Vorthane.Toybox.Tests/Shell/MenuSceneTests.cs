/*
 * Drives the menu scene in a headless game and checks what taps, scrolling and Esc do to cards,
 * dialogs and the video overlay. Each test builds its own MenuGame, acts on it through input or
 * direct clicks, and steps frames before reading the result. TapOn presses the centre of an
 * element's rectangle, so whatever lies on top there takes the touch, while Tap clicks a card's
 * button directly. Results are read from the active scene, the stored preferences, the log and the
 * recording SDKs.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.Shell;
using Vorthane.Toys;
using static Vorthane.Shell.MainPanel;

namespace Vorthane.Toybox.Tests.Shell;

/// <summary>The menu as the player meets it: by the finger, the wheel and Esc.</summary>
public class MenuSceneTests
{
    [Fact]
    public void The_menu_shows_a_card_for_each_toy_with_its_name_and_a_painted_icon()
    {
        using var menu = new MenuGame();
        var content = menu.Panel.scrollRect!.content!;
        // Ties the cards to the registry; the next check compares only with MenuOrder, so a toy
        // missing from that list would pass it.
        Assert.Equal(ToyRegistry.All.Count, content.ChildCount);
        Assert.Equal(MenuScene.MenuOrder, content.Children.Select(c => c.SceneObject.Name));
        foreach (var card in content.Children)
        {
            Assert.Equal(card.SceneObject.Name, card.Find("Name")!.SceneObject.GetBehaviour<Text>()!.text);
            Assert.NotNull(card.Find("Icon")!.SceneObject.GetBehaviour<Image>()!.sprite?.Art);
            Assert.NotNull(card.SceneObject.GetBehaviour<Button>());
        }
    }

    [Fact]
    public void A_finger_tap_on_a_locked_card_asks_for_a_video_and_on_an_unlocked_one_opens_it()
    {
        // Ads records requests and never answers by itself, so the video asked for stays pending
        // while the second card is tapped.
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI);
        // This stored flag is what unlocks the pea card.
        Preferences.SetInt("pea_ad_loaded", 1);
        menu.Step();
        menu.Panel.scrollRect!.verticalNormalizedPosition = 1; // the top row in view
        menu.Step();
        menu.TapOn(menu.Panel.throw_bricks!.SceneObject);
        Assert.Equal(1, menu.Ads!.Count("load:"));
        menu.TapOn(menu.Panel.pea!.SceneObject);
        Assert.Equal(SceneInfo.PEA, menu.SceneName);
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_list_and_a_drag_does_not_tap()
    {
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI);
        menu.Step();
        var scroll = menu.Panel.scrollRect!;
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3); // a first start shows the top
        // Starts from the bottom, so that scrolling up has room to show.
        scroll.verticalNormalizedPosition = 0;
        var middle = MenuGame.ScreenCentre(scroll.SceneObject);
        float startY = scroll.content!.AnchoredPosition.Y;
        // The pointer must rest over the list before the wheel turns.
        menu.Game.Input.MoveTo(middle);
        menu.Game.Input.Scroll(2);
        menu.Step(30);
        // Measured in canvas units, not as a share of the list, which grows with every toy.
        float moved = MathF.Abs(scroll.content.AnchoredPosition.Y - startY);
        Assert.True(scroll.verticalNormalizedPosition > 0 && moved > 100, $"the wheel moved the list up by {moved}, now at {scroll.verticalNormalizedPosition}");

        float before = scroll.verticalNormalizedPosition;
        menu.Game.Input.Press(middle);
        menu.Step();
        // Ten moves of 30 pixels, one frame apart, take the finger from 30 to 300 below the start,
        // a gradual drag and not one jump.
        for (int i = 1; i <= 10; i++) { menu.Game.Input.MoveTo(middle + new Vector2(0, -30 * i)); menu.Step(); }
        menu.Game.Input.Release();
        menu.Step(30);
        Assert.True(scroll.verticalNormalizedPosition > before, "dragging the finger down shows what is above");
        // A tap on a locked card would have recorded a load, as the tap test above shows, so zero
        // means the release tapped none.
        Assert.Equal(0, menu.Ads!.Count("load:"));
    }

    [Fact]
    public void Esc_opens_the_quit_dialog_and_esc_or_cancel_closes_it_while_quit_quits()
    {
        using var menu = new MenuGame();
        // The notice of a fresh install is open: Esc closes it first, and only then asks to quit.
        menu.Step();
        var dialog = SceneManager.ActiveScene!.FindBehaviour<QuitDialog>()!;
        var notice = SceneManager.ActiveScene!.FindBehaviour<ReminderPanel>()!;
        Assert.False(dialog.IsOpen);
        menu.Game.Input.Back();
        menu.Step();
        Assert.False(dialog.IsOpen);
        Assert.True(notice.IsClosing);
        // The closing notice still exists until its exit has played; a quarter of a second is
        // enough for that.
        menu.Host.StepSeconds(0.25f);
        Assert.False(notice.Exists());
        menu.Game.Input.Back();
        menu.Step();
        Assert.True(dialog.IsOpen);
        menu.Game.Input.Back();
        menu.Step();
        Assert.False(dialog.IsOpen);

        // Cancel and quit each need an open dialog, so Esc opens it anew before either tap. The
        // check that nothing asked to quit has to come before the quit button is used.
        menu.Game.Input.Back();
        menu.Step();
        menu.TapOn(dialog.cancelBtn!.SceneObject);
        Assert.False(dialog.IsOpen);
        Assert.False(Platform.QuitRequested);

        menu.Game.Input.Back();
        menu.Step();
        menu.TapOn(dialog.quitBtn!.SceneObject);
        Assert.True(Platform.QuitRequested);
    }

    [Fact]
    public void The_video_overlay_covers_the_menu_and_its_close_button_works_by_the_finger()
    {
        // With simulatedAds the desktop's own ad SDK runs and menu.Ads stays null. The settings
        // make the load immediate and the video one second long.
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI, simulatedAds: true, settingsJson: """{ "adLoadSeconds": 0, "adVideoSeconds": 1 }""");
        menu.Step();
        menu.Tap(SceneType.cutSoap);
        menu.Step(2);
        var overlay = VideoOverlay.Current!;
        // A tap where a toy card is lands on the video, not on the card below it.
        menu.Panel.scrollRect!.verticalNormalizedPosition = 1;
        menu.TapOn(menu.Panel.pea!.SceneObject);
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);
        // An exact list, so an event tracked by the covered pea card would fail it too.
        Assert.Equal(["Feizao.CK"], menu.Analytics.Events);
        menu.TapOn(overlay.moreButton!.SceneObject);
        Assert.True(menu.Log.Contains("Developer onRewardVideoAdPlayClicked------"));
        // 1.1 seconds is just past the one-second video, so closing it now earns the reward: the
        // flag becomes 1 and the toy opens.
        menu.Host.StepSeconds(1.1f);
        menu.TapOn(overlay.closeButton!.SceneObject);
        menu.Step();
        Assert.Equal(SceneInfo.CUT_SOAP, menu.SceneName);
        Assert.Equal(1, MenuGame.Flag(SceneType.cutSoap));
    }

    [Fact]
    public void Esc_during_a_video_closes_the_video_not_the_menu()
    {
        using var menu = new MenuGame(simulatedAds: true, settingsJson: """{ "adLoadSeconds": 0 }""");
        menu.Step();
        menu.Tap(SceneType.cutSoap);
        menu.Step(2);
        Assert.NotNull(VideoOverlay.Current);
        // Esc comes only a few frames into the video, before it has earned anything, so the close
        // is logged with isReward:False and the quit dialog stays shut.
        menu.Game.Input.Back();
        menu.Step();
        Assert.Null(VideoOverlay.Current);
        Assert.False(SceneManager.ActiveScene!.FindBehaviour<QuitDialog>()!.IsOpen);
        Assert.True(menu.Log.Contains("isReward:False"));
    }

    [Theory]
    [InlineData(SceneInfo.PEA)]
    [InlineData(SceneInfo.TUMBLING)]
    [InlineData(SceneInfo.MUSICAL_SCALE)]
    [InlineData(SceneInfo.BUMPINGBEADS)]
    public void Every_toy_scene_has_the_in_game_panel_and_its_return_and_esc_lead_back(string toy)
    {
        using var menu = new MenuGame();
        menu.Step();
        // Goes straight to the scene by name, without a card or its video lock.
        menu.Panel.OnSwichScene(toy);
        menu.Step();
        Assert.Equal(toy, menu.SceneName);
        var panel = CommonInGamePanel.instance!;
        // The instance is static, so Exists makes sure it is a live panel and not one left from an
        // earlier scene.
        Assert.True(panel.Exists());
        menu.TapOn(panel.returnBtn!.SceneObject);
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);

        // Panel reads MainPanel.instance anew, so this second visit goes through the menu that is
        // now loaded.
        menu.Panel.OnSwichScene(toy);
        menu.Step();
        menu.Game.Input.Back();
        menu.Step();
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);
    }

    [Fact]
    public void Every_toy_name_opens_a_scene()
    {
        using var menu = new MenuGame();
        Assert.All(ToyRegistry.All, toy => Assert.True(SceneManager.Has(toy.SceneName), toy.SceneName));
    }
}
