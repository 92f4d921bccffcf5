using SkiaSharp;
using Vorthane.Engine;
using Vorthane.Art;
using Vorthane.Shell;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Physics.GravitySteelBall;

/// <summary>The toy "重力钢珠": steel balls rolled by tilting. Its card's icon is painted here.</summary>
public sealed class GravitySteelBallToy : IToy
{
    public static ToyDefinition Definition { get; } = new(SceneInfo.GRAVITY_STEEL_BALL, MenuPlace: 1, new ToyIcon(new SKColor(96, 132, 200), PaintIcon), GravitySteelBallScene.Build)
    {
        // The box, and below it a strip for the large tilt level, so the level never sits over balls
        // rolled into a corner.
        World = new(-2.75f, -6.3f, 5.5f, 10.4f),
        Sounds = GravitySteelBallSounds.Prepare,
        Row = new(MainPanel.SceneType.gravity_steel_ball, "gravity_steel_ball_ad_loaded", AnalyticsIndex: 2, Label: "钢珠", EventId: "Gangzhu.CK"),
        RegisterContent = GravitySteelBallScene.Register,
    };

    private static void PaintIcon(SKCanvas c)
    {
        using var tray = Fill(new SKColor(40, 56, 96, 120));
        c.DrawRoundRect(new SKRect(30, 60, 210, 200), 30, 30, tray);
        Ball(c, 80, 150, 30, new SKColor(255, 255, 255), new SKColor(110, 120, 140));
        Ball(c, 150, 120, 36, new SKColor(255, 255, 255), new SKColor(110, 120, 140));
        Ball(c, 105, 95, 22, new SKColor(255, 255, 255), new SKColor(110, 120, 140));
    }
}
