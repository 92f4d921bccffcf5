using Raylib_cs;
using SkiaSharp;
using Brush = Vorthane.Art.Paint;

namespace Vorthane.Desktop.Window;

/// <summary>
/// The game's icon, painted like the rest of its art: a sheet of bubble wrap on the menu's warm
/// gradient, one bubble popped, a spark over it. The window takes it at start; the release build
/// paints the same picture into the files each desktop looks for (PNG sizes, .ico, .icns).
/// </summary>
public static class AppIcon
{
    /// <summary>What the icon is called where a desktop looks it up by name.</summary>
    public const string Name = "vorthane-toybox";

    /// <summary>The sizes handed to the window: title bars, task bars and switchers pick among them.</summary>
    public static readonly int[] WindowSizes = [16, 24, 32, 48, 64, 128, 256];

    private const float Unit = 1024f;

    /// <summary>The icon as a premultiplied RGBA bitmap of <paramref name="size"/> × <paramref name="size"/> pixels.</summary>
    public static SKBitmap Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 4096);
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / Unit);
        Draw(canvas);
        return bitmap;
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] Png(int size)
    {
        using var bitmap = Paint(size);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The icon's pixels unpremultiplied, row by row from the top (what window systems take).</summary>
    public static byte[] Rgba(int size)
    {
        using var bitmap = Paint(size);
        var pixels = new byte[size * size * 4];
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var source = bitmap.PeekPixels();
        unsafe
        {
            fixed (byte* p = pixels)
                if (!source.ReadPixels(info, (nint)p, size * 4, 0, 0)) throw new InvalidOperationException("could not read the icon's pixels");
        }
        return pixels;
    }

    /// <summary>
    /// Paints the window's icons away from the main thread, so the first frame does not wait for
    /// them; null on macOS, which shows the application bundle's icon and has no window icons.
    /// </summary>
    public static Task<byte[][]>? PaintForWindow() =>
        OperatingSystem.IsMacOS() ? null : Task.Run(() => WindowSizes.Select(Rgba).ToArray());

    /// <summary>Gives the open window its icon in every size of <see cref="WindowSizes"/>, painted by <see cref="PaintForWindow"/>.</summary>
    public static unsafe void ApplyToWindow(byte[][] buffers)
    {
        ArgumentNullException.ThrowIfNull(buffers);
        if (buffers.Length != WindowSizes.Length) throw new ArgumentException("one buffer per window size", nameof(buffers));
        var handles = buffers.Select(b => System.Runtime.InteropServices.GCHandle.Alloc(b, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[buffers.Length];
            for (int i = 0; i < buffers.Length; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = WindowSizes[i],
                    Height = WindowSizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window system copies the pixels before this returns.
            Raylib.SetWindowIcons(images, buffers.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }

    private static void Draw(SKCanvas c)
    {
        // The tile: a rounded square a little inside the edge, so desktops that lay icons on a
        // grid (and macOS's dock) see the same margin the system's own icons keep.
        var tile = new SKRect(64, 64, Unit - 64, Unit - 64);
        using (var shadow = Brush.Shadow(70, 18))
            c.DrawRoundRect(new SKRect(tile.Left, tile.Top + 18, tile.Right, tile.Bottom + 18), 200, 200, shadow);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(tile.Left, tile.Top), new SKPoint(tile.Right, tile.Bottom),
                [new SKColor(255, 214, 165), new SKColor(255, 176, 189), new SKColor(190, 170, 255)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            c.DrawRoundRect(tile, 200, 200, fill);
        }

        // Four bubbles of the wrap, large enough to read at 16 pixels; the bottom right one popped.
        const float r = 158;
        ReadOnlySpan<SKPoint> centres = [new(344, 360), new(680, 360), new(344, 696), new(680, 696)];
        for (int i = 0; i < centres.Length; i++)
        {
            var p = centres[i];
            if (i == 3) { Popped(c, p, r); continue; }
            using (var under = Brush.Shadow(60, 14)) c.DrawCircle(p.X + 6, p.Y + 16, r, under);
            using (var body = Brush.Radial(new SKPoint(p.X - r * 0.35f, p.Y - r * 0.4f), r * 1.5f,
                new SKColor(255, 255, 255, 250), new SKColor(232, 244, 255, 235), new SKColor(160, 190, 235, 235)))
                c.DrawCircle(p, r, body);
            using (var rim = Brush.Stroke(new SKColor(120, 140, 200, 120), 10)) c.DrawCircle(p, r - 5, rim);
            using (var shine = Brush.Fill(new SKColor(255, 255, 255, 235)))
                c.DrawOval(new SKRect(p.X - r * 0.62f, p.Y - r * 0.7f, p.X - r * 0.12f, p.Y - r * 0.3f), shine);
        }

        using var spark = Brush.Fill(SKColors.White);
        Brush.Star(c, spark, 846, 190, 92, 30);
    }

    private static void Popped(SKCanvas c, SKPoint p, float r)
    {
        using (var flat = Brush.Fill(new SKColor(255, 255, 255, 95))) c.DrawCircle(p, r, flat);
        using var crease = Brush.Stroke(new SKColor(150, 120, 190, 150), 14);
        c.DrawLine(p.X - r * 0.5f, p.Y - r * 0.15f, p.X + r * 0.45f, p.Y + r * 0.2f, crease);
        c.DrawLine(p.X - r * 0.2f, p.Y + r * 0.45f, p.X + r * 0.15f, p.Y - r * 0.5f, crease);
    }
}
