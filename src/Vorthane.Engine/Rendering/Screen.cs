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

    /// <summary>
    /// True while the host shows a plain cover in the colour of the open scene's margin instead of
    /// the scene, because the pictures of the scene's first appearance are still being painted (a
    /// window paints them on other threads rather than in one long frame). Whatever a scene plays
    /// as it comes up (its fade-in) waits for the cover to lift. A headless host never covers.
    /// </summary>
    public static bool Covered { get; set; }
}
