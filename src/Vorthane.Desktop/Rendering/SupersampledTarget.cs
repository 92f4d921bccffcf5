using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vorthane.Desktop.Rendering;

/// <summary>
/// An off-screen colour and depth buffer at a finer resolution than the window's (twice each way
/// at most), for the lit meshes alone, sized to the part of the window drawn at a time; drawn back
/// over the window at the window's size with bilinear filtering. At twice the resolution each
/// window pixel gets the mean of its four samples, which smooths the meshes' edges (and their
/// highlights) as four samples a pixel would; at one and a half, each pixel blends the samples
/// nearest its centre, smoothing less.
/// <para>
/// The window itself is single-sampled: a multisampled window pays four samples for every pixel
/// of every frame, sprites and text included, which a software GL driver keeps in the process
/// (two 32 MB buffers at 1080 × 1920) and draws far slower. Only mesh edges need the samples.
/// Plain supersampling rather than a multisampled buffer: it needs nothing rlgl lacks (no
/// multisampled storage, no resolve), and a software driver draws it faster.
/// </para>
/// Where the driver refuses the buffer, <see cref="Begin"/> says no and the meshes are drawn
/// straight into the window, with stair-stepped edges.
/// </summary>
internal sealed class SupersampledTarget : IDisposable
{
    /// <summary>Samples a pixel along each side at most.</summary>
    public const float MostScale = 2f;
    /// <summary>Sizes grow in steps, so beads swinging a little wider do not reallocate every frame.</summary>
    private const int SizeStep = 64;

    private uint framebuffer, colour;
    private bool refused;
    private readonly int[] windowViewport = new int[4];

    /// <summary>The window pixels the buffer holds (0 × 0 when it holds none), at <see cref="Scale"/> samples each way.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Samples a window pixel along each side.</summary>
    public float Scale { get; private set; } = MostScale;
    /// <summary>The buffer's own size, in samples.</summary>
    public int SampleWidth { get; private set; }
    public int SampleHeight { get; private set; }

    /// <summary>Samples across <paramref name="pixels"/> window pixels at <paramref name="scale"/>.</summary>
    public static int Samples(int pixels, float scale) => (int)MathF.Ceiling(pixels * scale - 1e-3f);

    /// <summary>
    /// Aims drawing at the buffer, which holds at least <paramref name="width"/> × <paramref name="height"/>
    /// window pixels at <paramref name="scale"/> samples each way, cleared to transparent, with
    /// that many filling its bottom-left corner. False when the buffer cannot be had; nothing has
    /// changed then.
    /// </summary>
    public bool Begin(int width, int height, float scale = MostScale)
    {
        if (refused || width <= 0 || height <= 0 || !(scale >= 1 && scale <= MostScale)) return false;
        if ((width > Width || height > Height || scale != Scale) && !Allocate(Grow(width, Width), Grow(height, Height), scale)) return false;
        Rlgl.DrawRenderBatchActive();
        ReadViewport(windowViewport);
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.DisableScissorTest(); // the window's clip is in window pixels, not the buffer's
        Rlgl.Viewport(0, 0, Samples(width, scale), Samples(height, scale));
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    /// <summary>
    /// Ends drawing into the buffer: drawing goes back to the window, its viewport as it was,
    /// clipped as the renderer clips a world pass. Returns the texture to draw back at half size.
    /// </summary>
    public uint End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(windowViewport[0], windowViewport[1], windowViewport[2], windowViewport[3]);
        Rlgl.EnableScissorTest();
        return colour;
    }

    /// <summary>Lets the buffer go (a scene without meshes needs none); the next <see cref="Begin"/> makes it again.</summary>
    public void Release()
    {
        if (framebuffer == 0) return;
        Rlgl.UnloadFramebuffer(framebuffer); // and the depth buffer attached to it
        Rlgl.UnloadTexture(colour);
        framebuffer = colour = 0;
        Width = Height = SampleWidth = SampleHeight = 0;
    }

    public void Dispose() => Release();

    private const uint GL_VIEWPORT = 0x0BA2;
    private static unsafe delegate* unmanaged<uint, int*, void> getIntegers;
    private static bool looked;

    /// <summary>
    /// The window's viewport as raylib left it, to be put back after the buffer. rlgl neither keeps
    /// nor tells it (its framebuffer size is the one the window opened with), so it is read from GL,
    /// through the entry point raylib's own loader found; failing that, the window's drawing size.
    /// </summary>
    private static unsafe void ReadViewport(int[] viewport)
    {
        if (!looked)
        {
            looked = true;
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
                && NativeLibrary.TryGetExport(lib, "glad_glGetIntegerv", out var slot))
                getIntegers = (delegate* unmanaged<uint, int*, void>)*(nint*)slot;
        }
        if (getIntegers != null)
        {
            fixed (int* v = viewport) getIntegers(GL_VIEWPORT, v);
            if (viewport[2] > 0 && viewport[3] > 0) return;
        }
        (viewport[0], viewport[1], viewport[2], viewport[3]) = (0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>The next size up in steps of <see cref="SizeStep"/>, never smaller than what is held.</summary>
    internal static int Grow(int needed, int held) => Math.Max(held, (needed + SizeStep - 1) / SizeStep * SizeStep);

    private unsafe bool Allocate(int width, int height, float scale)
    {
        Release();
        int w = Samples(width, scale), h = Samples(height, scale);
        framebuffer = Rlgl.LoadFramebuffer();
        colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = Rlgl.LoadTextureDepth(w, h, true);
        bool complete = framebuffer != 0 && colour != 0 && depth != 0;
        if (complete)
        {
            Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            complete = Rlgl.FramebufferComplete(framebuffer);
            Rlgl.TextureParameters(colour, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(colour, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            // Clamped, as every painted picture is: a software driver then draws it back with the
            // code it already made for those, instead of compiling its own.
            Raylib.SetTextureWrap(new Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, TextureWrap.Clamp);
        }
        (Width, Height, Scale, SampleWidth, SampleHeight) = (width, height, scale, w, h);
        if (complete) return true;
        Release();
        refused = true;
        Vorthane.Engine.Log.Warning($"3D edges are drawn without smoothing: the driver would not make a {w} × {h} buffer to draw them in");
        return false;
    }
}
