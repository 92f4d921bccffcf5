namespace Vorthane.Engine;

/// <summary>The size of the drawing surface in pixels. The host sets it; headless it is a phone's 1080 × 1920.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1080;
    public static int Height { get; internal set; } = 1920;

    /// <summary>Lets a host (or a test) say the window changed size.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("the screen needs a positive size");
        Width = width;
        Height = height;
    }
}
