using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Tap.Pea;

/// <summary>
/// Fresh garden peas: an open pod (its stalk curling to the pod's own side) with a pale hollow for
/// each pea, the pea as it sits in the pod, the loose pea, shinier, that flies off, and the picnic
/// cloth under it all. Painted in canvas units.
/// </summary>
internal static class PeaArt
{
    public const float PodWidth = 340f;
    public const float PodHeight = 1240f;
    public const float PeaSize = 140f;
    public const float ClothWidth = 1000f;
    public const float ClothHeight = 1400f;

    private const string Shell = "M170,60 C345,180 345,1060 170,1180 C-5,1060 -5,180 170,60 Z";
    private const string Hollow = "M170,120 C310,240 310,1000 170,1120 C30,1000 30,240 170,120 Z";

    private static readonly SKColor Leaf = new(0x5E, 0xA8, 0x3E);
    private static readonly SKColor DeepLeaf = new(0x3C, 0x74, 0x2A);

    public static Sprite Pod(Pea.PeaType side) =>
        SpriteArt.Sprite(side == Pea.PeaType.Left ? "pea-pod-left" : "pea-pod-right", PodWidth, PodHeight, c => PaintPod(c, side));

    public static Sprite SeatedPea() => SpriteArt.Sprite("pea-seated", PeaSize, PeaSize, PaintSeatedPea);

    public static Sprite LoosePea() => SpriteArt.Sprite("pea-loose", PeaSize, PeaSize, PaintLoosePea);

    public static Sprite Cloth() => SpriteArt.Sprite("pea-cloth", ClothWidth, ClothHeight, PaintCloth);

    private static void PaintPod(SKCanvas c, Pea.PeaType side)
    {
        // The right pod is the left one seen in a mirror: its stalk curls the other way.
        if (side == Pea.PeaType.Right)
        {
            c.Translate(PodWidth, 0);
            c.Scale(-1, 1);
        }
        using var shell = Path(Shell);
        using var hollow = Path(Hollow);

        using (var shadow = Shadow(70, 12f))
        {
            c.Save();
            c.Translate(10, 16);
            c.DrawPath(shell, shadow);
            c.Restore();
        }

        // The stalk and its little leaves, behind the pod's top tip.
        using (var stalk = Stroke(new SKColor(0x6E, 0x8C, 0x3A), 14f))
        using (var stalkPath = Path("M170,72 C164,44 150,26 122,12"))
            c.DrawPath(stalkPath, stalk);
        using (var sepal = Fill(new SKColor(0x4F, 0x96, 0x36)))
        using (var sepals = Path("M170,76 C150,62 122,70 108,92 C134,96 156,90 170,76 Z M170,76 C188,64 210,70 222,88 C200,92 184,88 170,76 Z"))
            c.DrawPath(sepals, sepal);

        using (var body = Linear(new SKPoint(0, 0), new SKPoint(PodWidth, 0), new SKColor(0x58, 0xA0, 0x3A), new SKColor(0x92, 0xD4, 0x62), Leaf, DeepLeaf))
            c.DrawPath(shell, body);
        using (var seam = Stroke(DeepLeaf, 3f)) c.DrawPath(shell, seam);

        // The open inside: pale and soft, shadowed under its lip.
        using (var inside = Linear(new SKPoint(0, 120), new SKPoint(0, 1120), new SKColor(0xEA, 0xF6, 0xC6), new SKColor(0xD2, 0xEA, 0xA0), new SKColor(0xC2, 0xE0, 0x8A)))
            c.DrawPath(hollow, inside);
        c.Save();
        c.ClipPath(hollow, antialias: true);
        using (var under = Stroke(new SKColor(0x3C, 0x74, 0x2A, 80), 22f)) c.DrawPath(hollow, under);
        // Where each pea sits: a shallow, paler dimple and the tiny stalk that held the pea.
        using var dimple = Radial(new SKPoint(0, 0), 50, new SKColor(0xF6, 0xFB, 0xDE), new SKColor(0xD8, 0xEC, 0xAA, 0));
        using var dimpleRim = Stroke(new SKColor(0x8C, 0xB8, 0x5A, 90), 2f);
        using var cord = Stroke(new SKColor(0x7C, 0xB0, 0x4C), 5f);
        foreach (var offset in PeaScene.PeaOffsets)
        {
            float y = PodHeight / 2 - offset;
            c.Save();
            c.Translate(170, y);
            c.DrawOval(0, 4, 50, 42, dimple);
            c.DrawOval(0, 4, 50, 42, dimpleRim);
            c.Restore();
            c.DrawLine(236, y - 34, 206, y - 14, cord);
        }
        c.Restore();
        using (var lip = Stroke(new SKColor(0xB4, 0xDE, 0x82), 7f)) c.DrawPath(hollow, lip);
        using (var lipEdge = Stroke(new SKColor(0x4E, 0x8C, 0x34, 160), 2f)) c.DrawPath(hollow, lipEdge);

        // Light along the shell's rounded back.
        c.Save();
        c.ClipPath(shell, antialias: true);
        using (var shine = Stroke(new SKColor(255, 255, 255, 70), 9f))
        using (var line = Path("M66,260 C46,520 46,720 66,980"))
            c.DrawPath(line, shine);
        c.Restore();

        // The dry little tail at the bottom tip.
        using (var tail = Stroke(new SKColor(0x8C, 0x9A, 0x4A), 5f))
        using (var curl = Path("M170,1176 C172,1204 192,1214 204,1200 C210,1192 202,1186 196,1192"))
            c.DrawPath(curl, tail);
    }

    private static void PaintSeatedPea(SKCanvas c)
    {
        const float x = PeaSize / 2, y = PeaSize / 2 + 2;
        using (var shadow = Shadow(80, 6f)) c.DrawCircle(x + 3, y + 8, 56, shadow);
        PeaBall(c, x, y, 58, new SKColor(0xC4, 0xEC, 0x78), new SKColor(0x72, 0xBC, 0x3C), new SKColor(0x3E, 0x84, 0x26));
        // The scar where it was held, on its underside.
        using (var scar = Stroke(new SKColor(0x3A, 0x70, 0x22, 120), 2.5f))
        using (var arc = Path($"M{x + 10},{y + 44} Q{x + 18},{y + 50} {x + 26},{y + 42}"))
            c.DrawPath(arc, scar);
    }

    private static void PaintLoosePea(SKCanvas c)
    {
        const float x = PeaSize / 2, y = PeaSize / 2;
        using (var shadow = Shadow(60, 8f)) c.DrawCircle(x + 6, y + 12, 58, shadow);
        PeaBall(c, x, y, 62, new SKColor(0xDE, 0xFA, 0x92), new SKColor(0x88, 0xD2, 0x4A), new SKColor(0x48, 0x96, 0x2C));
        using (var rim = Stroke(new SKColor(255, 255, 255, 110), 3f))
        using (var arc = Path($"M{x + 50},{y - 10} A52,52 0 0 1 {x + 8},{y + 52}"))
            c.DrawPath(arc, rim);
    }

    /// <summary>A round, glossy pea lit from the top left.</summary>
    private static void PeaBall(SKCanvas c, float x, float y, float r, SKColor light, SKColor mid, SKColor dark)
    {
        using (var body = Radial(new SKPoint(x - r * 0.35f, y - r * 0.4f), r * 1.5f, light, mid, dark)) c.DrawCircle(x, y, r, body);
        using (var edge = Stroke(dark.WithAlpha(150), 1.8f)) c.DrawCircle(x, y, r - 0.9f, edge);
        c.Save();
        c.Translate(x - r * 0.38f, y - r * 0.42f);
        c.RotateDegrees(-35);
        using (var shine = Fill(new SKColor(255, 255, 255, 200))) c.DrawOval(0, 0, r * 0.26f, r * 0.15f, shine);
        c.Restore();
        using (var dot = Fill(new SKColor(255, 255, 255, 150))) c.DrawCircle(x - r * 0.05f, y - r * 0.62f, r * 0.06f, dot);
    }

    private static void PaintCloth(SKCanvas c)
    {
        const float w = ClothWidth, h = ClothHeight;
        var body = new SKRect(10, 10, w - 10, h - 14);
        using (var shadow = Shadow(40, 12f)) c.DrawRoundRect(new SKRect(14, 20, w - 4, h - 2), 28, 28, shadow);
        using (var paper = Fill(new SKColor(0xFF, 0xFD, 0xF6))) c.DrawRoundRect(body, 28, 28, paper);

        // Gingham: bands one way and the other; where they cross the colour is doubled.
        c.Save();
        c.ClipRoundRect(new SKRoundRect(body, 28), antialias: true);
        using (var band = Fill(new SKColor(0xA8, 0xD8, 0x9A, 70)))
        {
            const float square = 100;
            for (float x = body.Left; x < body.Right; x += square * 2) c.DrawRect(x, body.Top, square, body.Height, band);
            for (float y = body.Top; y < body.Bottom; y += square * 2) c.DrawRect(body.Left, y, body.Width, square, band);
        }
        c.Restore();

        using (var stitch = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0x7E, 0xB0, 0x6E, 150),
            PathEffect = SKPathEffect.CreateDash([14, 10], 0),
        })
            c.DrawRoundRect(new SKRect(body.Left + 18, body.Top + 18, body.Right - 18, body.Bottom - 18), 16, 16, stitch);
    }
}
