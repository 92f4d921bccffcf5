using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.UI;

/// <summary>
/// The one way the game lays out UI in code, for the shell, the services, the toys and the
/// templates alike. Positions and sizes are canvas units of the 1080 × 1920 reference, and every
/// builder takes the position before the size. An element anchored at one point of its parent has
/// its pivot at that same point unless told otherwise, so its position is the gap from that point.
/// Every label wraps at its width and runs past its height rather than lose a line.
/// </summary>
public static class UiParts
{
    public static readonly Color Ink = Color.FromBytes(40, 46, 56);
    public static readonly Color Paper = Color.FromBytes(250, 250, 247);
    public static readonly Color Track = Color.FromBytes(30, 36, 46, 150);
    public static readonly Color Progress = Color.FromBytes(92, 200, 140);
    public static readonly Color Health = Color.FromBytes(226, 76, 76);
    public static readonly Color Accent = Color.FromBytes(72, 132, 230);

    /// <summary>
    /// Shows a whole number in a label, written in the invariant culture. A label a toy refreshes
    /// every frame gets a new string only when the number it reads has changed.
    /// </summary>
    public static void ShowNumber(Text label, int value)
    {
        ArgumentNullException.ThrowIfNull(label);
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
        if (!label.text.AsSpan().SequenceEqual(digits[..length])) label.text = new string(digits[..length]);
    }

    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);

    /// <summary>A scene's canvas: the object named and tagged as every panel and widget expects.</summary>
    public static Canvas MainCanvas()
    {
        var obj = SceneObject.CreateUi(UiNames.CanvasName);
        obj.Tag = UiNames.MainCanvasTag;
        return obj.AddBehaviour<Canvas>();
    }

    /// <summary>A UI element anchored at one point of its parent (none: a template), its pivot there too unless <paramref name="pivot"/> says otherwise.</summary>
    public static SceneObject Element(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Span(name, parent, anchor, anchor, position, size, pivot ?? anchor);

    /// <summary>
    /// A UI element stretched between two anchor points of its parent; <paramref name="size"/> is then
    /// what it adds to the span (negative: less than it). The pivot is its centre unless told otherwise.
    /// </summary>
    public static SceneObject Span(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = SceneObject.CreateUi(name, parent);
        var rt = obj.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? Centre;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return obj;
    }

    /// <summary>An element covering its parent, less a margin on every side.</summary>
    public static SceneObject Stretched(string name, Transform? parent, float margin = 0) =>
        Span(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * margin));

    /// <summary>
    /// An element over the whole window, beyond the reference its canvas is laid out in (none: a
    /// template): a shade, or a painted background that keeps its <paramref name="aspect"/> (width
    /// over height) and is cropped by the window's edges rather than stretched.
    /// </summary>
    public static SceneObject ScreenCovering(string name, Transform? parent, float aspect = 0)
    {
        var obj = Stretched(name, parent);
        obj.AddBehaviour<ScreenCover>().aspectRatio = aspect;
        return obj;
    }

    public static Image Image(SceneObject obj, Color color, Sprite? sprite = null, float cornerRadius = 0, bool raycast = true)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var image = obj.AddBehaviour<Image>();
        image.color = color;
        image.sprite = sprite;
        image.cornerRadius = cornerRadius;
        image.raycastTarget = raycast;
        return image;
    }

    public static Text Label(SceneObject obj, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        ArgumentNullException.ThrowIfNull(obj);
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
    public static Text Label(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal, Vector2? pivot = null) =>
        Label(Element(name, parent, anchor, position, size, pivot), text, fontSize, color, alignment, style);

    /// <summary>A rounded button with a centred white caption, placed like <see cref="Element"/>.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color,
        int fontSize = 40, Vector2? pivot = null)
    {
        var obj = Element(name, parent, anchor, position, size, pivot);
        Image(obj, color, cornerRadius: MathF.Min(size.Y / 2, 24));
        var button = obj.AddBehaviour<Button>();
        Label(Stretched("Text", obj.Transform), caption, fontSize, Color.White);
        return button;
    }
}
