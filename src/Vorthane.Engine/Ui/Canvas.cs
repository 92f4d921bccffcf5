using System.Numerics;

namespace Vorthane.Engine;

/// <summary>
/// A screen-space surface for UI, laid out in units of a 1080 × 1920 portrait reference and scaled
/// so the whole reference fits the window, centred (<see cref="ReferenceCanvas"/>). Its rectangle
/// is the reference itself at every window shape, so an anchored element is at the same reference
/// point in a tall phone and a wide desktop, and a replayed press finds it; what must fill the
/// whole window (a background, a shade) says so with <see cref="ScreenCover"/>. Its rectangle's
/// world space is screen pixels, so a child's world position is where it shows on screen.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReference = new(1080, 1920);

    public Vector2 referenceResolution = DefaultReference;
    /// <summary>Higher orders draw on top of other canvases.</summary>
    public int sortingOrder;

    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => SceneObject.RectTransform ?? throw new InvalidOperationException($"'{Name}' is not a UI object");

    protected internal override void OnCreate()
    {
        SceneObject.Scene?.GetModule<UiEventSystem>(); // whatever is drawn here can be pointed at
        FitToScreen();
    }
    protected internal override void OnBeforeFirstFrame() => FitToScreen();

    /// <summary>Refits every canvas of the open scene to the screen; the host does this at the start of each frame.</summary>
    public static void FitAll()
    {
        var scene = SceneManager.ActiveScene;
        if (scene is null) return;
        foreach (var c in scene.EnumerateBehaviours<Canvas>()) c.FitToScreen();
        foreach (var cover in scene.EnumerateBehaviours<ScreenCover>()) cover.Fit();
    }

    public void FitToScreen()
    {
        var rt = SceneObject.RectTransform;
        if (rt is null || rt.Parent is not null) return; // nested canvases follow their parent
        float w = Screen.Width, h = Screen.Height;
        var scale = MathF.Min(w / referenceResolution.X, h / referenceResolution.Y);
        if (scale <= 0) scale = 1;
        ScaleFactor = scale;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = referenceResolution;
        rt.LocalPosition = new Vector3(w / 2, h / 2, 0);
        rt.LocalScale = new Vector3(scale, scale, 1);
        rt.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Canvas units to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => new Vector2(Screen.Width / 2f, Screen.Height / 2f) + canvasPoint * ScaleFactor;
}
