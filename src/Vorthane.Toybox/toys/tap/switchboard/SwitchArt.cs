using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Tap.SwitchBoard;

/// <summary>
/// The switch toy's pictures: the switch plate with its lever up (on, the pilot light lit) or down
/// (off), and the papered wall with its hanging lamp. Painted in sprite pixels.
/// </summary>
internal static class SwitchArt
{
    public const float PlateWidth = 360, PlateHeight = 540;
    private const float WallWidth = 800, WallHeight = 1000;
    /// <summary>The bulb's place on the wall picture, in its pixels from the top left.</summary>
    private const float BulbX = WallWidth / 2, BulbY = 235;
    private const float GlowRadius = 330;
    public const float GlowSize = GlowRadius * 2;

    /// <summary>Where the lamp's light sits relative to the wall's centre, in world units (100 pixels to the unit).</summary>
    public static readonly System.Numerics.Vector2 BulbOffset = new((BulbX - WallWidth / 2) / 100f, (WallHeight / 2 - BulbY) / 100f);

    private static readonly SKColor Plate = new(0xFB, 0xF8, 0xF2);
    private static readonly SKColor PlateEdge = new(0xD8, 0xCE, 0xC0);
    private static readonly SKColor Lamp = new(0xFF, 0xC8, 0x5A);

    public static Sprite Switch(bool on) =>
        SpriteArt.Sprite(on ? "switch-on" : "switch-off", PlateWidth, PlateHeight, c => PaintSwitch(c, on));

    public static Sprite Wall() => SpriteArt.Sprite("switch-wall", WallWidth, WallHeight, PaintWall);

    /// <summary>The lamp's light: the glow it spreads over the wall and the lit bulb, laid over the wall while the lamp is on.</summary>
    public static Sprite Glow() => SpriteArt.Sprite("switch-glow", GlowSize, GlowSize, PaintGlow);

    private static void PaintSwitch(SKCanvas c, bool on)
    {
        const float w = PlateWidth, h = PlateHeight;
        var plate = new SKRect(24, 20, w - 24, h - 34);
        using (var shadow = Shadow(70, 10)) c.DrawRoundRect(new SKRect(plate.Left + 4, plate.Top + 14, plate.Right + 4, plate.Bottom + 14), 36, 36, shadow);
        using (var body = Linear(new SKPoint(0, plate.Top), new SKPoint(0, plate.Bottom), SKColors.White, Plate, Mix(Plate, PlateEdge, 0.4f)))
            c.DrawRoundRect(plate, 36, 36, body);
        using (var edge = Stroke(PlateEdge, 3)) c.DrawRoundRect(plate, 36, 36, edge);

        // Two screws, their slots at a slant.
        foreach (float y in new[] { plate.Top + 40, plate.Bottom - 40 })
        {
            using (var screw = Radial(new SKPoint(w / 2 - 3, y - 3), 14, new SKColor(0xEE, 0xEA, 0xE2), new SKColor(0xBF, 0xB6, 0xA8))) c.DrawCircle(w / 2, y, 11, screw);
            using var slot = Stroke(new SKColor(0x9A, 0x8F, 0x80), 3);
            c.DrawLine(w / 2 - 6, y + 4, w / 2 + 6, y - 4, slot);
        }

        // The well the lever sits in.
        var well = new SKRect(w / 2 - 62, h / 2 - 130, w / 2 + 62, h / 2 + 110);
        using (var inside = Linear(new SKPoint(0, well.Top), new SKPoint(0, well.Bottom), new SKColor(0xE2, 0xDA, 0xCE), new SKColor(0xF2, 0xEE, 0xE6)))
            c.DrawRoundRect(well, 30, 30, inside);
        using (var rim = Stroke(new SKColor(0xC8, 0xBD, 0xAE), 3)) c.DrawRoundRect(well, 30, 30, rim);

        // The lever: a rounded paddle leaning up (on) or down (off) from the pivot at the well's middle.
        float pivotY = (well.Top + well.Bottom) / 2;
        float tipY = on ? well.Top + 34 : well.Bottom - 34;
        using (var stemShadow = Shadow(60, 5))
        using (var stemShape = Path($"M{w / 2 - 26},{pivotY} L{w / 2 - 22},{tipY} L{w / 2 + 22},{tipY} L{w / 2 + 26},{pivotY} Z"))
        {
            c.Save();
            c.Translate(0, on ? 8 : 4);
            c.DrawPath(stemShape, stemShadow);
            c.Restore();
        }
        using (var stem = Linear(new SKPoint(w / 2 - 26, 0), new SKPoint(w / 2 + 26, 0), new SKColor(0xF4, 0xF0, 0xE8), SKColors.White, new SKColor(0xDA, 0xD2, 0xC4)))
        using (var stemShape = Path($"M{w / 2 - 26},{pivotY} L{w / 2 - 22},{tipY} L{w / 2 + 22},{tipY} L{w / 2 + 26},{pivotY} Z"))
            c.DrawPath(stemShape, stem);
        using (var knob = Radial(new SKPoint(w / 2 - 8, tipY - 8), 40, SKColors.White, new SKColor(0xE4, 0xDC, 0xD0)))
            c.DrawCircle(w / 2, tipY, 30, knob);
        using (var knobEdge = Stroke(new SKColor(0xC8, 0xBD, 0xAE), 2.5f)) c.DrawCircle(w / 2, tipY, 30, knobEdge);
        using (var hub = Fill(new SKColor(0xCF, 0xC5, 0xB6))) c.DrawCircle(w / 2, pivotY, 14, hub);

        // The pilot light above the well: warm when the lamp is on, a grey bead when it is off.
        var pilot = new SKPoint(w / 2, plate.Top + 92);
        if (on)
        {
            using var glow = Radial(pilot, 34, Lamp.WithAlpha(180), Lamp.WithAlpha(0));
            c.DrawCircle(pilot, 34, glow);
        }
        using (var bead = Radial(new SKPoint(pilot.X - 3, pilot.Y - 3), 14, on ? new SKColor(0xFF, 0xF1, 0xB8) : new SKColor(0xD6, 0xD0, 0xC6), on ? Lamp : new SKColor(0xA8, 0xA0, 0x94)))
            c.DrawCircle(pilot, 11, bead);
    }

    private static void PaintGlow(SKCanvas c)
    {
        var bulb = new SKPoint(GlowRadius, GlowRadius);
        using (var glow = Radial(bulb, GlowRadius, Lamp.WithAlpha(120), Lamp.WithAlpha(40), Lamp.WithAlpha(0))) c.DrawCircle(bulb, GlowRadius, glow);
        using (var light = Radial(new SKPoint(bulb.X, bulb.Y - 4), 26, new SKColor(0xFF, 0xFB, 0xE6), Lamp)) c.DrawCircle(bulb.X, bulb.Y - 4, 20, light);
        c.Restore();
    }

    private static void PaintWall(SKCanvas c)
    {
        const float w = WallWidth, h = WallHeight;
        using (var paper = Linear(new SKPoint(0, 0), new SKPoint(0, h), new SKColor(0xF6, 0xEE, 0xE0), new SKColor(0xEE, 0xE2, 0xCE))) c.DrawRect(0, 0, w, h, paper);
        // Soft wallpaper stripes with a row of tiny leaves between them.
        using (var stripe = Fill(new SKColor(0xE6, 0xD6, 0xBC, 90)))
            for (float x = 10; x < w; x += 80) c.DrawRect(x, 0, 26, h, stripe);
        using (var leaf = Fill(new SKColor(0xB7, 0xC9, 0xA0, 90)))
            for (float x = 63; x < w; x += 80)
                for (float y = 30 + (x % 160 < 80 ? 0 : 30); y < h; y += 60)
                {
                    using var shape = Path($"M{x},{y - 9} Q{x + 7},{y} {x},{y + 9} Q{x - 7},{y} {x},{y - 9} Z");
                    c.DrawPath(shape, leaf);
                }
        // A skirting board along the bottom.
        using (var board = Linear(new SKPoint(0, h - 90), new SKPoint(0, h), new SKColor(0xD9, 0xC3, 0xA4), new SKColor(0xC4, 0xA9, 0x86))) c.DrawRect(0, h - 90, w, 90, board);
        using (var line = Fill(new SKColor(0xFF, 0xFF, 0xFF, 90))) c.DrawRect(0, h - 90, w, 5, line);

        // The lamp hanging from above, unlit: its light is a picture of its own (Glow), which goes
        // out with the switch.
        var bulb = new SKPoint(BulbX, BulbY);
        using (var cord = Stroke(new SKColor(0x6E, 0x5A, 0x4A), 4)) c.DrawLine(w / 2, 0, w / 2, 150, cord);
        using (var shade = Linear(new SKPoint(0, 150), new SKPoint(0, 225), new SKColor(0x5E, 0x8C, 0x7A), new SKColor(0x3E, 0x6A, 0x5C)))
        using (var shadeShape = Path($"M{w / 2 - 22},150 L{w / 2 + 22},150 L{w / 2 + 92},225 L{w / 2 - 92},225 Z"))
            c.DrawPath(shadeShape, shade);
        using (var lip = Fill(new SKColor(0x36, 0x5C, 0x50))) c.DrawRoundRect(new SKRect(w / 2 - 94, 221, w / 2 + 94, 229), 4, 4, lip);
        using (var dark = Radial(new SKPoint(bulb.X - 4, bulb.Y - 8), 26, new SKColor(0xE8, 0xE2, 0xD6), new SKColor(0xB4, 0xAA, 0x98))) c.DrawCircle(bulb.X, bulb.Y - 4, 20, dark);

        // Fade the sides into the camera's own colour, so a wide window shows no edge.
        var edge = new SKColor(240, 230, 214);
        using (var left = Linear(new SKPoint(0, 0), new SKPoint(110, 0), edge, edge.WithAlpha(0))) c.DrawRect(0, 0, 110, h, left);
        using (var right = Linear(new SKPoint(w, 0), new SKPoint(w - 110, 0), edge, edge.WithAlpha(0))) c.DrawRect(w - 110, 0, 110, h, right);
    }
}
