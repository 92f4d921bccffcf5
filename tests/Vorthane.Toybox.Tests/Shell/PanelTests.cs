/*
 * Checks the in-game panel's switches, the options panel with its pages and settings, and the
 * calls that panel makes to its host. The tests start a MenuGame, reach a panel through a tap, its
 * static instance or OptionPanel.Create, then work its buttons and read which objects are active,
 * what was logged or what was stored. Panels are rebuilt on a new visit, so a test that checks
 * remembered state fetches the panel again. ToyboxGame.Version and ToyboxServices.HostBridge are
 * process-wide and are set before the panel under test is made.
 */
using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.Shell;

namespace Vorthane.Toybox.Tests.Shell;

public class PanelTests
{
    /// <summary>
    /// Writes each host call down as text, static ones with a "static " prefix and arguments joined
    /// by commas, so a test can compare calls and their order as plain strings.
    /// </summary>
    private sealed class RecordingHost : IHostBridge
    {
        public List<string> Calls { get; } = [];
        /// <summary>
        /// The answer is a boxed true, so T must be able to hold a bool; another type such as
        /// string would throw on the cast. CallStatic has the same limit with a string.
        /// </summary>
        public T Call<T>(string hostClass, string method, params object?[] args) { Calls.Add($"{hostClass}.{method}({string.Join(",", args)})"); return (T)(object)true; }
        public T CallStatic<T>(string hostClass, string method, params object?[] args) { Calls.Add($"static {hostClass}.{method}({string.Join(",", args)})"); return (T)(object)"echo"; }
    }

    [Fact]
    public void The_sound_and_vibration_pairs_swap_on_each_tap_and_a_new_visit_shows_them_as_they_were_left()
    {
        using var menu = new MenuGame();
        menu.Step();
        menu.Panel.OnSwichScene(SceneInfo.PEA);
        menu.Step(2);
        var panel = CommonInGamePanel.instance!;
        // One button of a pair is active at a time: the open one while the switch is on, the close
        // one while it is off.
        Assert.True(panel.audioOpenBtn!.SceneObject.ActiveSelf);
        Assert.False(panel.audioCloseBtn!.SceneObject.ActiveSelf);
        menu.TapOn(panel.audioOpenBtn.SceneObject);
        Assert.False(panel.audioOpenBtn.SceneObject.ActiveSelf);
        Assert.True(panel.audioCloseBtn.SceneObject.ActiveSelf);
        menu.TapOn(panel.audioCloseBtn.SceneObject);
        Assert.True(panel.audioOpenBtn.SceneObject.ActiveSelf);

        menu.TapOn(panel.shockOpenBtn!.SceneObject);
        Assert.True(panel.shockCloseBtn!.SceneObject.ActiveSelf);
        Assert.True(panel.audioOpenBtn.SceneObject.ActiveSelf, "one pair does not move the other");

        // By now sound has been tapped twice, so it is on again, and vibration once, so it is off.
        // The next visit must show exactly that.
        panel.OnReturn();
        menu.Step();
        menu.Panel.OnSwichScene(SceneInfo.PEA);
        menu.Step();
        var again = CommonInGamePanel.instance!;
        Assert.False(again.shockOpenBtn!.SceneObject.ActiveSelf, "the vibration switch was left off");
        Assert.True(again.shockCloseBtn!.SceneObject.ActiveSelf);
        Assert.True(again.audioOpenBtn!.SceneObject.ActiveSelf, "the sound switch was left on");
    }

    [Theory]
    [InlineData("2.4.1", "解压玩具箱 · 桌面版 v2.4.1")]
    [InlineData(null, "解压玩具箱 · 桌面版")]
    public void The_options_panel_names_the_build_version_its_host_gives(string? version, string expected)
    {
        // The version is static, so it is set before the game starts and put back in the finally
        // block, which runs after the menu is disposed. Without a version the label ends before
        // the " v" part.
        var before = ToyboxGame.Version;
        ToyboxGame.Version = version;
        try
        {
            using var menu = new MenuGame();
            menu.Step();
            var options = OptionPanel.Create()!;
            Assert.Equal(expected, options.Transform.Find("Box/Version")!.SceneObject.GetBehaviour<Text>()!.text);
        }
        finally { ToyboxGame.Version = before; }
    }

    [Fact]
    public void The_options_button_opens_one_panel_whose_pages_open_and_close_and_whose_return_closes_it()
    {
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI);
        menu.Step();
        menu.TapOn(menu.Panel.optionBtn!.SceneObject);
        var options = SceneManager.ActiveScene!.FindBehaviour<OptionPanel>()!;
        // While a panel is open, Create hands back that one instead of stacking a second.
        Assert.Same(options, OptionPanel.Create());
        menu.Step();
        Assert.False(options.userAgreementContent!.ActiveSelf);
        menu.TapOn(options.userAgreementBtn!.SceneObject);
        Assert.True(options.userAgreementContent.ActiveSelf);
        menu.TapOn(options.userAgreementReturnBtn!.SceneObject);
        Assert.False(options.userAgreementContent.ActiveSelf);
        Assert.True(options.Exists());

        // Both pages open (each covers the panel), then the panel closed underneath them.
        menu.TapOn(options.privacyPolicyBtn!.SceneObject);
        // Clicked directly, because the open privacy page covers this button and a finger tap
        // would land on the page.
        options.userAgreementBtn.Click();
        Assert.True(options.privacyPolicyContent!.ActiveSelf && options.userAgreementContent.ActiveSelf);
        options.returnBtn!.Click();
        menu.Host.StepSeconds(0.25f); // it plays its way out first
        Assert.False(options.Exists());
        Assert.False(options.privacyPolicyContent.Exists());
        // Both pages were left open on the old panel, so this shows that a new one starts with
        // them closed.
        var fresh = OptionPanel.Create()!;
        Assert.NotSame(options, fresh);
        Assert.False(fresh.userAgreementContent!.ActiveSelf);
        Assert.False(fresh.privacyPolicyContent!.ActiveSelf);
    }

    [Fact]
    public void The_group_button_asks_the_host_with_the_group_key_and_logs_both_answers()
    {
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI);
        var host = new RecordingHost();
        // Set once the game is running, because starting a host resets the process-wide services
        // and would drop it.
        ToyboxServices.HostBridge = host;
        menu.Step();
        var options = OptionPanel.Create()!;
        menu.Step();
        options.callQQBtn!.Click();
        var key = ToyboxSettings.Defaults.GroupKey;
        // Compares the whole list in order: one instance call with the group key, then one static
        // call. No settings file was given, so the key is the default one.
        Assert.Equal([$"com.quorvin.vesko.MyActivity.JoinQQGroup({key})", "static com.quorvin.vesko.MyActivity.GetStr(测试输出...)"], host.Calls);
        Assert.Contains("True", menu.Log.Lines(LogLevel.Info));
        Assert.Contains("echo", menu.Log.Lines(LogLevel.Info));
    }

    [Fact]
    public void The_desktop_host_has_no_chat_app_and_echoes_get_str()
    {
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI);
        menu.Step();
        var options = OptionPanel.Create()!;
        menu.Step();
        options.callQQBtn!.Click();
        // The bridge is not replaced here, so the desktop's own answers are logged: False for
        // joining the group, and the text itself for GetStr.
        Assert.Contains("False", menu.Log.Lines(LogLevel.Info));
        Assert.Contains("测试输出...", menu.Log.Lines(LogLevel.Info));
        // A known method on an unknown class fails, and so does an unknown method on the known
        // class below.
        Assert.Throws<HostBridgeException>(() => new DesktopHostBridge().Call<bool>("other.Host", "JoinQQGroup", "k"));
        Assert.Throws<HostBridgeException>(() => new DesktopHostBridge().CallStatic<string>(DesktopHostBridge.HostClass, "Missing"));
    }

    [Fact]
    public void The_reduced_motion_switch_of_the_options_panel_is_kept_in_the_preferences_and_shown_by_its_knob()
    {
        using var menu = new MenuGame(channel: ChannelInfo.HUAWEI);
        menu.Step();
        var options = OptionPanel.Create()!;
        menu.Step();
        // The test relies on starting with the switch off, since a tap only flips it.
        Assert.False(Vorthane.UI.Motion.Reduced);
        var knob = options.reducedMotionKnob!;
        Assert.Equal(0f, knob.AnchorMin.X); // at the off end of its track

        menu.TapOn(options.reducedMotionBtn!.SceneObject);
        Assert.Equal(1, Preferences.GetInt(Vorthane.UI.Motion.ReducedMotionKey));
        Assert.Equal(1f, knob.AnchorMin.X); // the knob moves to the on end
        Assert.True(menu.Log.Contains("Reduced motion on"));

        options.Close();
        // One frame is enough here, whereas the panel needs a quarter of a second to leave when
        // motion is not reduced.
        menu.Step();
        Assert.False(options.Exists(), "with reduced motion on, the panel goes at once");
        var again = OptionPanel.Create()!;
        menu.Step();
        Assert.Equal(1f, again.reducedMotionKnob!.AnchorMin.X); // a new panel shows the kept choice

        menu.TapOn(again.reducedMotionBtn!.SceneObject);
        // Switching off stores 0, so the choice is undone in the preferences as well as on the
        // panel.
        Assert.Equal(0, Preferences.GetInt(Vorthane.UI.Motion.ReducedMotionKey));
    }
}
