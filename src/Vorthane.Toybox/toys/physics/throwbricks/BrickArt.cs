using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.ThrowBricks;

/// <summary>The faces of the bricks, and the walled box they are thrown about in.</summary>
internal static class BrickArt
{
    /// <summary>Clay colours, the way kilns fire them: mostly reds, one pale stock brick, one blue-grey engineering brick.</summary>
    public enum Clay { Red, DeepRed, Terracotta, Stock, Engineering }

    private static readonly Dictionary<(int W, int H), Sprite> boxes = [];

    private static SKColor BaseColour(Clay clay) => clay switch
    {
        Clay.Red => new SKColor(0xB4, 0x48, 0x32),
        Clay.DeepRed => new SKColor(0x8F, 0x35, 0x28),
        Clay.Terracotta => new SKColor(0xC8, 0x6B, 0x3C),
        Clay.Stock => new SKColor(0xD8, 0xB7, 0x7A),
        _ => new SKColor(0x6E, 0x72, 0x7A),
    };

    /// <summary>A brick face of <paramref name="width"/> × <paramref name="height"/> world units; <paramref name="seed"/> varies its speckles.</summary>
    public static Sprite Brick(string name, float width, float height, Clay clay, int seed)
    {
        float w = width * Sprite.DefaultPixelsPerUnit, h = height * Sprite.DefaultPixelsPerUnit;
        var colour = BaseColour(clay);
        return SpriteArt.Sprite(name, w, h, canvas => PaintBrick(canvas, w, h, colour, seed));
    }

    private static void PaintBrick(SKCanvas canvas, float w, float h, SKColor colour, int seed)
    {
        var random = new Random(seed);
        float radius = h * 0.1f;
        var face = new SKRoundRect(new SKRect(0, 0, w, h), radius);

        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [Shade(colour, 0.14f), colour, Shade(colour, -0.2f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(face, fill);
        }

        canvas.Save();
        canvas.ClipRoundRect(face, antialias: true);

        // Fire flashes: the darker clouds a kiln leaves where bricks stood close together.
        using (var flash = new SKPaint { IsAntialias = true })
        {
            for (int i = 0; i < 3; i++)
            {
                var c = new SKPoint(Next(random, 0, w), Next(random, 0, h));
                float r = Next(random, h * 0.6f, h * 1.4f);
                flash.Shader = SKShader.CreateRadialGradient(c, r,
                    [Shade(colour, -0.35f).WithAlpha(70), Shade(colour, -0.35f).WithAlpha(0)], SKShaderTileMode.Clamp);
                canvas.DrawCircle(c, r, flash);
            }
        }

        // Sand and grit pressed into the face.
        using (var grit = new SKPaint { IsAntialias = true })
        {
            int count = (int)(w * h / 14f);
            var dark = Shade(colour, -0.45f);
            var light = Shade(colour, 0.35f);
            for (int i = 0; i < count; i++)
            {
                bool isDark = random.NextDouble() < 0.6;
                grit.Color = (isDark ? dark : light).WithAlpha((byte)random.Next(isDark ? 50 : 35, isDark ? 120 : 90));
                canvas.DrawCircle(Next(random, 0, w), Next(random, 0, h), Next(random, 0.35f, 1.2f), grit);
            }
        }

        // A couple of shallow pits where air was trapped in the clay.
        using (var pit = new SKPaint { IsAntialias = true, Color = Shade(colour, -0.5f).WithAlpha(110) })
        {
            for (int i = 0; i < 2 + random.Next(3); i++)
                canvas.DrawOval(Next(random, 4, w - 4), Next(random, 4, h - 4), Next(random, 0.9f, 1.8f), Next(random, 0.7f, 1.3f), pit);
        }
        canvas.Restore();

        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        // Arrises: a lit top edge and a shaded bottom edge give the face its thickness.
        edge.StrokeWidth = 1.4f;
        edge.Color = Shade(colour, 0.4f).WithAlpha(150);
        canvas.DrawLine(radius, 1.2f, w - radius, 1.2f, edge);
        edge.Color = Shade(colour, -0.5f).WithAlpha(130);
        canvas.DrawLine(radius, h - 1.2f, w - radius, h - 1.2f, edge);
        edge.StrokeWidth = 1f;
        edge.Color = Shade(colour, -0.6f).WithAlpha(200);
        canvas.DrawRoundRect(new SKRoundRect(new SKRect(0.5f, 0.5f, w - 0.5f, h - 0.5f), radius), edge);
    }

    /// <summary>
    /// The backdrop of the whole box: the back wall and the frame whose inner edge is where the wall
    /// colliders start. Painted once per screen shape.
    /// </summary>
    public static Sprite Box(float width, float height, float frame, float cornerRadius)
    {
        var key = ((int)MathF.Round(width * 100), (int)MathF.Round(height * 100));
        if (boxes.TryGetValue(key, out var cached)) return cached;
        float ppu = Sprite.DefaultPixelsPerUnit;
        float w = width * ppu, h = height * ppu, t = frame * ppu, r = cornerRadius * ppu;
        var sprite = SpriteArt.Sprite("ThrowBricks/Box", w, h, canvas => PaintBox(canvas, w, h, t, r));
        boxes[key] = sprite;
        return sprite;
    }

    private static readonly SKColor BackTop = new(0x3A, 0x4B, 0x5C);
    private static readonly SKColor BackBottom = new(0x24, 0x31, 0x3D);
    private static readonly SKColor FrameColour = new(0xD9, 0xD2, 0xC3);

    private static void PaintBox(SKCanvas canvas, float w, float h, float t, float r)
    {
        var inner = new SKRoundRect(new SKRect(t, t, w - t, h - t), r);
        using var paint = new SKPaint { IsAntialias = true };

        // The frame: pale painted wood all round; the back wall is painted over it.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h),
            [Shade(FrameColour, 0.08f), Shade(FrameColour, -0.08f)], SKShaderTileMode.Clamp);
        canvas.DrawRect(new SKRect(0, 0, w, h), paint);

        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [BackTop, BackBottom], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(inner, paint);

        canvas.Save();
        canvas.ClipRoundRect(inner, antialias: true);
        // A soft darkening toward the corners keeps the eye on the bricks.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, h * 0.55f), MathF.Max(w, h) * 0.75f,
            [SKColors.Transparent, new SKColor(0, 0, 0, 70)], [0.45f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawRect(inner.Rect, paint);
        paint.Shader = null;

        // The frame's shadow falls a little way onto the back wall, deeper under the top edge.
        using (var shadow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = new SKColor(0, 0, 0, 110) })
        {
            shadow.StrokeWidth = t * 0.9f;
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, t * 0.35f);
            canvas.Translate(0, t * 0.15f);
            canvas.DrawRoundRect(inner, shadow);
        }
        canvas.Restore();

        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };
        line.Color = Shade(FrameColour, -0.45f);
        canvas.DrawRoundRect(inner, line);
        line.Color = Shade(FrameColour, 0.5f).WithAlpha(200);
        line.StrokeWidth = 1f;
        var lip = inner.Rect;
        lip.Inflate(2f, 2f);
        canvas.DrawRoundRect(new SKRoundRect(lip, r + 2f), line);
    }

    /// <summary>A cast-concrete shelf, the plain obstacles in the box.</summary>
    public static Sprite Slab(string name, float width, float height, int seed)
    {
        float w = width * Sprite.DefaultPixelsPerUnit, h = height * Sprite.DefaultPixelsPerUnit;
        return SpriteArt.Sprite(name, w, h, canvas => PaintConcrete(canvas, w, h, seed, round: false));
    }

    /// <summary>A round concrete post.</summary>
    public static Sprite Post(string name, float radius, int seed)
    {
        float d = radius * 2 * Sprite.DefaultPixelsPerUnit;
        return SpriteArt.Sprite(name, d, d, canvas => PaintConcrete(canvas, d, d, seed, round: true));
    }

    private static readonly SKColor Concrete = new(0xA7, 0xAC, 0xAF);

    private static void PaintConcrete(SKCanvas canvas, float w, float h, int seed, bool round)
    {
        var random = new Random(seed);
        using var path = new SKPath();
        if (round) path.AddOval(new SKRect(0, 0, w, h));
        else path.AddRoundRect(new SKRect(0, 0, w, h), h * 0.12f, h * 0.12f);

        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = round
            ? SKShader.CreateRadialGradient(new SKPoint(w * 0.38f, h * 0.35f), w * 0.7f, [Shade(Concrete, 0.2f), Shade(Concrete, -0.25f)], SKShaderTileMode.Clamp)
            : SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [Shade(Concrete, 0.16f), Shade(Concrete, -0.22f)], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, paint);
        paint.Shader = null;

        canvas.Save();
        canvas.ClipPath(path, antialias: true);
        int count = (int)(w * h / 20f);
        for (int i = 0; i < count; i++)
        {
            bool isDark = random.NextDouble() < 0.55;
            paint.Color = (isDark ? Shade(Concrete, -0.5f) : Shade(Concrete, 0.45f)).WithAlpha((byte)random.Next(30, 90));
            canvas.DrawCircle(Next(random, 0, w), Next(random, 0, h), Next(random, 0.3f, 1f), paint);
        }
        canvas.Restore();

        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1f, Color = Shade(Concrete, -0.6f).WithAlpha(200) };
        canvas.DrawPath(path, edge);
        if (!round)
        {
            edge.Color = Shade(Concrete, 0.5f).WithAlpha(160);
            edge.StrokeWidth = 1.3f;
            canvas.DrawLine(h * 0.12f, 1.3f, w - h * 0.12f, 1.3f, edge);
        }
    }

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>Lighter toward white for a positive amount, darker toward black for a negative one.</summary>
    private static SKColor Shade(SKColor c, float amount)
    {
        static byte Mix(byte v, float target, float t) => (byte)Math.Clamp(MathF.Round(v + (target - v) * t), 0, 255);
        return amount >= 0
            ? new SKColor(Mix(c.Red, 255, amount), Mix(c.Green, 255, amount), Mix(c.Blue, 255, amount), c.Alpha)
            : new SKColor(Mix(c.Red, 0, -amount), Mix(c.Green, 0, -amount), Mix(c.Blue, 0, -amount), c.Alpha);
    }
}
