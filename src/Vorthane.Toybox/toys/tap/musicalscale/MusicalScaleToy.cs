using SkiaSharp;
using Vorthane.Engine;
using Vorthane.Art;
using Vorthane.Shell;
using static Vorthane.Art.Paint;

namespace Vorthane.Toys.Tap.MusicalScale;

/// <summary>The toy "音阶": a rainbow of key bars. It has no row of the catalogue: it opens without a video. Its card's icon is painted here.</summary>
public sealed class MusicalScaleToy : IToy
{
    public static ToyDefinition Definition { get; } = new(SceneInfo.MUSICAL_SCALE, MenuPlace: 14, new ToyIcon(new SKColor(170, 120, 230), PaintIcon), MusicalScaleScene.Build)
    {
        World = new(-2.8125f, -5f, 5.625f, 10f),
        Sounds = MusicalSounds.Prepare,
    };

    private static void PaintIcon(SKCanvas c)
    {
        SKColor[] bars = [new(255, 99, 99), new(255, 170, 70), new(255, 225, 80), new(120, 220, 110), new(90, 180, 255), new(200, 140, 255)];
        for (int i = 0; i < bars.Length; i++)
        {
            using var p = Fill(bars[i]);
            float h = 60 + i * 22;
            c.DrawRoundRect(new SKRect(28 + i * 32, 210 - h, 52 + i * 32, 210), 8, 8, p);
        }
        using var note = Fill(SKColors.White);
        c.DrawCircle(70, 74, 16, note);
        c.DrawRect(82, 22, 6, 54, note);
    }
}
