using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Shell;

/// <summary>
/// The margin round a toy's world: four strips of see-through shade over the window outside the
/// rectangle the camera fits (<see cref="Camera.FittedWorldArea"/>). The toy's background still
/// shows through, a shade darker, and the world's edges, with the walls on them, are drawn edges at
/// every window shape rather than a box floating in open space. Laid under the rest of the canvas
/// (the in-game bar sits on the top strip) and never hit by the pointer.
/// </summary>
public sealed class PlayFrame : Behaviour
{
    public Camera? camera;
    public RectTransform? left, right, top, bottom;

    /// <summary>The margin's shade: the background's own hue, darkened, over what lies there.</summary>
    public const float Shade = 0.55f, Opacity = 0.3f;

    public static PlayFrame Build(Transform canvas, Camera camera, Color background)
    {
        var root = SceneObject.CreateUi("PlayFrame", canvas);
        root.RectTransform!.Stretch(); // the strips are placed in the canvas's own units
        var frame = root.AddBehaviour<PlayFrame>();
        frame.camera = camera;
        var colour = new Color(background.R * Shade, background.G * Shade, background.B * Shade, Opacity);
        RectTransform Strip(string name)
        {
            var strip = SceneObject.CreateUi(name, root.Transform);
            var image = strip.AddBehaviour<Image>();
            image.color = colour;
            image.raycastTarget = false;
            var rt = strip.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            return rt;
        }
        frame.left = Strip("Left");
        frame.right = Strip("Right");
        frame.top = Strip("Top");
        frame.bottom = Strip("Bottom");
        return frame;
    }

    protected override void OnCreate() => Follow();

    protected override void OnFrame() => Follow();

    /// <summary>Places the strips round the fitted world, in the canvas's units (its rectangle is the reference).</summary>
    public void Follow()
    {
        if (!camera.Exists() || left is null || right is null || top is null || bottom is null) return;
        var area = camera.FittedWorldArea;
        bool fitted = area.Width > 0 && area.Height > 0;
        foreach (var strip in new[] { left, right, top, bottom }) strip.SceneObject.SetActive(fitted);
        if (!fitted) return;
        var screen = ReferenceCanvas.ScreenInReference;
        var min = ReferenceCanvas.FromScreen(area.Min);
        var max = ReferenceCanvas.FromScreen(area.Max);
        Place(left, new Vector2(screen.X, screen.Y), new Vector2(min.X, screen.YMax));
        Place(right, new Vector2(max.X, screen.Y), new Vector2(screen.XMax, screen.YMax));
        Place(bottom, new Vector2(min.X, screen.Y), new Vector2(max.X, min.Y));
        Place(top, new Vector2(min.X, max.Y), new Vector2(max.X, screen.YMax));
    }

    private static void Place(RectTransform strip, Vector2 from, Vector2 to)
    {
        var size = Vector2.Max(to - from, Vector2.Zero);
        if (strip.AnchoredPosition != from) strip.AnchoredPosition = from;
        if (strip.SizeDelta != size) strip.SizeDelta = size;
    }
}
