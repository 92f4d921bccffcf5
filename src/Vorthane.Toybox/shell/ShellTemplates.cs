/*
 * Builds the object trees of the options panel and the reminder panel in code and registers their
 * builders under the paths that UIHelper.GetUI looks up. A builder creates a dimmed,
 * screen-covering root with a paper box, fills the box through the private row, link and page
 * helpers, and stores the parts in the panel's public fields. No listeners are added here: the
 * panels attach their own before their first frame, so a field left unset means a button that does
 * nothing. Register has to run before either panel's Create. Layered, Shade and the switch colours
 * are shared styling and wiring, and QuitDialog uses Layered too.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.UI;
using static Vorthane.UI.UiParts;

namespace Vorthane.Shell;

/// <summary>The templates of the shell's panels: "UI/OptionPanel" and "UI/ReminderPanel".</summary>
public static class ShellTemplates
{
    /// <summary>
    /// Alpha 150 of 255 is about 59 percent, so what lies behind a panel stays visible, dimmed.
    /// </summary>
    public static readonly Color Shade = Color.FromBytes(40, 24, 56, 150);
    public static readonly Color Paper = Color.FromBytes(255, 252, 248);
    public static readonly Color Accent = Color.FromBytes(255, 128, 102);
    public static readonly Color Soft = Color.FromBytes(243, 236, 250);

    /// <summary>
    /// Shown by Page in one fixed label of 800 by 1060 at size 36, with no scrolling, so check a
    /// longer text against that box. The same goes for the privacy policy.
    /// </summary>
    public const string UserAgreementText =
        "欢迎使用解压玩具箱。\n\n" +
        "1. 本游戏是一组单机解压小玩具，供个人休闲娱乐，免费提供。\n\n" +
        "2. 每个玩具每天看一段激励视频即可解锁，当天一直可玩，零点后重新上锁。桌面版的视频由本机模拟播放，不联网，也不含真实广告。\n\n" +
        "3. 请合理安排游戏时间，注意休息。\n\n" +
        "4. 游戏按现状提供。我们会尽力修复问题，但不对因使用本游戏造成的间接损失负责。\n\n" +
        "5. 继续使用即表示您同意本协议；协议有变化时，会在游戏内说明。";

    public const string PrivacyPolicyText =
        "我们重视您的隐私。桌面版解压玩具箱只在您自己的电脑上，在游戏的数据目录里保存以下内容：\n\n" +
        "· 偏好设置（preferences.json）：每个玩具当天是否已解锁、下一次刷新的日期、菜单的滚动位置、提示是否已看过。\n\n" +
        "· 本地统计文件（analytics.jsonl）：每次打开与离开菜单、点击玩具的时间和玩具代号，以及本版本的商店渠道名；不含能识别您身份的信息。\n\n" +
        "· 运行日志（log.txt）：用于排查问题的运行记录。\n\n" +
        "以上内容不会发送到任何地方。游戏不收集您的姓名、设备标识或位置。删除数据目录即可清除全部记录。";

    public const string ReminderText =
        "欢迎来到解压玩具箱！开始之前，请花一分钟阅读《用户协议》和《隐私政策》，了解游戏在您的电脑上保存哪些内容。";

    /// <summary>The options panel's foot line: the game, and the version of the build when the host gives one.</summary>
    public static string VersionText => ToyboxGame.Version is { Length: > 0 } v ? $"解压玩具箱 · 桌面版 v{v}" : "解压玩具箱 · 桌面版";

    public static void Register()
    {
        // The paths are the panels' own constants, which their Create methods pass to GetUI, so
        // the two sides cannot drift apart.
        Resources.RegisterTemplate(OptionPanel.TemplatePath, BuildOptionPanel);
        Resources.RegisterTemplate(ReminderPanel.TemplatePath, BuildReminderPanel);
    }

    private static SceneObject BuildOptionPanel()
    {
        // Built without a parent; GetUI puts each copy under the main canvas and stretches it.
        var root = ScreenCovering("OptionPanel", null);
        Image(root, Shade);
        var panel = root.AddBehaviour<OptionPanel>();

        var box = Element("Box", root.Transform, Centre, Vector2.Zero, new Vector2(860, 1270));
        Image(box, Paper, cornerRadius: 56);
        Label("Title", box.Transform, Top, new Vector2(0, -70), new Vector2(700, 90), "设置", 64, MenuScene.Ink, style: FontStyle.Bold);
        panel.returnBtn = CloseCross("ReturnButton", box.Transform);
        // Comes after CloseCross because the layer needs the finished button: the back key then
        // does just what a tap on the cross does, sound included.
        Layered(root, box, panel.returnBtn);

        // Offsets count down from the box's top edge. The button and switch rows step by 170,
        // which is 130 of height and a gap of 40; another row means moving the group note and
        // growing the box.
        panel.volumeSlider = VolumeRow(box.Transform, -210);
        panel.userAgreementBtn = RowButton("UserAgreementButton", box.Transform, -390, "用户协议");
        panel.privacyPolicyBtn = RowButton("PrivacyPolicyButton", box.Transform, -560, "隐私政策");
        panel.reducedMotionBtn = SwitchRow("ReducedMotionSwitch", box.Transform, -730, "减少动态效果", out panel.reducedMotionKnob);
        panel.callQQBtn = RowButton("CallQQButton", box.Transform, -900, "加入玩家群");
        Label("GroupNote", box.Transform, Top, new Vector2(0, -1050), new Vector2(720, 60), "需要本机装有聊天软件才能打开入群页面", 30, MenuScene.Ink.WithAlpha(0.55f));
        // The label takes the text as it is when this builder runs, so a version set later would
        // not reach it.
        Label("Version", box.Transform, Bottom, new Vector2(0, 50), new Vector2(700, 50), VersionText, 30, MenuScene.Ink.WithAlpha(0.45f));

        // The pages are added after the box, as its siblings, so they are drawn over it. Each has
        // a layer of its own, so its return button hides the page and leaves the panel open.
        panel.userAgreementContent = Page("UserAgreementContent", root.Transform, "用户协议", UserAgreementText, out panel.userAgreementReturnBtn);
        panel.privacyPolicyContent = Page("PrivacyPolicyContent", root.Transform, "隐私政策", PrivacyPolicyText, out panel.privacyPolicyReturnBtn);
        return root;
    }

    private static SceneObject BuildReminderPanel()
    {
        var root = ScreenCovering("ReminderPanel", null);
        Image(root, Shade);
        var panel = root.AddBehaviour<ReminderPanel>();

        var box = Element("Box", root.Transform, Centre, Vector2.Zero, new Vector2(860, 700));
        Image(box, Paper, cornerRadius: 56);
        Label("Title", box.Transform, Top, new Vector2(0, -70), new Vector2(700, 90), "温馨提示", 60, MenuScene.Ink, style: FontStyle.Bold);
        Label("Text", box.Transform, Top, new Vector2(0, -180), new Vector2(720, 240), ReminderText, 38, MenuScene.Ink.WithAlpha(0.85f), TextAnchor.UpperLeft);
        panel.closeBtn2 = CloseCross("CloseButton2", box.Transform);
        // Of the two closing buttons the cross is the one the back key presses; ReminderPanel
        // gives both the same actions.
        Layered(root, box, panel.closeBtn2);

        // The links are 330 wide with centres 380 apart, which leaves 50 between them.
        panel.userAgreementBtn = LinkButton("UserAgreementButton", box.Transform, new Vector2(-190, 214), "《用户协议》");
        panel.privacyPolicyBtn = LinkButton("PrivacyPolicyButton", box.Transform, new Vector2(190, 214), "《隐私政策》");

        var ok = Element("CloseButton1", box.Transform, Bottom, new Vector2(0, 56), new Vector2(520, 120));
        Image(ok, Accent, cornerRadius: 60);
        Label(Stretched("Label", ok.Transform), "我知道了", 46, Color.White, style: FontStyle.Bold);
        panel.closeBtn1 = ok.AddBehaviour<Button>();
        return root;
    }

    /// <summary>A page over the whole panel with its title, its text and a return button; hidden in the template.</summary>
    private static SceneObject Page(string name, Transform parent, string title, string text, out Button? returnBtn)
    {
        var page = ScreenCovering(name, parent);
        Image(page, Shade);
        var box = Element("Box", page.Transform, Centre, Vector2.Zero, new Vector2(920, 1340));
        Image(box, Paper, cornerRadius: 56);
        Label("Title", box.Transform, Top, new Vector2(0, -70), new Vector2(700, 90), title, 60, MenuScene.Ink, style: FontStyle.Bold);
        Label("Text", box.Transform, Top, new Vector2(0, -190), new Vector2(800, 1060), text, 36, MenuScene.Ink.WithAlpha(0.88f), TextAnchor.UpperLeft);
        var back = Element("ReturnButton", box.Transform, Bottom, new Vector2(0, 60), new Vector2(440, 116));
        Image(back, Accent, cornerRadius: 58);
        Label(Stretched("Label", back.Transform), "返回", 46, Color.White, style: FontStyle.Bold);
        returnBtn = back.AddBehaviour<Button>();
        Layered(page, box, returnBtn);
        // OptionPanel and ReminderPanel show the page by activating it, so it has to start
        // inactive or it would cover a newly opened panel.
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Makes <paramref name="layer"/> a layer on top: it scales and fades in and out around its
    /// <paramref name="box"/>, and the back key or a tap on its dimmed backdrop presses <paramref name="close"/>.
    /// </summary>
    public static void Layered(SceneObject layer, SceneObject box, Button close)
    {
        // QuitDialog looks this behaviour up on its layer to play the way out before it
        // deactivates the dialog.
        layer.AddBehaviour<PanelTransition>().box = box.RectTransform;
        layer.AddBehaviour<BackLayer>().closeButton = close;
    }

    /// <summary>The volume: a caption and a slider from silent to full in a row of its own.</summary>
    private static Slider VolumeRow(Transform parent, float y)
    {
        var row = Element("VolumeRow", parent, Top, new Vector2(0, y), new Vector2(700, 130));
        // The row is only a background here, so it takes no pointer; the slider's own area does.
        Image(row, Soft, cornerRadius: 40, raycast: false);
        Label(Element("Label", row.Transform, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(140, 80)), "音量", 44, MenuScene.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var area = Element("VolumeSlider", row.Transform, new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(440, 64));
        var track = Element("Background", area.Transform, Centre, Vector2.Zero, new Vector2(440, 22));
        Image(track, Color.FromBytes(222, 210, 236), cornerRadius: 11);
        var fillArea = Stretched("Fill Area", area.Transform);
        // The area is 64 high and the track 22, so an inset of (64 - 22) / 2 = 21 above and below
        // lines the fill up with the track.
        fillArea.RectTransform!.OffsetMin = new Vector2(0, 21);
        fillArea.RectTransform.OffsetMax = new Vector2(0, -21);
        var fill = Stretched("Fill", fillArea.Transform);
        Image(fill, Accent, cornerRadius: 11, raycast: false);
        var handleArea = Stretched("Handle Slide Area", area.Transform);
        // Anchored along the left edge from bottom to top, the handle gets its height of 64 from
        // the area and its width from the size, so radius 32 makes it a circle. The ring, inset by
        // 6, is 52 across with radius 26.
        var handle = Span("Handle", handleArea.Transform, BottomLeft, TopLeft, Vector2.Zero, new Vector2(64, 0));
        Image(handle, Color.White, cornerRadius: 32, raycast: false);
        var ring = Stretched("Ring", handle.Transform, 6);
        Image(ring, Accent, cornerRadius: 26, raycast: false);
        // The whole row's height takes the finger, so the thin track is easy to catch.
        Image(area, Color.Clear);
        var slider = area.AddBehaviour<Slider>();
        slider.fillRect = fill.RectTransform;
        slider.handleRect = handle.RectTransform;
        // Only the template's starting value: OptionPanel.OnCreate replaces it with the stored
        // volume, without notifying listeners.
        slider.value = 1f;
        return slider;
    }

    private static Button RowButton(string name, Transform parent, float y, string text)
    {
        // The whole row is the button, so the label and the arrow are decoration and need no
        // handlers.
        var row = Element(name, parent, Top, new Vector2(0, y), new Vector2(700, 130));
        Image(row, Soft, cornerRadius: 40);
        Label(Element("Label", row.Transform, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(500, 80)), text, 44, MenuScene.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        Label(Element("Arrow", row.Transform, new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(60, 80)), "〉", 60, MenuScene.Ink.WithAlpha(0.5f), TextAnchor.MiddleRight);
        return row.AddBehaviour<Button>();
    }

    /// <summary>A row with its label and an on/off switch at the right; the switch's track and knob are named "Track" and "Knob".</summary>
    private static Button SwitchRow(string name, Transform parent, float y, string text, out RectTransform? knob)
    {
        var row = Element(name, parent, Top, new Vector2(0, y), new Vector2(700, 130));
        Image(row, Soft, cornerRadius: 40);
        Label(Element("Label", row.Transform, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(460, 80)), text, 44, MenuScene.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        // OptionPanel.ShowMotionSwitch recolours the image on the knob's parent, so the knob must
        // stay a direct child of this track.
        var track = Element("Track", row.Transform, new Vector2(1, 0.5f), new Vector2(-44, 0), new Vector2(140, 76));
        Image(track, SwitchOff, cornerRadius: 37, raycast: false);
        // Drawn in the off position. The margin of 8 equals the space above and below the knob,
        // (76 - 60) / 2, and ShowMotionSwitch uses the same 8, mirrored to -8 at the right edge
        // when on.
        var k = Element("Knob", track.Transform, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(60, 60));
        Image(k, Color.White, cornerRadius: 29, raycast: false);
        knob = k.RectTransform;
        return row.AddBehaviour<Button>();
    }

    /// <summary>
    /// Public because OptionPanel paints the track with these two whenever the setting is shown.
    /// </summary>
    public static readonly Color SwitchOn = Color.FromBytes(120, 200, 130);
    public static readonly Color SwitchOff = Color.FromBytes(205, 196, 214);

    private static Button LinkButton(string name, Transform parent, Vector2 position, string text)
    {
        // Placed from the box's bottom edge, so a larger y moves the link up, the reverse of the
        // rows hung from the top.
        var link = Element(name, parent, Bottom, position, new Vector2(330, 90));
        Image(link, Soft, cornerRadius: 45);
        Label(Stretched("Label", link.Transform), text, 38, Accent, style: FontStyle.Bold);
        return link.AddBehaviour<Button>();
    }

    private static Button CloseCross(string name, Transform parent)
    {
        // Sits 30 in from the top right corner; radius 48 on a 96 square makes it round.
        var close = Element(name, parent, TopRight, new Vector2(-30, -30), new Vector2(96, 96));
        Image(close, Soft, cornerRadius: 48);
        Label(Stretched("Label", close.Transform), "×", 60, MenuScene.Ink);
        return close.AddBehaviour<Button>();
    }
}
