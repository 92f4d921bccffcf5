/*
 * Describes the toy to the shell by passing its scene builder, sound preparation and icon painter
 * as delegates, so creating the definition runs none of them.
 */
using SkiaSharp;
using Vorthane.Engine;
using Vorthane.Art;
using Vorthane.Shell;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Physics.BumpingBeads;

/// <summary>The toy "撞珠子": hanging beads to swing. Its card's icon is painted here.</summary>
public sealed class BumpingBeadsToy : IToy
{
    public static ToyDefinition Definition { get; } = new(SceneInfo.BUMPINGBEADS, MenuPlace: 13, new ToyIcon(new SKColor(230, 110, 140), PaintIcon), BumpingBeadsScene.Build)
    {
        World = new(-4.5f, -8f, 9f, 16f),
        Sounds = BumpingBeadsSounds.Prepare,
        Row = new(MainPanel.SceneType.bumpingBeads, "bumpingBeads_ad_loaded", AnalyticsIndex: 13, Label: "撞珠子", EventId: "Zhuangzhuzi.CK"),
    };

    private static void PaintIcon(SKCanvas c)
    {
        using var frame = Stroke(new SKColor(255, 255, 255, 220), 8);
        c.DrawLine(50, 44, 210, 44, frame);
        using var thread = Stroke(new SKColor(255, 255, 255, 200), 3);
        for (int i = 0; i < 4; i++)
        {
            // Gives x = 96, 134, 172 and 210; the step of 38 is twice the ball's 19, so neighbours
            // just touch.
            float x = 96 + i * 38;
            c.DrawLine(x, 44, x, 150, thread);
            // Painted after its thread, so the ball covers the thread's lower end.
            Ball(c, x, 166, 19, new SKColor(255, 255, 255), new SKColor(150, 150, 170));
        }
        // The fifth bead hangs outside the loop because its thread slants left, from 78 to 40, as
        // if swung out.
        c.DrawLine(78, 44, 40, 134, thread);
        Ball(c, 36, 148, 19, new SKColor(255, 255, 255), new SKColor(150, 150, 170));
    }
}
