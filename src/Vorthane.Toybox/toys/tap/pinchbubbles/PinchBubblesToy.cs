/*
 * Describes the bubble-wrap toy in one static definition that passes methods rather than results,
 * so registering content, preparing sounds, building the scene and painting the icon each wait
 * until the definition's user calls them.
 */
using SkiaSharp;
using Vorthane.Engine;
using Vorthane.Art;
using Vorthane.Shell;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Tap.PinchBubbles;

/// <summary>The toy "捏气泡": a sheet of bubble wrap. Its card's icon is painted here.</summary>
public sealed class PinchBubblesToy : IToy
{
    public static ToyDefinition Definition { get; } = new(SceneInfo.PINCH_BUBBLES, MenuPlace: 4, new ToyIcon(new SKColor(110, 200, 230), PaintIcon), PinchBubblesScene.Build)
    {
        // Centred on the origin: 5.625 / 2 = 2.8125 and 10 / 2 = 5.
        World = new(-2.8125f, -5f, 5.625f, 10f),
        Sounds = PinchBubblesSounds.Prepare,
        Row = new(MainPanel.SceneType.pinchBubbles, "pinchBubbles_ad_loaded", AnalyticsIndex: 5, Label: "捏气泡", EventId: "Qipao.CK"),
        RegisterContent = PinchBubblesScene.Register,
    };

    private static void PaintIcon(SKCanvas c)
    {
        using var bubble = Fill(new SKColor(255, 255, 255, 150));
        using var shine = Fill(new SKColor(255, 255, 255, 230));
        using var popped = Stroke(new SKColor(255, 255, 255, 140), 4);
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float x = 60 + col * 60 + (row % 2) * 0, y = 60 + row * 60;
                // Cells count from zero, so the rings land at (180, 120) and (60, 180); continue
                // keeps the dome and shine off them.
                if ((row, col) is (1, 2) or (2, 0)) { c.DrawCircle(x, y, 22, popped); continue; }
                c.DrawCircle(x, y, 25, bubble);
                c.DrawCircle(x - 8, y - 8, 7, shine);
            }
    }
}
