using System.Numerics;
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;
using Vorthane.Shell;

namespace Vorthane.Toys.Physics.FingertipScopperil;

/// <summary>The scene "指尖陀螺": one three-armed spinner in the middle of the screen.</summary>
public static class FingertipScopperilScene
{
    public const string SpinnerSprite = "Sprites/FingertipScopperil/spinner";
    public const float SpinnerPixels = 460f;

    public static readonly Color Background = Color.FromBytes(36, 40, 62);

    public static void Register()
    {
        Resources.RegisterSprite(SpinnerSprite, () => SpriteArt.Sprite("spinner", SpinnerPixels, SpinnerPixels, Paint));
    }

    public static void Build(Scene scene)
    {
        ToyScene.Furnish(scene, Background);
        FingertipScopperilSounds.Prepare();
        var spinner = new SceneObject("Scopperil");
        spinner.Transform.Position = new Vector3(0, 0.3f, 0);
        spinner.AddBehaviour<SpriteRenderer>().sprite = Resources.LoadSprite(SpinnerSprite);
        // A circle over the whole spinner, arms included, so a finger anywhere on it holds it.
        spinner.AddBehaviour<CircleCollider2D>().radius = SpinnerPixels / 200f;
        spinner.AddBehaviour<Scopperil>();
        spinner.AddBehaviour<ScopperilSound>();
    }

    /// <summary>Three rounded lobes round a bearing, each lobe with a weight, in candy metal colours.</summary>
    private static void Paint(SKCanvas canvas)
    {
        const float s = SpinnerPixels;
        var c = new SKPoint(s / 2, s / 2);
        float armDistance = s * 0.29f, lobe = s * 0.19f;
        var centres = new SKPoint[3];
        for (int i = 0; i < 3; i++)
        {
            double a = -Math.PI / 2 + i * 2 * Math.PI / 3;
            centres[i] = new SKPoint(c.X + (float)Math.Cos(a) * armDistance, c.Y + (float)Math.Sin(a) * armDistance);
        }

        using var body = new SKPath();
        body.AddCircle(c.X, c.Y, lobe * 1.05f);
        foreach (var p in centres)
        {
            body.AddCircle(p.X, p.Y, lobe);
            using var arm = new SKPath();
            arm.MoveTo(c);
            arm.LineTo(p);
            using var stroked = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = lobe * 1.1f }.GetFillPath(arm);
            body.Op(stroked, SKPathOp.Union, body);
        }
        using var union = body.Simplify() ?? new SKPath(body);

        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) };
        canvas.Save();
        canvas.Translate(6, 10);
        canvas.DrawPath(union, shadow);
        canvas.Restore();

        using var fill = new SKPaint { IsAntialias = true };
        fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(s, s),
            [new SKColor(0xFF, 0x6B, 0x9A), new SKColor(0x8A, 0x5C, 0xFF), new SKColor(0x38, 0xC6, 0xF4)], SKShaderTileMode.Clamp);
        canvas.DrawPath(union, fill);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(255, 255, 255, 120) };
        canvas.DrawPath(union, edge);

        foreach (var p in centres) Weight(canvas, p, lobe * 0.62f);
        Weight(canvas, c, lobe * 0.7f);
        using var cap = new SKPaint { IsAntialias = true, Color = new SKColor(0xF5, 0xC5, 0x42) };
        canvas.DrawCircle(c, lobe * 0.34f, cap);
        using var capShine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 150) };
        canvas.DrawCircle(c.X - lobe * 0.1f, c.Y - lobe * 0.12f, lobe * 0.1f, capShine);
    }

    private static void Weight(SKCanvas canvas, SKPoint at, float r)
    {
        using var ring = new SKPaint { IsAntialias = true };
        ring.Shader = SKShader.CreateRadialGradient(new SKPoint(at.X - r * 0.3f, at.Y - r * 0.3f), r * 1.4f,
            [new SKColor(0xF2, 0xF4, 0xF7), new SKColor(0x8C, 0x96, 0xA3), new SKColor(0x4B, 0x53, 0x5E)], SKShaderTileMode.Clamp);
        canvas.DrawCircle(at, r, ring);
        using var hole = new SKPaint { IsAntialias = true, Color = new SKColor(0x2A, 0x2E, 0x44) };
        canvas.DrawCircle(at, r * 0.55f, hole);
    }
}
