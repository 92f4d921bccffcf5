using SkiaSharp;

namespace Vorthane.Art;

/// <summary>
/// Small helpers the toys' painters share: antialiased fills and strokes, gradients and soft
/// shadows, so that each painter reads as a list of shapes.
/// </summary>
public static class Paint
{
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    public static SKPaint Stroke(SKColor color, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = color,
        StrokeWidth = width,
        StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A fill that runs from one colour to another between two points.</summary>
    public static SKPaint Linear(SKPoint from, SKPoint to, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(from, to, colors, SKShaderTileMode.Clamp),
    };

    /// <summary>A fill that fades from the centre outward.</summary>
    public static SKPaint Radial(SKPoint centre, float radius, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, colors, SKShaderTileMode.Clamp),
    };

    /// <summary>A soft shadow under a shape: the same shape, darker and blurred.</summary>
    public static SKPaint Shadow(byte alpha, float blur) => new()
    {
        IsAntialias = true,
        Color = new SKColor(0, 0, 0, alpha),
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur),
    };

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Darker(SKColor c, float f) => new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);

    /// <summary>A path from SVG path data, for shapes easier to write than to build.</summary>
    public static SKPath Path(string svg) => SKPath.ParseSvgPathData(svg) ?? throw new ArgumentException($"bad path: {svg}", nameof(svg));

    /// <summary>A five-pointed star, point up, its tips on <paramref name="outer"/> and its notches on <paramref name="inner"/>.</summary>
    public static void Star(SKCanvas c, SKPaint paint, float cx, float cy, float outer, float inner)
    {
        using var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            double a = -Math.PI / 2 + i * Math.PI / 5;
            var p = new SKPoint(cx + (float)(r * Math.Cos(a)), cy + (float)(r * Math.Sin(a)));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        c.DrawPath(path, paint);
    }

    /// <summary>A ball lit from the upper left: a radial fade from <paramref name="light"/> to <paramref name="dark"/>.</summary>
    public static void Ball(SKCanvas c, float x, float y, float r, SKColor light, SKColor dark)
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.35f, y - r * 0.35f), r * 1.3f, [light, dark], SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, r, p);
    }
}
