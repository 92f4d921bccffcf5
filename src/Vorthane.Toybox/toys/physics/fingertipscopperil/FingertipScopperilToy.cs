/*
 * Describes the fidget spinner to the toy menu through one static definition, which hands over the
 * scene builder, the sound and content preparation, the menu row and the icon painter.
 */
using SkiaSharp;
using Vorthane.Engine;
using Vorthane.Art;
using Vorthane.Shell;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Physics.FingertipScopperil;

/// <summary>The toy "指尖陀螺": a fidget spinner. Its card's icon is painted here.</summary>
public sealed class FingertipScopperilToy : IToy
{
    public static ToyDefinition Definition { get; } = new(SceneInfo.FINGERTIP_SCOPPERIL, MenuPlace: 10, new ToyIcon(new SKColor(255, 160, 80), PaintIcon), FingertipScopperilScene.Build)
    {
        World = new(-2.8125f, -5f, 5.625f, 10f),
        Sounds = FingertipScopperilSounds.Prepare,
        Row = new(MainPanel.SceneType.fingertipScopperil, "fingertipScopperil_ad_loaded", AnalyticsIndex: 10, Label: "指尖陀螺", EventId: "Tuoluo.CK"),
        RegisterContent = FingertipScopperilScene.Register,
    };

    private static void PaintIcon(SKCanvas c)
    {
        using var body = Fill(new SKColor(60, 70, 90));
        using var cap = Fill(new SKColor(255, 210, 90));
        using var arm = Stroke(new SKColor(60, 70, 90), 40);
        for (int i = 0; i < 3; i++)
        {
            // Starts at -90 degrees, which is up because y grows downward, then steps 120: the
            // tips fall near (120, 62), (174, 155) and (66, 155).
            double a = -Math.PI / 2 + i * 2 * Math.PI / 3;
            float x = 120 + (float)(62 * Math.Cos(a)), y = 124 + (float)(62 * Math.Sin(a));
            c.DrawLine(120, 124, x, y, arm);
            c.DrawCircle(x, y, 34, body);
            c.DrawCircle(x, y, 18, cap);
        }
        // The hub comes after the loop so that it covers the arms' inner ends.
        c.DrawCircle(120, 124, 30, body);
        c.DrawCircle(120, 124, 16, cap);
    }
}
