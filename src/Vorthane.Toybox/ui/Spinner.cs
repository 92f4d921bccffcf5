using System.Numerics;
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;

namespace Vorthane.UI;

/// <summary>
/// A small turning arc on a plate: something asked for is on its way. With reduced motion it
/// stands still, and still says "wait".
/// </summary>
public sealed class Spinner : Behaviour
{
    public const string ObjectName = "Spinner";
    public float degreesPerSecond = 400f;

    [NonSerialized] private float angle;
    private static Sprite? plate, arc;

    public float Angle => angle;

    /// <summary>A spinner of <paramref name="size"/> canvas units at the centre of <paramref name="parent"/>, drawn over it.</summary>
    public static Spinner Attach(Transform parent, float size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = UiParts.Element(ObjectName, parent, UiParts.Centre, Vector2.Zero, new Vector2(size));
        var back = root.AddBehaviour<Image>();
        back.sprite = plate ??= SpriteArt.Sprite("spinner-plate", 128, 128, PaintPlate);
        back.raycastTarget = false;
        var turning = UiParts.Stretched("Arc", root.Transform, size * 0.16f);
        var image = turning.AddBehaviour<Image>();
        image.sprite = arc ??= SpriteArt.Sprite("spinner-arc", 128, 128, PaintArc);
        image.raycastTarget = false;
        var spinner = turning.AddBehaviour<Spinner>();
        return spinner;
    }

    protected override void OnFrame()
    {
        if (Motion.Reduced) return;
        angle = (angle - degreesPerSecond * Math.Clamp(Time.UnscaledDeltaTime, 0f, Time.MaxFrameTime)) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }

    private static void PaintPlate(SKCanvas c)
    {
        using var paint = Paint.Fill(new SKColor(40, 24, 56, 170));
        c.DrawCircle(64, 64, 62, paint);
    }

    private static void PaintArc(SKCanvas c)
    {
        using var faint = Paint.Stroke(new SKColor(255, 255, 255, 70), 14);
        c.DrawCircle(64, 64, 50, faint);
        using var bright = Paint.Stroke(SKColors.White, 14);
        using var path = new SKPath();
        path.AddArc(new SKRect(14, 14, 114, 114), -90, 110);
        c.DrawPath(path, bright);
    }
}
