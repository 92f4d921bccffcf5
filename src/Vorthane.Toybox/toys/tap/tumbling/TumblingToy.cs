/*
 * Describes the toy in one static definition, which hands over the icon painter, scene builder,
 * sound preparation and content registration as methods to be called, and paints the icon of two
 * overlapping cards.
 */
using SkiaSharp;
using Vorthane.Engine;
using Vorthane.Art;
using Vorthane.Shell;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Tap.Tumbling;

/// <summary>The toy "翻翻乐": memory cards to turn in pairs. Its card's icon is painted here.</summary>
public sealed class TumblingToy : IToy
{
    public static ToyDefinition Definition { get; } = new(SceneInfo.TUMBLING, MenuPlace: 7, new ToyIcon(new SKColor(120, 190, 160), PaintIcon), TumblingScene.Build)
    {
        World = new(-2.4f, -5f, 4.8f, 10f),
        Sounds = TumblingSounds.Prepare,
        Row = new(MainPanel.SceneType.tumbling, "tumbling_ad_loaded", AnalyticsIndex: 7, Label: "翻翻乐", EventId: "Fanfan.CK"),
        RegisterContent = TumblingScene.Register,
    };

    private static void PaintIcon(SKCanvas c)
    {
        using var back = Fill(new SKColor(60, 120, 110));
        using var face = Fill(SKColors.White);
        using var edge = Stroke(new SKColor(255, 255, 255, 200), 5);
        // Tilts the card back 10° anticlockwise; without the Restore after it, the second card's
        // opposite turn would be applied on top of this one.
        c.Save(); c.RotateDegrees(-10, 90, 120);
        c.DrawRoundRect(new SKRect(40, 60, 130, 180), 14, 14, back);
        c.DrawRoundRect(new SKRect(40, 60, 130, 180), 14, 14, edge);
        c.Restore();
        c.Save(); c.RotateDegrees(10, 150, 120);
        c.DrawRoundRect(new SKRect(110, 60, 200, 180), 14, 14, face);
        using var star = Fill(new SKColor(255, 190, 60));
        // Centred on the face, (110 + 200) / 2 = 155, and drawn before Restore so that it tilts
        // with the card.
        Paint.Star(c, star, 155, 120, 30, 13);
        c.Restore();
    }
}
