using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.UI;

/// <summary>Small builders for UI templates and scenes: rectangles, images and labels laid out in one call.</summary>
public static class UiParts
{
    public static readonly Color Ink = Color.FromBytes(40, 46, 56);
    public static readonly Color Paper = Color.FromBytes(250, 250, 247);
    public static readonly Color Track = Color.FromBytes(30, 36, 46, 150);
    public static readonly Color Progress = Color.FromBytes(92, 200, 140);
    public static readonly Color Health = Color.FromBytes(226, 76, 76);
    public static readonly Color Accent = Color.FromBytes(72, 132, 230);

    /// <summary>A UI object under <paramref name="parent"/>, anchored at one point (or stretched between two).</summary>
    public static RectTransform Rect(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var rt = SceneObject.CreateUi(name, parent).RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A UI object covering its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0)
    {
        var rt = Rect(name, parent, Vector2.Zero, Vector2.One, new Vector2(-2 * inset));
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, float cornerRadius = 0, bool raycastTarget = true)
    {
        var image = rt.SceneObject.AddBehaviour<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        image.raycastTarget = raycastTarget;
        return image;
    }

    public static Text Label(RectTransform rt, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rt.SceneObject.AddBehaviour<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string caption, Color color, int fontSize = 40)
    {
        var rt = Rect(name, parent, anchor, anchor, size, position);
        Image(rt, color, cornerRadius: MathF.Min(size.Y / 2, 24));
        var button = rt.SceneObject.AddBehaviour<Button>();
        var text = Fill("Text", rt);
        Label(text, caption, fontSize, Color.White);
        return button;
    }
}
