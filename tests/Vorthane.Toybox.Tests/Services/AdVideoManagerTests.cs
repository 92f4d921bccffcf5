/*
 * Follows a rewarded video from the tap on a locked toy through load, show and close to the
 * unlocked toy. With a plain MenuGame the SDK is a recorder: tests read its calls and fire its
 * callbacks by hand. With simulatedAds a simulated network runs on the host's clock, with load and
 * video times taken from the settings JSON. The outcome is read from the log, the toy's saved flag
 * and the active scene, usually after a further step because a scene change needs a frame.
 */
using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.Shell;
using Vorthane.Toybox.Tests.Shell;
using static Vorthane.Shell.MainPanel;

namespace Vorthane.Toybox.Tests.Services;

public class AdVideoManagerTests
{
    [Fact]
    public void The_manager_starts_the_sdk_and_asks_in_the_sdks_order()
    {
        using var menu = new MenuGame();
        var ads = menu.Ads!;
        var s = ToyboxSettings.Defaults;
        // Both calls are there before the first step, so the SDK is started while the menu scene
        // is being built. Debug mode is set ahead of init.
        Assert.Equal(["debug:True", $"init:{s.AdAppId}:{s.AdAppKey}"], ads.Calls);
        menu.Step();
        AdVideoManager.instance!.LoadVideo();
        // Skips the two start-up calls. The listener has to be set before the load, or an early
        // answer from the network would find nobody to receive it.
        Assert.Equal(["listener", $"load:{s.RewardVideoPlacementId}:0"], ads.Calls.Skip(2));
        Assert.True(menu.Log.Contains("Developer init video....unitid:" + s.RewardVideoPlacementId));
        ads.InitListener!.OnSuccess();
        ads.InitListener.OnFail("boom");
        Assert.True(menu.Log.Contains("Developer Develop callback SDK initSuccess"));
        Assert.True(menu.Log.Contains("Developer callback SDK initFail:boom"));
    }

    [Fact]
    public void Neither_app_id_nor_app_key_reaches_the_log()
    {
        using var menu = new MenuGame(simulatedAds: true);
        menu.Step(5);
        menu.Tap(SceneType.pea);
        // Long enough to take the run through start-up, a tap and a load, the stages at which an
        // id or key could be written to the log.
        menu.Step(120);
        var s = ToyboxSettings.Defaults;
        Assert.DoesNotContain(menu.Log.Lines(), l => l.Contains(s.AdAppKey, StringComparison.Ordinal) || l.Contains(s.AdAppId, StringComparison.Ordinal));
        Assert.DoesNotContain(menu.Log.Lines(), l => l.Contains(s.AnalyticsAppId, StringComparison.Ordinal) || l.Contains(s.GroupKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Entering_the_menu_five_times_still_makes_one_save_per_closed_video()
    {
        using var menu = new MenuGame();
        // Four re-entries after the first menu make five in all. Handlers left over from earlier
        // menus would make the counts below higher than one.
        for (int i = 0; i < 4; i++)
        {
            menu.Step();
            menu.Panel.OnSwichScene(ToyboxGame.MainScene);
            menu.Step();
        }
        menu.Step();
        // Removes the lines of the earlier menus, so what is counted comes from this one video.
        menu.Log.Clear();
        menu.Tap(SceneType.pileStones);
        menu.Ads!.Loaded();
        Assert.Equal(1, menu.Ads.Count("show:"));
        menu.Ads.Closed(rewarded: false);
        // A close writes this line once even without a reward, at error level, which makes it a
        // usable mark of how often the close was handled.
        Assert.Equal(1, menu.Log.Count("当前游戏类型:", LogLevel.Error));
    }

    [Fact]
    public void Play_and_click_events_only_reach_the_log()
    {
        using var menu = new MenuGame();
        menu.Step();
        menu.Tap(SceneType.pea);
        var l = menu.Ads!.Listener!;
        var info = new AdCallbackInfo("p", "t");
        l.OnRewardedVideoAdPlayStart("p", info);
        l.OnRewardedVideoAdPlayEnd("p", info);
        l.OnRewardedVideoAdPlayClicked("p", info);
        // The reward callback alone unlocks nothing; the toy's flag changes when the video is
        // closed with its reward.
        l.OnReward("p", info);
        l.OnRewardedVideoAdPlayFail("p", "9", "bad");
        // Gives a wrongly requested scene change a frame to happen, so the scene check at the end
        // means something.
        menu.Step();
        foreach (var line in new[] { "Developer onRewardedVideoAdPlayStart------", "Developer onRewardedVideoAdPlayEnd------",
                     "Developer onRewardVideoAdPlayClicked------", "Developer onReward------", "Developer onRewardedVideoAdPlayFail------code:9---message:bad" })
            Assert.True(menu.Log.Contains(line), line);
        // This is the line a handled close writes, so its absence shows that none of the five
        // callbacks was taken for a close.
        Assert.DoesNotContain(menu.Log.Lines(LogLevel.Error), x => x.StartsWith("当前游戏类型:", StringComparison.Ordinal));
        Assert.Equal(0, MenuGame.Flag(SceneType.pea));
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);
    }

    [Fact]
    public void The_simulated_video_plays_counts_down_and_unlocks_when_closed_after_the_countdown()
    {
        using var menu = new MenuGame(simulatedAds: true, settingsJson: """{ "adLoadSeconds": 0.5, "adVideoSeconds": 2 }""");
        menu.Step();
        Assert.True(menu.Log.Contains("Developer Develop callback SDK initSuccess"), "the simulated network starts");
        menu.Tap(SceneType.tumbling);
        // The tap has merely begun the load, which takes 0.5 seconds here.
        Assert.Null(VideoOverlay.Current);
        menu.Host.StepSeconds(0.6f);
        var overlay = VideoOverlay.Current;
        Assert.True(overlay.Exists(), "the video shows once loaded");
        Assert.True(menu.Log.Contains("Developer onRewardedVideoAdPlayStart------"));
        // About 0.1 of the 2 seconds has gone by, and the text still shows the whole number 2.
        Assert.Equal("奖励倒计时 2 秒", overlay.countdownText!.text);
        Assert.True(overlay.SceneObject.GetBehaviour<Canvas>()!.sortingOrder >= VideoOverlay.SortingOrder);

        // With the 0.1 seconds already played this makes about 2.2, past the 2-second video.
        menu.Host.StepSeconds(2.1f);
        Assert.True(overlay.IsFinished);
        Assert.Equal("奖励已获得", overlay.countdownText.text);
        Assert.True(menu.Log.Contains("Developer onRewardedVideoAdPlayEnd------"));
        Assert.True(menu.Log.Contains("Developer onReward------"));

        overlay.Close();
        Assert.True(menu.Log.Contains("Developer onRewardedVideoAdPlayClosed------isReward:True"));
        // The close is logged at once, while the flag and the new scene are looked at after a
        // frame.
        menu.Step();
        Assert.Equal(1, MenuGame.Flag(SceneType.tumbling));
        Assert.Equal(SceneInfo.TUMBLING, menu.SceneName);
    }

    [Fact]
    public void The_simulated_video_closed_early_earns_nothing()
    {
        using var menu = new MenuGame(simulatedAds: true, settingsJson: """{ "adLoadSeconds": 0, "adVideoSeconds": 5 }""");
        menu.Step();
        menu.Tap(SceneType.pea);
        // Even with a load time of 0 the answer comes through later frames, not inside the tap.
        menu.Step(2);
        var overlay = VideoOverlay.Current!;
        // Stops at about 1 of 5 seconds, well before the reward is due.
        menu.Host.StepSeconds(1);
        overlay.Close();
        menu.Step();
        Assert.True(menu.Log.Contains("Developer onRewardedVideoAdPlayClosed------isReward:False"));
        Assert.False(menu.Log.Contains("Developer onReward------"));
        Assert.False(overlay.Exists());
        Assert.Equal(0, MenuGame.Flag(SceneType.pea));
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);
    }

    [Theory]
    [InlineData("fail", SimulatedRewardedVideoSdk.NoFillCode)]
    [InlineData("offline", SimulatedRewardedVideoSdk.OfflineCode)]
    public void A_simulated_network_that_fails_shows_the_tip_and_no_video(string mode, string code)
    {
        using var menu = new MenuGame(simulatedAds: true, settingsJson: $$"""{ "adLoad": "{{mode}}", "adLoadSeconds": 0.2 }""");
        menu.Step();
        menu.Tap(SceneType.findLater);
        // Leaves 0.3 seconds after the failure at 0.2: enough for the tip to appear and too little
        // for it to expire.
        menu.Host.StepSeconds(0.5f);
        Assert.True(menu.Log.Contains("Developer onRewardedVideoAdLoadFail------:code" + code + "--message:"));
        Assert.Equal(AdVideoManager.NotReadyTip, Vorthane.Tool.UITool.t?.text);
        Assert.Null(VideoOverlay.Current);
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);
    }

    [Fact]
    public void A_load_pending_when_the_player_opens_another_toy_is_dropped()
    {
        using var menu = new MenuGame(simulatedAds: true, settingsJson: """{ "adLoadSeconds": 1 }""");
        // Marks pea as already unlocked, so its tap opens the scene directly instead of asking for
        // a second video.
        Preferences.SetInt("pea_ad_loaded", 1);
        menu.Step();
        menu.Tap(SceneType.tumbling);
        menu.Tap(SceneType.pea);
        Assert.Equal(SceneInfo.PEA, menu.SceneName);
        // Twice the load time. A load that survived the scene change would have finished and put
        // up its video by now.
        menu.Host.StepSeconds(2);
        Assert.Null(VideoOverlay.Current);
        Assert.False(menu.Log.Contains("Developer onRewardedVideoAdLoaded------"));
    }

    [Fact]
    public void A_show_with_nothing_loaded_plays_no_video_and_each_loaded_video_shows_once()
    {
        using var menu = new MenuGame(simulatedAds: true, settingsJson: """{ "adLoadSeconds": 0, "adVideoSeconds": 1 }""");
        menu.Step();

        // The show-video button on a fresh start: nobody listens yet and nothing is loaded.
        menu.Panel.showVidioBtn!.Click();
        menu.Step(2);
        Assert.True(menu.Log.Contains("Developer show video...."));
        Assert.Null(VideoOverlay.Current);
        Assert.False(menu.Log.Contains("Developer onRewardedVideoAdPlayStart------"));
        // With no listener set yet, the failed show cannot be reported through a callback, so a
        // warning in the log is its sole trace.
        Assert.True(menu.Log.Contains("no video plays", LogLevel.Warning));

        // A toy's video loads, plays and closes; the loaded video is used up by that show.
        menu.Tap(SceneType.pea);
        menu.Step(2);
        var overlay = VideoOverlay.Current!;
        overlay.Close();
        menu.Step();
        // Clears the start line of pea's video, which would otherwise break the check below that
        // no video starts.
        menu.Log.Clear();
        menu.Panel.showVidioBtn.Click();
        menu.Step(2);
        Assert.Null(VideoOverlay.Current);
        // Pea's load has set a listener by now, so this time the refusal arrives as a play failure
        // with a code.
        Assert.True(menu.Log.Contains("Developer onRewardedVideoAdPlayFail------code:" + SimulatedRewardedVideoSdk.NotLoadedCode + "---message:"));
        Assert.False(menu.Log.Contains("Developer onRewardedVideoAdPlayStart------"));
        Assert.Equal(0, MenuGame.Flag(SceneType.pea));
    }

    [Fact]
    public void A_video_loaded_before_any_toy_was_tapped_ends_without_claiming_a_reward()
    {
        using var menu = new MenuGame(simulatedAds: true, settingsJson: """{ "adLoadSeconds": 0, "adVideoSeconds": 1 }""");
        menu.Step();
        menu.Panel.loadVidioBtn!.Click();
        menu.Step(2);
        var overlay = VideoOverlay.Current!;
        menu.Host.StepSeconds(1.1f);
        Assert.True(overlay.IsFinished);
        // The countdown ran to its end, yet no reward is given because there is no toy it could
        // unlock.
        Assert.False(overlay.RewardReceived);
        Assert.Equal(VideoOverlay.EndedText, overlay.countdownText!.text);
        overlay.Close();
        menu.Step();
        Assert.True(menu.Log.Contains("No toy has been tapped yet", LogLevel.Warning));
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);

        // Once a toy has been tapped, the same button's video does carry its reward.
        menu.Tap(SceneType.pea);
        menu.Step(2);
        // Closed before its second is up, so pea stays locked and the menu stays open, but the
        // tapped toy is remembered for the next video.
        VideoOverlay.Current!.Close();
        menu.Step();
        menu.Panel.loadVidioBtn.Click();
        menu.Step(2);
        overlay = VideoOverlay.Current!;
        menu.Host.StepSeconds(1.1f);
        Assert.True(overlay.RewardReceived);
        Assert.Equal(VideoOverlay.RewardedText, overlay.countdownText!.text);
    }
}
