using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using EngineColor = Vorthane.Engine.Color;

namespace Vorthane.Desktop.Rendering;

/// <summary>
/// The few drawing primitives the renderer is built from, over rlgl. Points come in the engine's
/// screen pixels (y up from the bottom left) and are turned to the window's (y down) here, with
/// the view's shake added, so nothing above this class thinks about either. Every texture holds
/// premultiplied alpha (what SkiaSharp paints) and is blended as such; colours are premultiplied
/// on the way in.
/// </summary>
internal static class Gpu
{
    private const int Quads = 7;
    private const int TriangleMode = 4;

    /// <summary>While set, nothing reaches the GPU: the renderer's walk that only gathers what is to be painted.</summary>
    public static bool Suppressed { get; set; }

    /// <summary>Added to every point drawn: the shake of the view, in screen pixels.</summary>
    public static Vector2 Offset { get; set; }

    public static int ScreenHeight { get; set; }

    public static uint WhiteTexture => Rlgl.GetTextureIdDefault();

    public static Vector2 ToWindow(Vector2 screen) => new(screen.X + Offset.X, ScreenHeight - screen.Y - Offset.Y);

    public static Color Premultiply(EngineColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
        return new Color(B(Math.Clamp(c.R, 0, 1) * a), B(Math.Clamp(c.G, 0, 1) * a), B(Math.Clamp(c.B, 0, 1) * a), B(a));
    }

    /// <summary>
    /// A textured quad through four screen points (bottom left, top left, top right, bottom right)
    /// with texture coordinates for the bottom-left and top-right corners (v grows downward).
    /// </summary>
    public static void Quad(uint texture, ReadOnlySpan<Vector2> corners, Vector2 uvBottomLeft, Vector2 uvTopRight, Color tint)
    {
        if (Suppressed) return;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vertex(corners[1], uvBottomLeft.X, uvTopRight.Y);
        Vertex(corners[0], uvBottomLeft.X, uvBottomLeft.Y);
        Vertex(corners[3], uvTopRight.X, uvBottomLeft.Y);
        Vertex(corners[2], uvTopRight.X, uvTopRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Triangles given as points with their texture coordinates, three to a triangle.</summary>
    public static void Triangles(uint texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        if (Suppressed) return;
        Rlgl.CheckRenderBatchLimit(points.Length);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(TriangleMode);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 2 < points.Length; i += 3)
        {
            Vertex(points[i], uvs[i].X, uvs[i].Y);
            Vertex(points[i + 1], uvs[i + 1].X, uvs[i + 1].Y);
            Vertex(points[i + 2], uvs[i + 2].X, uvs[i + 2].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 screen, float u, float v)
    {
        var w = ToWindow(screen);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(w.X, w.Y);
    }

    /// <summary>Clips drawing to a screen rectangle (y up); an empty rectangle hides everything.</summary>
    public static void Scissor(Vorthane.Engine.Rect r)
    {
        if (Suppressed) return;
        Raylib.EndScissorMode();
        var topLeft = ToWindow(new Vector2(r.X, r.YMax));
        int x = (int)MathF.Floor(topLeft.X), y = (int)MathF.Floor(topLeft.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(topLeft.X + r.Width) - x);
        int h = Math.Max(0, (int)MathF.Ceiling(topLeft.Y + r.Height) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    public static void NoScissor()
    {
        if (!Suppressed) Raylib.EndScissorMode();
    }

    /// <summary>Uploads a painted bitmap (premultiplied RGBA) as a texture with smooth filtering.</summary>
    public static unsafe Texture2D Upload(SKBitmap bitmap)
    {
        var image = new Image
        {
            Data = (void*)bitmap.GetPixels(),
            Width = bitmap.Width,
            Height = bitmap.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Rows handed to the GPU at a time by <see cref="PieceUpload"/>: about a quarter of a megabyte.</summary>
    private const int PieceBytes = 256 * 1024;

    /// <summary>
    /// A painted bitmap handed to the GPU a band of rows at a time, so that a full-screen picture
    /// (eight megabytes at 1080 × 1920, some 15 ms to upload under a software driver) can be spread
    /// over several frames. The texture is whole, and may be drawn, once <see cref="Step"/> says so.
    /// </summary>
    public sealed unsafe class PieceUpload(SKBitmap bitmap)
    {
        private uint id;
        private int rows;

        public Texture2D Texture => new() { Id = id, Width = bitmap.Width, Height = bitmap.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        /// <summary>Uploads bands until <paramref name="deadline"/> (a stopwatch timestamp) passes, one band at least; true once the whole bitmap is up.</summary>
        public bool Step(long deadline)
        {
            int width = bitmap.Width, height = bitmap.Height;
            if (id == 0)
            {
                id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
                var texture = Texture;
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            }
            int band = Math.Max(1, PieceBytes / Math.Max(1, bitmap.RowBytes));
            var pixels = (byte*)bitmap.GetPixels();
            while (rows < height)
            {
                int n = Math.Min(band, height - rows);
                Rlgl.UpdateTexture(id, 0, rows, width, n, PixelFormat.UncompressedR8G8B8A8, pixels + (long)rows * bitmap.RowBytes);
                rows += n;
                if (System.Diagnostics.Stopwatch.GetTimestamp() >= deadline) break;
            }
            return rows == height;
        }
    }

    private static unsafe delegate* unmanaged<void> finish;
    private static bool lookedForFinish;

    /// <summary>
    /// Waits until the GPU has drawn everything asked of it so far (glFinish, which rlgl does not
    /// offer: called through the entry point raylib's own loader found). A software driver draws
    /// a window's triangles only when the frame is shown; waiting here makes their time part of
    /// the drawing that asked for them, so it can be measured. Without the entry point it does nothing.
    /// </summary>
    public static unsafe void Finish()
    {
        if (Suppressed) return;
        if (!lookedForFinish)
        {
            lookedForFinish = true;
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glad_glFinish", out var slot))
                finish = (delegate* unmanaged<void>)*(nint*)slot;
        }
        if (finish != null) finish();
    }

    public static SKBitmap NewBitmap(int width, int height) =>
        new(new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Premul));
}
