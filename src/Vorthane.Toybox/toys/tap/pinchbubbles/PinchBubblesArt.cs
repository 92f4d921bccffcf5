using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Tap.PinchBubbles;

/// <summary>
/// Bubble wrap: three slightly different clear domes, each with the flattened, crinkled film it
/// leaves when popped, and the sheet of plastic they sit on. Painted in canvas units, a bubble in
/// its 100-unit cell.
/// </summary>
internal static class PinchBubblesArt
{
    public const float Cell = PinchBubbles.Pitch;
    public const float SheetWidth = 860f;
    public const float SheetHeight = 1360f;

    private const float Radius = 43f;

    // Clear plastic picks up a faint colour from the light; each style a little different.
    private static readonly SKColor[] Tints = [new(0xB8, 0xDD, 0xFF), new(0xC6, 0xF0, 0xE0), new(0xE2, 0xD8, 0xFF)];

    public static Sprite Bubble(int style) => SpriteArt.Sprite($"bubble-{style}", Cell, Cell, c => PaintBubble(c, style));

    public static Sprite Inner(int style) => SpriteArt.Sprite($"bubble-inner-{style}", Cell, Cell, c => PaintPopped(c, style));

    public static Sprite Sheet() => SpriteArt.Sprite("bubble-sheet", SheetWidth, SheetHeight, PaintSheet);

    private static SKColor Tint(int style) => Tints[(style - 1 + Tints.Length) % Tints.Length];

    private static void PaintBubble(SKCanvas c, int style)
    {
        var tint = Tint(style);
        const float o = Cell / 2;
        // The dome's shadow on the sheet, thrown down and to the right.
        using (var shadow = Shadow(55, 4f)) c.DrawCircle(o + 3, o + 4, Radius - 1, shadow);
        // The dome: milky at the top left where the light falls, clearer and tinted towards the rim.
        using (var dome = Radial(new SKPoint(o - 12, o - 14), Radius * 1.45f,
                   new SKColor(255, 255, 255, 205), tint.WithAlpha(150), Darker(tint, 0.78f).WithAlpha(200)))
            c.DrawCircle(o, o, Radius, dome);
        // The far side of the dome catches light through the plastic.
        using (var glow = Radial(new SKPoint(o + 14, o + 16), 20, new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 0)))
            c.DrawCircle(o + 14, o + 16, 20, glow);
        using (var rim = Stroke(new SKColor(255, 255, 255, 190), 2.4f)) c.DrawCircle(o, o, Radius - 1.2f, rim);
        using (var edge = Stroke(Darker(tint, 0.55f).WithAlpha(90), 1.6f)) c.DrawCircle(o, o, Radius, edge);

        // The shine: one bright streak, placed a little differently on each style.
        float tilt = style switch { 1 => -38f, 2 => -30f, _ => -46f };
        c.Save();
        c.Translate(o - 15, o - 17);
        c.RotateDegrees(tilt);
        using (var shine = Fill(new SKColor(255, 255, 255, 235))) c.DrawOval(0, 0, 12, 6.5f, shine);
        c.Restore();
        using (var dot = Fill(new SKColor(255, 255, 255, 200))) c.DrawCircle(o + 3, o - 25, 3f, dot);
        using (var spark = Fill(new SKColor(255, 255, 255, 120))) c.DrawCircle(o + 20, o + 19, 4f, spark);
    }

    private static void PaintPopped(SKCanvas c, int style)
    {
        var tint = Tint(style);
        const float o = Cell / 2;
        // The ring where the dome was sealed to the sheet.
        using (var seal = Stroke(Darker(tint, 0.6f).WithAlpha(120), 2.2f)) c.DrawCircle(o, o, Radius - 1, seal);

        // The collapsed film: a crumpled outline a little inside the seal.
        var rng = new Random(style * 7919);
        using var film = new SKPath();
        const int points = 14;
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.Tau / points + style * 0.3f;
            float r = Radius * (0.62f + 0.22f * (float)rng.NextDouble());
            var p = new SKPoint(o + MathF.Cos(a) * r, o + MathF.Sin(a) * r);
            if (i == 0) film.MoveTo(p); else film.LineTo(p);
        }
        film.Close();
        using (var fill = Radial(new SKPoint(o - 6, o - 6), Radius, new SKColor(255, 255, 255, 150), Darker(tint, 0.85f).WithAlpha(130))) c.DrawPath(film, fill);
        using (var outline = Stroke(Darker(tint, 0.55f).WithAlpha(110), 1.6f)) c.DrawPath(film, outline);

        // Creases from the middle, light on one side and shadowed on the other.
        using var light = Stroke(new SKColor(255, 255, 255, 200), 1.8f);
        using var dark = Stroke(Darker(tint, 0.45f).WithAlpha(120), 1.5f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6 + style * 0.5f + (float)rng.NextDouble() * 0.4f;
            float r = Radius * (0.45f + 0.2f * (float)rng.NextDouble());
            float bend = (float)(rng.NextDouble() - 0.5) * 10;
            var end = new SKPoint(o + MathF.Cos(a) * r, o + MathF.Sin(a) * r);
            var mid = new SKPoint(o + MathF.Cos(a) * r / 2 - MathF.Sin(a) * bend, o + MathF.Sin(a) * r / 2 + MathF.Cos(a) * bend);
            using var crease = new SKPath();
            crease.MoveTo(o + (float)rng.NextDouble() * 4 - 2, o + (float)rng.NextDouble() * 4 - 2);
            crease.QuadTo(mid, end);
            c.DrawPath(crease, light);
            c.Save();
            c.Translate(1.2f, 1.4f);
            c.DrawPath(crease, dark);
            c.Restore();
        }
    }

    private static void PaintSheet(SKCanvas c)
    {
        const float w = SheetWidth, h = SheetHeight;
        var body = new SKRect(6, 6, w - 6, h - 6);
        using (var shadow = Shadow(45, 10f)) c.DrawRoundRect(new SKRect(12, 18, w - 2, h), 34, 34, shadow);
        using (var plastic = Linear(new SKPoint(0, 0), new SKPoint(w, h),
                   new SKColor(0xF4, 0xFA, 0xFF, 235), new SKColor(0xD9, 0xEC, 0xFA, 225), new SKColor(0xE9, 0xF3, 0xFD, 235)))
            c.DrawRoundRect(body, 30, 30, plastic);

        // Broad diagonal sheens, as light lies on a sheet of film.
        c.Save();
        c.ClipRoundRect(new SKRoundRect(body, 30), antialias: true);
        using (var sheen = Fill(new SKColor(255, 255, 255, 70)))
        {
            foreach (var (x, width) in new[] { (-200f, 170f), (380f, 90f), (760f, 220f) })
            {
                using var band = Path($"M{x},{h} L{x + width},{h} L{x + width + h * 0.55f},0 L{x + h * 0.55f},0 Z");
                c.DrawPath(band, sheen);
            }
        }
        c.Restore();
        using (var border = Stroke(new SKColor(255, 255, 255, 230), 4f)) c.DrawRoundRect(body, 30, 30, border);
        using (var line = Stroke(new SKColor(0x8F, 0xB5, 0xD6, 90), 2f)) c.DrawRoundRect(new SKRect(16, 16, w - 16, h - 16), 22, 22, line);
    }
}
