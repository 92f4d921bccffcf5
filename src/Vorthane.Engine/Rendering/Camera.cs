using System.Numerics;

namespace Vorthane.Engine;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A camera looking down its local +z. Screen points are pixels with y up from the bottom left;
/// viewport points run 0..1 across the camera's <see cref="Rect"/>; the z of a viewport or screen
/// point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public bool orthographic = true;
    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize = 5f;
    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = Color.FromBytes(49, 77, 121);
    /// <summary>The part of the window the camera draws into, as fractions from the bottom left.</summary>
    public Rect rect = new(0, 0, 1, 1);
    public float depth;

    /// <summary>
    /// The rectangle of world the picture must hold whole, in the camera's picture plane: x along
    /// its right, y along its up, in world units, with (0, 0) straight ahead of the camera (for a
    /// camera at x = y = 0 looking down +z, plain world x and y). Empty: the camera keeps its own
    /// <see cref="orthographicSize"/> and looks straight ahead. Set, an orthographic camera sizes and
    /// shifts its picture each frame so the rectangle fills <see cref="fitInto"/> as far as it can
    /// without cutting it or changing its proportions; the rest of the window shows more of the world.
    /// </summary>
    public Rect? fitWorld;
    /// <summary>Where <see cref="fitWorld"/> must show, in units of the reference canvas (<see cref="ReferenceCanvas"/>).</summary>
    public Rect fitInto = new(0, 0, Canvas.DefaultReference.X, Canvas.DefaultReference.Y);

    [NonSerialized] private Vector2 viewOffset;

    /// <summary>The point of the picture plane at the middle of the picture, relative to straight ahead (see <see cref="fitWorld"/>).</summary>
    public Vector2 ViewOffset => viewOffset;

    /// <summary>Where <see cref="fitInto"/> lies in the window, in pixels: the part of the screen the fitted world fills.</summary>
    public Rect FitArea => ReferenceCanvas.ToScreen(fitInto);

    /// <summary>Where <see cref="fitWorld"/> shows in the window, in pixels (centred in <see cref="FitArea"/>); empty without one.</summary>
    public Rect FittedWorldArea
    {
        get
        {
            if (fitWorld is not { } world || !(world.Width > 0) || !(world.Height > 0)) return default;
            var area = FitArea;
            float pixelsPerUnit = MathF.Min(area.Width / world.Width, area.Height / world.Height);
            var size = world.Size * pixelsPerUnit;
            return new Rect(area.Center.X - size.X / 2, area.Center.Y - size.Y / 2, size.X, size.Y);
        }
    }

    /// <summary>Refits every fitted camera of the open scene to the window; the host does this at the start of each frame.</summary>
    public static void FitAll()
    {
        var scene = SceneManager.ActiveScene;
        if (scene is null) return;
        foreach (var c in scene.EnumerateBehaviours<Camera>()) c.Fit();
    }

    /// <summary>Sizes and shifts the picture so <see cref="fitWorld"/> fills <see cref="fitInto"/>; nothing to do without one.</summary>
    public void Fit()
    {
        if (fitWorld is not { } world || !orthographic) { viewOffset = Vector2.Zero; return; }
        if (!(world.Width > 0) || !(world.Height > 0)) return;
        var area = FitArea;
        var picture = PixelRect;
        if (area.Width <= 0 || area.Height <= 0 || picture.Height <= 0) return;
        float pixelsPerUnit = MathF.Min(area.Width / world.Width, area.Height / world.Height);
        orthographicSize = picture.Height / (2 * pixelsPerUnit);
        viewOffset = world.Center - (area.Center - picture.Center) / pixelsPerUnit;
    }

    protected internal override void OnCreate() => Fit();

    /// <summary>The first active camera tagged "MainCamera" in the open scene, else the first active camera.</summary>
    public static Camera? Main
    {
        get
        {
            var scene = SceneManager.ActiveScene;
            if (scene is null) return null;
            Camera? any = null;
            foreach (var c in scene.EnumerateBehaviours<Camera>())
            {
                if (!c.Enabled) continue;
                if (c.SceneObject.Tag == MainCameraTag) return c;
                any ??= c;
            }
            return any;
        }
    }

    public Rect PixelRect => new(rect.X * Screen.Width, rect.Y * Screen.Height, rect.Width * Screen.Width, rect.Height * Screen.Height);

    [NonSerialized] private float? aspectOverride;

    /// <summary>
    /// Width over height of the picture: that of <see cref="PixelRect"/> unless code has set one,
    /// which then holds (the picture is stretched to the rectangle) until <see cref="ResetAspect"/>.
    /// </summary>
    public float Aspect
    {
        get
        {
            if (aspectOverride is { } fixedAspect) return fixedAspect;
            var p = PixelRect;
            return p.Height > 0 ? p.Width / p.Height : 1f;
        }
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentException("an aspect ratio must be positive", nameof(value));
            aspectOverride = value;
        }
    }

    /// <summary>Goes back to the aspect ratio of the camera's rectangle.</summary>
    public void ResetAspect() => aspectOverride = null;

    private float HalfHeightAt(float distance) =>
        orthographic ? orthographicSize : distance * MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation)) - new Vector3(viewOffset, 0);
        float halfH = HalfHeightAt(local.Z);
        float halfW = halfH * Aspect;
        if (halfH == 0) return new Vector3(0.5f, 0.5f, local.Z);
        return new Vector3(local.X / halfW * 0.5f + 0.5f, local.Y / halfH * 0.5f + 0.5f, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfH = HalfHeightAt(viewport.Z);
        float halfW = halfH * Aspect;
        var local = new Vector3((viewport.X - 0.5f) * 2f * halfW + viewOffset.X, (viewport.Y - 0.5f) * 2f * halfH + viewOffset.Y, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = PixelRect;
        return new Vector3((screen.X - p.X) / p.Width, (screen.Y - p.Y) / p.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = PixelRect;
        return new Vector3(p.X + viewport.X * p.Width, p.Y + viewport.Y * p.Height, viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0));

    /// <summary>The ray from the camera through a screen point, starting at the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        var near = ViewportToWorldPoint(new Vector3(v.X, v.Y, nearClipPlane));
        var far = ViewportToWorldPoint(new Vector3(v.X, v.Y, nearClipPlane + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>
    /// World → camera space, with x to the right of the picture, y up and z the distance in front,
    /// as the conversions above use it, the picture's middle at x = y = 0 (the fit's shift taken
    /// out). (A right-handed look-at would mirror x.)
    /// </summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation))
        * Matrix4x4.CreateTranslation(-viewOffset.X, -viewOffset.Y, 0);
}
