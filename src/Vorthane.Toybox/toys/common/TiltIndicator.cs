using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.UI;

namespace Vorthane.Toys.Common;

/// <summary>
/// A level: the dot shows which way the device is tilted, so a player on a desktop (arrow keys,
/// WASD or a stick) can see the tilt a toy is reading. A small one sits in the in-game bar beside
/// the switches, where it covers nothing of the toy (a maze's goal sat under it in a corner).
/// </summary>
public class TiltIndicator : Behaviour
{
    public const float Size = InGamePanelLayout.ButtonSize;
    private const float DotSize = 30f;

    public RectTransform? dot;
    /// <summary>Across the ring, in canvas units.</summary>
    public float size = Size;

    protected override void OnFrame()
    {
        if (dot is null) return;
        var a = Input.Acceleration;
        var t = new Vector2(a.X, a.Y);
        if (t.Length() > 1f) t = Vector2.Normalize(t);
        dot.AnchoredPosition = t * (size - size * DotSize / Size) / 2;
    }

    /// <summary>
    /// Puts a level on the canvas, <paramref name="size"/> across: one of the default size sits in
    /// the in-game bar's spare slot, over nothing of the toy; a larger one (a toy played by tilting
    /// alone shows one to be seen at a glance) has no room there and takes the bottom-right corner.
    /// </summary>
    public static TiltIndicator Add(Transform canvas, float size = Size)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        float k = size / Size, dotSize = DotSize * k;
        var ring = size <= InGamePanelLayout.ButtonSize
            ? UiParts.Element("TiltIndicator", canvas, UiParts.TopRight, InGamePanelLayout.SpareSlot, new Vector2(size), pivot: UiParts.Centre)
            : UiParts.Element("TiltIndicator", canvas, UiParts.BottomRight, new Vector2(-size / 2 - 36, size / 2 + 36), new Vector2(size), pivot: UiParts.Centre);
        UiParts.Image(ring, new Color(1, 1, 1, 0.35f), cornerRadius: size / 2, raycast: false);

        var cross = UiParts.Element("Centre", ring.Transform, UiParts.Centre, Vector2.Zero, new Vector2(dotSize + 10 * k));
        UiParts.Image(cross, new Color(1, 1, 1, 0.35f), cornerRadius: (dotSize + 10 * k) / 2, raycast: false);

        var dotObject = UiParts.Element("Dot", ring.Transform, UiParts.Centre, Vector2.Zero, new Vector2(dotSize));
        UiParts.Image(dotObject, Color.FromBytes(255, 196, 64, 230), cornerRadius: dotSize / 2, raycast: false);

        var indicator = ring.AddBehaviour<TiltIndicator>();
        indicator.dot = dotObject.RectTransform;
        indicator.size = size;
        return indicator;
    }
}
