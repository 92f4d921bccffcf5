/*
 * Checks that AnalyticsManager ties an analytics session to the menu scene, shows the channel
 * after twenty releases and moves the tip text. Most tests read the calls off a recorder in
 * MenuGame; the last one puts in LocalAnalyticsSdk and reads the file it writes. The session
 * starts while the scene is built, before the configured channel has reached the manager, so
 * expected start calls carry the scene's own value 空.
 */
using System.Text.Json;
using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.Shell;
using Vorthane.Toybox.Tests.Shell;
using Vorthane.Tool;

namespace Vorthane.Toybox.Tests.Services;

public class AnalyticsManagerTests
{
    /// <summary>
    /// Press and release take a frame apiece, so the manager sees the finger go down and then up.
    /// One call adds one to ReleaseCount.
    /// </summary>
    private static void Release(MenuGame menu)
    {
        // Off every button: the corner of the header.
        var at = new System.Numerics.Vector2(20, 1900);
        menu.Game.Input.Press(at);
        menu.Step();
        menu.Game.Input.Release(at);
        menu.Step();
    }

    [Fact]
    public void The_session_starts_with_the_scene_value_before_the_channel_arrives_and_stops_with_the_scene()
    {
        using var menu = new MenuGame(channel: ChannelInfo.OPPO);
        Assert.Equal([$"start:{AnalyticsManager.ID}:空"], menu.Analytics.Calls);
        menu.Step();
        Assert.Equal("oppo", AnalyticsManager.instance!.channel);
        menu.Panel.OnSwichScene(SceneInfo.PEA);
        menu.Step();
        // Leaving the menu destroys its manager, and the last recorded call is then the stop.
        Assert.Equal("stop", menu.Analytics.Calls[^1]);
        Assert.Equal(ToyboxSettings.Defaults.AnalyticsAppId, AnalyticsManager.ID);
    }

    [Fact]
    public void A_second_host_starts_its_session_with_the_app_id_its_own_settings_name()
    {
        // 32 upper-case hex digits, the same form as the default id. A value in another form could
        // be turned down and the default kept.
        const string Own = "0123456789ABCDEF0123456789ABCDEF";
        using (var first = new MenuGame())
        {
            Assert.Equal([$"start:{ToyboxSettings.Defaults.AnalyticsAppId}:空"], first.Analytics.Calls);
        }
        using (var second = new MenuGame(settingsJson: $$"""{ "analyticsAppId": "{{Own}}" }"""))
        {
            Assert.Equal([$"start:{Own}:空"], second.Analytics.Calls);
            Assert.Equal(Own, AnalyticsManager.ID);
        }
        // A host without settings goes back to the default, so the id of the second host was not
        // carried over.
        using var third = new MenuGame();
        Assert.Equal([$"start:{ToyboxSettings.Defaults.AnalyticsAppId}:空"], third.Analytics.Calls);
    }

    [Fact]
    public void Nineteen_releases_show_nothing_and_the_twentieth_shows_the_channel_and_starts_again()
    {
        using var menu = new MenuGame(channel: ChannelInfo.XIAOMI);
        menu.Step();
        for (int i = 0; i < 19; i++) Release(menu);
        Assert.False(UITool.t.Exists());
        Assert.Equal(19, AnalyticsManager.instance!.ReleaseCount);
        Assert.Equal(19, menu.Log.Count("hh"));
        // The twentieth release shows the tip and puts the counter back to 0, so the next showing
        // needs twenty more.
        Release(menu);
        Assert.Equal("xiaomi", UITool.t?.text);
        Assert.Equal(0, AnalyticsManager.instance.ReleaseCount);
    }

    [Fact]
    public void A_held_press_does_not_count()
    {
        using var menu = new MenuGame(channel: ChannelInfo.XIAOMI);
        menu.Step();
        menu.Game.Input.Press(new System.Numerics.Vector2(20, 1900));
        // Holding for 30 frames counts nothing, as the counter reacts to the release and not to
        // the finger being down.
        menu.Step(30);
        Assert.Equal(0, AnalyticsManager.instance!.ReleaseCount);
    }

    [Fact]
    public void The_manager_drives_the_tip_up_and_away()
    {
        using var menu = new MenuGame(channel: ChannelInfo.XIAOMI);
        menu.Step();
        // Starts from the full countdown, so the frames below measure a tip's whole life.
        UITool.time = UITool.CountdownStart;
        UITool.ShowTipText("hello");
        var tip = UITool.t!;
        menu.Step(10);
        // The tip rises one unit per frame: 10 after 10 frames.
        Assert.Equal(10f, tip.RectTransform.AnchoredPosition.Y, 2);
        menu.Step(100);
        Assert.True(tip.Exists(), "a tip lives two seconds");
        // It is still up after 110 frames and gone by 120.
        menu.Step(10);
        Assert.False(tip.Exists());
    }

    [Fact]
    public void The_local_analytics_file_holds_a_line_per_start_stop_and_event_and_no_app_id()
    {
        using var menu = new MenuGame(channel: ChannelInfo.VIVO);
        // Swapped in after the first session start went to the recorder, which is why the file
        // begins with a stop and not a start.
        ToyboxServices.Analytics = new LocalAnalyticsSdk();
        // Destroying the manager writes the stop. Re-entering the menu below then creates a new
        // manager, which writes the start.
        AnalyticsManager.instance!.SceneObject.Destroy();
        menu.Step();
        menu.Panel.OnSwichScene(ToyboxGame.MainScene);
        menu.Step();
        menu.Step();
        menu.Tap(MainPanel.SceneType.cutSoap);
        var lines = File.ReadAllLines(Path.Combine(menu.Host.DataPath, LocalAnalyticsSdk.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["stop", "start", "event"], lines.Select(l => l.GetProperty("type").GetString()));
        // The start line holds the scene's value and not "vivo", because the channel arrives after
        // the session has begun.
        Assert.Equal("空", lines[1].GetProperty("channel").GetString());
        Assert.Equal("Feizao.CK", lines[2].GetProperty("id").GetString());
        Assert.DoesNotContain(AnalyticsManager.ID, File.ReadAllText(LocalAnalyticsSdk.FilePath), StringComparison.Ordinal);
    }
}
