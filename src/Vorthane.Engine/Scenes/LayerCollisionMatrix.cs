namespace Vorthane.Engine;

/// <summary>Which of the 32 layers collide with which: every pair on until a game turns one off. 2D and 3D physics keep one each.</summary>
internal sealed class LayerCollisionMatrix
{
    public const int AllLayers = ~0;
    /// <summary>Every layer but the one that ray casts pass through.</summary>
    public const int DefaultRaycastLayers = ~(1 << SceneObject.IgnoreRaycastLayer);

    private readonly int[] masks = new int[32];

    public LayerCollisionMatrix() => Reset();

    /// <summary>Bumped on every change, so a world can refresh the filters of shapes it has already made.</summary>
    public int Version { get; private set; }

    public void Reset()
    {
        Array.Fill(masks, AllLayers);
        Version++;
    }

    public void Ignore(int layer1, int layer2, bool ignore)
    {
        Check(layer1);
        Check(layer2);
        Set(layer1, layer2, !ignore);
        Set(layer2, layer1, !ignore);
        Version++;
    }

    public bool IsIgnored(int layer1, int layer2)
    {
        Check(layer2);
        return (Mask(layer1) & (1 << layer2)) == 0;
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, one bit each.</summary>
    public int Mask(int layer)
    {
        Check(layer);
        return masks[layer];
    }

    private void Set(int a, int b, bool on)
    {
        if (on) masks[a] |= 1 << b;
        else masks[a] &= ~(1 << b);
    }

    private static void Check(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentException("layers are 0..31", nameof(layer));
    }
}
