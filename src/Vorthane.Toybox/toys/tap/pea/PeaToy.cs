/*
 * Binds the pea scene's builder, sounds, content and menu row into one static definition;
 * RegisterContent has to run before PeaScene.Build, which loads its sprites by the paths
 * registered there.
 */
using SkiaSharp;
using Vorthane.Engine;
using Vorthane.Art;
using Vorthane.Shell;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Tap.Pea;

/// <summary>The toy "豌豆": peas popped out of their pods. Its card's icon is painted here.</summary>
public sealed class PeaToy : IToy
{
    public static ToyDefinition Definition { get; } = new(SceneInfo.PEA, MenuPlace: 2, new ToyIcon(new SKColor(132, 196, 92), PaintIcon), PeaScene.Build)
    {
        World = new(-2.8125f, -5f, 5.625f, 10f),
        Sounds = PeaSounds.Prepare,
        Row = new(MainPanel.SceneType.pea, "pea_ad_loaded", AnalyticsIndex: 3, Label: "豌豆", EventId: "Wandou.CK"),
        RegisterContent = PeaScene.Register,
    };

    private static void PaintIcon(SKCanvas c)
    {
        using var pod = Fill(new SKColor(70, 150, 60));
        using var path = new SKPath();
        // One curve runs over the top from the left tip to the right, the other returns
        // underneath, closing the pod.
        path.MoveTo(28, 150); path.CubicTo(60, 60, 180, 40, 214, 92); path.CubicTo(180, 180, 80, 200, 28, 150); path.Close();
        c.DrawPath(path, pod);
        // Painted after the pod so the peas lie on it, their centres rising from 128 to 96 with
        // its tilt.
        Ball(c, 82, 128, 22, new SKColor(210, 255, 160), new SKColor(90, 170, 60));
        Ball(c, 124, 110, 23, new SKColor(210, 255, 160), new SKColor(90, 170, 60));
        Ball(c, 166, 96, 21, new SKColor(210, 255, 160), new SKColor(90, 170, 60));
    }
}
