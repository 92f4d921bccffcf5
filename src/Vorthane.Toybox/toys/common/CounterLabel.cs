using System.Numerics;
using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Toys.Common;

/// <summary>The count a toy shows near the bottom of the screen: a small caption over a big number.</summary>
public static class CounterLabel
{
    /// <summary>
    /// Adds the caption and the number (showing "0") centred <paramref name="height"/> canvas units
    /// above the bottom edge, and returns the number's label for the toy to write.
    /// </summary>
    public static Text Add(Transform canvas, string name, string caption, float height, Color captionColour, Color numberColour)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        UiParts.Label(name + "Caption", canvas, UiParts.Bottom, new Vector2(0, height + 85), new Vector2(400, 70), caption, 44, captionColour, pivot: UiParts.Centre);
        return UiParts.Label(name, canvas, UiParts.Bottom, new Vector2(0, height), new Vector2(400, 110), "0", 88, numberColour, style: FontStyle.Bold, pivot: UiParts.Centre);
    }
}
