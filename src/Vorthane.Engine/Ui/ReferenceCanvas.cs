using System.Numerics;

namespace Vorthane.Engine;

/// <summary>
/// The one mapping between window pixels (y up from the bottom left) and the 1080 × 1920 portrait
/// reference every canvas is laid out in: the whole reference, at the smaller of the two scales,
/// centred in the window. Canvases, world cameras that fit a part of the reference, replays and
/// tests all go through it, so a point of the reference is the same thing at every window size;
/// the window's spare strips (above and below in a tall window, left and right in a wide one)
/// show only what covers the screen: backgrounds, shades, the toy's world beyond its play area.
/// </summary>
public static class ReferenceCanvas
{
    public static Vector2 Size => Canvas.DefaultReference;

    /// <summary>Window pixels per reference unit.</summary>
    public static float Scale
    {
        get
        {
            float scale = MathF.Min(Screen.Width / Size.X, Screen.Height / Size.Y);
            return scale > 0 ? scale : 1f;
        }
    }

    /// <summary>Where the reference's bottom-left corner lies in the window.</summary>
    public static Vector2 Origin => new Vector2(Screen.Width, Screen.Height) / 2 - Size * Scale / 2;

    public static Vector2 ToScreen(Vector2 reference) => Origin + reference * Scale;

    public static Vector2 FromScreen(Vector2 screen) => (screen - Origin) / Scale;

    /// <summary>A rectangle of reference units, in window pixels.</summary>
    public static Rect ToScreen(Rect reference)
    {
        var min = ToScreen(reference.Min);
        return new Rect(min.X, min.Y, reference.Width * Scale, reference.Height * Scale);
    }

    /// <summary>The window's whole rectangle in reference units (it holds the reference, and more on one axis).</summary>
    public static Rect ScreenInReference
    {
        get
        {
            var min = FromScreen(Vector2.Zero);
            return new Rect(min.X, min.Y, Screen.Width / Scale, Screen.Height / Scale);
        }
    }
}
