/*
 * Runs one host, leaves the game's static fields changed, ends it, then starts another host in the
 * same process and checks that the statics are back to their first values. The reset happens while
 * the new host is constructed, before any scene is started, so a plain HeadlessHost is enough to
 * see it. The last test checks the same rule through what a player would see.
 */
using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.Shell;
using Vorthane.Tool;
using Vorthane.Toybox.Tests.Shell;
using Vorthane.UI;

namespace Vorthane.Toybox.Tests;

/// <summary>The game's process-wide state, as one host leaves it and the next one finds it.</summary>
public class GameStateTests
{
    /// <summary>
    /// Pairs an action that spoils one piece of static state with a check that it is back to its
    /// first value. The name is the theory's argument and looks the pair up again, so new static
    /// state needs an entry here to be covered.
    /// </summary>
    private static readonly Dictionary<string, (Action Dirty, Func<bool> IsClean)> Leftovers = new()
    {
        ["tip countdown"] = (() => UITool.time = 0.3f, () => UITool.time == UITool.CountdownStart),
        ["typing flag"] = (() => UITool.isDisplay = true, () => !UITool.isDisplay),
        ["panel caches"] = (() =>
        {
            // The clean state is null, so even empty dictionaries count as left behind.
            UIHelper.uiCacheDict = [];
            UIHelper.uiGoCacheDict = [];
        }, () => UIHelper.uiCacheDict is null && UIHelper.uiGoCacheDict is null),
        ["ad and analytics services"] = (() =>
        {
            ToyboxServices.RewardedVideo = new RecordingAdSdk();
            ToyboxServices.Analytics = new RecordingAnalytics();
        }, () => ToyboxServices.RewardedVideo is SimulatedRewardedVideoSdk && ToyboxServices.Analytics is LocalAnalyticsSdk),
        ["clock"] = (() => GameClock.Provider = new FixedClock(MenuGame.Day1), () => GameClock.Provider == TimeProvider.System),
        ["command line channel"] = (() => ToyboxGame.ChannelOverride = ChannelInfo.OPPO, () => ToyboxGame.ChannelOverride is null),
        ["analytics id"] = (() => AnalyticsManager.ID = "0123456789ABCDEF0123456789ABCDEF", () => AnalyticsManager.ID == ToyboxSettings.Defaults.AnalyticsAppId),
    };

    public static TheoryData<string> LeftoverNames => [.. Leftovers.Keys];

    [Theory]
    [MemberData(nameof(LeftoverNames))]
    public void What_one_host_leaves_in_the_games_statics_is_put_back_when_the_next_starts(string leftover)
    {
        var (dirty, isClean) = Leftovers[leftover];
        using (var first = new MenuGame())
        {
            first.Step();
            dirty();
        }
        // No scene is started on this host, so nothing but the host's own start can have put the
        // value back.
        using var second = new HeadlessHost();
        Assert.True(isClean(), $"the {leftover} should be back to its first value");
    }

    [Fact]
    public void The_managers_and_panels_of_the_last_host_are_forgotten()
    {
        using (var menu = new MenuGame())
        {
            menu.Step();
            // Shows that the instances were set at all; otherwise the null checks below would
            // prove nothing.
            Assert.NotNull(MainPanel.instance);
            Assert.NotNull(GameManager.instance);
            Assert.NotNull(AdVideoManager.instance);
            Assert.NotNull(AnalyticsManager.instance);
        }
        using var next = new HeadlessHost();
        Assert.Null(MainPanel.instance);
        Assert.Null(GameManager.instance);
        Assert.Null(AdVideoManager.instance);
        Assert.Null(AnalyticsManager.instance);
    }

    [Fact]
    public void A_tip_left_rising_by_the_last_host_does_not_shorten_the_first_tip_of_the_next()
    {
        using (var first = new MenuGame())
        {
            first.Step();
            UITool.ShowTipText("left behind");
            first.Step(45); // most of the countdown gone, the tip still up when the host ends
            Assert.True(UITool.t.Exists());
        }
        using var next = new MenuGame(simulatedAds: true, settingsJson: """{ "adLoad": "fail", "adLoadSeconds": 0.2 }""");
        next.Step();
        next.Tap(MainPanel.SceneType.findLater);
        // The load fails after 0.2 seconds, so the tip has been up for about 0.3 seconds when it
        // is checked. With the countdown left by the first host it would already have gone.
        next.Host.StepSeconds(0.5f);
        Assert.Equal(AdVideoManager.NotReadyTip, UITool.t?.text);
    }
}
