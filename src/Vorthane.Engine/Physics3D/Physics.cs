using System.Numerics;

namespace Vorthane.Engine;

/// <summary>Queries and settings of the open scene's 3D physics.</summary>
public static class Physics
{
    /// <summary>Every layer but <see cref="SceneObject.IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = LayerCollisionMatrix.DefaultRaycastLayers;

    private static readonly LayerCollisionMatrix layers = new();

    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    /// <summary>The open scene's gravity; each scene starts with the default, so a toy's setting stays in its scene.</summary>
    public static Vector3 Gravity
    {
        get => World?.Gravity ?? DefaultGravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) throw new ArgumentException("gravity must be finite", nameof(value));
            if (SceneManager.ActiveScene is { } scene) scene.GetModule<Physics3DWorld>().Gravity = value;
        }
    }

    public static bool QueriesHitTriggers { get; set; } = true;

    internal static void Reset()
    {
        QueriesHitTriggers = true;
        layers.Reset();
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => layers.Ignore(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => layers.IsIgnored(layer1, layer2);

    public static int GetLayerCollisionMask(int layer) => layers.Mask(layer);

    private static Physics3DWorld? World => SceneManager.ActiveScene?.FindModule<Physics3DWorld>();

    /// <summary>
    /// The nearest collider on the ray within <paramref name="maxDistance"/> whose layer is in the
    /// mask. A ray that starts inside a collider does not hit that one.
    /// </summary>
    public static RaycastHit Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) throw new ArgumentException("the origin must be finite", nameof(origin));
        if (float.IsNaN(maxDistance)) throw new ArgumentException("the distance must be a number", nameof(maxDistance));
        return World?.Raycast(origin, direction, maxDistance, layerMask) ?? default;
    }

    public static RaycastHit Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask);

    /// <summary>The same cast in the shape game code tends to read: true with the hit, or false.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = Raycast(ray.Origin, ray.Direction, maxDistance, layerMask);
        return hit;
    }

    /// <summary>Pushes every transform moved by code into its body now.</summary>
    public static void SyncTransforms() => World?.SyncTransforms();
}
