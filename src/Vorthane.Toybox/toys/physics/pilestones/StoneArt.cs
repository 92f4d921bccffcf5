using System.Numerics;
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.PileStones;

/// <summary>
/// River stones: each an irregular rounded outline, the same points shaping the picture and the
/// collider (the collider takes their convex hull: see <see cref="Hull"/>), painted with a soft
/// light from the top left and a few speckles.
/// </summary>
internal static class StoneArt
{
    private readonly record struct Kind(float Width, float Height, SKColor Light, SKColor Dark, float Wobble, int Seed);

    private static readonly Kind[] Kinds =
    [
        new(1.5f, 0.78f, new SKColor(0xB9, 0xB4, 0xAA), new SKColor(0x7C, 0x76, 0x6C), 0.05f, 3),
        new(1.1f, 0.92f, new SKColor(0x9F, 0xA8, 0xAE), new SKColor(0x5F, 0x69, 0x70), 0.06f, 7),
        new(1.8f, 0.62f, new SKColor(0xC9, 0xB9, 0x9E), new SKColor(0x8E, 0x7B, 0x5E), 0.04f, 11),
        new(0.9f, 0.72f, new SKColor(0x8F, 0x8A, 0x93), new SKColor(0x55, 0x50, 0x5A), 0.07f, 19),
    ];

    public const int Count = 4;
    private const int Points = 16;

    /// <summary>The stone's outline in world units around its centre.</summary>
    public static Vector2[] Outline(int kind)
    {
        var k = Kinds[kind];
        var random = new Random(k.Seed);
        var points = new Vector2[Points];
        for (int i = 0; i < Points; i++)
        {
            float t = i * MathF.Tau / Points;
            float wobble = 1f + (float)(random.NextDouble() * 2 - 1) * k.Wobble;
            // A superellipse: rounder than a box, flatter than an ellipse, as stones worn by water are.
            float c = MathF.Cos(t), s = MathF.Sin(t);
            float x = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 0.8f) * k.Width / 2 * wobble;
            float y = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 0.8f) * k.Height / 2 * wobble;
            points[i] = new Vector2(x, y);
        }
        return points;
    }

    public static Sprite Sprite(int kind)
    {
        var k = Kinds[kind];
        var outline = Outline(kind);
        float w = k.Width * 1.12f * 100, h = k.Height * 1.12f * 100;
        return new Sprite($"stone-{kind}", w, h, new SpriteArt(canvas => Paint(canvas, k, outline, w, h))) { Outline = Hull(outline) };
    }

    /// <summary>
    /// The outline without the corners its wobble pushed in, which leaves it convex: a convex
    /// outline is one piece to the physics, where the general partition of one dented corner made
    /// four, and every pair of pieces of two touching stones is a contact solved each step (a
    /// stirred pile cost about twice as much). Of the four stones only one has such a corner, 0.008
    /// units in (under a pixel at 540 × 960), where its drawn edge, a curve through the middles of
    /// the outline's sides, lies 0.006 units inside the hull; elsewhere the outline's own corners
    /// stand up to 0.026 units proud of the drawn edge.
    /// </summary>
    internal static Vector2[] Hull(Vector2[] outline)
    {
        var hull = new List<Vector2>(outline);
        // The outline winds once round its middle, so taking away the corners that turn inward,
        // until none does, leaves the hull in the outline's own order.
        bool ccw = Area(hull) > 0;
        for (int i = 0; hull.Count > 3 && i < hull.Count;)
        {
            var a = hull[(i + hull.Count - 1) % hull.Count];
            var b = hull[i];
            var c = hull[(i + 1) % hull.Count];
            float turn = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (ccw ? turn <= 0 : turn >= 0)
            {
                hull.RemoveAt(i);
                i = Math.Max(0, i - 1);
            }
            else i++;
        }
        return [.. hull];
    }

    private static float Area(List<Vector2> points)
    {
        float twice = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Count];
            twice += p.X * q.Y - q.X * p.Y;
        }
        return twice / 2;
    }

    private static void Paint(SKCanvas canvas, Kind k, Vector2[] outline, float w, float h)
    {
        // World (y up, centre origin) to sprite pixels (y down, top-left origin).
        SKPoint P(Vector2 v) => new(w / 2 + v.X * 100, h / 2 - v.Y * 100);
        using var path = new SKPath();
        // Through the midpoints, with the outline's corners as control points: a smooth pebble.
        var first = (P(outline[^1]) + P(outline[0])).Scaled(0.5f);
        path.MoveTo(first);
        for (int i = 0; i < outline.Length; i++)
        {
            var corner = P(outline[i]);
            var next = (corner + P(outline[(i + 1) % outline.Length])).Scaled(0.5f);
            path.QuadTo(corner, next);
        }
        path.Close();

        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 55), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
        canvas.Save();
        canvas.Translate(2, 3);
        canvas.DrawPath(path, shadow);
        canvas.Restore();

        using var body = new SKPaint { IsAntialias = true };
        body.Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.35f, h * 0.3f), MathF.Max(w, h) * 0.8f, [k.Light, k.Dark], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, body);

        canvas.Save();
        canvas.ClipPath(path, antialias: true);
        var random = new Random(k.Seed * 31);
        using var speck = new SKPaint { IsAntialias = true };
        for (int i = 0; i < 26; i++)
        {
            speck.Color = (random.Next(2) == 0 ? SKColors.White : SKColors.Black).WithAlpha((byte)random.Next(20, 55));
            canvas.DrawCircle((float)random.NextDouble() * w, (float)random.NextDouble() * h, 1 + (float)random.NextDouble() * 2.2f, speck);
        }
        using var sheen = new SKPaint { IsAntialias = true };
        sheen.Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.32f, h * 0.26f), MathF.Min(w, h) * 0.45f,
            [new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, w, h, sheen);
        canvas.Restore();
    }

    private static SKPoint Scaled(this SKPoint p, float f) => new(p.X * f, p.Y * f);

    /// <summary>A strip of pale sand with a darker wet edge, for the ground the pile stands on.</summary>
    public static Sprite Ground(float widthUnits, float heightUnits) =>
        SpriteArt.Sprite("stone-ground", widthUnits * 100, heightUnits * 100, canvas =>
        {
            float w = widthUnits * 100, h = heightUnits * 100;
            using var sand = new SKPaint { IsAntialias = true };
            sand.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [new SKColor(0xE8, 0xD9, 0xB8), new SKColor(0xCF, 0xBB, 0x92)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, w, h, sand);
            using var edge = new SKPaint { IsAntialias = true, Color = new SKColor(0xB8, 0xA2, 0x78) };
            canvas.DrawRect(0, 0, w, 6, edge);
            var random = new Random(5);
            using var grain = new SKPaint { IsAntialias = true };
            for (int i = 0; i < 160; i++)
            {
                grain.Color = new SKColor(0x9C, 0x86, 0x5E, (byte)random.Next(30, 80));
                canvas.DrawCircle((float)random.NextDouble() * w, 8 + (float)random.NextDouble() * (h - 8), 1.2f, grain);
            }
        });
}
