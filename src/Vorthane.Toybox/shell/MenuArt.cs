/*
 * Paints the menu's sprites in code: each public method passes SpriteArt a key, a pixel size and a
 * callback that draws on a canvas with y running downwards. Later shapes cover earlier ones, so
 * the order of the draw calls is part of each picture. MenuScene keeps the returned sprites in
 * static fields, and the toy icons by scene name, so it asks for each one once.
 */
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;
using Vorthane.Toys;

namespace Vorthane.Shell;

/// <summary>
/// The menu's pictures, painted: the background, the tile under each toy's icon (the toy paints its
/// own picture on it), the lock badge, and the small icons of the buttons. Icons are 240 sprite pixels square.
/// </summary>
public static class MenuArt
{
    public const float IconSize = ToyIcon.Size;
    private const float S = IconSize;

    /// <summary>
    /// The size matches the 1080 to 1920 ratio MenuScene gives the background element; change both
    /// together.
    /// </summary>
    public static Sprite Background() => SpriteArt.Sprite("menu-background", 1080, 1920, c =>
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1920),
            [new SKColor(255, 214, 165), new SKColor(255, 176, 189), new SKColor(190, 170, 255)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 1080, 1920, p);
        // While a shader is set it supplies the colour, so without this the circles would take the
        // gradient instead of white.
        p.Shader = null;
        // The fixed seed gives the same circles on every run. Each circle draws its alpha (25 to
        // 69), x, y and radius in that order, so reordering the calls changes the whole pattern.
        var rng = new Random(11);
        for (int i = 0; i < 40; i++)
        {
            p.Color = new SKColor(255, 255, 255, (byte)(25 + rng.Next(45)));
            c.DrawCircle((float)rng.NextDouble() * 1080, (float)rng.NextDouble() * 1920, 6 + (float)rng.NextDouble() * 40, p);
        }
    });

    /// <summary>The icon of a toy: its tile, then its own picture over it.</summary>
    public static Sprite Icon(ToyDefinition toy)
    {
        ArgumentNullException.ThrowIfNull(toy);
        var icon = toy.Icon;
        return SpriteArt.Lettered("icon-" + toy.SceneName, S, S, (c, font) =>
        {
            Tile(c, icon.Tile);
            icon.Paint(c, font);
        });
    }

    public static Sprite Lock() => SpriteArt.Sprite("menu-lock", 84, 84, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(60, 52, 80) };
        c.DrawCircle(42, 42, 41, p);
        p.Color = SKColors.White;
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 7;
        // Angles run clockwise from the right, so 180 plus a sweep of 180 is the upper half: from
        // (28, 31) over (42, 16) to (56, 31).
        c.DrawArc(new SKRect(28, 16, 56, 46), 180, 180, false, p);
        // Back to filling, or the body and keyhole would be drawn as outlines.
        p.Style = SKPaintStyle.Fill;
        c.DrawRoundRect(new SKRect(22, 34, 62, 66), 7, 7, p);
        p.Color = new SKColor(60, 52, 80);
        c.DrawCircle(42, 48, 5, p);
        c.DrawRect(40, 48, 4, 10, p);
    });

    /// <summary>A play triangle on a ribbon: the "today's video" hint under a locked toy's name.</summary>
    public static Sprite VideoHint() => SpriteArt.Sprite("menu-video-hint", 48, 48, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 120, 90) };
        c.DrawCircle(24, 24, 23, p);
        p.Color = SKColors.White;
        using var tri = new SKPath();
        tri.MoveTo(19, 14); tri.LineTo(35, 24); tri.LineTo(19, 34); tri.Close();
        c.DrawPath(tri, p);
    });

    public static Sprite Gear() => SpriteArt.Sprite("menu-gear", 120, 120, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 235) };
        c.DrawCircle(60, 60, 58, p);
        p.Color = new SKColor(120, 96, 170);
        for (int i = 0; i < 8; i++)
        {
            // Save and Restore keep each turn separate; otherwise the angles would add up, and the
            // third tooth would land at 135 degrees instead of 90.
            c.Save();
            c.RotateDegrees(i * 45, 60, 60);
            c.DrawRoundRect(new SKRect(52, 18, 68, 40), 4, 4, p);
            c.Restore();
        }
        // Drawn after the teeth to cover their inner ends: they reach from 20 to 42 from the
        // centre, so 14 pixels show beyond this radius.
        c.DrawCircle(60, 60, 28, p);
        p.Color = new SKColor(255, 255, 255);
        c.DrawCircle(60, 60, 12, p);
    });

    public static Sprite Play() => SpriteArt.Sprite("menu-play", 48, 48, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(120, 96, 170) };
        using var tri = new SKPath();
        tri.MoveTo(14, 8); tri.LineTo(40, 24); tri.LineTo(14, 40); tri.Close();
        c.DrawPath(tri, p);
    });

    public static Sprite Download() => SpriteArt.Sprite("menu-download", 48, 48, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(120, 96, 170), Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round };
        c.DrawLine(24, 6, 24, 30, p);
        c.DrawLine(13, 20, 24, 31, p);
        c.DrawLine(35, 20, 24, 31, p);
        c.DrawLine(10, 40, 38, 40, p);
    });

    private static void Tile(SKCanvas c, SKColor colour)
    {
        using var p = new SKPaint { IsAntialias = true };
        var light = Lighter(colour, 0.35f);
        // Lightest at the top, reaching the toy's own colour at the bottom edge.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, S), [light, colour], SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRect(0, 0, S, S), 56, 56, p);
        p.Shader = null;
        p.Color = new SKColor(255, 255, 255, 40);
        c.DrawOval(new SKRect(24, 14, S - 24, S * 0.42f), p);
    }

    /// <summary>
    /// Moves each channel the fraction t of the way to 255, dropping decimals: 100 at 0.35 gives
    /// 154. Keep t within 0 to 1 so the result fits a byte. Alpha is not carried over; the result
    /// is opaque.
    /// </summary>
    private static SKColor Lighter(SKColor c, float t) =>
        new((byte)(c.Red + (255 - c.Red) * t), (byte)(c.Green + (255 - c.Green) * t), (byte)(c.Blue + (255 - c.Blue) * t));
}
