using Vorthane.Engine;

namespace Vorthane.Tool;

/// <summary>Keeps the aspect-ratio fitter on its object at the ratio of the window a canvas is shown in (a nested canvas: its rectangle), frame by frame.</summary>
public class CanvasViewport : Behaviour
{
    /// <summary>The canvas whose ratio is followed; left empty, the canvas on this object.</summary>
    public Canvas? mainCanvas;

    private AspectRatioFitter? aspectRatioFitter;
    private bool reported;

    protected override void OnBeforeFirstFrame()
    {
        aspectRatioFitter = GetBehaviour<AspectRatioFitter>();
        if (mainCanvas is null) mainCanvas = GetBehaviour<Canvas>();
    }

    protected override void OnFrame()
    {
        if (aspectRatioFitter is null || !mainCanvas.Exists())
        {
            if (!reported) Log.Error($"CanvasViewport on '{Name}' needs an aspect-ratio fitter on its object and a canvas to follow");
            reported = true;
            return;
        }
        // A top canvas is laid out in the fixed reference but shown over the whole window: follow the window.
        var rt = mainCanvas.RectTransform;
        var size = rt.Parent is null ? ReferenceCanvas.ScreenInReference.Size : rt.Rect.Size;
        if (size.Y <= 0) return;
        aspectRatioFitter.aspectRatio = size.X / size.Y;
    }
}
