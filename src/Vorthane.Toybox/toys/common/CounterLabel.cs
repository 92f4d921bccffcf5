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
        var bottom = new Vector2(0.5f, 0f);
        UiParts.Label(UiParts.Rect(name + "Caption", canvas, bottom, bottom, new Vector2(400, 70), new Vector2(0, height + 85)), caption, 44, captionColour);
        var number = UiParts.Label(UiParts.Rect(name, canvas, bottom, bottom, new Vector2(400, 110), new Vector2(0, height)), "0", 88, numberColour);
        number.fontStyle = FontStyle.Bold;
        return number;
    }
}
