using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.UI;

namespace Vorthane.Toys.Common;

/// <summary>
/// A small level in the in-game bar, beside the switches: the dot shows which way the device is
/// tilted, so a player on a desktop (arrow keys, WASD or a stick) can see the tilt a toy is
/// reading. In the bar's strip it covers nothing of the toy (a maze's goal sat under it in a corner).
/// </summary>
public class TiltIndicator : Behaviour
{
    public const float Size = InGamePanelLayout.ButtonSize;
    private const float DotSize = 30f;

    public RectTransform? dot;

    protected override void OnFrame()
    {
        if (dot is null) return;
        var a = Input.Acceleration;
        var t = new Vector2(a.X, a.Y);
        if (t.Length() > 1f) t = Vector2.Normalize(t);
        dot.AnchoredPosition = t * (Size - DotSize) / 2;
    }

    /// <summary>Puts a level in the in-game bar's strip, at the top of the canvas left of the switches.</summary>
    public static TiltIndicator Add(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var ring = UiParts.Element("TiltIndicator", canvas, UiParts.TopRight, InGamePanelLayout.SpareSlot, new Vector2(Size), pivot: UiParts.Centre);
        UiParts.Image(ring, new Color(1, 1, 1, 0.35f), cornerRadius: Size / 2, raycast: false);

        var cross = UiParts.Element("Centre", ring.Transform, UiParts.Centre, Vector2.Zero, new Vector2(DotSize + 10));
        UiParts.Image(cross, new Color(1, 1, 1, 0.35f), cornerRadius: (DotSize + 10) / 2, raycast: false);

        var dotObject = UiParts.Element("Dot", ring.Transform, UiParts.Centre, Vector2.Zero, new Vector2(DotSize));
        UiParts.Image(dotObject, Color.FromBytes(255, 196, 64, 230), cornerRadius: DotSize / 2, raycast: false);

        var indicator = ring.AddBehaviour<TiltIndicator>();
        indicator.dot = dotObject.RectTransform;
        return indicator;
    }
}
