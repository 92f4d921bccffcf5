using SkiaSharp;
using Vorthane.UI;

namespace Vorthane.Desktop.Tests;

/// <summary>The UI showcase in the real window, read back from its pixels.</summary>
[Collection(DisplayCollection.Name)]
public sealed class UiShowcaseTests(Display display) : IDisposable
{
    // Half the 1080 × 1920 reference: one pixel is two canvas units.
    private const int Width = 540, Height = 960;
    private readonly string folder = GameProcess.NewFolder();

    [Fact]
    public void The_tip_shows_at_full_size_and_a_translucent_bar_has_no_seam()
    {
        var shot = Path.Combine(folder, "ui.png");
        var run = GameProcess.Run(display.Name, "--scene", DevUiShowcase.SceneName, "--size", $"{Width}x{Height}",
            "--data-dir", Path.Combine(folder, "data"), "--frames", "60", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"the game exits cleanly: {run.ExitCode}\n{run.Errors}");
        using var image = SKBitmap.Decode(shot);

        // The cyan tip at the centre: its overflow is on both ways, so best fit has nothing to shrink.
        int cyanLeft = int.MaxValue, cyanRight = int.MinValue;
        for (int y = Height / 2 - 15; y < Height / 2 + 15; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = image.GetPixel(x, y);
                if (p.Red < 90 && p.Green > 170 && p.Blue > 170) { cyanLeft = Math.Min(cyanLeft, x); cyanRight = Math.Max(cyanRight, x); }
            }
        Assert.True(cyanRight - cyanLeft > 120, $"the tip is written at a readable size: {cyanLeft}..{cyanRight}");

        // The progress bar's track (grey part, right of the fill) is one even colour from top to bottom edge:
        // the two rounded halves of a pill must not overlap along its middle.
        int x0 = 400;
        int middle = Height - (576 - 65 + 22) / 2; // the track's centre line, 533 reference units up
        var rows = Enumerable.Range(middle - 6, 13).Select(y => image.GetPixel(x0, y)).ToList();
        var reference = rows[0];
        Assert.All(rows, p => Assert.True(Distance(p, reference) < 10, $"no seam across the track: {p} against {reference}"));
    }

    private static float Distance(SKColor a, SKColor b) =>
        MathF.Sqrt(MathF.Pow(a.Red - b.Red, 2) + MathF.Pow(a.Green - b.Green, 2) + MathF.Pow(a.Blue - b.Blue, 2));

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
