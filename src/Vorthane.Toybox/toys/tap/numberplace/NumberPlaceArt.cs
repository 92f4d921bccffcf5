/*
 * Paints the sliding puzzle's sprites in code with SkiaSharp. Tile and Tray are the entry points:
 * each gives SpriteArt a name, a pixel size and a callback, and the private painters do the
 * drawing on the canvas that callback receives. Both painters work from back to front, so the
 * order of the draw calls is what puts the shadow under the tile and the grain under the recess.
 * Digits are vector strokes from a table, so no font is involved.
 */
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;

namespace Vorthane.Toys.Tap.NumberPlace;

/// <summary>The puzzle's pictures: fifteen glossy numbered tiles and the wooden tray that holds them.</summary>
internal static class NumberPlaceArt
{
    public const float TilePixels = 104f;
    /// <summary>
    /// The painter insets the well by a fixed 30 pixels, leaving 440 of 500. That is the same ratio
    /// as the scene's 4.4-unit well in its 5-unit walled square, so the picture's rim and the wall
    /// colliders should change together.
    /// </summary>
    public const float TrayPixels = 500f;

    // Each digit as strokes in a box one unit wide and 1.6 high, y down, drawn with round ends.
    private static readonly string[] Digits =
    [
        "M0.5,0 C0.05,0 0.05,1.6 0.5,1.6 C0.95,1.6 0.95,0 0.5,0 Z",
        "M0.22,0.34 L0.55,0 L0.55,1.6",
        "M0.12,0.42 C0.12,0.02 0.88,0 0.88,0.45 C0.88,0.78 0.34,1.1 0.1,1.6 L0.9,1.6",
        "M0.14,0.22 C0.38,-0.06 0.9,0.02 0.86,0.4 C0.83,0.68 0.56,0.76 0.4,0.76 C0.95,0.76 0.95,1.2 0.84,1.34 C0.64,1.66 0.24,1.62 0.1,1.38",
        "M0.7,1.6 L0.7,0 L0.08,1.1 L0.95,1.1",
        "M0.86,0 L0.22,0 L0.16,0.72 C0.42,0.56 0.9,0.62 0.9,1.06 C0.9,1.62 0.3,1.7 0.1,1.4",
        "M0.8,0.1 C0.5,-0.06 0.12,0.2 0.12,0.95 C0.12,1.76 0.88,1.76 0.88,1.1 C0.88,0.6 0.3,0.56 0.14,0.96",
        "M0.1,0 L0.9,0 L0.42,1.6",
        "M0.5,0 C0.12,0 0.12,0.76 0.5,0.76 C0.88,0.76 0.88,0 0.5,0 Z M0.5,0.76 C0.04,0.76 0.04,1.6 0.5,1.6 C0.96,1.6 0.96,0.76 0.5,0.76 Z",
        "M0.2,1.5 C0.5,1.66 0.88,1.4 0.88,0.65 C0.88,-0.16 0.12,-0.16 0.12,0.5 C0.12,1.0 0.7,1.04 0.86,0.64",
    ];

    // Warm colours that step round the wheel so neighbouring numbers look apart.
    private static readonly SKColor[] Tops =
    [
        new(0xFF, 0x9A, 0x76), new(0xFF, 0xB8, 0x6C), new(0xF6, 0xD1, 0x65), new(0xA8, 0xE0, 0x63), new(0x6E, 0xD3, 0xA9),
    ];

    /// <summary>
    /// The index counts from zero while the painted number counts from one: index 0 shows 1 and
    /// index 14 shows 15. The controller follows the same rule when it sets a tile's number to its
    /// sprite index plus one.
    /// </summary>
    public static Sprite Tile(int index) => SpriteArt.Sprite($"numberplace-{index}", TilePixels, TilePixels, canvas => PaintTile(canvas, index + 1));

    public static Sprite Tray() => SpriteArt.Sprite("numberplace-tray", TrayPixels, TrayPixels, PaintTray);

    private static void PaintTile(SKCanvas canvas, int number)
    {
        const float s = TilePixels;
        var rect = new SKRect(3, 3, s - 3, s - 3);
        // Five colours serve all the tiles, so the cycle repeats: 1, 6 and 11 share the first, and
        // 5, 10 and 15 the last.
        var top = Tops[(number - 1) % Tops.Length];
        var bottom = Darken(top, 0.78f);

        // Drawn before the body, which hides most of it; only a sliver shows, one pixel at the
        // right and two at the bottom.
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 60) };
        canvas.DrawRoundRect(new SKRect(4, 7, s - 2, s - 1), 18, 18, shadow);

        using var body = new SKPaint { IsAntialias = true };
        body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), [top, bottom], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(rect, 18, 18, body);

        using var shine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(255, 255, 255, 110) };
        canvas.DrawRoundRect(new SKRect(7, 7, s - 7, s - 7), 15, 15, shine);

        var text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float digitHeight = 48, digitWidth = 30, gap = 6;
        // Centres one or two digits alike: "7" is 30 wide and starts at x 37, "12" is 30 + 6 + 30
        // = 66 wide and starts at x 19.
        float total = text.Length * digitWidth + (text.Length - 1) * gap;
        float left = (s - total) / 2, topY = (s - digitHeight) / 2;
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        for (int i = 0; i < text.Length; i++)
        {
            // The character's distance from '0' is the table index, so the number must not be
            // negative: a minus sign would index below zero.
            using var path = SKPath.ParseSvgPathData(Digits[text[i] - '0']);
            // Both scales come to 30 (48 / 1.6), so the digits keep their proportions. Scaling the
            // path rather than the canvas leaves the stroke at its full 9 pixels, and the
            // translation is concatenated after the scale so that it stays in pixels.
            var m = SKMatrix.CreateScale(digitWidth, digitHeight / 1.6f);
            m = m.PostConcat(SKMatrix.CreateTranslation(left + i * (digitWidth + gap), topY));
            path.Transform(m);
            // The same path is stroked twice, first as a faint dark copy 2.5 pixels lower, then in
            // white on top. Save and Restore keep that shift from reaching the white pass.
            stroke.Color = new SKColor(0, 0, 0, 50);
            canvas.Save();
            canvas.Translate(0, 2.5f);
            canvas.DrawPath(path, stroke);
            canvas.Restore();
            stroke.Color = SKColors.White;
            canvas.DrawPath(path, stroke);
        }
    }

    private static void PaintTray(SKCanvas canvas)
    {
        const float s = TrayPixels;
        using var wood = new SKPaint { IsAntialias = true };
        wood.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(s, s),
            [new SKColor(0xC8, 0x8F, 0x5A), new SKColor(0xA8, 0x6E, 0x3E)], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(new SKRect(2, 2, s - 2, s - 2), 36, 36, wood);

        // The nine lines run from y 20 to 452 across the whole board; the recess painted next
        // covers their middles, leaving grain only on the rim.
        using var grain = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0x8A, 0x55, 0x2C, 70) };
        for (int i = 0; i < 9; i++)
        {
            float y = 20 + i * 54;
            using var line = new SKPath();
            line.MoveTo(10, y);
            line.CubicTo(s * 0.3f, y - 12, s * 0.6f, y + 14, s - 10, y - 4);
            canvas.DrawPath(line, grain);
        }

        // The recess the tiles slide in: 440 px square, inset by the wall thickness.
        var well = new SKRect(30, 30, s - 30, s - 30);
        using var recess = new SKPaint { IsAntialias = true, Color = new SKColor(0x5E, 0x3B, 0x22) };
        canvas.DrawRoundRect(well, 14, 14, recess);
        using var inner = new SKPaint { IsAntialias = true };
        inner.Shader = SKShader.CreateLinearGradient(new SKPoint(0, well.Top), new SKPoint(0, well.Bottom),
            [new SKColor(0x4A, 0x2E, 0x1A), new SKColor(0x6B, 0x45, 0x29)], SKShaderTileMode.Clamp);
        // The uneven inset leaves a darker edge of 5 pixels at the top but 2 at the bottom, which
        // makes the well look sunken.
        canvas.DrawRoundRect(new SKRect(well.Left + 3, well.Top + 5, well.Right - 3, well.Bottom - 2), 12, 12, inner);
    }

    /// <summary>
    /// The casts drop fractions, so 255 at 0.78 becomes 198. The factor should stay within 0 to 1
    /// to keep each channel in a byte's range; alpha is left as it is.
    /// </summary>
    private static SKColor Darken(SKColor c, float f) => new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);
}
