using SkiaSharp;
using Vorthane.Engine;

namespace Vorthane.Art;

/// <summary>
/// How a sprite's pixels are painted: a SkiaSharp routine drawing in the sprite's own pixel space
/// (origin top left, y down, <see cref="Sprite.Width"/> × <see cref="Sprite.Height"/>). The desktop
/// renderer calls it at whatever scale keeps the sprite crisp and caches the result; the headless
/// host never calls it. A painter that letters its picture is handed the font the host draws its
/// labels with, so the game never has to know where a font file lies.
/// </summary>
public sealed class SpriteArt
{
    private readonly Action<SKCanvas, SKTypeface> paint;

    public SpriteArt(Action<SKCanvas> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        this.paint = (canvas, _) => paint(canvas);
    }

    public SpriteArt(Action<SKCanvas, SKTypeface> paint)
    {
        this.paint = paint ?? throw new ArgumentNullException(nameof(paint));
    }

    /// <summary>Paints the picture; <paramref name="font"/> is the typeface for any lettering in it.</summary>
    public void Paint(SKCanvas canvas, SKTypeface font)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(font);
        paint(canvas, font);
    }

    /// <summary>A sprite with its painter, the size in sprite pixels (100 to a world unit).</summary>
    public static Sprite Sprite(string name, float width, float height, Action<SKCanvas> paint, System.Numerics.Vector2? pivot = null) =>
        new(name, width, height, new SpriteArt(paint), pivot);

    /// <summary>A sprite whose painter letters its picture with the host's font.</summary>
    public static Sprite Lettered(string name, float width, float height, Action<SKCanvas, SKTypeface> paint, System.Numerics.Vector2? pivot = null) =>
        new(name, width, height, new SpriteArt(paint), pivot);
}
