/*
 * Describes the toy to the shell: its scene builder, sprite registration, sounds, menu row and
 * icon. Registration and building are passed as methods, to be called later.
 */
using SkiaSharp;
using Vorthane.Engine;
using Vorthane.Art;
using Vorthane.Shell;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Physics.BallGlass;

/// <summary>The toy "球杯": a ball to flick into a cup. Its card's icon is painted here.</summary>
public sealed class BallGlassToy : IToy
{
    public static ToyDefinition Definition { get; } = new(SceneInfo.BALL_GLASS, MenuPlace: 8, new ToyIcon(new SKColor(100, 170, 220), PaintIcon), BallGlassScene.Build)
    {
        // Left, bottom, width and height: x runs from -2.8125 to 2.8125 and y from -5 to 5, a 9:16
        // portrait area.
        World = new(-2.8125f, -5f, 5.625f, 10f),
        Sounds = BallGlassSounds.Prepare,
        Row = new(MainPanel.SceneType.ballGlass, "ballGlass_ad_loaded", AnalyticsIndex: 8, Label: "球杯", EventId: "Qiubei.CK"),
        RegisterContent = BallGlassScene.Register,
    };

    private static void PaintIcon(SKCanvas c)
    {
        using var cup = Fill(new SKColor(255, 255, 255, 210));
        for (int i = 0; i < 3; i++)
        {
            using var path = new SKPath();
            // Cups start at 30, 94 and 158, so the middle one centres on 120, under the ball.
            float x = 30 + i * 64;
            path.MoveTo(x, 110); path.LineTo(x + 52, 110); path.LineTo(x + 44, 200); path.LineTo(x + 8, 200); path.Close();
            c.DrawPath(path, cup);
        }
        Ball(c, 120, 72, 22, new SKColor(255, 200, 120), new SKColor(230, 110, 50));
    }
}
