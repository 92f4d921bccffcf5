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

    /// <summary>
    /// A brick face of <paramref name="width"/> × <paramref name="height"/> world units. The seed
    /// gives each brick its own firing: a slightly different shade, its own grit, chips and flashes.
    /// </summary>
    public static Sprite Brick(string name, float width, float height, Clay clay, int seed)
    {
        float w = width * Sprite.DefaultPixelsPerUnit, h = height * Sprite.DefaultPixelsPerUnit;
        var random = new Random(seed);
        var colour = Shade(BaseColour(clay), Next(random, -0.08f, 0.06f));
        return SpriteArt.Sprite(name, w, h, canvas => PaintBrick(canvas, w, h, colour, seed));
    }

    private static void PaintBrick(SKCanvas canvas, float w, float h, SKColor colour, int seed)
    {
        var random = new Random(seed * 7919 + 13);
        using var face = ChippedOutline(w, h, random);

        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [Shade(colour, 0.12f), colour, Shade(colour, -0.16f)], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawPath(face, fill);
        }

        canvas.Save();
        canvas.ClipPath(face, antialias: true);

        // Fire flashes: the darker clouds a kiln leaves where bricks stood close together.
        using (var flash = new SKPaint { IsAntialias = true })
        {
            for (int i = 0; i < 3; i++)
            {
                var c = new SKPoint(Next(random, 0, w), Next(random, 0, h));
                float r = Next(random, h * 0.7f, h * 1.6f);
                var tone = Shade(colour, i == 0 ? 0.12f : -0.3f);
                flash.Shader = SKShader.CreateRadialGradient(c, r, [tone.WithAlpha(60), tone.WithAlpha(0)], SKShaderTileMode.Clamp);
                canvas.DrawCircle(c, r, flash);
            }
        }

        // Wire-cut striations: the faint lines the cutting wire drags along the face.
        using (var streak = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke })
        {
            int lines = 5 + random.Next(4);
            for (int i = 0; i < lines; i++)
            {
                float y = Next(random, h * 0.12f, h * 0.9f);
                float x0 = Next(random, -4, w * 0.4f), x1 = Next(random, w * 0.6f, w + 4);
                streak.StrokeWidth = Next(random, 0.4f, 0.9f);
                streak.Color = (random.NextDouble() < 0.5 ? Shade(colour, -0.35f) : Shade(colour, 0.3f)).WithAlpha((byte)random.Next(25, 55));
                using var path = new SKPath();
                path.MoveTo(x0, y);
                path.CubicTo(x0 + (x1 - x0) / 3, y + Next(random, -0.8f, 0.8f), x0 + 2 * (x1 - x0) / 3, y + Next(random, -0.8f, 0.8f), x1, y + Next(random, -0.5f, 0.5f));
                canvas.DrawPath(path, streak);
            }
        }

        // Sand and grit pressed into the face.
        using (var grit = new SKPaint { IsAntialias = true })
        {
            int count = (int)(w * h / 12f);
            var dark = Shade(colour, -0.45f);
            var light = Shade(colour, 0.35f);
            for (int i = 0; i < count; i++)
            {
                bool isDark = random.NextDouble() < 0.6;
                grit.Color = (isDark ? dark : light).WithAlpha((byte)random.Next(isDark ? 45 : 30, isDark ? 115 : 85));
                canvas.DrawCircle(Next(random, 0, w), Next(random, 0, h), Next(random, 0.3f, 1.1f), grit);
            }
        }

        // A few shallow pits where air was trapped in the clay, each with a lit lower lip.
        using (var pit = new SKPaint { IsAntialias = true })
        {
            for (int i = 0; i < 2 + random.Next(4); i++)
            {
                float x = Next(random, 4, w - 4), y = Next(random, 4, h - 4), rx = Next(random, 0.9f, 2f), ry = Next(random, 0.6f, 1.3f);
                pit.Color = Shade(colour, 0.3f).WithAlpha(90);
                canvas.DrawOval(x, y + 0.5f, rx, ry, pit);
                pit.Color = Shade(colour, -0.55f).WithAlpha(140);
                canvas.DrawOval(x, y, rx, ry, pit);
            }
        }

        // The arrises: worn a little darker all round, so a brick reads as a block, not a tile.
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f })
        {
            rim.Color = Shade(colour, -0.4f).WithAlpha(70);
            rim.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.4f);
            canvas.DrawPath(face, rim);
        }
        canvas.Restore();

        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        // A lit top edge and a shaded bottom edge give the face its thickness.
        edge.StrokeWidth = 1.2f;
        edge.Color = Shade(colour, 0.45f).WithAlpha(140);
        canvas.DrawLine(3, 1.3f, w - 3, 1.3f, edge);
        edge.Color = Shade(colour, -0.5f).WithAlpha(120);
        canvas.DrawLine(3, h - 1.3f, w - 3, h - 1.3f, edge);
        edge.StrokeWidth = 1f;
        edge.Color = Shade(colour, -0.62f).WithAlpha(210);
        canvas.DrawPath(face, edge);
    }

    /// <summary>The brick's outline: square corners knocked off by handling, and a nick or two along the edges.</summary>
    private static SKPath ChippedOutline(float w, float h, Random random)
    {
        float Chip() => Next(random, 0.8f, 3.2f);
        var path = new SKPath();
        float tl = Chip(), tr = Chip(), br = Chip(), bl = Chip();
        path.MoveTo(tl, 0.5f);
        Nick(path, random, new SKPoint(tl, 0.5f), new SKPoint(w - tr, 0.5f), new SKPoint(0, 1));
        path.LineTo(w - tr, 0.5f);
        path.QuadTo(w - 0.5f, 0.5f, w - 0.5f, tr);
        path.LineTo(w - 0.5f, h - br);
        path.QuadTo(w - 0.5f, h - 0.5f, w - br, h - 0.5f);
        Nick(path, random, new SKPoint(w - br, h - 0.5f), new SKPoint(bl, h - 0.5f), new SKPoint(0, -1));
        path.LineTo(bl, h - 0.5f);
        path.QuadTo(0.5f, h - 0.5f, 0.5f, h - bl);
        path.LineTo(0.5f, tl);
        path.QuadTo(0.5f, 0.5f, tl, 0.5f);
        path.Close();
        return path;
    }

    /// <summary>Sometimes a small shallow nick in the edge from <paramref name="a"/> to <paramref name="b"/>, bitten inward.</summary>
    private static void Nick(SKPath path, Random random, SKPoint a, SKPoint b, SKPoint inward)
    {
        if (random.NextDouble() < 0.45) return;
        float t = Next(random, 0.15f, 0.85f), half = Next(random, 1.5f, 3.5f) / MathF.Abs(b.X - a.X), depth = Next(random, 0.6f, 1.4f);
        var start = a + new SKPoint((b.X - a.X) * (t - half), 0);
        var mid = a + new SKPoint((b.X - a.X) * t, 0) + new SKPoint(inward.X * depth, inward.Y * depth);
        var end = a + new SKPoint((b.X - a.X) * (t + half), 0);
        path.LineTo(start);
        path.QuadTo(mid, end);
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
