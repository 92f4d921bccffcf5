using System.Numerics;
using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Shell;

/// <summary>
/// The shell's way of writing its layouts over <see cref="UiParts"/>: elements placed from a corner
/// or an edge of their parent (anchor and pivot at the same point) in canvas units of the 1080 × 1920
/// reference, and images and labels with the few extra fields the shell sets (a sprite, a style).
/// </summary>
public static class UiLayout
{
    /// <summary>A UI element anchored at one point of its parent, with its pivot there too, so the position is the gap from that point.</summary>
    public static SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiParts.Rect(name, parent, anchor, anchor, size, position, pivot: anchor).SceneObject;

    /// <summary>An element stretched over its parent, less a margin on every side.</summary>
    public static SceneObject Stretched(string name, Transform parent, float margin = 0) => UiParts.Fill(name, parent, margin).SceneObject;

    /// <summary>
    /// An element over the whole window, beyond the reference its canvas is laid out in: a shade, or
    /// a painted background that keeps its <paramref name="aspect"/> (width over height) and is cropped.
    /// </summary>
    public static SceneObject ScreenCovering(string name, Transform parent, float aspect = 0)
    {
        var obj = Stretched(name, parent);
        obj.AddBehaviour<ScreenCover>().aspectRatio = aspect;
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
