using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.UI;

/// <summary>The templates of the floating widgets: "UITool/FText", "UITool/FBar" and "UITool/FSlider".</summary>
[GameModule]
public static class UIToolTemplates
{
    public static void Register()
    {
        Resources.RegisterTemplate(FText.TemplatePath, BuildFText);
        Resources.RegisterTemplate(FBar.TemplatePath, BuildFBar);
        Resources.RegisterTemplate(FSlider.TemplatePath, BuildFSlider);
    }

    /// <summary>A wide, centred label that lets long messages run past its edges.</summary>
    public static SceneObject BuildFText()
    {
        var rt = UiParts.Rect("FText", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(900, 160));
        var label = UiParts.Label(rt, "", 45, Color.White);
        label.font = Text.DefaultFont;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        rt.SceneObject.AddBehaviour<FText>();
        return rt.SceneObject;
    }

    /// <summary>
    /// A caption over a rounded track whose handle is the progress: it starts empty and grows from the
    /// left. It sits low on the canvas, out of the way of the tip at the centre.
    /// </summary>
    public static SceneObject BuildFBar()
    {
        var root = UiParts.Rect("FBar", null, new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f), new Vector2(720, 130));
        var caption = UiParts.Rect("BarTxt", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 70), pivot: new Vector2(0.5f, 1));
        var captionText = UiParts.Label(caption, "", 38, UiParts.Ink);
        captionText.horizontalOverflow = HorizontalWrapMode.Overflow;

        var track = UiParts.Rect("Track", root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 44), pivot: new Vector2(0.5f, 0));
        UiParts.Image(track, UiParts.Track, cornerRadius: 22, raycastTarget: false);
        var area = UiParts.Fill("Sliding Area", track, inset: 4);
        var handle = UiParts.Rect("Handle", area, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero);
        UiParts.Image(handle, UiParts.Progress, cornerRadius: 18, raycastTarget: false);

        var bar = root.SceneObject.AddBehaviour<Scrollbar>();
        bar.handleRect = handle;
        bar.interactable = false;
        bar.value = 0;
        bar.size = 0;
        var fbar = root.SceneObject.AddBehaviour<FBar>();
        fbar.barTxt = captionText;
        return root.SceneObject;
    }

    /// <summary>A slim red health bar, full at 100, that the pointer passes through.</summary>
    public static SceneObject BuildFSlider()
    {
        var root = UiParts.Rect("FSlider", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(180, 24));
        UiParts.Image(UiParts.Fill("Background", root), UiParts.Track, cornerRadius: 12, raycastTarget: false);
        var area = UiParts.Fill("Fill Area", root, inset: 3);
        var fill = UiParts.Rect("Fill", area, Vector2.Zero, new Vector2(1, 1), Vector2.Zero);
        UiParts.Image(fill, UiParts.Health, cornerRadius: 9, raycastTarget: false);

        var slider = root.SceneObject.AddBehaviour<Slider>();
        slider.fillRect = fill;
        slider.interactable = false;
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.value = 100;
        root.SceneObject.AddBehaviour<FSlider>().slider = slider;
        return root.SceneObject;
    }
}
