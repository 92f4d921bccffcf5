/*
 * Paints the toy's pictures in code. Letter, Mark and Background each hand a painter, a name and a
 * size to SpriteArt; the scene registers all three under the resource paths from which the pile,
 * the mark and the desk are loaded. For an envelope, PaintLetter looks up the colours by picture
 * number, paints from the back forward, and calls the emblem of the same number at the seal's
 * centre. The painters share only constants and fixed tables, but the order of drawing matters,
 * since later shapes cover earlier ones.
 */
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Tap.FindLater;

/// <summary>
/// The envelopes of the find-the-letter toy: five, each its own colour with its own seal (a heart,
/// a star, a flower, a leaf, a moon) so the one to find can be told from the rest at a glance; the
/// little sparkle that marks the target; and the desk they lie on. Painted in sprite pixels, 100
/// to a world unit.
/// </summary>
internal static class LetterArt
{
    /// <summary>
    /// At 100 pixels a unit this is FindLaterScene.LetterSize, 1.2 by 0.84, which also sizes the
    /// letter's collider; change both together or presses stop matching the picture.
    /// </summary>
    private const float W = 120, H = 84;
    private const float DeskWidth = 700, DeskHeight = 1000;

    private static readonly (SKColor Paper, SKColor Flap, SKColor Seal)[] Colours =
    [
        (new(0xFF, 0xD6, 0xDE), new(0xF7, 0xB7, 0xC5), new(0xE0, 0x4F, 0x6B)),
        (new(0xCF, 0xE6, 0xFA), new(0xA9, 0xCF, 0xF2), new(0x3A, 0x7F, 0xD0)),
        (new(0xFF, 0xEC, 0xB0), new(0xF7, 0xD6, 0x7E), new(0xE8, 0x8F, 0x1E)),
        (new(0xD2, 0xF0, 0xD0), new(0xAC, 0xDD, 0xA8), new(0x3E, 0x9A, 0x4E)),
        (new(0xE4, 0xDA, 0xF7), new(0xC9, 0xB8, 0xEE), new(0x74, 0x55, 0xC4)),
    ];

    /// <summary>
    /// Paired with Colours by index: picture 3 takes the green row and the leaf. The index wraps by
    /// the length of Colours alone, so a row added there needs an emblem here, or PaintLetter would
    /// index past the end.
    /// </summary>
    private static readonly Action<SKCanvas, SKPoint>[] Emblems = [Heart, Star, Flower, Leaf, Moon];

    /// <summary>
    /// The number wraps for painting but not in the name: picture 5 would be "letter-5" yet look
    /// like picture 0, so FindLater.Pictures must not outgrow the colour rows.
    /// </summary>
    public static Sprite Letter(int picture) =>
        SpriteArt.Sprite($"letter-{picture}", W, H, c => PaintLetter(c, picture % Colours.Length));

    public static Sprite Mark() => SpriteArt.Sprite("letter-mark", 30, 30, PaintMark);

    public static Sprite Background() => SpriteArt.Sprite("letter-desk", DeskWidth, DeskHeight, PaintDesk);

    private static void PaintLetter(SKCanvas c, int picture)
    {
        var (paper, flap, seal) = Colours[picture];
        // Inset by 2 so that the outline, 2 wide and centred on this edge, stays inside the
        // sprite.
        var body = new SKRect(2, 2, W - 2, H - 2);
        using (var shade = Linear(new SKPoint(0, 0), new SKPoint(0, H), Mix(paper, SKColors.White, 0.35f), paper))
            c.DrawRoundRect(body, 7, 7, shade);
        // The two side folds and the bottom fold meet under the top flap.
        using (var fold = Fill(Mix(paper, flap, 0.45f)))
        using (var folds = Path($"M3,{H - 4} L{W / 2},{H * 0.46f} L{W - 3},{H - 4} Z"))
            c.DrawPath(folds, fold);
        using (var crease = Stroke(Darker(flap, 0.9f), 1.6f))
        {
            // The creases meet at y 0.46 × 84, about 38.6; the top flap, painted later and
            // reaching down to about 51, hides that meeting point.
            c.DrawLine(4, H - 4, W / 2, H * 0.46f, crease);
            c.DrawLine(W - 4, H - 4, W / 2, H * 0.46f, crease);
        }
        // The shadow's tip lies at about y 55, some 4 below the flap's, so a rim of it still shows
        // once the flap is painted over it.
        using (var shadow = Shadow(45, 2.5f))
        using (var flapShadow = Path($"M3,4 L{W / 2},{H * 0.62f + 3} L{W - 3},4 Z"))
            c.DrawPath(flapShadow, shadow);
        using (var top = Linear(new SKPoint(0, 0), new SKPoint(0, H * 0.6f), Mix(flap, SKColors.White, 0.2f), flap))
        using (var flapShape = Path($"M3,3 Q{W / 2},2 {W - 3},3 L{W / 2 + 6},{H * 0.6f - 2} Q{W / 2},{H * 0.62f + 2} {W / 2 - 6},{H * 0.6f - 2} Z"))
            c.DrawPath(flapShape, top);
        // Drawn after the flap, so the outline also runs over the flap's upper corners.
        using (var edge = Stroke(Darker(flap, 0.8f), 2f))
            c.DrawRoundRect(body, 7, 7, edge);

        // The seal where the flap's tip is, carrying the envelope's emblem.
        var centre = new SKPoint(W / 2, H * 0.58f);
        using (var sealShadow = Shadow(60, 2f)) c.DrawCircle(centre.X, centre.Y + 1.5f, 15, sealShadow);
        // The wax spans 14.5 either side of y 48.7 and so covers the flap's tip. The emblems keep
        // within about 11.5 of the centre; a new one should too, to stay on the wax.
        using (var wax = Radial(new SKPoint(centre.X - 4, centre.Y - 5), 20, Mix(seal, SKColors.White, 0.3f), seal)) c.DrawCircle(centre, 14.5f, wax);
        using (var rim = Stroke(new SKColor(255, 255, 255, 120), 1.5f)) c.DrawCircle(centre, 11.5f, rim);
        Emblems[picture](c, centre);
    }

    /// <summary>
    /// Makes a new paint on each call; the caller owns it and disposes of it.
    /// </summary>
    private static SKPaint Emblem() => Fill(new SKColor(255, 255, 255, 240));

    private static void Heart(SKCanvas c, SKPoint o)
    {
        using var p = Emblem();
        // With y growing downward, the outline climbs from the point 7 below the centre, round the
        // left lobe to the notch 4 above it, then mirrors that on the right.
        using var heart = Path($"M{o.X},{o.Y + 7} C{o.X - 11},{o.Y - 1} {o.X - 6},{o.Y - 10} {o.X},{o.Y - 4} C{o.X + 6},{o.Y - 10} {o.X + 11},{o.Y - 1} {o.X},{o.Y + 7} Z");
        c.DrawPath(heart, p);
    }

    private static void Star(SKCanvas c, SKPoint o)
    {
        using var p = Emblem();
        using var star = new SKPath();
        // Ten corners, 36 degrees apart from straight up, alternate between radius 8.5 and 3.8.
        // The tips reach 8.5 up but only about 6.9 down, so the half-pixel drop evens out the
        // star's height.
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 8.5f : 3.8f;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            var pt = new SKPoint(o.X + MathF.Cos(a) * r, o.Y + 0.5f + MathF.Sin(a) * r);
            if (i == 0) star.MoveTo(pt); else star.LineTo(pt);
        }
        star.Close();
        c.DrawPath(star, p);
    }

    private static void Flower(SKCanvas c, SKPoint o)
    {
        using var p = Emblem();
        for (int i = 0; i < 5; i++)
        {
            // Neighbouring petals' centres are about 5.4 apart, less than their 7.2 width, so they
            // join; the gap of radius 1 left in the middle is covered by the yellow disc.
            float a = -MathF.PI / 2 + i * MathF.Tau / 5;
            c.DrawCircle(o.X + MathF.Cos(a) * 4.6f, o.Y + MathF.Sin(a) * 4.6f, 3.6f, p);
        }
        using var heart = Fill(new SKColor(0xFF, 0xD2, 0x4A));
        c.DrawCircle(o, 2.6f, heart);
    }

    private static void Leaf(SKCanvas c, SKPoint o)
    {
        using var p = Emblem();
        using var leaf = Path($"M{o.X - 7},{o.Y + 7} C{o.X - 8},{o.Y - 4} {o.X},{o.Y - 8} {o.X + 8},{o.Y - 8} C{o.X + 8},{o.Y} {o.X + 4},{o.Y + 8} {o.X - 7},{o.Y + 7} Z");
        c.DrawPath(leaf, p);
        // The same green as picture 3's seal, so the vein looks cut through to the wax; change it
        // along with that row.
        using var vein = Stroke(new SKColor(0x3E, 0x9A, 0x4E), 1.4f);
        c.DrawLine(o.X - 5, o.Y + 5, o.X + 4, o.Y - 4, vein);
    }

    private static void Moon(SKCanvas c, SKPoint o)
    {
        using var moon = new SKPath();
        moon.AddCircle(o.X, o.Y, 8);
        using var bite = new SKPath();
        bite.AddCircle(o.X + 4.5f, o.Y - 3, 7);
        // Taking away a circle set to the upper right leaves a crescent thickest at the lower
        // left. Op returns null when it fails, and then the seal is left without an emblem.
        using var crescent = moon.Op(bite, SKPathOp.Difference);
        using var p = Emblem();
        if (crescent is not null) c.DrawPath(crescent, p);
    }

    private static void PaintMark(SKCanvas c)
    {
        // The outer colour is the inner one at zero alpha, so the glow fades out by radius 15, the
        // sprite's edge, without shifting in hue.
        using (var glow = Radial(new SKPoint(15, 15), 15, new SKColor(255, 246, 190, 220), new SKColor(255, 246, 190, 0))) c.DrawCircle(15, 15, 15, glow);
        using var star = Path("M15,2 Q16.6,13.4 28,15 Q16.6,16.6 15,28 Q13.4,16.6 2,15 Q13.4,13.4 15,2 Z");
        using var gold = Fill(new SKColor(0xFF, 0xB8, 0x1E));
        c.DrawPath(star, gold);
        using var white = Fill(new SKColor(255, 255, 255, 230));
        c.DrawCircle(15, 15, 2.4f, white);
    }

    private static void PaintDesk(SKCanvas c)
    {
        var top = new SKColor(0xF2, 0xE8, 0xD8);
        var bottom = new SKColor(0xE6, 0xD6, 0xBE);
        using (var wood = Linear(new SKPoint(0, 0), new SKPoint(0, DeskHeight), top, bottom)) c.DrawRect(0, 0, DeskWidth, DeskHeight, wood);
        // Long soft grain lines, barely darker than the wood.
        using (var grain = Stroke(new SKColor(0xB8, 0x98, 0x70, 26), 3f))
            for (int i = 0; i < 26; i++)
            {
                // Lines run from y 20 to 970, inside the desk's 1000. The wobble cycles through
                // -9, 0 and 9, so every third line is straight; the ends overrun the sides by 10
                // to stay out of sight.
                float y = 20 + i * 38;
                float wobble = (i % 3 - 1) * 9;
                using var line = Path($"M-10,{y} C{DeskWidth * 0.3f},{y + wobble} {DeskWidth * 0.6f},{y - wobble} {DeskWidth + 10},{y + wobble * 0.5f}");
                c.DrawPath(line, grain);
            }
        // A blotter under the pile, with an airmail border round it; its edges are where the pile's
        // walls stand (x ±2.8, y 4.1 down to -4.9, at 100 pixels a unit about the desk's middle).
        var blotter = new SKRect(70, 90, DeskWidth - 70, DeskHeight - 10);
        using (var shadow = Shadow(40, 8)) c.DrawRoundRect(new SKRect(blotter.Left + 4, blotter.Top + 8, blotter.Right + 4, blotter.Bottom + 8), 18, 18, shadow);
        using (var paper = Fill(new SKColor(0xFB, 0xF7, 0xEF))) c.DrawRoundRect(blotter, 18, 18, paper);
        c.Save();
        using (var outer = new SKRoundRect(blotter, 18))
            c.ClipRoundRect(outer, antialias: true);
        var inner = new SKRect(blotter.Left + 16, blotter.Top + 16, blotter.Right - 16, blotter.Bottom - 16);
        // Cutting the inner rectangle out of the rounded clip leaves a band 16 wide, so the
        // stripes below can be drawn right across and still show only as a border.
        c.ClipRect(inner, SKClipOperation.Difference, antialias: true);
        using (var red = Fill(new SKColor(0xE8, 0x7A, 0x7A, 150)))
        using (var blue = Fill(new SKColor(0x7A, 0x9C, 0xE0, 150)))
            for (int i = -70; i < 40; i++)
            {
                // Each stripe leans 1400 right over 1400 down, so those reaching the lower left
                // corner, 900 below the top, must start about 900 left of the blotter; hence the
                // negative start. An odd negative i gives a remainder of -1, not 0, and still
                // falls to blue.
                float x = blotter.Left + i * 22;
                using var stripe = Path($"M{x},{blotter.Top} L{x + 11},{blotter.Top} L{x + 11 + 1400},{blotter.Top + 1400} L{x + 1400},{blotter.Top + 1400} Z");
                c.DrawPath(stripe, i % 2 == 0 ? red : blue);
            }
        // Lifts both clips; otherwise the side fades would be cut to the border band.
        c.Restore();
        // Fade the sides into the camera's own colour, so a wide window shows no edge.
        var edge = new SKColor(236, 226, 210);
        // Must match FindLaterScene.Background for the join to vanish. The fades are 60 wide and
        // the blotter starts at 70, so its paper keeps its full colour.
        using (var left = Linear(new SKPoint(0, 0), new SKPoint(60, 0), edge, edge.WithAlpha(0))) c.DrawRect(0, 0, 60, DeskHeight, left);
        using (var right = Linear(new SKPoint(DeskWidth, 0), new SKPoint(DeskWidth - 60, 0), edge, edge.WithAlpha(0))) c.DrawRect(DeskWidth - 60, 0, 60, DeskHeight, right);
    }
}
