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

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
