using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Shell;

/// <summary>
/// Shorthands for laying out the shell's panels in code: an element placed by anchors and a size
/// in canvas units (1080 × 1920 reference), an image, a label. They only set fields of the
/// engine's widgets; what the panels do lives in the panels.
/// </summary>
public static class UiLayout
{
    /// <summary>A UI element anchored at one point of its parent, with its pivot there too.</summary>
    public static RectTransform Place(SceneObject obj, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = obj.RectTransform ?? throw new ArgumentException($"'{obj.Name}' is not a UI object", nameof(obj));
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = SceneObject.CreateUi(name, parent);
        Place(obj, anchor, position, size);
        return obj;
    }

    /// <summary>An element stretched over its parent, less a margin on every side.</summary>
    public static SceneObject Stretched(string name, Transform parent, float margin = 0)
    {
        var obj = SceneObject.CreateUi(name, parent);
        var rt = obj.RectTransform!;
        rt.Stretch();
        rt.OffsetMin = new Vector2(margin, margin);
        rt.OffsetMax = new Vector2(-margin, -margin);
        return obj;
    }

    public static Image Image(SceneObject obj, Color color, Sprite? sprite = null, float cornerRadius = 0, bool raycast = true)
    {
        var image = obj.AddBehaviour<Image>();
        image.color = color;
        image.sprite = sprite;
        image.cornerRadius = cornerRadius;
        image.raycastTarget = raycast;
        return image;
    }

    public static Text Label(SceneObject obj, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var label = obj.AddBehaviour<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.fontStyle = style;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        return label;
    }

    /// <summary>A label filling a new child of <paramref name="parent"/> placed like <see cref="Element"/>.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal) =>
        Label(Element(name, parent, anchor, position, size), text, fontSize, color, alignment, style);

    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
}
