/*
 * Hands the shell one static definition of the brick toy, passing the scene's build and
 * registration methods, the sounds' preparation and the icon's painter as delegates rather than
 * calling them.
 */
using SkiaSharp;
using Vorthane.Engine;
using Vorthane.Art;
using Vorthane.Shell;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Physics.ThrowBricks;

/// <summary>The toy "扔砖块": bricks thrown about a walled box. Its card's icon is painted here.</summary>
public sealed class ThrowBricksToy : IToy
{
    public static ToyDefinition Definition { get; } = new(SceneInfo.THROW_BRICKS, MenuPlace: 0, new ToyIcon(new SKColor(240, 112, 88), PaintIcon), ThrowBricksScene.Build)
    {
        World = new(-2.8125f, -5f, 5.625f, 10f),
        Sounds = ThrowBricksSounds.Prepare,
        Row = new(MainPanel.SceneType.throw_bricks, "throw_bricks_ad_loaded", AnalyticsIndex: 1, Label: "丢砖块", EventId: "Zhuankuai.CK"),
        RegisterContent = ThrowBricksScene.Register,
    };

    private static void PaintIcon(SKCanvas c)
    {
        using var brick = Fill(new SKColor(196, 64, 44));
        using var mortar = Stroke(new SKColor(255, 220, 200), 5);
        void Brick(float x, float y, float deg)
        {
            // Turns the brick about its own centre, half of 100 by 50; restoring afterwards keeps
            // the turn off the next brick.
            c.Save(); c.RotateDegrees(deg, x + 50, y + 25);
            c.DrawRoundRect(new SKRect(x, y, x + 100, y + 50), 8, 8, brick);
            c.DrawRoundRect(new SKRect(x, y, x + 100, y + 50), 8, 8, mortar);
            c.Restore();
        }
        // Later bricks cover earlier ones: the first ends at x 130 and the second starts at 112.
        Brick(30, 160, 0); Brick(112, 160, 0); Brick(70, 108, 0); Brick(120, 44, 24);
    }
}
