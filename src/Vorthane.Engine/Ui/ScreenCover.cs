using System.Numerics;

namespace Vorthane.Engine;

/// <summary>
/// Makes a canvas element cover the whole window, not only the reference rectangle its canvas is
/// laid out in: a background, a shade under a dialog. With an <see cref="aspectRatio"/> (a
/// painted picture's width over height) it keeps that shape and is cropped by the window's edges,
/// never stretched; without one it is exactly the window. It stays centred on the reference, so
/// what the picture holds in the middle stays where the reference's middle is. The canvas refits
/// it with itself at the start of each frame.
/// </summary>
public sealed class ScreenCover : Behaviour
{
    /// <summary>Width over height to keep; 0 for the window's own shape.</summary>
    public float aspectRatio;

    protected internal override void OnCreate() => Fit();

    public void Fit()
    {
        if (SceneObject.RectTransform is not { } rt) return;
        var screen = ReferenceCanvas.ScreenInReference;
        var size = screen.Size;
        if (aspectRatio > 0 && float.IsFinite(aspectRatio) && size.Y > 0)
            size = size.X / size.Y > aspectRatio ? new Vector2(size.X, size.X / aspectRatio) : new Vector2(size.Y * aspectRatio, size.Y);
        // Placed about the parent's centre: the canvas (or a full-canvas panel) centres on the reference.
        if (rt.AnchorMin != new Vector2(0.5f, 0.5f)) rt.AnchorMin = new Vector2(0.5f, 0.5f);
        if (rt.AnchorMax != new Vector2(0.5f, 0.5f)) rt.AnchorMax = new Vector2(0.5f, 0.5f);
        if (rt.Pivot != new Vector2(0.5f, 0.5f)) rt.Pivot = new Vector2(0.5f, 0.5f);
        var centre = screen.Center - ReferenceCanvas.Size / 2;
        if (rt.AnchoredPosition != centre) rt.AnchoredPosition = centre;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }
}
