using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Tool;
using static Vorthane.UI.UiParts;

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
        var root = Element("Scroll View", canvas, Bottom, new Vector2(0, 60), new Vector2(900, 440));
        Image(root, Paper, cornerRadius: 24);
        var viewport = Stretched("Viewport", root.Transform, margin: 16);
        viewport.AddBehaviour<RectMask2D>();
        var content = Span("Content", viewport.Transform, TopLeft, TopRight, new Vector2(-20, 0), new Vector2(-40, 20 * 104), pivot: Top);
        for (int i = 0; i < 20; i++)
        {
            var row = Button("Row" + i, content.Transform, Top, new Vector2(0, -52 - 104 * i), new Vector2(820, 92), $"第 {i + 1} 行 · row {i + 1}",
                i % 2 == 0 ? Accent : Color.FromBytes(110, 160, 236), fontSize: 38, pivot: Centre);
            int n = i + 1;
            row.onClick.AddListener(() => DebugTool.DebugCommon("showcase row", n));
        }

        var bar = Span("Scrollbar", root.Transform, BottomRight, TopRight, new Vector2(-14, 0), new Vector2(20, -40), pivot: Right);
        Image(bar, Track, cornerRadius: 10);
        var area = Stretched("Sliding Area", bar.Transform, margin: 2);
        var handle = Stretched("Handle", area.Transform);
        Image(handle, Ink, cornerRadius: 8);
        var scrollbar = bar.AddBehaviour<Scrollbar>();
        scrollbar.direction = ScrollbarDirection.BottomToTop;
        scrollbar.handleRect = handle.RectTransform;

        var scroll = root.AddBehaviour<ScrollRect>();
        scroll.viewport = viewport.RectTransform;
        scroll.content = content.RectTransform;
        scroll.verticalScrollbar = scrollbar;
    }

    /// <summary>A white card hung below the in-game buttons: a title, a line of text, a slider and a close button.</summary>
    private static SceneObject BuildPanel()
    {
        var root = Element("DevShowcasePanel", null, new Vector2(0.5f, 0.84f), Vector2.Zero, new Vector2(940, 500), pivot: Top);
        Image(root, Paper, cornerRadius: 36);
        Label("Title", root.Transform, Top, new Vector2(0, -70), new Vector2(860, 100), "界面展示 · UI showcase", 60, Ink, pivot: Centre);
        Label("Body", root.Transform, Top, new Vector2(0, -190), new Vector2(860, 140), "面板、提示、浮动文字、进度条和血条。\nA panel, a tip, a floating text and two bars.", 34, Ink, pivot: Centre);

        var sliderRoot = Element("Slider", root.Transform, Bottom, new Vector2(0, 170), new Vector2(760, 40), pivot: Centre);
        Image(Stretched("Background", sliderRoot.Transform), Track, cornerRadius: 20);
        var fillArea = Stretched("Fill Area", sliderRoot.Transform, margin: 5);
        var fill = Stretched("Fill", fillArea.Transform);
        Image(fill, Accent, cornerRadius: 15, raycast: false);
        var handleArea = Stretched("Handle Slide Area", sliderRoot.Transform);
        var handle = Span("Handle", handleArea.Transform, BottomLeft, TopLeft, Vector2.Zero, new Vector2(56, 16));
        Image(handle, Color.White, cornerRadius: 28);
        var slider = sliderRoot.AddBehaviour<Slider>();
        slider.fillRect = fill.RectTransform;
        slider.handleRect = handle.RectTransform;
        slider.value = 0.6f;

        var close = Button("Close", root.Transform, Bottom, new Vector2(0, 70), new Vector2(360, 96), "关闭 · Close", Health, pivot: Centre);
        root.AddBehaviour<DevShowcasePanel>().closeButton = close;
        return root;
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

/// <summary>
/// Puts the panel and the effects on show once the scene is up, and plays the progress bar over
/// and over: as it is about to fill, it goes, and half a second later it starts again from empty.
/// It is the same bar each time, hidden and shown again rather than made anew, so the showcase
/// left running makes no garbage.
/// </summary>
public sealed class DevShowcaseDriver : Behaviour
{
    public const float BarSpeed = 0.008f;
    public const float BarPause = 0.5f;

    [NonSerialized] private FBar? bar;
    /// <summary>How long the bar has been away, or below zero while it is filling.</summary>
    [NonSerialized] private float awayFor = -1;

    protected override void OnBeforeFirstFrame()
    {
        UIHelper.GetUI<DevShowcasePanel>(DevUiShowcase.PanelPath);
        UITool.ShowTipText("这是一条提示 · a tip");
        FText.Create("存档已读取 · loaded", Color.Red, 10, 45, 0, 50);
        var health = FSlider.CreateBloodSlider(SceneObject.Find("Enemy")!.Transform, 0, 0);
        health?.InitValue(100);
        health?.ReduceValue(35);
        bar = FBar.Create(BarSpeed, "加载中… loading");
    }

    // Runs before the bar's own frame (the driver was made first), so the bar never sees itself
    // full: a full bar reports that it is done and removes itself.
    protected override void OnFrame()
    {
        if (!bar.Exists() || bar.fbar is not { } track) return;
        if (awayFor >= 0)
        {
            awayFor += Time.DeltaTime;
            if (awayFor < BarPause) return;
            awayFor = -1;
            track.size = 0;
            bar.SceneObject.SetActive(true);
            return;
        }
        if (track.size + bar.speed < 1f) return;
        awayFor = 0;
        bar.SceneObject.SetActive(false);
    }
}
