using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Common;

/// <summary>
/// A small level in a corner of the screen: the dot shows which way the device is tilted, so a
/// player on a desktop (arrow keys, WASD or a stick) can see the tilt a toy is reading.
/// </summary>
public class TiltIndicator : Behaviour
{
    public const float Size = 150f;
    private const float DotSize = 40f;

    public RectTransform? dot;

    protected override void OnFrame()
    {
        if (dot is null) return;
        var a = Input.Acceleration;
        var t = new Vector2(a.X, a.Y);
        if (t.Length() > 1f) t = Vector2.Normalize(t);
        dot.AnchoredPosition = t * (Size - DotSize) / 2;
    }

    /// <summary>Puts a level in the bottom-right corner of the canvas.</summary>
    public static TiltIndicator Add(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var ring = SceneObject.CreateUi("TiltIndicator", canvas);
        var rt = ring.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 0);
        rt.SizeDelta = new Vector2(Size);
        rt.AnchoredPosition = new Vector2(-Size / 2 - 36, Size / 2 + 36);
        var back = ring.AddBehaviour<Image>();
        back.color = new Color(1, 1, 1, 0.35f);
        back.cornerRadius = Size / 2;
        back.raycastTarget = false;

        var cross = SceneObject.CreateUi("Centre", ring.Transform);
        cross.RectTransform!.SizeDelta = new Vector2(DotSize + 10);
        var centre = cross.AddBehaviour<Image>();
        centre.color = new Color(1, 1, 1, 0.35f);
        centre.cornerRadius = (DotSize + 10) / 2;
        centre.raycastTarget = false;

        var dotObject = SceneObject.CreateUi("Dot", ring.Transform);
        dotObject.RectTransform!.SizeDelta = new Vector2(DotSize);
        var dotImage = dotObject.AddBehaviour<Image>();
        dotImage.color = Color.FromBytes(255, 196, 64, 230);
        dotImage.cornerRadius = DotSize / 2;
        dotImage.raycastTarget = false;

        var indicator = ring.AddBehaviour<TiltIndicator>();
        indicator.dot = dotObject.RectTransform;
        return indicator;
    }
}
