using Vorthane.Engine;

namespace Vorthane.Tool;

/// <summary>
/// Letterboxes its camera's picture to a fixed width-to-height ratio: the picture always fills the
/// screen's width and is centred vertically, with empty bands above and below on a narrower screen
/// (or reaching past the top and bottom on a wider one). It refits only when the screen's ratio
/// changes, so a rotation or a resize is picked up in the next frame.
/// </summary>
public class CameraViewport : Behaviour
{
    // Slightly wider than 16:9 (1.7778) on purpose; the scenes were framed for this value.
    private float aspectRatio = 1.7786f;
    private float lastAspectRatio;
    private Camera? _camera;

    protected override void OnBeforeFirstFrame()
    {
        _camera = GetBehaviour<Camera>();
        if (_camera is null)
        {
            Log.Error($"CameraViewport on '{Name}' has no camera on its object; nothing to fit");
            return;
        }
        _camera.Aspect = aspectRatio;
    }

    protected override void OnFrame()
    {
        if (_camera is null || !_camera.Exists()) return;
        float r = (float)Screen.Width / Screen.Height;
        if (r == lastAspectRatio) return;
        lastAspectRatio = r;
        float h = Screen.Width / aspectRatio / Screen.Height;
        _camera.rect = new Rect(0, (1f - h) * 0.5f, 1, h);
    }
}
