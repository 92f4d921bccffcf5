/*
 * Checks the menu's rules: which toys are locked, what a tap does, when the locks come back and
 * how the place in the list is kept. A tap first looks at the day, reads the flags from the
 * preferences, notes the toy and sends its event; then it opens an unlocked toy or asks for a
 * video. The reward goes to the toy noted last, is stored as 1 under that toy's key and opens it.
 * Clock, adverts, analytics and log come from MenuGame, so a test can set the day, answer for the
 * advert and read back what was sent.
 */
using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.Shell;
using static Vorthane.Shell.MainPanel;

namespace Vorthane.Toybox.Tests.Shell;

public class MainPanelTests
{
    [Fact]
    public void First_start_finds_every_toy_locked_the_list_at_its_top_nothing_cleared_and_tomorrow_stored()
    {
        using var menu = new MenuGame();
        Assert.All(Catalogue, e => Assert.Equal(0, menu.Panel.Flag(e.Type)));
        Assert.Equal(1f, menu.Panel.scrollRect!.verticalNormalizedPosition); // 1 is the top in this engine
        Assert.False(Preferences.HasKey(ScrollPositionKey), "nothing is stored for the place until the menu closes");
        // What is stored is the coming day, not today: the flags are cleared when the clock's day
        // equals this text.
        Assert.Equal(MenuGame.DayText(MenuGame.Day1.AddDays(1)), Preferences.GetString(TodaySecondTimeKey));
        Assert.True(menu.Log.Contains("存档第二天时间:"), "the stored day is logged (empty on a first start)");
        Assert.True(menu.Log.Contains("今天时间:" + MenuGame.DayText(MenuGame.Day1)));
        Assert.True(menu.Log.Contains("不刷新广告..."));
        // Compares whole lines. The text is also the tail of the line checked just above, so a
        // search within lines would find it there.
        Assert.DoesNotContain("刷新广告...", menu.Log.Lines());
        Assert.Equal("", menu.Panel.currentClickGame);
    }

    [Fact]
    public void Date_texts_are_the_invariant_midnight_form()
    {
        // The time of day is dropped: 17:05 on 14 March becomes midnight of the same day, month
        // first. Two moments of one day thus give equal texts, which the day check relies on.
        Assert.Equal("03/14/2026 00:00:00", GameClock.DayText(new DateTime(2026, 3, 14, 17, 5, 0)));
    }

    [Fact]
    public void A_rewarded_video_unlocks_the_tapped_toy_under_its_key_and_opens_it()
    {
        using var menu = new MenuGame();
        var ads = menu.Ads!;
        menu.Step();
        menu.Tap(SceneType.tumbling);
        Assert.Equal(1, ads.Count("load:" + ToyboxSettings.Defaults.RewardVideoPlacementId + ":0"));
        // The tap notes the toy before the video is there; the reward, which comes later, has only
        // this to go by.
        Assert.Equal(SceneType.tumbling, menu.Panel.sceneType);
        Assert.Equal(SceneInfo.TUMBLING, menu.Panel.currentClickGame);

        ads.Loaded();
        Assert.Equal(1, ads.Count("show:"));
        ads.Closed(rewarded: true);
        // The flag is stored while the close is being reported, before another frame runs; only
        // the change of scene waits for the Step.
        Assert.Equal(1, Preferences.GetInt("tumbling_ad_loaded"));
        // The line is looked for at error level, so logging it at another level fails this test.
        Assert.True(menu.Log.Contains("当前游戏类型:tumbling", LogLevel.Error));
        menu.Step();
        Assert.Equal(SceneInfo.TUMBLING, menu.SceneName);
    }

    [Fact]
    public void A_video_closed_early_stores_zero_and_stays_on_the_menu()
    {
        using var menu = new MenuGame();
        menu.Step();
        menu.Tap(SceneType.cutSoap);
        menu.Ads!.Loaded();
        menu.Ads.Closed(rewarded: false);
        menu.Step();
        Assert.Equal(0, MenuGame.Flag(SceneType.cutSoap));
        // A missing key reads as 0 as well, so only HasKey shows that the early close was written
        // down.
        Assert.True(Preferences.HasKey("cutSoap_ad_loaded"), "the 0 is stored");
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);
    }

    [Fact]
    public void A_failed_load_shows_the_tip_once_leaves_the_toy_locked_and_a_second_tap_asks_again()
    {
        using var menu = new MenuGame();
        menu.Step();
        menu.Tap(SceneType.pea);
        menu.Ads!.LoadFailed();
        menu.Step();
        Assert.Equal(AdVideoManager.NotReadyTip, Vorthane.Tool.UITool.t?.text);
        Assert.Equal(0, menu.Ads.Count("show:"));
        Assert.Equal(0, MenuGame.Flag(SceneType.pea));
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);

        menu.Tap(SceneType.pea);
        // A failed load leaves nothing behind that would block the next one: the second tap makes
        // a second request.
        Assert.Equal(2, menu.Ads.Count("load:"));
    }

    [Fact]
    public void Two_taps_before_the_close_unlock_the_second_toy()
    {
        using var menu = new MenuGame();
        menu.Step();
        menu.Tap(SceneType.pea);
        // The second tap overwrites the toy noted by the first. Both videos are shown, but the one
        // rewarded close counts for the switch alone.
        menu.Tap(SceneType.switchBtn);
        menu.Ads!.Loaded();
        menu.Ads.Loaded();
        Assert.Equal(2, menu.Ads.Count("show:"));
        menu.Ads.Closed(rewarded: true);
        Assert.Equal(0, MenuGame.Flag(SceneType.pea));
        Assert.Equal(1, Preferences.GetInt("switchl_ad_loaded"));
        menu.Step();
        Assert.Equal(SceneInfo.SWITCH, menu.SceneName);
    }

    [Fact]
    public void An_unlocked_toy_opens_at_once_and_still_sends_its_event()
    {
        using var menu = new MenuGame();
        // Written after the menu was built; it still counts, because the tap reads the flags
        // again.
        Preferences.SetInt("ballGlass_ad_loaded", 1);
        menu.Step();
        menu.Tap(SceneType.ballGlass);
        Assert.Equal(0, menu.Ads!.Count("load:"));
        Assert.Equal(["Qiubei.CK"], menu.Analytics.Events);
        // No Step is needed: the scene has already changed by the time Tap returns.
        Assert.Equal(SceneInfo.BALL_GLASS, menu.SceneName);
    }

    [Theory]
    [InlineData(SceneType.cutSoap, "Feizao.CK")]
    [InlineData(SceneType.throw_bricks, "Zhuankuai.CK")]
    [InlineData(SceneType.switchBtn, "Kaiguan.CK")]
    [InlineData(SceneType.bumpingBeads, "Zhuangzhuzi.CK")]
    public void Each_tap_sends_its_toys_event_and_logs_it(SceneType type, string eventId)
    {
        using var menu = new MenuGame();
        menu.Step();
        menu.Tap(type);
        Assert.Equal([eventId], menu.Analytics.Events);
        Assert.True(menu.Log.Contains("Event:" + eventId));
    }

    [Fact]
    public void The_analytics_table_starts_with_cut_soap_and_holds_one_entry_per_toy()
    {
        using var menu = new MenuGame();
        var dict = menu.Panel.dictList;
        Assert.Equal(Catalogue.Count, dict.Count);
        // A list of small tables, each with one toy's display name and its event id. The order
        // matters here, as entries are reached by their index.
        Assert.Equal("Feizao.CK", dict[0]["切肥皂"]);
        Assert.Equal("Zhuankuai.CK", dict[1]["丢砖块"]);
        Assert.All(dict, d => Assert.Single(d));
    }

    [Fact]
    public void Midnight_with_the_menu_open_clears_every_flag_before_the_tap()
    {
        using var menu = new MenuGame();
        menu.Step();
        Preferences.SetInt("tumbling_ad_loaded", 1);
        Preferences.SetInt("pea_ad_loaded", 1);
        // One minute past midnight on the next day, which is the very day stored when the menu
        // opened, so the flags are due to be cleared.
        menu.Clock.Now = MenuGame.Day1.Date.AddDays(1).AddMinutes(1);
        menu.Tap(SceneType.tumbling);
        Assert.True(menu.Log.Contains("刷新广告..."));
        Assert.All(Catalogue, e => Assert.Equal(0, MenuGame.Flag(e.Type)));
        // The clearing comes before the tapped toy's flag is read. Read the other way round, the
        // old 1 would still open the toy without a video.
        Assert.Equal(1, menu.Ads!.Count("load:"));
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);
        // The stored day moves one further, to the second day after the start, so that the next
        // midnight clears again.
        Assert.Equal(MenuGame.DayText(MenuGame.Day1.AddDays(2)), Preferences.GetString(TodaySecondTimeKey));
    }

    [Fact]
    public void After_a_skipped_day_nothing_is_cleared_and_the_stored_day_moves_on()
    {
        using var menu = new MenuGame();
        menu.Step();
        Preferences.SetInt("tumbling_ad_loaded", 1);
        // The stored day is the one after Day1 and the clock now shows the second after it. Only
        // an equal day clears, so the unlocked toy stays open and the stored day becomes the
        // third.
        menu.Clock.Now = MenuGame.Day1.AddDays(2);
        // Opening the menu again runs the day check without tapping a toy.
        menu.Panel.OnSwichScene(ToyboxGame.MainScene);
        menu.Step();
        Assert.Equal(1, menu.Panel.Flag(SceneType.tumbling));
        Assert.Equal(MenuGame.DayText(MenuGame.Day1.AddDays(3)), Preferences.GetString(TodaySecondTimeKey));
        menu.Tap(SceneType.tumbling);
        Assert.Equal(SceneInfo.TUMBLING, menu.SceneName);
    }

    [Fact]
    public void The_switch_toy_reads_its_flag_under_switchl()
    {
        using var menu = new MenuGame();
        Preferences.SetInt("switchl_ad_loaded", 1);
        menu.Step();
        menu.Tap(SceneType.switchBtn);
        // The toy's type is called switchBtn, but its key and field say switchl. Deriving the key
        // from the type's name would lose unlocks already stored.
        Assert.Equal(1, menu.Panel.switchl_ad_loaded);
        Assert.Equal(SceneInfo.SWITCH, menu.SceneName);
    }

    [Fact]
    public void Save_before_any_toy_tap_stores_nothing()
    {
        using var menu = new MenuGame();
        menu.Step();
        menu.Panel.showVidioBtn!.Click();
        Assert.Equal(1, menu.Ads!.Count("show:"));
        // No toy was tapped, so the reward has no owner: no flag is written and no scene opens.
        menu.Panel.Save(1);
        menu.Step();
        Assert.False(Preferences.HasKey("throw_bricks_ad_loaded"));
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);
    }

    [Fact]
    public void The_show_video_button_unlocks_the_toy_tapped_last()
    {
        using var menu = new MenuGame();
        menu.Step();
        menu.Tap(SceneType.gravityMaze);
        menu.Ads!.LoadFailed();
        // The button shows a video without loading one first, so the single load counted below is
        // the one from the tap. The toy noted by that tap gets the reward even though its own load
        // failed.
        menu.Panel.showVidioBtn!.Click();
        Assert.Equal(1, menu.Ads.Count("show:"));
        Assert.Equal(1, menu.Ads.Count("load:"));
        menu.Ads.Closed(rewarded: true);
        menu.Step();
        Assert.Equal(1, MenuGame.Flag(SceneType.gravityMaze));
        Assert.Equal(SceneInfo.GRAVITY_MAZE, menu.SceneName);
    }

    [Fact]
    public void The_scroll_position_is_kept_across_a_toy_visit()
    {
        using var menu = new MenuGame();
        menu.Step();
        menu.Panel.scrollRect!.verticalNormalizedPosition = 0.6f;
        Preferences.SetInt("pea_ad_loaded", 1);
        // The toy is already unlocked, so this tap leaves the menu at once, and leaving is what
        // stores the place.
        menu.Tap(SceneType.pea);
        Assert.Equal(SceneInfo.PEA, menu.SceneName);
        Assert.Equal(0.6f, Preferences.GetFloat(ScrollPositionKey), 3);

        CommonInGamePanel.instance!.returnBtn!.Click();
        menu.Step();
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);
        // This is the panel of a newly built menu, so the 0.6 can only have come from the
        // preferences.
        Assert.Equal(0.6f, menu.Panel.scrollRect!.verticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(0f)]    // the bottom, stored, is a place like any other: not taken for "nothing stored"
    [InlineData(0.35f)]
    [InlineData(1f)]
    public void A_stored_place_in_the_list_is_restored_as_it_was(float place)
    {
        using var menu = new MenuGame();
        menu.Step();
        menu.Panel.scrollRect!.verticalNormalizedPosition = place;
        // Going from the menu to the menu closes it and builds it again, so storing and restoring
        // are both tried in one step.
        menu.Panel.OnSwichScene(ToyboxGame.MainScene);
        menu.Step();
        // The fallback of -1 is no valid place, so a missing key can't pass for a stored 0.
        Assert.Equal(place, Preferences.GetFloat(ScrollPositionKey, -1), 3);
        Assert.Equal(place, menu.Panel.scrollRect!.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_musical_scale_opens_without_a_video_or_an_event()
    {
        using var menu = new MenuGame();
        menu.Step();
        // This toy isn't behind a video: its click goes straight to the scene and skips flags,
        // adverts and events.
        menu.Panel.musicalScale!.Click();
        menu.Step();
        Assert.Equal(SceneInfo.MUSICAL_SCALE, menu.SceneName);
        Assert.Empty(menu.Analytics.Events);
        Assert.Equal(0, menu.Ads!.Count("load:"));
    }

    [Fact]
    public void Lock_badges_follow_the_flags_read()
    {
        using var menu = new MenuGame();
        menu.Step();
        bool Locked(SceneType t) => menu.Panel.ButtonOf(t)!.Transform.Find("Lock")!.SceneObject.ActiveSelf;
        Assert.True(Locked(SceneType.pea));
        Preferences.SetInt("pea_ad_loaded", 1);
        // A tap reads the flags of the other toys too and redraws their badges. Tapping pea itself
        // would open it and leave no menu to look at.
        menu.Tap(SceneType.tumbling);
        Assert.False(Locked(SceneType.pea));
        Assert.True(menu.Panel.pea!.Transform.Find("Open")!.SceneObject.ActiveSelf, "an open toy says so");
        // Tumbling was tapped, but its video hasn't been watched, so it still shows the lock.
        Assert.True(Locked(SceneType.tumbling));
        Assert.False(menu.Panel.tumbling!.Transform.Find("Open")!.SceneObject.ActiveSelf);
        // The musical scale has a lock badge like the others, but it stays hidden because the toy
        // needs no unlock.
        Assert.False(menu.Panel.musicalScale!.Transform.Find("Lock")!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("1e35", 1f, true)] // unreadable: opens as on a first start, at the top
    [InlineData("3.4e38", 1f, true)]
    [InlineData("-1e30", 1f, true)]
    [InlineData("-3", 1f, true)]
    [InlineData("0.5", 0.5f, false)]
    [InlineData("1.02", 1f, false)] // left a little overscrolled: taken back to the end, no fuss
    [InlineData("-0.05", 0f, false)]
    public void A_stored_scroll_position_outside_the_list_opens_the_menu_whole_and_is_not_kept(string stored, float opensAt, bool unreadable)
    {
        // A folder of its own for each case, so runs side by side don't share a preferences file.
        var dir = Path.Combine(Path.GetTempPath(), "vorthane-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Written as raw text, so the number goes through the real reading of the file. Doubled
        // braces stand for single ones, which gives a "floats" object holding the one key.
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), $"{{\"floats\": {{\"{ScrollPositionKey}\": {stored}}}}}");
        try
        {
            // The inner block ends the first run before the second one opens the same folder.
            using (var menu = new MenuGame(dataDirectory: dir))
            {
                menu.Step(2);
                var scroll = menu.Panel.scrollRect!;
                Assert.Equal(opensAt, scroll.verticalNormalizedPosition, 0.001f);
                var content = scroll.content!.WorldRect;
                // Values near the limit of a float can turn into infinity once multiplied by the
                // list's height, and the whole layout with them.
                Assert.True(float.IsFinite(content.X) && float.IsFinite(content.Y) && float.IsFinite(content.Width), $"the list is laid out: {content}");
                var viewport = scroll.viewport!.WorldRect;
                Assert.True(content.Y <= viewport.Y + viewport.Height && content.Y + content.Height >= viewport.Y, "some of the list is in view");
                // Far outside, as with -3, the value is dropped with a warning and the list opens
                // at its top. Slightly outside, as with -0.05, it is taken to the nearer end, here
                // 0, without a word.
                Assert.Equal(unreadable, menu.Log.Contains($"\"{ScrollPositionKey}\" holds", LogLevel.Warning));
                Assert.DoesNotContain(menu.Log.Lines(LogLevel.Error), l => l.Contains(ScrollPositionKey, StringComparison.Ordinal));
            }
            // Disposed when the try block ends, before the folder is deleted.
            using var again = new MenuGame(dataDirectory: dir);
            Assert.False(again.Log.Contains($"\"{ScrollPositionKey}\" holds", LogLevel.Warning), "the bad value is gone after one start");
        }
        finally
        {
            // A file still held open must not turn a passed test into a failed one, so a failed
            // clean-up is ignored.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
