using Raylib_cs;
using SkiaSharp;

namespace Vorthane.Desktop.Rendering;

/// <summary>
/// Painted textures kept by a key, each with the part of it that holds the picture. One not drawn
/// for <c>forgetAfterFrames</c> frames is let go (its painting is made again if it comes back), so
/// labels that changed and sizes a window passed through do not pile up on the GPU.
/// </summary>
internal sealed class TextureCache<TKey>(int forgetAfterFrames, int sweepEveryFrames) : IDisposable where TKey : notnull
{
    private sealed class Entry(Texture2D texture, SKRect bounds)
    {
        public readonly Texture2D Texture = texture;
        public readonly SKRect Bounds = bounds;
        public int LastUsed;
    }

    private readonly Dictionary<TKey, Entry> entries = [];
    private readonly List<TKey> stale = [];
    private int frame;

    public int Count => entries.Count;

    /// <summary>The texture kept for <paramref name="key"/>, marked as drawn this frame.</summary>
    public bool TryGet(TKey key, out Texture2D texture, out SKRect bounds)
    {
        if (entries.TryGetValue(key, out var entry))
        {
            entry.LastUsed = frame;
            texture = entry.Texture;
            bounds = entry.Bounds;
            return true;
        }
        texture = default;
        bounds = default;
        return false;
    }

    public void Add(TKey key, Texture2D texture, SKRect bounds = default)
    {
        if (entries.Remove(key, out var old)) Raylib.UnloadTexture(old.Texture);
        entries[key] = new Entry(texture, bounds) { LastUsed = frame };
    }

    /// <summary>Called once a frame; now and then lets go of what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % sweepEveryFrames != 0) return;
        stale.Clear();
        foreach (var (key, entry) in entries)
            if (frame - entry.LastUsed > forgetAfterFrames) stale.Add(key);
        foreach (var key in stale)
        {
            Raylib.UnloadTexture(entries[key].Texture);
            entries.Remove(key);
        }
    }

    /// <summary>Lets go at once of every texture not drawn in the last <paramref name="frames"/> frames.</summary>
    public void ForgetNotDrawnFor(int frames)
    {
        stale.Clear();
        foreach (var (key, entry) in entries)
            if (frame - entry.LastUsed >= frames) stale.Add(key);
        foreach (var key in stale)
        {
            Raylib.UnloadTexture(entries[key].Texture);
            entries.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }
}
