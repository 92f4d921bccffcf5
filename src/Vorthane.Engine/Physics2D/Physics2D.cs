using System.Numerics;

namespace Vorthane.Engine;

/// <summary>Queries and settings of the open scene's 2D physics.</summary>
public static class Physics2D
{
    /// <summary>Every layer but <see cref="SceneObject.IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = LayerCollisionMatrix.DefaultRaycastLayers;

    private static readonly LayerCollisionMatrix layers = new();

    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    /// <summary>The open scene's gravity; each scene starts with the default, so a toy's setting stays in its scene.</summary>
    public static Vector2 Gravity
    {
        get => World?.Gravity ?? DefaultGravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentException("gravity must be finite", nameof(value));
            if (SceneManager.ActiveScene is { } scene) scene.GetModule<Physics2DWorld>().Gravity = value;
        }
    }

    public static bool QueriesHitTriggers { get; set; } = true;
    public static bool QueriesStartInColliders { get; set; } = true;

    internal static void Reset()
    {
        QueriesHitTriggers = true;
        QueriesStartInColliders = true;
        layers.Reset();
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => layers.Ignore(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => layers.IsIgnored(layer1, layer2);

    public static int GetLayerCollisionMask(int layer) => layers.Mask(layer);

    internal static int LayerMatrixVersion => layers.Version;

    private static Physics2DWorld? World => SceneManager.ActiveScene?.FindModule<Physics2DWorld>();

    /// <summary>
    /// The nearest collider on the ray within <paramref name="distance"/> whose layer is in the
    /// mask. A ray that starts inside a collider hits it at distance 0; a zero direction is a
    /// point test.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) throw new ArgumentException("the origin must be finite", nameof(origin));
        return World?.Raycast(origin, direction, distance, layerMask) ?? default;
    }

    /// <summary>A collider whose shape holds the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => World?.OverlapPoint(point, layerMask);

    public static List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        World?.OverlapPointAll(point, layerMask, list);
        return list;
    }

    /// <summary>Pushes every transform moved by code into its body now.</summary>
    public static void SyncTransforms() => World?.SyncTransforms();
}
