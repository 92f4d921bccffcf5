using SkiaSharp;
using Vorthane.Tool;

namespace Vorthane.Desktop.Tests;

/// <summary>The lit 3D pass in the real window, read back from its pixels.</summary>
[Collection(DisplayCollection.Name)]
public sealed class MeshTests(Display display) : IDisposable
{
    private const int Width = 540, Height = 960;
    private readonly string folder = GameProcess.NewFolder();

    /// <summary>Where a world point on the plane z = 0 shows for the still scene's camera (at z = -5, 60° view), in window pixels.</summary>
    private static (int X, int Y) Pixel(float x, float y)
    {
        float halfH = 5f * MathF.Tan(MathF.PI / 6), halfW = halfH * Width / Height;
        return ((int)MathF.Round((x / halfW * 0.5f + 0.5f) * Width), (int)MathF.Round((0.5f - y / halfH * 0.5f) * Height));
    }

    [Fact]
    public void Meshes_are_drawn_lit_in_their_colours_where_the_camera_puts_them_and_in_front_of_what_lies_behind()
    {
        var shot = Path.Combine(folder, "still.png");
        var run = GameProcess.Run(display.Name, "--scene", Showcase3D.StillSceneName, "--size", $"{Width}x{Height}",
            "--data-dir", Path.Combine(folder, "data"), "--frames", "3", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"the game exits cleanly: {run.ExitCode}\n{run.Errors}");
        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);

        // The cube is left of the centre and the ball right of it: world x runs to the right.
        var cube = image.GetPixel(Pixel(-1, 0).X, Pixel(-1, 0).Y);
        var ball = image.GetPixel(Pixel(1.2f, 0).X, Pixel(1.2f, 0).Y);
        var wall = image.GetPixel(Width / 2, 60);
        Assert.True(cube.Red > 100 && cube.Green < 30 && cube.Blue < 30, $"the cube's face is red: {cube}");
        Assert.True(ball.Blue > 100 && ball.Red < 30 && ball.Green < 30, $"the ball is blue: {ball}");
        // Lit, not flat: the face turned partly away from the light is darker than full colour, but
        // brighter than the ambient light alone.
        Assert.InRange(cube.Red, 110, 235);
        Assert.True(wall.Red > 80 && Math.Abs(wall.Red - wall.Blue) < 10, $"the wall behind is grey-white: {wall}");
        Assert.True(wall.Red != cube.Red || wall.Green != cube.Green, "the wall, made last, does not cover the cube");
    }

    [Fact]
    public void Meshes_made_by_code_are_drawn_and_the_soap_takes_a_sheen_the_plain_lit_colour_cannot_give()
    {
        var shot = Path.Combine(folder, "soap.png");
        // Seeded: the bar takes a random pastel, and a pale cyan one would pass for the table behind.
        var run = GameProcess.Run(display.Name, "--scene", "切肥皂", "--size", $"{Width}x{Height}",
            "--data-dir", Path.Combine(folder, "data"), "--seed", "5", "--frames", "3", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"the game exits cleanly: {run.ExitCode}\n{run.Errors}");
        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);
        // The bar fills the middle of the picture: a rounded mesh made by code, not the table behind.
        var middle = image.GetPixel(Width / 2, Height / 2);
        Assert.True(Math.Abs(middle.Red - 214) + Math.Abs(middle.Green - 236) + Math.Abs(middle.Blue - 238) > 30, $"the bar is drawn in the middle: {middle}");
        // A pastel soap lit plainly keeps its tint: its weakest channel stays below 200. Only the
        // sheen whitens a pixel, on the rounded edges that turn toward the light and the viewer
        // (a little short of white at its brightest, as the smoothing averages each pixel's samples).
        int whitened = 0, soap = 0;
        for (int y = Height / 2 - 180; y < Height / 2 + 180; y += 2)
            for (int x = Width / 2 - 120; x < Width / 2 + 120; x += 2)
            {
                var c = image.GetPixel(x, y);
                if (Math.Abs(c.Red - 214) + Math.Abs(c.Green - 236) + Math.Abs(c.Blue - 238) < 12) continue;
                soap++;
                if (Math.Min(c.Red, Math.Min(c.Green, c.Blue)) >= 212) whitened++;
            }
        Assert.True(soap > 10000, $"the bar covers the middle: {soap} samples");
        Assert.True(whitened > 20, $"the sheen whitens the bar's edges: {whitened} of {soap} samples");
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
