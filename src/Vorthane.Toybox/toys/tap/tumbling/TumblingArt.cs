/*
 * Paints the memory board's sprites with Skia; TumblingScene registers the three public sprite
 * methods as resource loaders. Each hands SpriteArt.Sprite a name, a size and a paint method. A
 * face is built as card body, tinted frame, then the picture its number selects, while the back
 * shares the same body. Painting runs back to front, so the order of the draws is what hides joins
 * such as a stem under its petals. The pictures use fixed coordinates for a 120-pixel card:
 * changing the card size moves the body and frame but not the drawings inside them.
 */
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Tap.Tumbling;

/// <summary>
/// The memory cards' pictures: nine friendly faces-up (a sun, a flower, a fish, an apple, a cat,
/// a tree, a night moon, a rainbow, a penguin), each in its own colour so a pair is found at a
/// glance; the card's back; and a calm background behind the board.
/// All painted in sprite pixels, 120 to a card.
/// </summary>
internal static class TumblingArt
{
    /// <summary>
    /// Taken from the scene because the card's collider is sized from the same number; picture and
    /// clickable area stay equal.
    /// </summary>
    public const float Card = TumblingScene.CardPixels;
    public const float BackgroundWidth = 1200f;
    public const float BackgroundHeight = 1000f;

    private static readonly SKColor Ink = new(0x4A, 0x3B, 0x36);
    private static readonly SKColor Cheek = new(0xFF, 0x8F, 0x8F, 0x90);

    /// <summary>
    /// The position here is the picture number that the cards carry and compare. Tints follows the
    /// same order, so inserting or moving an entry means doing the same there, or a picture gets
    /// another's frame colour.
    /// </summary>
    private static readonly Action<SKCanvas>[] Pictures = [Sun, Flower, Fish, Apple, Cat, Tree, Moon, Rainbow, Penguin];

    /// <summary>The frame colour of each face, a light tint of its picture's own colour.</summary>
    private static readonly SKColor[] Tints =
    [
        new(0xFF, 0xD8, 0x7A), new(0xF9, 0xB4, 0xCF), new(0x9F, 0xD0, 0xF2), new(0xF4, 0xA0, 0x96), new(0xF7, 0xC4, 0x92),
        new(0xA9, 0xDC, 0x9A), new(0xB9, 0xB2, 0xE8), new(0xC8, 0xE6, 0xF0), new(0xC4, 0xCC, 0xD8),
    ];

    /// <summary>
    /// TumblingScene registers faces by its own constant, Pictures, so a painter added here has no
    /// resource path until that constant grows too.
    /// </summary>
    public static int PictureCount => Pictures.Length;

    /// <summary>
    /// The number is expected to be zero or more. Past the end the painting wraps while the sprite
    /// name does not: with nine pictures, 9 paints the sun again under the name "tumbling-9". A
    /// negative number would fail on the array lookup when painted.
    /// </summary>
    public static Sprite Face(int picture) =>
        SpriteArt.Sprite($"tumbling-{picture}", Card, Card, canvas => PaintFace(canvas, picture));

    public static Sprite Back() => SpriteArt.Sprite("tumbling-back", Card, Card, PaintBack);

    public static Sprite Background() => SpriteArt.Sprite("tumbling-background", BackgroundWidth, BackgroundHeight, PaintBackground);

    private static void PaintFace(SKCanvas c, int picture)
    {
        var tint = Tints[picture % Tints.Length];
        CardShape(c, Linear(new SKPoint(0, 0), new SKPoint(0, Card), new SKColor(0xFF, 0xFE, 0xF9), new SKColor(0xFB, 0xF4, 0xE8)));
        // The 4-pixel line is centred on its rectangle, so it covers 7 to 11 pixels in from the
        // card's edge. Pictures are not clipped, so each must keep within that frame by its own
        // coordinates.
        using (var frame = Stroke(tint, 4f)) c.DrawRoundRect(new SKRect(9, 9, Card - 9, Card - 9), 11, 11, frame);
        // Save and Restore keep any transform or clip a picture might set from outliving it on the
        // canvas.
        c.Save();
        Pictures[picture % Pictures.Length](c);
        c.Restore();
    }

    /// <summary>The card's rounded body with a soft shadow, filled with the given paint.</summary>
    private static void CardShape(SKCanvas c, SKPaint fill)
    {
        // The body runs from (4, 3) to (116, 114), so its middle is (60, 58.5), a little above the
        // sprite's own. The space left below and to the right is where the shadow shows.
        var body = new SKRect(4, 3, Card - 4, Card - 6);
        using (var shadow = Shadow(70, 2.5f)) c.DrawRoundRect(new SKRect(5, 6, Card - 3, Card - 2), 14, 14, shadow);
        c.DrawRoundRect(body, 14, 14, fill);
        // This method takes ownership of the paint: callers pass a freshly made one and must not
        // use or dispose it afterwards.
        fill.Dispose();
    }

    private static void PaintBack(SKCanvas c)
    {
        CardShape(c, Linear(new SKPoint(0, 0), new SKPoint(Card, Card), new SKColor(0x6F, 0xC3, 0xB2), new SKColor(0x3F, 0x94, 0x8F)));
        // Eight pixels inside the body on each side, so it shares the body's middle. It serves
        // both as the lattice's clip and as the white line's path.
        var inner = new SKRect(12, 11, Card - 12, Card - 14);
        c.Save();
        c.ClipRoundRect(new SKRoundRect(inner, 9), antialias: true);
        // A lattice of little diamonds, lighter than the card.
        using (var diamond = Fill(new SKColor(255, 255, 255, 34)))
        {
            // Rows are 16 apart, and odd ones shift by 8 to interlock. The cast truncates toward
            // zero, so the rows at y = 3 and y = 19 both count as row 0; the first ends at y = 7,
            // above the clip's top of 11, so the visible rows alternate from 19 on. Starting 8
            // outside the clip lets cut diamonds fill the edges.
            for (float y = inner.Top - 8; y < inner.Bottom + 8; y += 16)
                for (float x = inner.Left - 8 + ((int)((y - inner.Top) / 16) % 2) * 8; x < inner.Right + 8; x += 16)
                {
                    using var d = Path($"M{x},{y - 4} L{x + 4},{y} L{x},{y + 4} L{x - 4},{y} Z");
                    c.DrawPath(d, diamond);
                }
        }
        // The clip has to go before the border is drawn, or the outer half of its stroke would be
        // cut off.
        c.Restore();
        using (var line = Stroke(new SKColor(255, 255, 255, 200), 2.5f)) c.DrawRoundRect(inner, 9, 9, line);
        // The emblem: a sparkle in a soft disc.
        var centre = new SKPoint(Card / 2, Card / 2 - 1.5f);
        using (var disc = Fill(new SKColor(255, 255, 255, 60))) c.DrawCircle(centre, 24, disc);
        using (var sparkle = Path(Sparkle(centre.X, centre.Y, 17, 5)))
        using (var white = Fill(new SKColor(255, 255, 255, 235)))
            c.DrawPath(sparkle, white);
        // The small sparkle's centre is about 21 pixels from the disc's, so its top and right tips
        // reach past the disc's radius of 24.
        using (var small = Path(Sparkle(centre.X + 15, centre.Y - 15, 6, 2)))
        using (var white = Fill(new SKColor(255, 255, 255, 200)))
            c.DrawPath(small, white);
    }

    /// <summary>
    /// Builds a four-pointed star as SVG path data: tips at distance r, joined clockwise from the
    /// top by curves pulled toward the centre. A smaller w gives a thinner star. With r = 17 and w
    /// = 5 the control points lie 1.75 off the centre on each axis, and each side's midpoint comes
    /// out 5.125 off.
    /// </summary>
    private static string Sparkle(float x, float y, float r, float w) =>
        $"M{x},{y - r} Q{x + w * 0.35f},{y - w * 0.35f} {x + r},{y} Q{x + w * 0.35f},{y + w * 0.35f} {x},{y + r} " +
        $"Q{x - w * 0.35f},{y + w * 0.35f} {x - r},{y} Q{x - w * 0.35f},{y - w * 0.35f} {x},{y - r} Z";

    private static void PaintBackground(SKCanvas c)
    {
        const float w = BackgroundWidth, h = BackgroundHeight;
        var top = new SKColor(0xDD, 0xEE, 0xE8);
        var bottom = new SKColor(0xF1, 0xF1, 0xE6);
        // The middle colour equals TumblingScene.Background, as does the edge colour below; change
        // all three together, or the join with the camera's colour will show.
        using (var sky = Linear(new SKPoint(0, 0), new SKPoint(0, h), top, new SKColor(232, 240, 236), bottom)) c.DrawRect(0, 0, w, h, sky);
        // Large soft circles, barely there, like light through leaves.
        (float X, float Y, float R, SKColor C)[] glows =
        [
            (180, 160, 260, new SKColor(0xFF, 0xFF, 0xFF, 110)), (1000, 300, 300, new SKColor(0xC9, 0xE8, 0xDC, 120)),
            (300, 820, 280, new SKColor(0xF6, 0xE9, 0xD2, 120)), (880, 860, 240, new SKColor(0xFF, 0xFF, 0xFF, 90)),
            (620, 480, 360, new SKColor(0xFF, 0xFF, 0xFF, 60)),
        ];
        // The outer colour is the same tint at zero alpha, so a glow thins out without shifting
        // hue. Circles reaching past the sprite are simply cut: the first spans x from -80 to 440.
        foreach (var (x, y, r, col) in glows)
            using (var glow = Radial(new SKPoint(x, y), r, col, col.WithAlpha(0))) c.DrawCircle(x, y, r, glow);
        using (var dot = Fill(new SKColor(0x7F, 0xA8, 0x98, 26)))
            for (float y = 25; y < h; y += 50)
                for (float x = 25 + ((int)(y / 50) % 2) * 25; x < w; x += 50)
                    c.DrawCircle(x, y, 2.2f, dot);
        // Fade the sides into the camera's own colour, so a wide window shows no edge.
        var edge = new SKColor(232, 240, 236);
        // These strips come last so that they cover the glows and dots as well as the sky. Each is
        // opaque at the outer edge and gone 140 pixels in.
        using (var left = Linear(new SKPoint(0, 0), new SKPoint(140, 0), edge, edge.WithAlpha(0))) c.DrawRect(0, 0, 140, h, left);
        using (var right = Linear(new SKPoint(w, 0), new SKPoint(w - 140, 0), edge, edge.WithAlpha(0))) c.DrawRect(w - 140, 0, 140, h, right);
    }

    // ---- the nine pictures, each drawn round the card's centre (60, 58) ----

    private static void Face(SKCanvas c, float x, float y, float spread, float eye = 3.2f)
    {
        // Everything is placed in multiples of spread, but eye and cheek sizes are not scaled by
        // it. For the sun, at (60, 56) with spread 8, the eyes fall at x = 52 and 68, the smile's
        // ends at y = 60.4 and the cheeks at x = 47.6 and 72.4.
        using var ink = Fill(Ink);
        c.DrawCircle(x - spread, y, eye, ink);
        c.DrawCircle(x + spread, y, eye, ink);
        using var smile = Stroke(Ink, 2.6f);
        using var mouth = Path($"M{x - spread * 0.6f},{y + spread * 0.55f} Q{x},{y + spread * 1.15f} {x + spread * 0.6f},{y + spread * 0.55f}");
        c.DrawPath(mouth, smile);
        using var cheek = Fill(Cheek);
        c.DrawOval(x - spread * 1.55f, y + spread * 0.55f, 4.2f, 2.8f, cheek);
        c.DrawOval(x + spread * 1.55f, y + spread * 0.55f, 4.2f, 2.8f, cheek);
    }

    private static void Sun(SKCanvas c)
    {
        var o = new SKPoint(60, 58);
        using (var ray = Stroke(new SKColor(0xFF, 0xA9, 0x3A), 6f))
            for (int i = 0; i < 10; i++)
            {
                // Ten rays, 36 degrees apart, run from 30 to 39 pixels out, clear of the disc's
                // radius of 24.
                float a = i * MathF.Tau / 10;
                c.DrawLine(o.X + MathF.Cos(a) * 30, o.Y + MathF.Sin(a) * 30, o.X + MathF.Cos(a) * 39, o.Y + MathF.Sin(a) * 39, ray);
            }
        using (var disc = Radial(new SKPoint(o.X - 6, o.Y - 8), 30, new SKColor(0xFF, 0xE8, 0x6B), new SKColor(0xFF, 0xB9, 0x2E))) c.DrawCircle(o, 24, disc);
        Face(c, o.X, o.Y - 2, 8);
    }

    private static void Flower(SKCanvas c)
    {
        var o = new SKPoint(60, 52);
        // The stem starts at y = 70 and is painted first, because the lowest petal reaches y =
        // 81.5 and hides its top.
        using (var stem = Stroke(new SKColor(0x5F, 0xB0, 0x5A), 5f)) c.DrawLine(60, 70, 60, 100, stem);
        using (var leaf = Fill(new SKColor(0x74, 0xC2, 0x6A)))
        using (var shape = Path("M60,92 C70,80 82,82 86,86 C80,94 68,96 60,92 Z"))
            c.DrawPath(shape, leaf);
        // The gradient is centred on the flower, not on each petal, so one paint shades them all
        // from pale middle to darker rim.
        using (var petal = Radial(o, 34, new SKColor(0xFF, 0xD6, 0xE6), new SKColor(0xF2, 0x7B, 0xAE)))
            for (int i = 0; i < 6; i++)
            {
                // The quarter turn subtracted puts the first petal straight up, at (60, 35).
                // Neighbouring centres are 17 apart with a radius of 12.5, so the petals overlap
                // without gaps.
                float a = i * MathF.Tau / 6 - MathF.PI / 2;
                c.DrawCircle(o.X + MathF.Cos(a) * 17, o.Y + MathF.Sin(a) * 17, 12.5f, petal);
            }
        using (var heart = Radial(new SKPoint(o.X - 3, o.Y - 3), 14, new SKColor(0xFF, 0xEC, 0x8A), new SKColor(0xF8, 0xC0, 0x3C))) c.DrawCircle(o, 11.5f, heart);
        // The cheeks keep their full size here, so this small spread is what holds them just
        // inside the heart's radius of 11.5.
        Face(c, o.X, o.Y - 1, 4.5f, 2f);
    }

    private static void Fish(SKCanvas c)
    {
        using (var bubble = Stroke(new SKColor(0x7E, 0xC4, 0xEE), 2f))
        {
            c.DrawCircle(90, 34, 4, bubble);
            c.DrawCircle(98, 24, 2.5f, bubble);
        }
        // The tail goes under the body, which reaches x = 82 and so covers the tail's root at x =
        // 78.
        using (var tail = Fill(new SKColor(0x3D, 0x8F, 0xD8)))
        using (var tailShape = Path("M78,60 L100,44 C96,56 96,64 100,76 Z"))
            c.DrawPath(tailShape, tail);
        using (var body = Linear(new SKPoint(60, 38), new SKPoint(60, 82), new SKColor(0x84, 0xCB, 0xFF), new SKColor(0x3D, 0x8F, 0xD8)))
            c.DrawOval(52, 60, 30, 21, body);
        using (var belly = Fill(new SKColor(0xD8, 0xF0, 0xFF, 200))) c.DrawOval(50, 68, 18, 8, belly);
        using (var fin = Fill(new SKColor(0x2F, 0x79, 0xBE)))
        using (var finShape = Path("M50,42 C56,32 66,34 70,42 Z"))
            c.DrawPath(finShape, fin);
        using (var stripe = Stroke(new SKColor(255, 255, 255, 150), 3f))
        using (var stripeShape = Path("M66,44 C72,54 72,66 66,76"))
            c.DrawPath(stripeShape, stripe);
        // The fish is seen from the side, so it draws its own single eye and mouth instead of
        // using the shared Face.
        using (var white = Fill(SKColors.White)) c.DrawCircle(36, 55, 6.5f, white);
        using (var ink = Fill(Ink)) c.DrawCircle(37, 55, 3.6f, ink);
        using (var mouth = Stroke(Ink, 2.2f))
        using (var m = Path("M26,66 Q31,70 36,66"))
            c.DrawPath(m, mouth);
    }

    private static void Apple(SKCanvas c)
    {
        using (var stem = Stroke(new SKColor(0x8A, 0x5A, 0x3C), 5f)) c.DrawLine(60, 40, 63, 26, stem);
        using (var leaf = Fill(new SKColor(0x6C, 0xC0, 0x5E)))
        using (var leafShape = Path("M64,32 C70,20 84,20 88,24 C82,34 72,36 64,32 Z"))
            c.DrawPath(leafShape, leaf);
        using (var body = Radial(new SKPoint(50, 52), 44, new SKColor(0xFF, 0x7A, 0x6B), new SKColor(0xD9, 0x34, 0x3A)))
        using (var shape = Path("M60,42 C48,32 26,36 26,60 C26,82 42,96 52,96 C56,96 57,94 60,94 C63,94 64,96 68,96 C78,96 94,82 94,60 C94,36 72,32 60,42 Z"))
            c.DrawPath(shape, body);
        using (var shine = Fill(new SKColor(255, 255, 255, 150))) c.DrawOval(39, 54, 5, 9, shine);
        // Set slightly right of and below the centre, which keeps the eyes clear of the shine on
        // the left.
        Face(c, 62, 64, 9);
    }

    private static void Cat(SKCanvas c)
    {
        var fur = new SKColor(0xF5, 0xA2, 0x52);
        // Both ears are one path, mirrored about x = 60. The head is painted later and covers
        // their inner corners at y = 36.
        using (var ears = Fill(fur))
        using (var earShape = Path("M30,48 L32,20 L54,36 Z M90,48 L88,20 L66,36 Z"))
            c.DrawPath(earShape, ears);
        using (var pink = Fill(new SKColor(0xFF, 0xC9, 0xC2)))
        using (var innerEar = Path("M35,40 L36,27 L47,35 Z M85,40 L84,27 L73,35 Z"))
            c.DrawPath(innerEar, pink);
        using (var head = Radial(new SKPoint(54, 52), 42, new SKColor(0xFF, 0xC5, 0x80), fur)) c.DrawOval(60, 62, 33, 28, head);
        using (var stripe = Stroke(new SKColor(0xD9, 0x7B, 0x2E), 3.5f))
        {
            c.DrawLine(60, 36, 60, 44, stripe);
            c.DrawLine(52, 37, 54, 44, stripe);
            c.DrawLine(68, 37, 66, 44, stripe);
        }
        using (var muzzle = Fill(new SKColor(0xFF, 0xF1, 0xE0))) c.DrawOval(60, 74, 13, 9, muzzle);
        using (var ink = Fill(Ink))
        {
            c.DrawOval(47, 60, 3.4f, 4.6f, ink);
            c.DrawOval(73, 60, 3.4f, 4.6f, ink);
        }
        using (var nose = Fill(new SKColor(0xE8, 0x6F, 0x7A)))
        using (var noseShape = Path("M56,69 L64,69 L60,74 Z"))
            c.DrawPath(noseShape, nose);
        using (var line = Stroke(Ink, 2f))
        {
            // Both halves of the mouth start at (60, 74), the nose's lower tip; moving the nose
            // means moving them too.
            using var mouth = Path("M60,74 Q56,80 52,77 M60,74 Q64,80 68,77");
            c.DrawPath(mouth, line);
            c.DrawLine(22, 68, 40, 71, line);
            c.DrawLine(22, 78, 40, 76, line);
            c.DrawLine(98, 68, 80, 71, line);
            c.DrawLine(98, 78, 80, 76, line);
        }
    }

    private static void Tree(SKCanvas c)
    {
        using (var ground = Fill(new SKColor(0xC9, 0xE6, 0xB4))) c.DrawOval(60, 98, 32, 5, ground);
        using (var trunk = Linear(new SKPoint(52, 0), new SKPoint(68, 0), new SKColor(0xA8, 0x73, 0x4B), new SKColor(0x86, 0x56, 0x34)))
        using (var trunkShape = Path("M53,98 L55,66 L65,66 L67,98 Z"))
            c.DrawPath(trunkShape, trunk);
        // The four circles share one gradient placed on the whole crown, so they read as a single
        // mass. The lowest reaches y = 79 and hides the trunk's flat top at 66.
        using (var crown = Radial(new SKPoint(52, 40), 46, new SKColor(0x9A, 0xDE, 0x7A), new SKColor(0x45, 0xA0, 0x4E)))
        {
            c.DrawCircle(42, 56, 18, crown);
            c.DrawCircle(78, 56, 18, crown);
            c.DrawCircle(60, 40, 22, crown);
            c.DrawCircle(60, 60, 19, crown);
        }
        using (var fruit = Fill(new SKColor(0xFF, 0x8A, 0x7A)))
        {
            c.DrawCircle(46, 44, 4, fruit);
            c.DrawCircle(74, 50, 4, fruit);
            c.DrawCircle(58, 64, 4, fruit);
        }
    }

    private static void Moon(SKCanvas c)
    {
        var o = new SKPoint(60, 58);
        using (var night = Radial(new SKPoint(50, 46), 46, new SKColor(0x6A, 0x63, 0xC8), new SKColor(0x35, 0x2F, 0x84))) c.DrawCircle(o, 38, night);
        using (var crescent = new SKPath())
        {
            using var full = new SKPath();
            full.AddCircle(56, 58, 24);
            using var bite = new SKPath();
            bite.AddCircle(70, 50, 21);
            // Subtracts the bite from the full disc into the crescent. The centres are about 16.1
            // apart, so the bite crosses the upper right rim and leaves about 19.1 pixels at the
            // thickest, opposite it, where the closed eye goes.
            full.Op(bite, SKPathOp.Difference, crescent);
            using var moon = Fill(new SKColor(0xFF, 0xF0, 0xA8));
            c.DrawPath(crescent, moon);
        }
        using (var eye = Stroke(Ink, 2.2f))
        using (var closed = Path("M41,58 Q44,61 47,58"))
            c.DrawPath(closed, eye);
        using (var star = Fill(new SKColor(0xFF, 0xF6, 0xC8)))
        {
            using var a = Path(Sparkle(80, 68, 7, 2));
            using var b = Path(Sparkle(76, 36, 4.5f, 1.5f));
            using var d = Path(Sparkle(88, 50, 3.5f, 1.2f));
            c.DrawPath(a, star);
            c.DrawPath(b, star);
            c.DrawPath(d, star);
        }
    }

    private static void Rainbow(SKCanvas c)
    {
        SKColor[] bands = [new(0xF2, 0x6D, 0x6D), new(0xF8, 0xA6, 0x4E), new(0xF8, 0xD9, 0x4E), new(0x7E, 0xCB, 0x6B), new(0x5C, 0xA8, 0xE8), new(0x9A, 0x7C, 0xE0)];
        for (int i = 0; i < bands.Length; i++)
        {
            // Radii fall from 38 to 12 in steps of 5.2 while each band is 5.6 wide; the 0.4
            // overlap keeps the background from showing between colours.
            float r = 38 - i * 5.2f;
            using var band = Stroke(bands[i], 5.6f, SKStrokeCap.Butt);
            // Starting at 180 degrees and sweeping 180 gives the upper half of the circle. The
            // butt caps end flat at y = 72, where the clouds are then painted over the feet.
            c.DrawArc(new SKRect(60 - r, 72 - r, 60 + r, 72 + r), 180, 180, false, band);
        }
        using var cloud = Fill(SKColors.White);
        using var outline = Stroke(new SKColor(0xB8, 0xD4, 0xE4), 2f);
        foreach (float x in (ReadOnlySpan<float>)[30, 90])
        {
            using var puff = new SKPath();
            puff.AddCircle(x - 9, 78, 8);
            puff.AddCircle(x + 1, 72, 11);
            puff.AddCircle(x + 11, 79, 8);
            puff.AddRoundRect(new SKRoundRect(new SKRect(x - 17, 76, x + 19, 87), 5.5f));
            // Merging the overlapping shapes leaves one outer contour, so the outline does not run
            // through the cloud's inside. If merging yields null, a copy is drawn instead, which
            // gives this using its own path to dispose, separate from puff.
            using var merged = puff.Simplify() ?? new SKPath(puff);
            c.DrawPath(merged, cloud);
            c.DrawPath(merged, outline);
        }
    }

    private static void Penguin(SKCanvas c)
    {
        var black = new SKColor(0x33, 0x3A, 0x4A);
        // The feet come first so that the body, which ends at y = 96, covers their upper part.
        using (var feet = Fill(new SKColor(0xFF, 0xA0, 0x3C)))
        {
            c.DrawOval(50, 96, 8, 3.5f, feet);
            c.DrawOval(70, 96, 8, 3.5f, feet);
        }
        using (var body = Linear(new SKPoint(0, 24), new SKPoint(0, 96), new SKColor(0x4A, 0x54, 0x6A), black)) c.DrawOval(60, 62, 27, 34, body);
        using (var wings = Fill(black))
        using (var wingShape = Path("M34,56 C24,66 24,78 30,84 C34,76 36,68 36,60 Z M86,56 C96,66 96,78 90,84 C86,76 84,68 84,60 Z"))
            c.DrawPath(wingShape, wings);
        // One path holds two closed shapes, the face patch and the belly, meeting at (43, 58) and
        // (77, 58). On the middle line the first ends at y = 52 and the second begins at 56, so
        // the dark body shows between them.
        using (var belly = Fill(new SKColor(0xFC, 0xFA, 0xF4)))
        using (var bellyShape = Path("M60,40 C48,40 42,48 43,58 C44,48 52,46 60,52 C68,46 76,48 77,58 C78,48 72,40 60,40 Z M43,58 C40,78 48,92 60,92 C72,92 80,78 77,58 C74,54 66,52 60,56 C54,52 46,54 43,58 Z"))
            c.DrawPath(bellyShape, belly);
        using (var ink = Fill(Ink))
        {
            c.DrawCircle(52, 54, 3.2f, ink);
            c.DrawCircle(68, 54, 3.2f, ink);
        }
        using (var beak = Fill(new SKColor(0xFF, 0xA0, 0x3C)))
        using (var beakShape = Path("M54,61 L66,61 L60,68 Z"))
            c.DrawPath(beakShape, beak);
        using (var cheek = Fill(Cheek))
        {
            c.DrawOval(46, 63, 4, 2.6f, cheek);
            c.DrawOval(74, 63, 4, 2.6f, cheek);
        }
    }
}
