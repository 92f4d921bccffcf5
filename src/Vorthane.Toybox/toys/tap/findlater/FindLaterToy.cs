/*
 * Hands the shell one static definition of the letter toy, passing the scene's build and
 * registration methods, the sounds' preparation and the icon's painter as delegates rather than
 * calling them.
 */
using SkiaSharp;
using Vorthane.Engine;
using Vorthane.Art;
using Vorthane.Shell;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Tap.FindLater;

/// <summary>The toy "找信": one letter to find in a scattered pile. Its card's icon is painted here.</summary>
public sealed class FindLaterToy : IToy
{
    public static ToyDefinition Definition { get; } = new(SceneInfo.FIND_LATER, MenuPlace: 5, new ToyIcon(new SKColor(250, 190, 80), PaintIcon), FindLaterScene.Build)
    {
        World = new(-3.5f, -5.6f, 7f, 10.6f),
        Sounds = FindLaterSounds.Prepare,
        Row = new(MainPanel.SceneType.findLater, "findLater_ad_loaded", AnalyticsIndex: 6, Label: "找信", EventId: "Zhaoxin.CK"),
        RegisterContent = FindLaterScene.Register,
    };

    private static void PaintIcon(SKCanvas c, SKTypeface font)
    {
        using var paper = Fill(new SKColor(255, 250, 240));
        using var line = Stroke(new SKColor(220, 160, 70), 6);
        c.DrawRoundRect(new SKRect(36, 64, 204, 184), 14, 14, paper);
        // Both strokes end at x 120, midway between the paper's sides at 36 and 204, and so form
        // the flap's V.
        c.DrawLine(40, 70, 120, 130, line);
        c.DrawLine(200, 70, 120, 130, line);
        using var letters = new SKFont(font, 64) { Embolden = true };
        using var ink = Fill(new SKColor(230, 90, 70));
        // Drawn last, with its baseline 30 below the paper's lower edge at 184, so the letter
        // hangs over that edge.
        c.DrawText("A", 150, 214, SKTextAlign.Center, letters, ink);
    }
}
