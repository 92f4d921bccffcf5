/*
 * Ties the soap toy into the menu through one static definition, which hands over the scene
 * builder, sound preparation and content registration as delegates, with the icon painter
 * alongside.
 */
using SkiaSharp;
using Vorthane.Engine;
using Vorthane.Art;
using Vorthane.Shell;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Physics.CutSoap;

/// <summary>The toy "切肥皂": a bar of soap to slice. Its card's icon is painted here.</summary>
public sealed class CutSoapToy : IToy
{
    public static ToyDefinition Definition { get; } = new(SceneInfo.CUT_SOAP, MenuPlace: 6, new ToyIcon(new SKColor(250, 150, 190), PaintIcon), CutSoapScene.Build)
    {
        World = new(-4.6f, -4.5f, 9f, 8.8f),
        Sounds = CutSoapSounds.Prepare,
        Row = new(MainPanel.SceneType.cutSoap, "cutSoap_ad_loaded", AnalyticsIndex: 0, Label: "切肥皂", EventId: "Feizao.CK"),
        RegisterContent = CutSoapScene.Register,
    };

    private static void PaintIcon(SKCanvas c)
    {
        using var soap = Fill(new SKColor(255, 210, 228));
        using var side = Fill(new SKColor(240, 170, 200));
        // The darker slab goes down first; the lighter one covers it to y 170, leaving a 20-unit
        // strip as the front side.
        c.DrawRoundRect(new SKRect(40, 110, 200, 190), 22, 22, side);
        c.DrawRoundRect(new SKRect(40, 94, 200, 170), 22, 22, soap);
        using var cut = Stroke(new SKColor(240, 150, 190), 4);
        // Cuts fall at x 80, 110, 140 and 170, inside the top face.
        for (int i = 0; i < 4; i++) c.DrawLine(80 + i * 30, 98, 80 + i * 30, 168, cut);
        using var blade = Fill(new SKColor(220, 228, 240));
        using var handle = Fill(new SKColor(120, 80, 60));
        // Turning by -30 lifts the handle and dips the blade's tip onto the soap.
        c.Save(); c.RotateDegrees(-30, 160, 70);
        c.DrawRoundRect(new SKRect(110, 56, 200, 80), 10, 10, blade);
        c.DrawRoundRect(new SKRect(196, 58, 240, 78), 8, 8, handle);
        c.Restore();
    }
}
