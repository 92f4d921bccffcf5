using System.Numerics;
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;
using static Vorthane.UI.UiParts;

namespace Vorthane.Services;

public sealed partial class VideoOverlay
{
    private static readonly Color Ink = Color.FromBytes(255, 255, 255);
    private static readonly Color Soft = Color.FromBytes(200, 214, 255);

    private static Sprite? backdrop, hero, closeIcon;

    /// <summary>Builds the layer on its own canvas, above every other canvas of the open scene.</summary>
    private static VideoOverlay Build(float seconds)
    {
        var root = SceneObject.CreateUi(ObjectName);
        var canvas = root.AddBehaviour<Canvas>();
        canvas.sortingOrder = SortingOrder;

        // The picture covers the whole window, cropped rather than stretched, and takes every press,
        // so nothing under the video can be tapped while it plays; what is laid out on it keeps to
        // the reference, where a press finds it at every window shape.
        Image(ScreenCovering("BackdropPicture", root.Transform, 1080f / 1920f), Color.White, backdrop ??= SpriteArt.Sprite("ad-backdrop", 1080, 1920, PaintBackdrop));
        var back = Stretched("Backdrop", root.Transform);

        var heroObj = Element("Hero", back.Transform, Centre, new Vector2(0, 120), new Vector2(640, 640));
        Image(heroObj, Color.White, hero ??= SpriteArt.Sprite("ad-hero", 640, 640, PaintHero), raycast: false);

        Label("Title", back.Transform, Centre, new Vector2(0, -330), new Vector2(900, 110), "解压玩具箱", 84, Ink, style: FontStyle.Bold);
        Label("Slogan", back.Transform, Centre, new Vector2(0, -440), new Vector2(900, 70), "十五款解压小玩具，捏一捏，烦恼全跑掉", 40, Soft);
        Label("Notice", back.Transform, Bottom, new Vector2(0, 60), new Vector2(1000, 50), "本机模拟的激励视频 · 不联网 · 不收集任何信息", 28, Soft.WithAlpha(0.75f));

        var pill = Element("CountdownPill", back.Transform, TopLeft, new Vector2(48, -64), new Vector2(360, 84));
        // A radius just under half the height: translucent slices must not overlap.
        Image(pill, Color.FromBytes(0, 0, 0, 110), cornerRadius: 40, raycast: false);
        var countdown = Label(Stretched("Countdown", pill.Transform), "", 34, Ink);

        var close = Element("CloseButton", back.Transform, TopRight, new Vector2(-48, -64), new Vector2(96, 96));
        Image(close, Color.White, closeIcon ??= SpriteArt.Sprite("ad-close", 96, 96, PaintClose));

        var track = Element("ProgressTrack", back.Transform, Bottom, new Vector2(0, 150), new Vector2(900, 16));
        Image(track, Color.FromBytes(255, 255, 255, 60), cornerRadius: 6, raycast: false);
        var fill = Stretched("ProgressFill", track.Transform);
        var fillImage = Image(fill, Color.FromBytes(255, 196, 61), cornerRadius: 8, raycast: false);
        fillImage.type = ImageType.Filled;
        fillImage.fillMethod = FillMethod.Horizontal;
        fillImage.fillAmount = 0;

        var more = Element("MoreButton", back.Transform, Bottom, new Vector2(0, 230), new Vector2(520, 120));
        Image(more, Color.FromBytes(255, 196, 61), cornerRadius: 60);
        Label(Stretched("Label", more.Transform), "了解详情", 46, Color.FromBytes(70, 40, 10), style: FontStyle.Bold);

        // It comes in like a panel (its hero art grows in), but goes at once: a closed video is over.
        root.AddBehaviour<Vorthane.UI.PanelTransition>().box = heroObj.RectTransform;
        var overlay = root.AddBehaviour<VideoOverlay>();
        overlay.duration = seconds;
        overlay.countdownText = countdown;
        overlay.progressFill = fillImage;
        overlay.heroArt = heroObj.RectTransform;
        overlay.closeButton = close.AddBehaviour<Button>();
        overlay.closeButton.onClick.AddListener(overlay.Close);
        overlay.moreButton = more.AddBehaviour<Button>();
        overlay.moreButton.onClick.AddListener(overlay.ClickThrough);
        return overlay;
    }

    private static void PaintBackdrop(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(1080, 1920),
            [new SKColor(58, 36, 122), new SKColor(24, 64, 140), new SKColor(12, 20, 48)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 1080, 1920, paint);
        paint.Shader = null;
        // Soft bubbles drifting across the frame.
        var rng = new Random(7);
        for (int i = 0; i < 26; i++)
        {
            float x = (float)rng.NextDouble() * 1080, y = (float)rng.NextDouble() * 1920, r = 20 + (float)rng.NextDouble() * 90;
            paint.Color = new SKColor(255, 255, 255, (byte)(10 + rng.Next(26)));
            c.DrawCircle(x, y, r, paint);
        }
    }

    /// <summary>A toy box with its lid popping open and a few toys jumping out.</summary>
    private static void PaintHero(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Color = new SKColor(255, 255, 255, 36);
        c.DrawCircle(320, 330, 300, paint);
        // box (the paint's alpha would dim the gradient: back to opaque first)
        paint.Color = SKColors.White;
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 330), new SKPoint(0, 600),
            [new SKColor(255, 140, 90), new SKColor(226, 84, 64)], SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRect(130, 330, 510, 590), 36, 36, paint);
        paint.Shader = null;
        paint.Color = new SKColor(255, 214, 102);
        c.DrawRoundRect(new SKRect(130, 420, 510, 460), 8, 8, paint);
        // lid, tilted open
        c.Save();
        c.RotateDegrees(-14, 130, 330);
        paint.Color = new SKColor(255, 170, 110);
        c.DrawRoundRect(new SKRect(110, 270, 530, 330), 26, 26, paint);
        c.Restore();
        // toys
        paint.Color = new SKColor(102, 204, 255);
        c.DrawCircle(250, 200, 62, paint);
        paint.Color = new SKColor(255, 255, 255, 150);
        c.DrawCircle(230, 180, 18, paint);
        paint.Color = new SKColor(140, 230, 140);
        c.Save();
        c.RotateDegrees(18, 410, 170);
        c.DrawRoundRect(new SKRect(350, 110, 470, 230), 22, 22, paint);
        c.Restore();
        paint.Color = new SKColor(255, 230, 90);
        Vorthane.Art.Paint.Star(c, paint, 330, 90, 44, 20);
    }

    private static void PaintClose(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 120) };
        c.DrawCircle(48, 48, 46, paint);
        paint.Color = SKColors.White;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 7;
        paint.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(32, 32, 64, 64, paint);
        c.DrawLine(64, 32, 32, 64, paint);
    }
}
