using System.Numerics;
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.UI;

namespace Vorthane.Toys.Physics.FingertipScopperil;

/// <summary>
/// The scene "指尖陀螺": one three-armed spinner in the middle of the screen. The spinner's own
/// picture is lit evenly all round, so it looks the same at any angle; the room's light is painted
/// apart and stays put while it turns: a shadow cast down and to the right, and a shine on the
/// upper left of each weight and of the cap.
/// </summary>
public static class FingertipScopperilScene
{
    public const string SpinnerSprite = "Sprites/FingertipScopperil/spinner";
    public const string ShadowSprite = "Sprites/FingertipScopperil/shadow";
    public const string ShineSprite = "Sprites/FingertipScopperil/shine";
    public const float SpinnerPixels = 460f;
    private const float ShinePixels = 64f;

    public static readonly Color Background = Color.FromBytes(36, 40, 62);
    /// <summary>Where the shadow falls, in world units: down and to the right of the spinner.</summary>
    public static readonly Vector3 ShadowOffset = new(0.06f, -0.1f, 0);

    private static float ArmDistance => SpinnerPixels * 0.29f;
    private static float Lobe => SpinnerPixels * 0.19f;

    /// <summary>The weights' centres (and the cap's, last) in the spinner's own space, world units.</summary>
    public static Vector3[] WeightCentres()
    {
        var at = new Vector3[4];
        for (int i = 0; i < 3; i++)
        {
            double a = Math.PI / 2 - i * 2 * Math.PI / 3; // y up, as the picture's -π/2 with y down
            at[i] = new Vector3((float)Math.Cos(a), (float)Math.Sin(a), 0) * ArmDistance / 100f;
        }
        at[3] = Vector3.Zero;
        return at;
    }

    public static void Register()
    {
        Resources.RegisterSprite(SpinnerSprite, () => SpriteArt.Sprite("spinner", SpinnerPixels, SpinnerPixels, Paint));
        Resources.RegisterSprite(ShadowSprite, () => SpriteArt.Sprite("spinner-shadow", SpinnerPixels, SpinnerPixels, PaintShadow));
        Resources.RegisterSprite(ShineSprite, () => SpriteArt.Sprite("spinner-shine", ShinePixels, ShinePixels, PaintShine));
    }

    /// <summary>The fastest spin of all sessions, in turns a minute.</summary>
    public const string RecordKey = "fingertipScopperil_bestSpin";

    public static void Build(Scene scene)
    {
        var furniture = ToyScene.Furnish(scene, Background);
        FingertipScopperilSounds.Prepare();
        var spinner = new SceneObject("Scopperil");
        spinner.Transform.Position = new Vector3(0, 0.3f, 0);
        var picture = spinner.AddBehaviour<SpriteRenderer>();
        picture.sprite = Resources.LoadSprite(SpinnerSprite);
        picture.sortingOrder = 1;
        // A circle over the whole spinner, arms included, so a finger anywhere on it holds it.
        spinner.AddBehaviour<CircleCollider2D>().Radius = SpinnerPixels / 200f;
        var scopperil = spinner.AddBehaviour<Scopperil>();
        spinner.AddBehaviour<ScopperilSound>();

        var light = new SceneObject("Light").AddBehaviour<SpinnerLight>();
        light.spinner = spinner.Transform;
        var shadow = new SceneObject("Shadow");
        var shadowPicture = shadow.AddBehaviour<SpriteRenderer>();
        shadowPicture.sprite = Resources.LoadSprite(ShadowSprite);
        shadowPicture.sortingOrder = 0;
        light.shadow = shadow.Transform;
        foreach (var at in WeightCentres())
        {
            var shine = new SceneObject("Shine");
            var shinePicture = shine.AddBehaviour<SpriteRenderer>();
            shinePicture.sprite = Resources.LoadSprite(ShineSprite);
            shinePicture.sortingOrder = 2;
            light.shines.Add(shine.Transform);
            light.shineAt.Add(at);
        }
        light.Place();

        scopperil.speedTxt = UiParts.Label("SpeedTxt", furniture.Canvas.Transform, UiParts.Bottom, new Vector2(0, 420), new Vector2(700, 90), "0 转/分", 64, Color.FromBytes(240, 236, 255), style: FontStyle.Bold, pivot: UiParts.Centre);
        scopperil.bestTxt = UiParts.Label("BestTxt", furniture.Canvas.Transform, UiParts.Bottom, new Vector2(0, 340), new Vector2(700, 60), "本次最快 0 转/分", 38, Color.FromBytes(170, 164, 200), pivot: UiParts.Centre);
        scopperil.record = Vorthane.Toys.Common.ToyRecord.Add(furniture.Canvas.Transform, RecordKey, Vorthane.Toys.Common.RecordKind.Best, "最快纪录 {0} 转/分",
            UiParts.Bottom, new Vector2(0, 280), Color.FromBytes(170, 164, 200));
        furniture.Panel.Transform.SetAsLastSibling();
    }

    /// <summary>The spinner's outline: a hub and three lobes joined by arms, as one closed shape with no seams.</summary>
    private static SKPath Outline()
    {
        const float s = SpinnerPixels;
        var c = new SKPoint(s / 2, s / 2);
        var shape = new SKPath();
        shape.AddCircle(c.X, c.Y, Lobe * 1.05f);
        for (int i = 0; i < 3; i++)
        {
            double a = -Math.PI / 2 + i * 2 * Math.PI / 3;
            var p = new SKPoint(c.X + (float)Math.Cos(a) * ArmDistance, c.Y + (float)Math.Sin(a) * ArmDistance);
            using var lobe = new SKPath();
            lobe.AddCircle(p.X, p.Y, Lobe);
            using var arm = new SKPath();
            arm.MoveTo(c);
            arm.LineTo(p);
            using var strokePaint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = Lobe * 1.1f, StrokeCap = SKStrokeCap.Round };
            using var stroked = strokePaint.GetFillPath(arm);
            // Each piece is joined to the whole in its own step: a path joined to itself while it
            // grows leaves slivers where the pieces overlap, which fill as dark notches.
            using var withLobe = shape.Op(lobe, SKPathOp.Union) ?? new SKPath(shape);
            using var withArm = withLobe.Op(stroked, SKPathOp.Union) ?? new SKPath(withLobe);
            shape.Dispose();
            shape = new SKPath(withArm);
        }
        return shape;
    }

    private static SKPoint[] LobeCentres()
    {
        const float s = SpinnerPixels;
        var c = new SKPoint(s / 2, s / 2);
        var centres = new SKPoint[3];
        for (int i = 0; i < 3; i++)
        {
            double a = -Math.PI / 2 + i * 2 * Math.PI / 3;
            centres[i] = new SKPoint(c.X + (float)Math.Cos(a) * ArmDistance, c.Y + (float)Math.Sin(a) * ArmDistance);
        }
        return centres;
    }

    /// <summary>Three rounded lobes round a bearing, each lobe with a weight, in candy metal colours lit evenly all round.</summary>
    private static void Paint(SKCanvas canvas)
    {
        const float s = SpinnerPixels;
        var c = new SKPoint(s / 2, s / 2);
        using var outline = Outline();
        using var fill = new SKPaint { IsAntialias = true };
        fill.Shader = SKShader.CreateRadialGradient(c, s * 0.5f,
            [new SKColor(0x38, 0xC6, 0xF4), new SKColor(0x8A, 0x5C, 0xFF), new SKColor(0xFF, 0x6B, 0x9A)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawPath(outline, fill);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(255, 255, 255, 110) };
        canvas.DrawPath(outline, edge);

        foreach (var p in LobeCentres()) Weight(canvas, p, Lobe * 0.62f);
        Weight(canvas, c, Lobe * 0.7f);
        using var cap = new SKPaint { IsAntialias = true, Color = new SKColor(0xF5, 0xC5, 0x42) };
        canvas.DrawCircle(c, Lobe * 0.34f, cap);
    }

    /// <summary>The spinner's outline, soft and dark: its shadow, placed apart so it stays down and to the right.</summary>
    private static void PaintShadow(SKCanvas canvas)
    {
        using var outline = Outline();
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) };
        canvas.DrawPath(outline, shadow);
    }

    /// <summary>A small soft highlight, laid on a weight or the cap where the room's light strikes it.</summary>
    private static void PaintShine(SKCanvas canvas)
    {
        const float r = ShinePixels / 2;
        using var shine = new SKPaint { IsAntialias = true };
        shine.Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r,
            [new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp);
        canvas.DrawCircle(r, r, r, shine);
    }

    /// <summary>A steel weight, shaded the same all round (its shine is laid on apart).</summary>
    private static void Weight(SKCanvas canvas, SKPoint at, float r)
    {
        using var ring = new SKPaint { IsAntialias = true };
        ring.Shader = SKShader.CreateRadialGradient(at, r,
            [new SKColor(0xC8, 0xCE, 0xD6), new SKColor(0x8C, 0x96, 0xA3), new SKColor(0x4B, 0x53, 0x5E)], [0.5f, 0.8f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawCircle(at, r, ring);
        using var hole = new SKPaint { IsAntialias = true, Color = new SKColor(0x2A, 0x2E, 0x44) };
        canvas.DrawCircle(at, r * 0.55f, hole);
    }
}

/// <summary>
/// The room's light on the spinner, which does not turn with it: the shadow turns with the
/// spinner's shape but always falls the same way, and each shine rides on its weight without turning.
/// </summary>
public class SpinnerLight : Behaviour
{
    /// <summary>Where a shine sits on its weight: up and to the left, world units.</summary>
    public static readonly Vector3 ShineOffset = new(-0.12f, 0.13f, 0);

    public Transform? spinner;
    public Transform? shadow;
    public List<Transform> shines = [];
    /// <summary>Each shine's weight, in the spinner's own space.</summary>
    public List<Vector3> shineAt = [];

    protected override void OnFrame() => Place();

    public void Place()
    {
        if (!spinner.Exists()) return;
        if (shadow.Exists())
        {
            shadow!.Position = spinner!.Position + FingertipScopperilScene.ShadowOffset;
            shadow.Rotation = spinner.Rotation;
        }
        for (int i = 0; i < shines.Count && i < shineAt.Count; i++)
            if (shines[i].Exists()) shines[i].Position = spinner!.TransformPoint(shineAt[i]) + ShineOffset;
    }
}
