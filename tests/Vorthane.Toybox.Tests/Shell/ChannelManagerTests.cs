/*
 * Checks how ChannelManager turns the channel setting into a channel type and decides whether the
 * menu shows the reminder notice. The notice comes up after the menu's first frame for channels
 * with the reminder rule, as long as SaveIndexKey is not yet stored as 1. Leaving the menu for a
 * toy stores that value, whether or not a notice was shown. Further tests follow the notice's
 * buttons into the OptionPanel and back.
 */
using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.Shell;
using static Vorthane.Shell.ChannelManager;

namespace Vorthane.Toybox.Tests.Shell;

public class ChannelManagerTests
{
    [Theory]
    [InlineData(ChannelType.HuaWei, "huawei", false)]
    [InlineData(ChannelType.Oppo, "oppo", false)]
    [InlineData(ChannelType.Vivo, "vivo", false)]
    [InlineData(ChannelType.BaiDu, "baidu", false)]
    [InlineData(ChannelType.XiaoMi, "xiaomi", false)]
    [InlineData(ChannelType.Q360, "q360", false)]
    [InlineData(ChannelType.YYB, "YYB", true)]
    [InlineData(ChannelType.SouGo, "sougo", false)]
    [InlineData(ChannelType.JinLi, "jinli", true)]
    [InlineData(ChannelType.MeiZu, "meizu", true)]
    [InlineData(ChannelType.SamSung, "samsung", false)]
    [InlineData(ChannelType.Lenovo, "lenovo", false)]
    [InlineData(ChannelType.Ali, "ali", true)]
    [InlineData((ChannelType)13, "", false)]
    [InlineData((ChannelType)(-1), "", false)]
    public void Each_channel_has_its_id_and_reminder_rule(ChannelType type, string id, bool reminder)
    {
        // The casts to 13 and -1 lie outside the named channels; they yield no id and no reminder
        // instead of throwing.
        Assert.Equal(id, ChannelId(type));
        Assert.Equal(reminder, ShowsReminder(type));
        // Reading the id back must give the same type. Unnamed types are left out because they
        // have no id to read.
        if (id.Length > 0) Assert.Equal(type, FromSetting(id));
    }

    /// <summary>
    /// Looks in the scene that is active at the moment of the call, so it also works after leaving
    /// the menu and returning to it.
    /// </summary>
    private static bool ReminderShown() => SceneManager.ActiveScene!.FindBehaviour<ReminderPanel>() is not null;

    [Fact]
    public void A_yyb_build_shows_the_notice_once_and_not_after_the_first_toy_visit()
    {
        using var menu = new MenuGame();
        Assert.Equal(ChannelType.YYB, SceneManager.ActiveScene!.FindBehaviour<ChannelManager>()!.channelType);
        menu.Step();
        Assert.True(ReminderShown());
        // Showing the notice stores nothing yet.
        Assert.Equal(0, Preferences.GetInt(SaveIndexKey));
        menu.Panel.OnSwichScene(SceneInfo.PEA);
        menu.Step();
        Assert.Equal(1, Preferences.GetInt(SaveIndexKey));
        CommonInGamePanel.instance!.OnReturn();
        // One frame for the change of scene and one more for the menu to start, the point at which
        // the notice would appear.
        menu.Step(2);
        // The channel still has the reminder rule, so it is the stored 1 that holds the notice
        // back.
        Assert.False(ReminderShown());
    }

    [Fact]
    public void A_huawei_build_never_shows_the_notice_yet_stores_save_index_when_the_menu_is_left()
    {
        using var menu = new MenuGame(channel: "huawei");
        menu.Step(2);
        Assert.False(ReminderShown());
        Assert.Equal("huawei", AnalyticsManager.instance!.channel);
        menu.Panel.OnSwichScene(SceneInfo.PEA);
        menu.Step();
        // Storing does not depend on the notice: huawei shows none, and the value is written all
        // the same.
        Assert.Equal(1, Preferences.GetInt(SaveIndexKey));
    }

    [Fact]
    public void Closing_the_notice_stores_nothing()
    {
        using var menu = new MenuGame();
        menu.Step();
        var notice = SceneManager.ActiveScene!.FindBehaviour<ReminderPanel>()!;
        menu.TapOn(notice.closeBtn1!.SceneObject);
        Assert.False(notice.Exists());
        // HasKey tells "not stored" from a stored 0, which GetInt would not. The notice would
        // therefore come again at the next menu.
        Assert.False(Preferences.HasKey(SaveIndexKey));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_page_button_of_the_notice_opens_that_page_and_its_return_closes_the_options_back_to_the_notice(bool userAgreement)
    {
        using var menu = new MenuGame();
        menu.Step();
        var notice = SceneManager.ActiveScene!.FindBehaviour<ReminderPanel>()!;
        // The flag picks the button, the page it should open and the return button that belongs to
        // that page, so both directions run through the same steps.
        menu.TapOn((userAgreement ? notice.userAgreementBtn : notice.privacyPolicyBtn)!.SceneObject);
        var options = SceneManager.ActiveScene!.FindBehaviour<OptionPanel>()!;
        var page = userAgreement ? options.userAgreementContent! : options.privacyPolicyContent!;
        var other = userAgreement ? options.privacyPolicyContent! : options.userAgreementContent!;
        Assert.True(page.ActiveSelf);
        Assert.False(other.ActiveSelf);
        menu.Step();
        menu.TapOn((userAgreement ? options.userAgreementReturnBtn : options.privacyPolicyReturnBtn)!.SceneObject);
        // Return destroys the whole options panel and not just the page, while the notice beneath
        // stays up.
        Assert.False(options.Exists());
        Assert.True(notice.Exists());
    }

    [Fact]
    public void A_second_page_tap_reuses_the_open_options_panel_and_adds_one_more_closing_action()
    {
        using var menu = new MenuGame();
        menu.Step();
        var notice = SceneManager.ActiveScene!.FindBehaviour<ReminderPanel>()!;
        notice.OnOption(true);
        menu.Step();
        var options = SceneManager.ActiveScene!.FindBehaviour<OptionPanel>()!;
        // Taken after the first opening, so the difference below is what the second one adds.
        int listeners = options.privacyPolicyReturnBtn!.onClick.ListenerCount;
        notice.OnOption(false);
        Assert.Same(options, SceneManager.ActiveScene!.FindBehaviour<OptionPanel>());
        Assert.Single(SceneManager.ActiveScene!.FindBehaviours<OptionPanel>());
        // The panel is reused but the closing action is added again, so the listeners on this
        // button grow with repeated openings.
        Assert.Equal(listeners + 1, options.privacyPolicyReturnBtn.onClick.ListenerCount);
        // Opening the second page does not hide the first: both are active at the same time.
        Assert.True(options.userAgreementContent!.ActiveSelf && options.privacyPolicyContent!.ActiveSelf);
    }

    [Fact]
    public void The_notice_is_shown_above_the_menu_on_its_canvas()
    {
        using var menu = new MenuGame();
        menu.Step();
        var notice = SceneManager.ActiveScene!.FindBehaviour<ReminderPanel>()!;
        // As a child of the menu panel the notice is drawn on that panel's canvas and goes away
        // with the menu.
        Assert.Same(menu.Panel.SceneObject.Transform, notice.Transform.Parent);
    }

    [Fact]
    public void An_unknown_channel_setting_sets_no_channel_and_shows_no_notice()
    {
        using var menu = new MenuGame(channel: "nowhere");
        menu.Step(2);
        Assert.False(ReminderShown());
        // The unknown name is not passed on to analytics; it appears in the warning instead.
        Assert.Equal("", AnalyticsManager.instance!.channel);
        Assert.True(menu.Log.Contains("\"nowhere\" is not one this game knows", LogLevel.Warning));
    }
}
