using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Tool;

namespace Vorthane.UI;

/// <summary>
/// A developer's scene, not on the menu: every UI widget and effect on one canvas, to look at the
/// drawing (<c>--scene dev-ui-showcase</c>). A panel hangs from the top with a button and a slider,
/// a tip sits at the centre with a floating text rising above it, a health bar floats over a world
/// point, a progress bar fills below, and a scroll view with its scrollbar lies at the bottom.
/// </summary>
[GameModule]
public static class DevUiShowcase
{
    public const string SceneName = "dev-ui-showcase";
    public const string PanelPath = "UI/DevShowcasePanel";

    public static void Register()
    {
        Resources.RegisterTemplate(PanelPath, BuildPanel);
        SceneManager.Register(SceneName, Build);
    }

    public static void Build(Scene scene)
    {
        var furniture = ToyScene.Furnish(scene, Color.FromBytes(222, 232, 240));
        new SceneObject("Enemy").Transform.Position = new Vector3(0, -1.2f, 0);
        BuildList(furniture.Canvas.Transform);
        new SceneObject("Showcase").AddBehaviour<DevShowcaseDriver>();
    }

    /// <summary>A 900 × 440 scroll view of twenty rows near the bottom, with a scrollbar at its right.</summary>
    private static void BuildList(Transform canvas)
    {
        var root = UiParts.Rect("Scroll View", canvas, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(900, 440), new Vector2(0, 60), new Vector2(0.5f, 0));
        UiParts.Image(root, UiParts.Paper, cornerRadius: 24);
        var viewport = UiParts.Fill("Viewport", root, inset: 16);
        viewport.SceneObject.AddBehaviour<RectMask2D>();
        var content = UiParts.Rect("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), new Vector2(-40, 20 * 104), pivot: new Vector2(0.5f, 1));
        content.AnchoredPosition = new Vector2(-20, 0);
        for (int i = 0; i < 20; i++)
        {
            var row = UiParts.Button("Row" + i, content, new Vector2(0.5f, 1), new Vector2(820, 92), new Vector2(0, -52 - 104 * i), $"第 {i + 1} 行 · row {i + 1}",
                i % 2 == 0 ? UiParts.Accent : Color.FromBytes(110, 160, 236), fontSize: 38);
            int n = i + 1;
            row.onClick.AddListener(() => DebugTool.DebugCommon("showcase row", n));
        }

        var bar = UiParts.Rect("Scrollbar", root, new Vector2(1, 0), new Vector2(1, 1), new Vector2(20, -40), new Vector2(-14, 0), new Vector2(1, 0.5f));
        UiParts.Image(bar, UiParts.Track, cornerRadius: 10);
        var area = UiParts.Fill("Sliding Area", bar, inset: 2);
        var handle = UiParts.Rect("Handle", area, Vector2.Zero, Vector2.One, Vector2.Zero);
        UiParts.Image(handle, UiParts.Ink, cornerRadius: 8);
        var scrollbar = bar.SceneObject.AddBehaviour<Scrollbar>();
        scrollbar.direction = ScrollbarDirection.BottomToTop;
        scrollbar.handleRect = handle;

        var scroll = root.SceneObject.AddBehaviour<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.verticalScrollbar = scrollbar;
    }

    /// <summary>A white card hung below the in-game buttons: a title, a line of text, a slider and a close button.</summary>
    private static SceneObject BuildPanel()
    {
        var root = UiParts.Rect("DevShowcasePanel", null, new Vector2(0.5f, 0.84f), new Vector2(0.5f, 0.84f), new Vector2(940, 500), pivot: new Vector2(0.5f, 1));
        UiParts.Image(root, UiParts.Paper, cornerRadius: 36);
        var title = UiParts.Rect("Title", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(860, 100), new Vector2(0, -70));
        UiParts.Label(title, "界面展示 · UI showcase", 60, UiParts.Ink);
        var body = UiParts.Rect("Body", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(860, 140), new Vector2(0, -190));
        UiParts.Label(body, "面板、提示、浮动文字、进度条和血条。\nA panel, a tip, a floating text and two bars.", 34, UiParts.Ink);

        var sliderRoot = UiParts.Rect("Slider", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(760, 40), new Vector2(0, 170));
        UiParts.Image(UiParts.Fill("Background", sliderRoot), UiParts.Track, cornerRadius: 20);
        var fillArea = UiParts.Fill("Fill Area", sliderRoot, inset: 5);
        var fill = UiParts.Rect("Fill", fillArea, Vector2.Zero, Vector2.One, Vector2.Zero);
        UiParts.Image(fill, UiParts.Accent, cornerRadius: 15, raycastTarget: false);
        var handleArea = UiParts.Fill("Handle Slide Area", sliderRoot);
        var handle = UiParts.Rect("Handle", handleArea, new Vector2(0, 0), new Vector2(0, 1), new Vector2(56, 16));
        UiParts.Image(handle, Color.White, cornerRadius: 28);
        var slider = sliderRoot.SceneObject.AddBehaviour<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.value = 0.6f;

        var close = UiParts.Button("Close", root, new Vector2(0.5f, 0), new Vector2(360, 96), new Vector2(0, 70), "关闭 · Close", UiParts.Health);
        root.SceneObject.AddBehaviour<DevShowcasePanel>().closeButton = close;
        return root.SceneObject;
    }
}

/// <summary>The showcase's panel: its close button closes it.</summary>
public class DevShowcasePanel : BaseUI
{
    public Button? closeButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        closeButton?.onClick.AddListener(Close);
    }
}

/// <summary>Puts the panel and the effects on show once the scene is up, and refills the bar when it finishes.</summary>
public sealed class DevShowcaseDriver : Behaviour
{
    protected override void OnBeforeFirstFrame()
    {
        UIHelper.GetUI<DevShowcasePanel>(DevUiShowcase.PanelPath);
        UITool.ShowTipText("这是一条提示 · a tip");
        FText.Create("存档已读取 · loaded", Color.Red, 10, 45, 0, 50);
        var health = FSlider.CreateBloodSlider(SceneObject.Find("Enemy")!.Transform, 0, 0);
        health?.InitValue(100);
        health?.ReduceValue(35);
        StartBar();
    }

    private void StartBar()
    {
        var bar = FBar.Create(0.008f, "加载中… loading");
        if (bar is not null) bar.onFbarFinished = () => Invoke(StartBar, 0.5f);
    }
}
