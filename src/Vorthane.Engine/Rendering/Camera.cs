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
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float halfH = HalfHeightAt(local.Z);
        float halfW = halfH * Aspect;
        if (halfH == 0) return new Vector3(0.5f, 0.5f, local.Z);
        return new Vector3(local.X / halfW * 0.5f + 0.5f, local.Y / halfH * 0.5f + 0.5f, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfH = HalfHeightAt(viewport.Z);
        float halfW = halfH * Aspect;
        var local = new Vector3((viewport.X - 0.5f) * 2f * halfW, (viewport.Y - 0.5f) * 2f * halfH, viewport.Z);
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
    /// as the conversions above use it. (A right-handed look-at would mirror x.)
    /// </summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));
}
