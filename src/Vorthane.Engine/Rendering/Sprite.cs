using System.Numerics;

namespace Vorthane.Engine;

/// <summary>
/// A picture's shape and size: pixel size, pivot (fractions from the bottom left), pixels per
/// world unit and an outline for polygon colliders. The pixels themselves come from
/// <see cref="Art"/>, a painter the desktop understands; the headless host never paints.
/// </summary>
[SharedAsset]
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(string name, float width, float height, object? art = null, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (width <= 0 || height <= 0) throw new ArgumentException("a sprite needs a positive size");
        if (pixelsPerUnit <= 0) throw new ArgumentException("pixels per unit must be positive", nameof(pixelsPerUnit));
        Name = name;
        Width = width;
        Height = height;
        Art = art;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public float Width { get; }
    public float Height { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Opaque painter of the pixels: only the desktop renderer reads it.</summary>
    public object? Art { get; }

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for a plain sprite.</summary>
    public Vector4 Border { get; init; }

    /// <summary>Outline in world units around the pivot; the box of the sprite when none was given.</summary>
    public IReadOnlyList<Vector2> Outline
    {
        get => outline ?? DefaultOutline();
        init => outline = value;
    }

    private IReadOnlyList<Vector2>? outline;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    private IReadOnlyList<Vector2> DefaultOutline()
    {
        var s = WorldSize;
        var min = -Pivot * s;
        var max = min + s;
        return [min, new(max.X, min.Y), max, new(min.X, max.Y)];
    }

    public override string ToString() => $"Sprite({Name} {Width}x{Height})";
}
