/*
 * Gathers the puzzle's scene builder, sound preparation, content registration and menu row into
 * one static definition, created once and handing over the icon painter as a method to be called
 * later.
 */
using SkiaSharp;
using Vorthane.Engine;
using Vorthane.Art;
using Vorthane.Shell;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Tap.NumberPlace;

/// <summary>The toy "数字华容道": the fifteen-tile sliding puzzle. Its card's icon is painted here.</summary>
public sealed class NumberPlaceToy : IToy
{
    public static ToyDefinition Definition { get; } = new(SceneInfo.NUMBERPLACE, MenuPlace: 12, new ToyIcon(new SKColor(200, 150, 100), PaintIcon), NumberPlaceScene.Build)
    {
        World = new(-2.6f, -1.35f, 5.1f, 5.1f),
        Sounds = NumberPlaceSounds.Prepare,
        Row = new(MainPanel.SceneType.numberPlace, "numberPlace_ad_loaded", AnalyticsIndex: 12, Label: "数字华容道", EventId: "Huarongdao.CK"),
        RegisterContent = NumberPlaceScene.Register,
    };

    private static void PaintIcon(SKCanvas c, SKTypeface font)
    {
        using var tile = Fill(new SKColor(255, 236, 200));
        using var letters = new SKFont(font, 40) { Embolden = true };
        using var ink = Fill(new SKColor(150, 90, 40));
        int n = 1;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                // Skipped before n advances, so the tiles read 1 to 8 row by row and the
                // bottom-right cell stays empty, the gap a sliding puzzle needs.
                if (row == 2 && col == 2) continue;
                // Tiles of 52 on a pitch of 60 leave gaps of 8: columns start at 34, 94 and 154,
                // and the last ends at 206.
                float x = 34 + col * 60, y = 34 + row * 60;
                c.DrawRoundRect(new SKRect(x, y, x + 52, y + 52), 10, 10, tile);
                c.DrawText((n++).ToString(System.Globalization.CultureInfo.InvariantCulture), x + 26, y + 40, SKTextAlign.Center, letters, ink);
            }
    }
}
