/*
 * Describes the gravity maze to the toy menu through one static definition, which ties the scene's
 * Register and Build and the sounds' Prepare to the menu row and the painted icon.
 */
using SkiaSharp;
using Vorthane.Engine;
using Vorthane.Art;
using Vorthane.Shell;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Physics.GravityMaze;

/// <summary>The toy "重力迷宫": a ball steered through a tilting maze. Its card's icon is painted here.</summary>
public sealed class GravityMazeToy : IToy
{
    public static ToyDefinition Definition { get; } = new(SceneInfo.GRAVITY_MAZE, MenuPlace: 9, new ToyIcon(new SKColor(140, 150, 220), PaintIcon), GravityMazeScene.Build)
    {
        // Spans x from -2.4 to 2.4 and y from -4.25 to 4.15, just enclosing the scaled board.
        World = new(-2.4f, -4.25f, 4.8f, 8.4f),
        Sounds = GravityMazeSounds.Prepare,
        Row = new(MainPanel.SceneType.gravityMaze, "gravityMaze_ad_loaded", AnalyticsIndex: 9, Label: "重力迷宫", EventId: "Migong.CK"),
        RegisterContent = GravityMazeScene.Register,
    };

    private static void PaintIcon(SKCanvas c)
    {
        using var wall = Stroke(SKColors.White, 12);
        c.DrawRoundRect(new SKRect(36, 36, 204, 204), 16, 16, wall);
        // The two long walls leave openings 54 pixels wide at opposite ends, suggesting a winding
        // path.
        c.DrawLine(36, 92, 150, 92, wall);
        c.DrawLine(90, 148, 204, 148, wall);
        c.DrawLine(150, 92, 150, 120, wall);
        Ball(c, 66, 178, 16, new SKColor(255, 255, 255), new SKColor(120, 130, 150));
    }
}
