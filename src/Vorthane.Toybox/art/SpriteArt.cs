using SkiaSharp;
using Vorthane.Engine;

namespace Vorthane.Art;

/// <summary>
/// How a sprite's pixels are painted: a SkiaSharp routine drawing in the sprite's own pixel space
/// (origin top left, y down, <see cref="Sprite.Width"/> × <see cref="Sprite.Height"/>). The desktop
/// renderer calls it at whatever scale keeps the sprite crisp and caches the result; the headless
/// host never calls it.
/// </summary>
public sealed class SpriteArt(Action<SKCanvas> paint)
{
    public Action<SKCanvas> Paint { get; } = paint ?? throw new ArgumentNullException(nameof(paint));

    /// <summary>A sprite with its painter, the size in sprite pixels (100 to a world unit).</summary>
    public static Sprite Sprite(string name, float width, float height, Action<SKCanvas> paint, System.Numerics.Vector2? pivot = null) =>
        new(name, width, height, new SpriteArt(paint), pivot);
}
