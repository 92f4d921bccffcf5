using System.Numerics;
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;
using static Vorthane.UI.UiParts;

namespace Vorthane.Shell;

/// <summary>
/// The in-game panel as every toy scene carries it: one strip across the top of the reference
/// canvas, <see cref="BarHeight"/> tall, holding the return button on the left, the sound and
/// vibration switches side by side on the right (on at first) and the letter slot in the middle.
/// The toy's camera fits its world below the strip (<see cref="PlayArea"/>), so nothing a player
/// must touch lies under a button. Built straight into the toy's canvas, not from a template.
/// </summary>
public static class InGamePanelLayout
{
    public const float BarHeight = 150;
    private const float Button = 104;
    private const float Margin = 24;
    private const float Gap = 16;

    /// <summary>The side of a button of the strip, in canvas units.</summary>
    public const float ButtonSize = Button;

    /// <summary>
    /// A free place in the strip, one button big, left of the two switches: its middle's gap from
    /// the canvas's top-right corner. A toy's own small gauge (the tilt level) goes here, over nothing of the toy.
    /// </summary>
    public static readonly Vector2 SpareSlot = new(-(Margin + 2 * (Button + Gap) + Button / 2), -(Margin + Button / 2));

    /// <summary>The part of the reference canvas a toy's world fills: all of it below the strip.</summary>
    public static Rect PlayArea => new(0, 0, Canvas.DefaultReference.X, Canvas.DefaultReference.Y - BarHeight);

    private static Sprite? back, soundOn, soundOff, shakeOn, shakeOff;

    public static CommonInGamePanel Build(Transform canvas)
    {
        var bar = Element("CommonInGamePanel", canvas, Top, Vector2.Zero, new Vector2(1080, BarHeight));
        var panel = bar.AddBehaviour<CommonInGamePanel>();

        panel.returnBtn = IconButton("ReturnButton", bar.Transform, TopLeft, new Vector2(Margin, -Margin), back ??= Icon("ingame-back", PaintBack));
        var sound = new Vector2(-Margin, -Margin);
        var shake = new Vector2(-Margin - Button - Gap, -Margin);
        panel.audioOpenBtn = IconButton("AudioOpenButton", bar.Transform, TopRight, sound, soundOn ??= Icon("ingame-sound-on", c => PaintSound(c, on: true)));
        panel.audioCloseBtn = IconButton("AudioCloseButton", bar.Transform, TopRight, sound, soundOff ??= Icon("ingame-sound-off", c => PaintSound(c, on: false)));
        panel.shockOpenBtn = IconButton("ShockOpenButton", bar.Transform, TopRight, shake, shakeOn ??= Icon("ingame-shake-on", c => PaintShake(c, on: true)));
        panel.shockCloseBtn = IconButton("ShockCloseButton", bar.Transform, TopRight, shake, shakeOff ??= Icon("ingame-shake-off", c => PaintShake(c, on: false)));
        panel.shockCloseBtn.SceneObject.SetActive(false);
        panel.audioCloseBtn.SceneObject.SetActive(false);

        var slot = Element("LaterSprite", bar.Transform, Top, new Vector2(0, -Margin), new Vector2(120, 120));
        panel.laterSprite = Image(slot, Color.White, raycast: false);
        slot.AddBehaviour<SpriteSlot>();
        return panel;
    }

    private static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, Sprite icon)
    {
        var obj = Element(name, parent, anchor, position, new Vector2(Button, Button));
        Image(obj, Color.White, icon);
        return obj.AddBehaviour<Button>();
    }

    private static Sprite Icon(string name, Action<SKCanvas> paint) => SpriteArt.Sprite(name, Button, Button, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 225) };
        c.DrawCircle(Button / 2, Button / 2, Button / 2 - 2, p);
        p.Color = new SKColor(74, 52, 92, 40);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 3;
        c.DrawCircle(Button / 2, Button / 2, Button / 2 - 3, p);
        // The glyphs are drawn on a 112-pixel grid.
        c.Save();
        c.Scale(Button / 112f);
        paint(c);
        c.Restore();
    });

    private static SKPaint Pen(float width = 8) => new()
    {
        IsAntialias = true, Color = new SKColor(74, 52, 92), Style = SKPaintStyle.Stroke,
        StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    private static void PaintBack(SKCanvas c)
    {
        using var pen = Pen(9);
        c.DrawLine(64, 34, 42, 56, pen);
        c.DrawLine(42, 56, 64, 78, pen);
    }

    private static void PaintSound(SKCanvas c, bool on)
    {
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(74, 52, 92) };
        using var cone = new SKPath();
        cone.MoveTo(30, 46); cone.LineTo(42, 46); cone.LineTo(58, 32); cone.LineTo(58, 80); cone.LineTo(42, 66); cone.LineTo(30, 66); cone.Close();
        c.DrawPath(cone, fill);
        using var pen = Pen(6);
        if (on)
        {
            c.DrawArc(new SKRect(52, 40, 72, 72), -50, 100, false, pen);
            c.DrawArc(new SKRect(54, 30, 86, 82), -50, 100, false, pen);
        }
        else
        {
            c.DrawLine(68, 46, 84, 66, pen);
            c.DrawLine(84, 46, 68, 66, pen);
        }
    }

    private static void PaintShake(SKCanvas c, bool on)
    {
        using var pen = Pen(6);
        c.DrawRoundRect(new SKRect(42, 28, 70, 84), 6, 6, pen);
        if (on)
        {
            c.DrawLine(30, 44, 30, 68, pen);
            c.DrawLine(82, 44, 82, 68, pen);
        }
        else
        {
            using var slash = Pen(7);
            slash.Color = new SKColor(230, 100, 80);
            c.DrawLine(30, 30, 82, 82, slash);
        }
    }
}

/// <summary>Hides its image while it has no picture, so an empty slot shows nothing rather than a white square.</summary>
public sealed class SpriteSlot : Behaviour
{
    [NonSerialized] private Image? image;

    protected override void OnCreate()
    {
        image = SceneObject.GetBehaviour<Image>();
        Follow();
    }

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        if (image.Exists()) image.Enabled = image.sprite is not null;
    }
}
