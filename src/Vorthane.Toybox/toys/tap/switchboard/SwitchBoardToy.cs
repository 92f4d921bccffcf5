/*
 * Describes the light-switch toy in one static definition whose scene builder, sound preparation,
 * content registration and icon painter are passed as methods, to run when called.
 */
using SkiaSharp;
using Vorthane.Engine;
using Vorthane.Art;
using Vorthane.Shell;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Tap.SwitchBoard;

/// <summary>The toy "开关": a switch that dims the room. Its card's icon is painted here.</summary>
public sealed class SwitchBoardToy : IToy
{
    public static ToyDefinition Definition { get; } = new(SceneInfo.SWITCH, MenuPlace: 11, new ToyIcon(new SKColor(90, 100, 120), PaintIcon), SwitchBoardScene.Build)
    {
        World = new(-2.8125f, -5f, 5.625f, 10f),
        Sounds = SwitchSounds.Prepare,
        Row = new(MainPanel.SceneType.switchBtn, "switchl_ad_loaded", AnalyticsIndex: 11, Label: "开关", EventId: "Kaiguan.CK"),
        RegisterContent = SwitchBoardScene.Register,
    };

    private static void PaintIcon(SKCanvas c)
    {
        using var plate = Fill(new SKColor(240, 240, 236));
        c.DrawRoundRect(new SKRect(64, 34, 176, 206), 18, 18, plate);
        using var slot = Fill(new SKColor(200, 200, 196));
        c.DrawRoundRect(new SKRect(96, 70, 144, 170), 14, 14, slot);
        using var toggle = Fill(new SKColor(255, 200, 70));
        // Painted last, over the slot: it shares the slot's left, top and right edges but stops at
        // 118 instead of 170, covering the upper 48 of 100 units, so the switch reads as up.
        c.DrawRoundRect(new SKRect(96, 70, 144, 118), 14, 14, toggle);
    }
}
