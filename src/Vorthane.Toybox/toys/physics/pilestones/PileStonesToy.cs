/*
 * Describes the stone toy to the shell: its scene builder, content registration, sounds, menu row
 * and a painted icon of four stacked stones.
 */
using SkiaSharp;
using Vorthane.Engine;
using Vorthane.Art;
using Vorthane.Shell;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Physics.PileStones;

/// <summary>The toy "堆石头": river stones to stack. Its card's icon is painted here.</summary>
public sealed class PileStonesToy : IToy
{
    public static ToyDefinition Definition { get; } = new(SceneInfo.PILE_STONES, MenuPlace: 3, new ToyIcon(new SKColor(150, 180, 170), PaintIcon), PileStonesScene.Build)
    {
        // Spans -2.8 to 2.8 across, the side walls' inner faces, and -5.3 to 5.45 up, just
        // clearing the spawn zone's top at 5.4.
        World = new(-2.8f, -5.3f, 5.6f, 10.75f),
        Sounds = PileStonesSounds.Prepare,
        Row = new(MainPanel.SceneType.pileStones, "pileStones_ad_loaded", AnalyticsIndex: 4, Label: "叠石头", EventId: "Shitou.CK"),
        RegisterContent = PileStonesScene.Register,
    };

    private static void PaintIcon(SKCanvas c)
    {
        using var a = Fill(new SKColor(120, 120, 128));
        using var b = Fill(new SKColor(160, 158, 166));
        using var d = Fill(new SKColor(200, 196, 204));
        // Drawn from the bottom up, so each stone covers the top edge of the one beneath.
        c.DrawOval(new SKRect(40, 160, 200, 210), a);
        c.DrawOval(new SKRect(62, 112, 180, 164), b);
        c.DrawOval(new SKRect(84, 72, 158, 114), d);
        c.DrawOval(new SKRect(102, 42, 140, 72), b);
    }
}
