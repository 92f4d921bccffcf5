using System.Numerics;
using Vorthane.Engine;
using static Vorthane.UI.UiParts;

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
        var obj = Element("FText", null, Centre, Vector2.Zero, new Vector2(900, 160));
        var label = Label(obj, "", 45, Color.White);
        label.font = Text.DefaultFont;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        obj.AddBehaviour<FText>();
        return obj;
    }

    /// <summary>
    /// A caption over a rounded track whose handle is the progress: it starts empty and grows from the
    /// left. It sits low on the canvas, out of the way of the tip at the centre.
    /// </summary>
    public static SceneObject BuildFBar()
    {
        var root = Element("FBar", null, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(720, 130), pivot: Centre);
        var caption = Span("BarTxt", root.Transform, TopLeft, TopRight, Vector2.Zero, new Vector2(0, 70), pivot: Top);
        var captionText = Label(caption, "", 38, Ink);
        captionText.horizontalOverflow = HorizontalWrapMode.Overflow;

        var track = Span("Track", root.Transform, BottomLeft, BottomRight, Vector2.Zero, new Vector2(0, 44), pivot: Bottom);
        Image(track, Track, cornerRadius: 22, raycast: false);
        var area = Stretched("Sliding Area", track.Transform, margin: 4);
        var handle = Span("Handle", area.Transform, BottomLeft, TopLeft, Vector2.Zero, Vector2.Zero);
        Image(handle, Progress, cornerRadius: 18, raycast: false);

        var bar = root.AddBehaviour<Scrollbar>();
        bar.handleRect = handle.RectTransform;
        bar.interactable = false;
        bar.value = 0;
        bar.size = 0;
        var fbar = root.AddBehaviour<FBar>();
        fbar.barTxt = captionText;
        return root;
    }

    /// <summary>A slim red health bar, full at 100, that the pointer passes through.</summary>
    public static SceneObject BuildFSlider()
    {
        var root = Element("FSlider", null, Centre, Vector2.Zero, new Vector2(180, 24));
        Image(Stretched("Background", root.Transform), Track, cornerRadius: 12, raycast: false);
        var area = Stretched("Fill Area", root.Transform, margin: 3);
        var fill = Stretched("Fill", area.Transform);
        Image(fill, Health, cornerRadius: 9, raycast: false);

        var slider = root.AddBehaviour<Slider>();
        slider.fillRect = fill.RectTransform;
        slider.interactable = false;
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.value = 100;
        root.AddBehaviour<FSlider>().slider = slider;
        return root;
    }
}
