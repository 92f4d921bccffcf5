using Raylib_cs;
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;

namespace Vorthane.Desktop.Rendering;

/// <summary>A painted texture and the part of it that holds the picture.</summary>
internal readonly record struct PaintedTexture(uint Id, int Width, int Height)
{
    public bool IsEmpty => Id == 0;
}

/// <summary>
/// Paints sprites with their <see cref="SpriteArt"/> at the size they are shown and keeps the
/// result. Sizes are rounded up to steps of a quarter octave, so a card whose scale animates (a
/// flip) or a window being dragged larger repaints only a few times, and a picture is never drawn
/// more than a fifth larger than it was painted. Textures not drawn for a while are let go.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    /// <summary>The largest side painted; beyond it a sprite is stretched (a 4K screen never needs more).</summary>
    public const int MaxSide = 4096;
    private const int ForgetAfterFrames = 600;

    private readonly TextureCache<(Sprite Sprite, int Step)> cache = new(ForgetAfterFrames, sweepEveryFrames: 120);
    private readonly TextureCache<int> rounded = new(ForgetAfterFrames, sweepEveryFrames: 120);
    private readonly HashSet<string> warned = [];

    /// <summary>Paintings held, pictures and rounded corners.</summary>
    public int Count => cache.Count + rounded.Count;

    /// <summary>
    /// While set, a sprite not painted yet is only noted (and drawn as nothing);
    /// <see cref="PaintDeferred"/> then paints all that were noted at once.
    /// </summary>
    public bool Deferring { get; set; }

    /// <summary>The sprite painted so that one sprite pixel covers at least <paramref name="screenPixelsPerSpritePixel"/> screen pixels.</summary>
    public PaintedTexture Get(Sprite sprite, float screenPixelsPerSpritePixel)
    {
        if (sprite.Art is not SpriteArt art)
        {
            if (warned.Add(sprite.Name)) Log.Warning($"sprite '{sprite.Name}' has no painter; it is not drawn");
            return default;
        }
        // A picture larger on screen than the screen itself (a background reaching past the edges
        // to cover every aspect) never shows more pixels than the screen has; painted at full
        // density it would hold several screens' worth of texture for nothing.
        float screenArea = MathF.Max(1f, (float)Screen.Width * Screen.Height);
        float densest = MathF.Sqrt(screenArea / MathF.Max(1f, sprite.Width * sprite.Height));
        float wanted = MathF.Max(MathF.Min(screenPixelsPerSpritePixel, densest), 1f / 64f);
        int step = (int)MathF.Ceiling(MathF.Log2(wanted) * 4f - 1e-3f);
        if (!cache.TryGet((sprite, step), out var texture, out _))
        {
            float scale = MathF.Pow(2f, step / 4f);
            scale = MathF.Min(scale, MaxSide / MathF.Max(sprite.Width, sprite.Height));
            if (Deferring)
            {
                uploads.Note((sprite, step), (sprite, art, step, scale));
                return default;
            }
            paintedThisFrame++;
            using var bitmap = Paint(sprite, art, scale);
            texture = Gpu.Upload(bitmap);
            cache.Add((sprite, step), texture);
        }
        return new PaintedTexture(texture.Id, texture.Width, texture.Height);
    }

    /// <summary>A white rounded square whose corners have the given radius in pixels, for nine-slicing plain panels.</summary>
    public PaintedTexture RoundedCorner(int radius)
    {
        radius = Math.Clamp(radius, 1, 512);
        if (!rounded.TryGet(radius, out var texture, out _))
        {
            int side = radius * 2 + 2;
            using var bitmap = Gpu.NewBitmap(side, side);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
                canvas.DrawRoundRect(new SKRect(0, 0, side, side), radius, radius, paint);
            }
            texture = Gpu.Upload(bitmap);
            rounded.Add(radius, texture);
        }
        return new PaintedTexture(texture.Id, texture.Width, texture.Height);
    }

    /// <summary>
    /// Paints every sprite noted while <see cref="Deferring"/>, side by side on the machine's
    /// cores (the largest first, so no core is left with a background at the end), and uploads
    /// each as soon as it is done: only the upload needs the GPU's thread. The painters draw into
    /// canvases of their own and share nothing that changes.
    /// </summary>
    public void PaintDeferred() => paintedThisFrame += uploads.PaintNoted();

    private int paintedThisFrame;

    /// <summary>Pictures the last frame painted itself, waiting for them, rather than having them painted ahead on the workers.</summary>
    public int PaintedLastFrame { get; private set; }

    private readonly ParallelPainting.Uploads<(Sprite, int), (Sprite Sprite, SpriteArt Art, int Step, float Scale), ValueTuple> uploads;

    public SpriteTextures() => uploads = new(
        item => (Paint(item.Sprite, item.Art, item.Scale), default),
        (item, _, texture) => cache.Add((item.Sprite, item.Step), texture),
        static (a, b) => (b.Sprite.Width * b.Sprite.Height * b.Scale * b.Scale).CompareTo(a.Sprite.Width * a.Sprite.Height * a.Scale * a.Scale));

    /// <summary>True while paintings started by <see cref="BeginDeferred"/> are still to be uploaded.</summary>
    public bool Painting => uploads.Busy;

    /// <summary>
    /// Starts painting every sprite noted while <see cref="Deferring"/> on the workers and returns
    /// at once (false when nothing was noted); <see cref="UploadPainted"/> then takes them as they are done.
    /// </summary>
    public bool BeginDeferred() => uploads.StartNoted();

    /// <summary>Uploads the paintings done so far, until <paramref name="deadline"/> (a stopwatch timestamp); true once none is left.</summary>
    public bool UploadPainted(long deadline) => uploads.Upload(deadline);

    /// <summary>Waits for the paintings under way and uploads them all.</summary>
    public void FinishPainting() => uploads.Finish();

    private static SKBitmap Paint(Sprite sprite, SpriteArt art, float scale)
    {
        int w = Math.Clamp((int)MathF.Ceiling(sprite.Width * scale), 1, MaxSide);
        int h = Math.Clamp((int)MathF.Ceiling(sprite.Height * scale), 1, MaxSide);
        var bitmap = Gpu.NewBitmap(w, h);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / sprite.Width, h / sprite.Height);
            try { art.Paint(canvas, GameFont.Typeface); }
            catch (Exception ex) { Log.Error($"painting sprite '{sprite.Name}' failed: {ex.Message}"); }
        }
        return bitmap;
    }

    /// <summary>Called once a frame: forgets textures that have not been drawn for a while.</summary>
    public void EndFrame()
    {
        PaintedLastFrame = paintedThisFrame;
        paintedThisFrame = 0;
        cache.EndFrame();
        rounded.EndFrame();
    }

    /// <summary>Lets go at once of every texture not drawn in the last <paramref name="frames"/> frames.</summary>
    public void ForgetNotDrawnFor(int frames)
    {
        cache.ForgetNotDrawnFor(frames);
        rounded.ForgetNotDrawnFor(frames);
    }

    public void Dispose()
    {
        FinishPainting();
        cache.Dispose();
        rounded.Dispose();
    }
}
