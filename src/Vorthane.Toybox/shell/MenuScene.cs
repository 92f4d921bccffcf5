using System.Numerics;
using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.Toys;
using Vorthane.UI;
using static Vorthane.UI.UiParts;

namespace Vorthane.Shell;

/// <summary>
/// The main scene "主场景": the menu panel on the canvas tagged "MainCanvas", with the game, ad,
/// analytics and channel managers beside it, the confirm-quit dialog that Esc opens, the focus ring
/// of the keyboard and gamepad, the spinner on a card whose video loads and the burst on a card
/// just unlocked.
/// </summary>
[GameModule]
public static class MenuScene
{
    public const int Columns = 3;
    public const float CardWidth = 316;
    public const float CardHeight = 380;
    public const float Gap = 28;
    public const float HeaderHeight = 330;
    public const float FooterHeight = 150;

    public static readonly Color Ink = Color.FromBytes(74, 52, 92);
    public static readonly Color Card = Color.FromBytes(255, 255, 255, 236);

    /// <summary>The scene names of the toys in the order of their cards, the musical scale among them.</summary>
    public static IReadOnlyList<string> MenuOrder => [.. ToyRegistry.All.Select(t => t.SceneName)];

    private static Sprite? background, lockBadge, gear, play, download, videoHint;
    private static readonly Dictionary<string, Sprite> icons = [];

    public static void Register()
    {
        SceneManager.Register(ToyboxGame.MainScene, Build);
        ShellTemplates.Register();
    }

    public static void Build(Scene scene)
    {
        ShellSounds.Prepare();
        var settings = ToyboxSettings.Current;

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        cameraObject.AddBehaviour<Camera>().backgroundColor = Color.FromBytes(255, 200, 180);

        new SceneObject("GameManager").AddBehaviour<GameManager>();
        new SceneObject("AdVideoManager").AddBehaviour<AdVideoManager>();
        new SceneObject("AnalyticsManager").AddBehaviour<AnalyticsManager>();
        new SceneObject("ChannelManager").AddBehaviour<ChannelManager>().channelType = ChannelManager.FromSetting(settings.Channel);

        var canvasObject = MainCanvas().SceneObject;
        var root = canvasObject.Transform;

        Image(ScreenCovering("Background", root, 1080f / 1920f), Color.White, background ??= MenuArt.Background(), raycast: false);

        // Header: the title, a line on how the toys open, the options button.
        Label("TitleShadow", root, Top, new Vector2(5, -103), new Vector2(900, 130), "解压玩具箱", 96, Ink.WithAlpha(0.28f), style: FontStyle.Bold);
        Label("Title", root, Top, new Vector2(0, -96), new Vector2(900, 130), "解压玩具箱", 96, Color.White, style: FontStyle.Bold);
        Label("Subtitle", root, Top, new Vector2(0, -222), new Vector2(900, 60), "看一段小视频，今天就能一直玩", 38, Ink.WithAlpha(0.85f));
        var options = Element("OptionButton", root, TopRight, new Vector2(-40, -70), new Vector2(120, 120));
        Image(options, Color.White, gear ??= MenuArt.Gear());
        var optionBtn = options.AddBehaviour<Button>();

        // The scroll view of the toys.
        var view = SceneObject.CreateUi("ScrollView", root);
        var viewRect = view.RectTransform!;
        viewRect.Stretch();
        viewRect.OffsetMin = new Vector2(0, FooterHeight);
        viewRect.OffsetMax = new Vector2(0, -HeaderHeight);
        Image(view, Color.Clear);
        view.AddBehaviour<RectMask2D>();
        var scroll = view.AddBehaviour<ScrollRect>();

        var toys = ToyRegistry.All;
        int rows = (toys.Count + Columns - 1) / Columns;
        float contentHeight = rows * CardHeight + (rows + 1) * Gap;
        var content = Element("Content", view.Transform, Top, Vector2.Zero, new Vector2(Columns * CardWidth + (Columns + 1) * Gap, contentHeight));
        scroll.content = content.RectTransform;
        scroll.viewport = viewRect;
        scroll.vertical = true;
        scroll.horizontal = false;

        var panel = canvasObject.AddBehaviour<MainPanel>();
        panel.scrollRect = scroll;
        panel.optionBtn = optionBtn;
        for (int i = 0; i < toys.Count; i++)
        {
            var toy = toys[i];
            float x = Gap + (i % Columns) * (CardWidth + Gap);
            float y = -(Gap + (i / Columns) * (CardHeight + Gap));
            var card = ToyCard(toy, content.Transform, new Vector2(x, y));
            var button = card.AddBehaviour<Button>();
            panel.SetButton(toy.SceneName, button);
            if (toy.Row is null)
            {
                // A toy outside the catalogue (the musical scale) has no flag and no event: the scene
                // binds its card, and it opens without a video.
                var name = toy.SceneName;
                button.onClick.AddListener(() => panel.OnSwichScene(name));
                card.Transform.Find("Lock")?.SceneObject.SetActive(false);
                card.Transform.Find("Hint")?.SceneObject.SetActive(false);
                card.Transform.Find("Open")!.Find("Text")!.SceneObject.GetBehaviour<Text>()!.text = "随时可玩";
                card.Transform.Find("Open")!.SceneObject.SetActive(true);
            }
        }
        canvasObject.AddBehaviour<MenuLocks>().panel = panel;
        RectTransform? CardOf(string sceneName) => content.Transform.Find(sceneName)?.SceneObject.RectTransform;
        var spinner = canvasObject.AddBehaviour<MenuSpinner>();
        spinner.panel = panel;
        spinner.cardOf = CardOf;
        var celebration = canvasObject.AddBehaviour<MenuCelebration>();
        celebration.cardOf = CardOf;
        celebration.scroll = scroll;

        // The two video buttons, small and out of the way at the bottom.
        panel.showVidioBtn = SmallButton("ShowVideoButton", root, BottomLeft, new Vector2(36, 40), "看视频", play ??= MenuArt.Play());
        panel.loadVidioBtn = SmallButton("LoadVideoButton", root, BottomRight, new Vector2(-36, 40), "载入视频", download ??= MenuArt.Download());
        Label("Footer", root, Bottom, new Vector2(0, 58), new Vector2(520, 50), "每天零点，玩具重新上锁", 28, Ink.WithAlpha(0.6f));

        QuitDialog.Build(root);

        // The keyboard and the gamepad: the first arrow lands on the top-left card.
        var focus = new SceneObject("FocusNavigator").AddBehaviour<FocusNavigator>();
        focus.firstFocus = () => content.Transform.ChildCount > 0 ? content.Transform.GetChild(0).SceneObject.GetBehaviour<Button>() : null;
        focus.modalRoot = () => VideoOverlay.Current?.SceneObject;
        SceneFade.AddIfChanging(Color.FromBytes(255, 200, 180));
    }

    /// <summary>A toy's card: its icon, its name, and a lock badge with a "看视频解锁" hint while locked, a "今天可玩" tag while open.</summary>
    private static SceneObject ToyCard(ToyDefinition toy, Transform parent, Vector2 topLeft)
    {
        var sceneName = toy.SceneName;
        var card = Element(sceneName, parent, TopLeft, topLeft, new Vector2(CardWidth, CardHeight));
        Image(card, Card, cornerRadius: 44);

        if (!icons.TryGetValue(sceneName, out var icon)) icons[sceneName] = icon = MenuArt.Icon(toy);
        Image(Element("Icon", card.Transform, Top, new Vector2(0, -22), new Vector2(MenuArt.IconSize, MenuArt.IconSize)), Color.White, icon, raycast: false);
        Label("Name", card.Transform, Bottom, new Vector2(0, 52), new Vector2(CardWidth - 20, 60), sceneName, 42, Ink, style: FontStyle.Bold);

        var lockObj = Element("Lock", card.Transform, TopRight, new Vector2(-14, -14), new Vector2(84, 84));
        Image(lockObj, Color.White, lockBadge ??= MenuArt.Lock(), raycast: false);

        var hint = Element("Hint", card.Transform, Bottom, new Vector2(0, 12), new Vector2(CardWidth - 40, 40));
        Image(Element("Play", hint.Transform, new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(34, 34)), Color.White, videoHint ??= MenuArt.VideoHint(), raycast: false);
        Label(Element("Text", hint.Transform, new Vector2(0, 0.5f), new Vector2(74, 0), new Vector2(200, 40)), "看视频解锁", 26, Color.FromBytes(230, 100, 80), TextAnchor.MiddleLeft);

        var open = Element("Open", card.Transform, Bottom, new Vector2(0, 14), new Vector2(150, 38));
        Image(open, Color.FromBytes(120, 200, 130), cornerRadius: 17, raycast: false);
        Label(Stretched("Text", open.Transform), "今天可玩", 24, Color.White, style: FontStyle.Bold);
        open.SetActive(false);
        return card;
    }

    private static Button SmallButton(string name, Transform parent, Vector2 anchor, Vector2 position, string text, Sprite icon)
    {
        var obj = Element(name, parent, anchor, position, new Vector2(210, 72));
        Image(obj, Color.White.WithAlpha(0.55f), cornerRadius: 34); // under half the height: translucent slices must not overlap
        Image(Element("Icon", obj.Transform, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(40, 40)), Color.White, icon, raycast: false);
        Label(Element("Label", obj.Transform, new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(140, 60)), text, 28, Ink, TextAnchor.MiddleRight);
        return obj.AddBehaviour<Button>();
    }
}

/// <summary>Shows each toy's lock badge and video hint while its flag, as the menu last read it, is 0, and a "今天可玩" tag once it is open.</summary>
public sealed class MenuLocks : Behaviour
{
    public MainPanel? panel;

    protected override void OnCreate()
    {
        if (panel is null) return;
        panel.FlagsRead += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (panel is not null) panel.FlagsRead -= Refresh;
    }

    public void Refresh()
    {
        if (!panel.Exists()) return;
        foreach (var entry in MainPanel.Catalogue)
        {
            if (panel.ButtonOf(entry.Type) is not { } button || !button.Exists()) continue;
            bool locked = panel.Flag(entry.Type) == 0;
            button.Transform.Find("Lock")?.SceneObject.SetActive(locked);
            button.Transform.Find("Hint")?.SceneObject.SetActive(locked);
            button.Transform.Find("Open")?.SceneObject.SetActive(!locked);
        }
    }
}
