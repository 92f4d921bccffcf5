using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;

namespace Vorthane.Shell;

/// <summary>
/// The menu's pictures, painted: the background, one icon per toy on a tile of its own colour, the
/// lock badge, and the small icons of the buttons. Icons are 240 sprite pixels square.
/// </summary>
public static class MenuArt
{
    public const float IconSize = 240;
    private const float S = IconSize;

    public static Sprite Background() => SpriteArt.Sprite("menu-background", 1080, 1920, c =>
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1920),
            [new SKColor(255, 214, 165), new SKColor(255, 176, 189), new SKColor(190, 170, 255)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 1080, 1920, p);
        p.Shader = null;
        var rng = new Random(11);
        for (int i = 0; i < 40; i++)
        {
            p.Color = new SKColor(255, 255, 255, (byte)(25 + rng.Next(45)));
            c.DrawCircle((float)rng.NextDouble() * 1080, (float)rng.NextDouble() * 1920, 6 + (float)rng.NextDouble() * 40, p);
        }
    });

    /// <summary>The icon of a toy by its scene name.</summary>
    public static Sprite Icon(string sceneName) => SpriteArt.Sprite("icon-" + sceneName, S, S, c =>
    {
        var (tile, paint) = Painters.TryGetValue(sceneName, out var v) ? v : (new SKColor(200, 200, 200), (Action<SKCanvas>)(_ => { }));
        Tile(c, tile);
        paint(c);
    });

    public static Sprite Lock() => SpriteArt.Sprite("menu-lock", 84, 84, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(60, 52, 80) };
        c.DrawCircle(42, 42, 41, p);
        p.Color = SKColors.White;
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 7;
        c.DrawArc(new SKRect(28, 16, 56, 46), 180, 180, false, p);
        p.Style = SKPaintStyle.Fill;
        c.DrawRoundRect(new SKRect(22, 34, 62, 66), 7, 7, p);
        p.Color = new SKColor(60, 52, 80);
        c.DrawCircle(42, 48, 5, p);
        c.DrawRect(40, 48, 4, 10, p);
    });

    /// <summary>A play triangle on a ribbon: the "today's video" hint under a locked toy's name.</summary>
    public static Sprite VideoHint() => SpriteArt.Sprite("menu-video-hint", 48, 48, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 120, 90) };
        c.DrawCircle(24, 24, 23, p);
        p.Color = SKColors.White;
        using var tri = new SKPath();
        tri.MoveTo(19, 14); tri.LineTo(35, 24); tri.LineTo(19, 34); tri.Close();
        c.DrawPath(tri, p);
    });

    public static Sprite Gear() => SpriteArt.Sprite("menu-gear", 120, 120, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 235) };
        c.DrawCircle(60, 60, 58, p);
        p.Color = new SKColor(120, 96, 170);
        for (int i = 0; i < 8; i++)
        {
            c.Save();
            c.RotateDegrees(i * 45, 60, 60);
            c.DrawRoundRect(new SKRect(52, 18, 68, 40), 4, 4, p);
            c.Restore();
        }
        c.DrawCircle(60, 60, 28, p);
        p.Color = new SKColor(255, 255, 255);
        c.DrawCircle(60, 60, 12, p);
    });

    public static Sprite Play() => SpriteArt.Sprite("menu-play", 48, 48, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(120, 96, 170) };
        using var tri = new SKPath();
        tri.MoveTo(14, 8); tri.LineTo(40, 24); tri.LineTo(14, 40); tri.Close();
        c.DrawPath(tri, p);
    });

    public static Sprite Download() => SpriteArt.Sprite("menu-download", 48, 48, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(120, 96, 170), Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round };
        c.DrawLine(24, 6, 24, 30, p);
        c.DrawLine(13, 20, 24, 31, p);
        c.DrawLine(35, 20, 24, 31, p);
        c.DrawLine(10, 40, 38, 40, p);
    });

    private static void Tile(SKCanvas c, SKColor colour)
    {
        using var p = new SKPaint { IsAntialias = true };
        var light = Lighter(colour, 0.35f);
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, S), [light, colour], SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRect(0, 0, S, S), 56, 56, p);
        p.Shader = null;
        p.Color = new SKColor(255, 255, 255, 40);
        c.DrawOval(new SKRect(24, 14, S - 24, S * 0.42f), p);
    }

    private static SKTypeface? typeface;

    /// <summary>The game's font when it ships beside the program (the desktop puts it there), else the system's default.</summary>
    private static SKTypeface Typeface => typeface ??=
        (File.Exists(Path.Combine(AppContext.BaseDirectory, "fonts", "game-font.ttf"))
            ? SKTypeface.FromFile(Path.Combine(AppContext.BaseDirectory, "fonts", "game-font.ttf"))
            : null) ?? SKTypeface.Default;

    private static SKColor Lighter(SKColor c, float t) =>
        new((byte)(c.Red + (255 - c.Red) * t), (byte)(c.Green + (255 - c.Green) * t), (byte)(c.Blue + (255 - c.Blue) * t));

    private static SKPaint Fill(SKColor colour) => new() { IsAntialias = true, Color = colour };

    private static SKPaint Stroke(SKColor colour, float width) => new() { IsAntialias = true, Color = colour, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    private static void Ball(SKCanvas c, float x, float y, float r, SKColor light, SKColor dark)
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.35f, y - r * 0.35f), r * 1.3f, [light, dark], SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, r, p);
    }

    private static readonly Dictionary<string, (SKColor Tile, Action<SKCanvas> Paint)> Painters = new()
    {
        [SceneInfo.THROW_BRICKS] = (new SKColor(240, 112, 88), c =>
        {
            using var brick = Fill(new SKColor(196, 64, 44));
            using var mortar = Stroke(new SKColor(255, 220, 200), 5);
            void Brick(float x, float y, float deg)
            {
                c.Save(); c.RotateDegrees(deg, x + 50, y + 25);
                c.DrawRoundRect(new SKRect(x, y, x + 100, y + 50), 8, 8, brick);
                c.DrawRoundRect(new SKRect(x, y, x + 100, y + 50), 8, 8, mortar);
                c.Restore();
            }
            Brick(30, 160, 0); Brick(112, 160, 0); Brick(70, 108, 0); Brick(120, 44, 24);
        }),
        [SceneInfo.GRAVITY_STEEL_BALL] = (new SKColor(96, 132, 200), c =>
        {
            using var tray = Fill(new SKColor(40, 56, 96, 120));
            c.DrawRoundRect(new SKRect(30, 60, 210, 200), 30, 30, tray);
            Ball(c, 80, 150, 30, new SKColor(255, 255, 255), new SKColor(110, 120, 140));
            Ball(c, 150, 120, 36, new SKColor(255, 255, 255), new SKColor(110, 120, 140));
            Ball(c, 105, 95, 22, new SKColor(255, 255, 255), new SKColor(110, 120, 140));
        }),
        [SceneInfo.PEA] = (new SKColor(132, 196, 92), c =>
        {
            using var pod = Fill(new SKColor(70, 150, 60));
            using var path = new SKPath();
            path.MoveTo(28, 150); path.CubicTo(60, 60, 180, 40, 214, 92); path.CubicTo(180, 180, 80, 200, 28, 150); path.Close();
            c.DrawPath(path, pod);
            Ball(c, 82, 128, 22, new SKColor(210, 255, 160), new SKColor(90, 170, 60));
            Ball(c, 124, 110, 23, new SKColor(210, 255, 160), new SKColor(90, 170, 60));
            Ball(c, 166, 96, 21, new SKColor(210, 255, 160), new SKColor(90, 170, 60));
        }),
        [SceneInfo.PILE_STONES] = (new SKColor(150, 180, 170), c =>
        {
            using var a = Fill(new SKColor(120, 120, 128));
            using var b = Fill(new SKColor(160, 158, 166));
            using var d = Fill(new SKColor(200, 196, 204));
            c.DrawOval(new SKRect(40, 160, 200, 210), a);
            c.DrawOval(new SKRect(62, 112, 180, 164), b);
            c.DrawOval(new SKRect(84, 72, 158, 114), d);
            c.DrawOval(new SKRect(102, 42, 140, 72), b);
        }),
        [SceneInfo.PINCH_BUBBLES] = (new SKColor(110, 200, 230), c =>
        {
            using var bubble = Fill(new SKColor(255, 255, 255, 150));
            using var shine = Fill(new SKColor(255, 255, 255, 230));
            using var popped = Stroke(new SKColor(255, 255, 255, 140), 4);
            for (int row = 0; row < 3; row++)
                for (int col = 0; col < 3; col++)
                {
                    float x = 60 + col * 60 + (row % 2) * 0, y = 60 + row * 60;
                    if ((row, col) is (1, 2) or (2, 0)) { c.DrawCircle(x, y, 22, popped); continue; }
                    c.DrawCircle(x, y, 25, bubble);
                    c.DrawCircle(x - 8, y - 8, 7, shine);
                }
        }),
        [SceneInfo.MUSICAL_SCALE] = (new SKColor(170, 120, 230), c =>
        {
            SKColor[] bars = [new(255, 99, 99), new(255, 170, 70), new(255, 225, 80), new(120, 220, 110), new(90, 180, 255), new(200, 140, 255)];
            for (int i = 0; i < bars.Length; i++)
            {
                using var p = Fill(bars[i]);
                float h = 60 + i * 22;
                c.DrawRoundRect(new SKRect(28 + i * 32, 210 - h, 52 + i * 32, 210), 8, 8, p);
            }
            using var note = Fill(SKColors.White);
            c.DrawCircle(70, 74, 16, note);
            c.DrawRect(82, 22, 6, 54, note);
        }),
        [SceneInfo.FIND_LATER] = (new SKColor(250, 190, 80), c =>
        {
            using var paper = Fill(new SKColor(255, 250, 240));
            using var line = Stroke(new SKColor(220, 160, 70), 6);
            c.DrawRoundRect(new SKRect(36, 64, 204, 184), 14, 14, paper);
            c.DrawLine(40, 70, 120, 130, line);
            c.DrawLine(200, 70, 120, 130, line);
            using var font = new SKFont(Typeface, 64) { Embolden = true };
            using var ink = Fill(new SKColor(230, 90, 70));
            c.DrawText("A", 150, 214, SKTextAlign.Center, font, ink);
        }),
        [SceneInfo.CUT_SOAP] = (new SKColor(250, 150, 190), c =>
        {
            using var soap = Fill(new SKColor(255, 210, 228));
            using var side = Fill(new SKColor(240, 170, 200));
            c.DrawRoundRect(new SKRect(40, 110, 200, 190), 22, 22, side);
            c.DrawRoundRect(new SKRect(40, 94, 200, 170), 22, 22, soap);
            using var cut = Stroke(new SKColor(240, 150, 190), 4);
            for (int i = 0; i < 4; i++) c.DrawLine(80 + i * 30, 98, 80 + i * 30, 168, cut);
            using var blade = Fill(new SKColor(220, 228, 240));
            using var handle = Fill(new SKColor(120, 80, 60));
            c.Save(); c.RotateDegrees(-30, 160, 70);
            c.DrawRoundRect(new SKRect(110, 56, 200, 80), 10, 10, blade);
            c.DrawRoundRect(new SKRect(196, 58, 240, 78), 8, 8, handle);
            c.Restore();
        }),
        [SceneInfo.TUMBLING] = (new SKColor(120, 190, 160), c =>
        {
            using var back = Fill(new SKColor(60, 120, 110));
            using var face = Fill(SKColors.White);
            using var edge = Stroke(new SKColor(255, 255, 255, 200), 5);
            c.Save(); c.RotateDegrees(-10, 90, 120);
            c.DrawRoundRect(new SKRect(40, 60, 130, 180), 14, 14, back);
            c.DrawRoundRect(new SKRect(40, 60, 130, 180), 14, 14, edge);
            c.Restore();
            c.Save(); c.RotateDegrees(10, 150, 120);
            c.DrawRoundRect(new SKRect(110, 60, 200, 180), 14, 14, face);
            using var star = Fill(new SKColor(255, 190, 60));
            Paint.Star(c, star, 155, 120, 30, 13);
            c.Restore();
        }),
        [SceneInfo.BALL_GLASS] = (new SKColor(100, 170, 220), c =>
        {
            using var cup = Fill(new SKColor(255, 255, 255, 210));
            for (int i = 0; i < 3; i++)
            {
                using var path = new SKPath();
                float x = 30 + i * 64;
                path.MoveTo(x, 110); path.LineTo(x + 52, 110); path.LineTo(x + 44, 200); path.LineTo(x + 8, 200); path.Close();
                c.DrawPath(path, cup);
            }
            Ball(c, 120, 72, 22, new SKColor(255, 200, 120), new SKColor(230, 110, 50));
        }),
        [SceneInfo.GRAVITY_MAZE] = (new SKColor(140, 150, 220), c =>
        {
            using var wall = Stroke(SKColors.White, 12);
            c.DrawRoundRect(new SKRect(36, 36, 204, 204), 16, 16, wall);
            c.DrawLine(36, 92, 150, 92, wall);
            c.DrawLine(90, 148, 204, 148, wall);
            c.DrawLine(150, 92, 150, 120, wall);
            Ball(c, 66, 178, 16, new SKColor(255, 255, 255), new SKColor(120, 130, 150));
        }),
        [SceneInfo.FINGERTIP_SCOPPERIL] = (new SKColor(255, 160, 80), c =>
        {
            using var body = Fill(new SKColor(60, 70, 90));
            using var cap = Fill(new SKColor(255, 210, 90));
            using var arm = Stroke(new SKColor(60, 70, 90), 40);
            for (int i = 0; i < 3; i++)
            {
                double a = -Math.PI / 2 + i * 2 * Math.PI / 3;
                float x = 120 + (float)(62 * Math.Cos(a)), y = 124 + (float)(62 * Math.Sin(a));
                c.DrawLine(120, 124, x, y, arm);
                c.DrawCircle(x, y, 34, body);
                c.DrawCircle(x, y, 18, cap);
            }
            c.DrawCircle(120, 124, 30, body);
            c.DrawCircle(120, 124, 16, cap);
        }),
        [SceneInfo.SWITCH] = (new SKColor(90, 100, 120), c =>
        {
            using var plate = Fill(new SKColor(240, 240, 236));
            c.DrawRoundRect(new SKRect(64, 34, 176, 206), 18, 18, plate);
            using var slot = Fill(new SKColor(200, 200, 196));
            c.DrawRoundRect(new SKRect(96, 70, 144, 170), 14, 14, slot);
            using var toggle = Fill(new SKColor(255, 200, 70));
            c.DrawRoundRect(new SKRect(96, 70, 144, 118), 14, 14, toggle);
        }),
        [SceneInfo.NUMBERPLACE] = (new SKColor(200, 150, 100), c =>
        {
            using var tile = Fill(new SKColor(255, 236, 200));
            using var font = new SKFont(Typeface, 40) { Embolden = true };
            using var ink = Fill(new SKColor(150, 90, 40));
            int n = 1;
            for (int row = 0; row < 3; row++)
                for (int col = 0; col < 3; col++)
                {
                    if (row == 2 && col == 2) continue;
                    float x = 34 + col * 60, y = 34 + row * 60;
                    c.DrawRoundRect(new SKRect(x, y, x + 52, y + 52), 10, 10, tile);
                    c.DrawText((n++).ToString(System.Globalization.CultureInfo.InvariantCulture), x + 26, y + 40, SKTextAlign.Center, font, ink);
                }
        }),
        [SceneInfo.BUMPINGBEADS] = (new SKColor(230, 110, 140), c =>
        {
            using var frame = Stroke(new SKColor(255, 255, 255, 220), 8);
            c.DrawLine(50, 44, 210, 44, frame);
            using var thread = Stroke(new SKColor(255, 255, 255, 200), 3);
            for (int i = 0; i < 4; i++)
            {
                float x = 96 + i * 38;
                c.DrawLine(x, 44, x, 150, thread);
                Ball(c, x, 166, 19, new SKColor(255, 255, 255), new SKColor(150, 150, 170));
            }
            c.DrawLine(78, 44, 40, 134, thread);
            Ball(c, 36, 148, 19, new SKColor(255, 255, 255), new SKColor(150, 150, 170));
        }),
    };
}
