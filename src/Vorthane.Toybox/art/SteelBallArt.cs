/*
 * Draws a steel ball in a square of side `diameter` from the canvas origin by layering shadow,
 * body, band and glint, each size a share of the radius so the picture scales whole.
 */
using SkiaSharp;

namespace Vorthane.Art;

/// <summary>A polished steel ball: a dark rim, a cool body and a bright window reflection.</summary>
public static class SteelBallArt
{
    public static void Paint(SKCanvas canvas, float diameter)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        float r = diameter / 2;
        var centre = new SKPoint(r, r);
        // Drawn first, so the body covers all but a thin crescent at the lower right.
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 70) };
        canvas.DrawCircle(r + r * 0.05f, r + r * 0.08f, r * 0.94f, shadow);

        using var body = new SKPaint { IsAntialias = true };
        // The far rim lies about 1.41r from this off-centre highlight, beyond the 1.25r gradient,
        // so Clamp holds the darkest colour there.
        body.Shader = SKShader.CreateRadialGradient(new SKPoint(r * 0.72f, r * 0.62f), r * 1.25f,
            [new SKColor(0xF4, 0xF7, 0xFA), new SKColor(0xA9, 0xB3, 0xBE), new SKColor(0x59, 0x63, 0x6E), new SKColor(0x2C, 0x31, 0x38)],
            [0f, 0.35f, 0.75f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawCircle(centre, r * 0.94f, body);

        using var band = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.08f, Color = new SKColor(255, 255, 255, 40) };
        // Angles run clockwise from the right, so 200 to 310 degrees arcs over the top.
        canvas.DrawArc(new SKRect(r * 0.2f, r * 0.2f, r * 1.8f, r * 1.8f), 200, 110, false, band);

        using var glint = new SKPaint { IsAntialias = true };
        // Fade and circle share a radius, so alpha reaches 0 exactly at the edge and no outline
        // shows.
        glint.Shader = SKShader.CreateRadialGradient(new SKPoint(r * 0.66f, r * 0.58f), r * 0.3f,
            [new SKColor(255, 255, 255, 240), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp);
        canvas.DrawCircle(r * 0.66f, r * 0.58f, r * 0.3f, glint);
    }
}
