using Raylib_cs;
using SkiaSharp;
using Vorthane.Engine;
using Color = Vorthane.Engine.Color;

namespace Vorthane.Desktop.Rendering;

/// <summary>A label painted into a texture; <see cref="Bounds"/> is where it goes, in pixels from the rectangle's top left.</summary>
internal readonly record struct TextTexture(uint Id, SKRect Bounds);

/// <summary>
/// Paints labels with SkiaSharp at the exact pixel size they are shown, so text is crisp at any
/// window size, and keeps each painting until its label changes (text, colour, size or settings)
/// or goes unseen for a while. A label that changes every frame repaints every frame; the cost is
/// one small bitmap, well inside a frame.
/// </summary>
internal sealed class TextTextures : IDisposable
{
    private const int ForgetAfterFrames = 300;

    private readonly record struct Key(
        string Text, FontStyle Style, int Size, TextAnchor Alignment, float LineSpacing, bool BestFit, int Min, int Max,
        HorizontalWrapMode Horizontal, VerticalWrapMode Vertical, bool Rich, Color Color, int Width, int Height, int Scale);

    private sealed class Entry(Texture2D texture, SKRect bounds)
    {
        public readonly Texture2D Texture = texture;
        public readonly SKRect Bounds = bounds;
        public int LastUsed;
    }

    private readonly Dictionary<Key, Entry> cache = [];
    private readonly List<Key> stale = [];
    private int frame;

    /// <summary>The label painted for a rectangle of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public TextTexture Get(Text label, float width, float height, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(label.text) || width < 1 || height < 1) return default;
        var key = new Key(label.text, label.fontStyle, label.fontSize, label.alignment, label.lineSpacing,
            label.resizeTextForBestFit, label.resizeTextMinSize, label.resizeTextMaxSize,
            label.horizontalOverflow, label.verticalOverflow, label.supportRichText, label.color,
            (int)MathF.Round(width), (int)MathF.Round(height), (int)MathF.Round(pixelsPerUnit * 1000));
        if (!cache.TryGetValue(key, out var entry))
        {
            entry = Paint(label, key.Width, key.Height, pixelsPerUnit);
            cache[key] = entry;
        }
        entry.LastUsed = frame;
        return new TextTexture(entry.Texture.Id, entry.Bounds);
    }

    private static Entry Paint(Text label, int width, int height, float pixelsPerUnit)
    {
        var layout = TextLayout.Lay(label, label.text, width, height, pixelsPerUnit);
        var b = layout.Bounds;
        var bounds = new SKRect(MathF.Floor(b.Left), MathF.Floor(b.Top), MathF.Ceiling(b.Right), MathF.Ceiling(b.Bottom));
        // A label that overflows without limit could ask for a huge bitmap; the screen is the most it can show.
        bounds.Intersect(new SKRect(-8192, -8192, 8192, 8192));
        using var bitmap = Gpu.NewBitmap((int)bounds.Width, (int)bounds.Height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-bounds.Left, -bounds.Top);
            bool italic = label.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
            using var font = TextLayout.NewFont(layout.FontPixels, false);
            using var bold = TextLayout.NewFont(layout.FontPixels, true);
            if (italic) { font.SkewX = -0.2f; bold.SkewX = -0.2f; }
            using var paint = new SKPaint { IsAntialias = true };
            foreach (var line in layout.Lines)
            {
                foreach (var seg in line.Segments)
                {
                    paint.Color = ToSk(seg.Color);
                    canvas.DrawText(seg.Text, seg.X, line.Baseline, seg.Bold ? bold : font, paint);
                }
            }
        }
        return new Entry(Gpu.Upload(bitmap), bounds);
    }

    private static SKColor ToSk(Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        stale.Clear();
        foreach (var (key, entry) in cache)
            if (frame - entry.LastUsed > ForgetAfterFrames) stale.Add(key);
        foreach (var key in stale)
        {
            Raylib.UnloadTexture(cache[key].Texture);
            cache.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in cache.Values) Raylib.UnloadTexture(e.Texture);
        cache.Clear();
    }
}
