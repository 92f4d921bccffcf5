using Raylib_cs;
using SkiaSharp;
using Vorthane.Engine;
using Color = Vorthane.Engine.Color;

namespace Vorthane.Desktop.Rendering;

/// <summary>
/// A label painted into a texture; <see cref="Bounds"/> is where it goes, in pixels from the
/// rectangle's top left, and <see cref="Tint"/> the colour to draw it with.
/// </summary>
internal readonly record struct TextTexture(uint Id, SKRect Bounds, Color Tint);

/// <summary>
/// Paints labels with SkiaSharp at the exact pixel size they are shown, so text is crisp at any
/// window size, and keeps each painting until its label changes (text, colour, size or settings)
/// or goes unseen for a while. A label that changes every frame repaints every frame; the cost is
/// one small bitmap, well inside a frame. A label without colour tags is painted white and
/// tinted as it is drawn, so fading or recolouring it costs nothing.
/// </summary>
internal sealed class TextTextures : IDisposable
{
    private const int ForgetAfterFrames = 300;

    private readonly record struct Key(
        string Text, FontStyle Style, int Size, TextAnchor Alignment, float LineSpacing, bool BestFit, int Min, int Max,
        HorizontalWrapMode Horizontal, VerticalWrapMode Vertical, bool Rich, Color Color, int Width, int Height, int Scale);

    private readonly TextureCache<Key> cache = new(ForgetAfterFrames, sweepEveryFrames: 60);

    /// <summary>Labels held.</summary>
    public int Count => cache.Count;

    /// <summary>While set, a label not painted yet is only noted; <see cref="PaintDeferred"/> paints them all at once.</summary>
    public bool Deferring { get; set; }

    /// <summary>Paints the labels noted while <see cref="Deferring"/> side by side on the machine's cores, uploading each as it is done.</summary>
    public void PaintDeferred()
    {
        _ = GameFont.Typeface; // loaded once here, not raced for by the painters
        paintedThisFrame += uploads.PaintNoted();
    }

    private int paintedThisFrame;

    /// <summary>Pictures the last frame painted itself, waiting for them, rather than having them painted ahead on the workers.</summary>
    public int PaintedLastFrame { get; private set; }

    private readonly ParallelPainting.Uploads<Key, (Key Key, Text Label, Color Color, float PixelsPerUnit), SKRect> uploads;

    public TextTextures() => uploads = new(
        d => Paint(d.Label, d.Color, d.Key.Width, d.Key.Height, d.PixelsPerUnit),
        (d, bounds, texture) => cache.Add(d.Key, texture, bounds));

    /// <summary>True while labels started by <see cref="BeginDeferred"/> are still to be uploaded.</summary>
    public bool Painting => uploads.Busy;

    /// <summary>Starts painting the labels noted while <see cref="Deferring"/> on the workers and returns at once (false when none was noted).</summary>
    public bool BeginDeferred()
    {
        _ = GameFont.Typeface; // loaded once here, not raced for by the painters
        return uploads.StartNoted();
    }

    /// <summary>Uploads the labels painted so far, until <paramref name="deadline"/> (a stopwatch timestamp); true once none is left.</summary>
    public bool UploadPainted(long deadline) => uploads.Upload(deadline);

    /// <summary>Waits for the labels under way and uploads them all.</summary>
    public void FinishPainting() => uploads.Finish();

    /// <summary>The label painted for a rectangle of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public TextTexture Get(Text label, float width, float height, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(label.text) || width < 1 || height < 1) return default;
        bool tinted = !label.supportRichText || !label.text.Contains("<color", StringComparison.OrdinalIgnoreCase);
        var paintColor = tinted ? Color.White : label.color;
        var key = new Key(label.text, label.fontStyle, label.fontSize, label.alignment, label.lineSpacing,
            label.resizeTextForBestFit, label.resizeTextMinSize, label.resizeTextMaxSize,
            label.horizontalOverflow, label.verticalOverflow, label.supportRichText, paintColor,
            (int)MathF.Round(width), (int)MathF.Round(height), (int)MathF.Round(pixelsPerUnit * 1000));
        if (!cache.TryGet(key, out var texture, out var bounds))
        {
            if (Deferring)
            {
                uploads.Note(key, (key, label, paintColor, pixelsPerUnit));
                return default;
            }
            paintedThisFrame++;
            var (bitmap, painted) = Paint(label, paintColor, key.Width, key.Height, pixelsPerUnit);
            using (bitmap) texture = Gpu.Upload(bitmap);
            bounds = painted;
            cache.Add(key, texture, bounds);
        }
        return new TextTexture(texture.Id, bounds, tinted ? label.color : Color.White);
    }

    private static (SKBitmap Bitmap, SKRect Bounds) Paint(Text label, Color color, int width, int height, float pixelsPerUnit)
    {
        var layout = TextLayout.Lay(label, label.text, color, width, height, pixelsPerUnit);
        var b = layout.Bounds;
        var bounds = new SKRect(MathF.Floor(b.Left), MathF.Floor(b.Top), MathF.Ceiling(b.Right), MathF.Ceiling(b.Bottom));
        // A label that overflows without limit could ask for a huge bitmap; the screen is the most it can show.
        bounds.Intersect(new SKRect(-8192, -8192, 8192, 8192));
        var bitmap = Gpu.NewBitmap((int)bounds.Width, (int)bounds.Height);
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
        return (bitmap, bounds);
    }

    private static SKColor ToSk(Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void EndFrame()
    {
        PaintedLastFrame = paintedThisFrame;
        paintedThisFrame = 0;
        cache.EndFrame();
    }

    /// <summary>Lets go at once of every label not drawn in the last <paramref name="frames"/> frames.</summary>
    public void ForgetNotDrawnFor(int frames) => cache.ForgetNotDrawnFor(frames);

    public void Dispose()
    {
        FinishPainting();
        cache.Dispose();
    }
}
