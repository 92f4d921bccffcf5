using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vorthane.Desktop.Rendering;

/// <summary>
/// An off-screen colour and depth buffer with several samples a pixel, for the lit meshes alone,
/// sized to the part of the window they cover; <see cref="Resolve"/> averages the samples into a
/// plain texture that is then drawn over the window like any other picture.
/// <para>
/// The window itself is single-sampled: a multisampled window pays four samples for every pixel
/// of every frame, sprites and text included, which a software GL driver keeps in the process
/// (two 32 MB buffers at 1080 × 1920) and draws far slower. Only mesh edges need the samples.
/// </para>
/// <para>
/// rlgl has no call for multisampled storage or for reading the framebuffer state, so those come
/// from the GL entry points raylib itself loaded (its loader exports them as <c>glad_gl…</c>
/// pointers). Where they are missing or the driver refuses the buffer, <see cref="Begin"/> says
/// no and the meshes are drawn straight into the window, with stair-stepped edges.
/// </para>
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    public const int WantedSamples = 4;
    /// <summary>Sizes grow in steps, so beads swinging a little wider do not reallocate every frame.</summary>
    private const int SizeStep = 64;

    private const uint GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9;
    private const uint GL_RENDERBUFFER = 0x8D41, GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_ATTACHMENT = 0x8D00;
    private const uint GL_TEXTURE_2D = 0x0DE1, GL_RGBA8 = 0x8058, GL_DEPTH_COMPONENT24 = 0x81A6;
    private const uint GL_FRAMEBUFFER_COMPLETE = 0x8CD5, GL_MAX_SAMPLES = 0x8D57, GL_COLOR_BUFFER_BIT = 0x4000;
    private const uint GL_SCISSOR_TEST = 0x0C11, GL_NEAREST = 0x2600, GL_FRAMEBUFFER_BINDING = 0x8CA6, GL_VIEWPORT = 0x0BA2;

    private sealed class Gl
    {
        public delegate* unmanaged<int, uint*, void> GenFramebuffers, DeleteFramebuffers, GenRenderbuffers, DeleteRenderbuffers;
        public delegate* unmanaged<uint, uint, void> BindFramebuffer, BindRenderbuffer;
        public delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
        public delegate* unmanaged<uint, uint> CheckFramebufferStatus;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
        public delegate* unmanaged<uint, byte> IsEnabled;
        public delegate* unmanaged<uint, int*, void> GetIntegerv;
    }

    private static Gl? gl;
    private static bool looked;

    private uint framebuffer, colour, depth, resolveFramebuffer;
    private uint resolveTexture;
    private int samples;
    private bool refused;
    private uint previousFramebuffer;
    private bool scissorWasOn;
    private readonly int[] previousViewport = new int[4];

    /// <summary>The size of the buffers now held (0 × 0 when none are).</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The samples a pixel the buffer holds; 0 before the first <see cref="Begin"/>.</summary>
    public int Samples => samples;

    /// <summary>
    /// Makes the off-screen buffer current, at least <paramref name="width"/> × <paramref name="height"/>,
    /// cleared to transparent, with drawing aimed at its bottom-left corner of that size.
    /// False when there is no multisampled drawing to be had; nothing has changed then.
    /// </summary>
    public bool Begin(int width, int height)
    {
        if (refused || width <= 0 || height <= 0) return false;
        var g = Load();
        if (g is null) { Refuse("the GL entry points for off-screen buffers were not found"); return false; }
        if (width > Width || height > Height)
        {
            if (!Allocate(g, Grow(width, Width), Grow(height, Height))) return false;
        }
        Rlgl.DrawRenderBatchActive();
        int bound;
        g.GetIntegerv(GL_FRAMEBUFFER_BINDING, &bound);
        previousFramebuffer = (uint)bound;
        fixed (int* viewport = previousViewport) g.GetIntegerv(GL_VIEWPORT, viewport);
        scissorWasOn = g.IsEnabled(GL_SCISSOR_TEST) != 0;
        Rlgl.DisableScissorTest();
        g.BindFramebuffer(GL_FRAMEBUFFER, framebuffer);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    /// <summary>
    /// Ends drawing into the buffer begun with <see cref="Begin"/>: its bottom-left
    /// <paramref name="width"/> × <paramref name="height"/> is averaged into a texture (returned)
    /// and drawing goes back to the window with its viewport and clip as they were.
    /// </summary>
    public uint Resolve(int width, int height)
    {
        var g = gl!;
        Rlgl.DrawRenderBatchActive();
        g.BindFramebuffer(GL_READ_FRAMEBUFFER, framebuffer);
        g.BindFramebuffer(GL_DRAW_FRAMEBUFFER, resolveFramebuffer);
        g.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        g.BindFramebuffer(GL_FRAMEBUFFER, previousFramebuffer);
        Rlgl.Viewport(previousViewport[0], previousViewport[1], previousViewport[2], previousViewport[3]);
        if (scissorWasOn) Rlgl.EnableScissorTest();
        return resolveTexture;
    }

    /// <summary>Lets the buffers go (a scene without meshes needs none); the next <see cref="Begin"/> makes them again.</summary>
    public void Release()
    {
        if (Width == 0 || gl is not { } g) return;
        uint f = framebuffer, r = resolveFramebuffer;
        g.DeleteFramebuffers(1, &f);
        g.DeleteFramebuffers(1, &r);
        uint c = colour, d = depth;
        g.DeleteRenderbuffers(1, &c);
        g.DeleteRenderbuffers(1, &d);
        Rlgl.UnloadTexture(resolveTexture);
        framebuffer = resolveFramebuffer = colour = depth = resolveTexture = 0;
        Width = Height = 0;
    }

    public void Dispose() => Release();

    /// <summary>The next size up in steps of <see cref="SizeStep"/>, never smaller than what is held.</summary>
    internal static int Grow(int needed, int held) => Math.Max(held, (needed + SizeStep - 1) / SizeStep * SizeStep);

    private bool Allocate(Gl g, int width, int height)
    {
        Release();
        if (samples == 0)
        {
            int most = 0;
            g.GetIntegerv(GL_MAX_SAMPLES, &most);
            samples = Math.Clamp(most, 0, WantedSamples);
            if (samples < 2) { Refuse($"the driver offers {most} samples a pixel"); return false; }
        }
        int bound;
        g.GetIntegerv(GL_FRAMEBUFFER_BINDING, &bound);
        uint id;
        g.GenRenderbuffers(1, &id);
        colour = id;
        g.BindRenderbuffer(GL_RENDERBUFFER, colour);
        g.RenderbufferStorageMultisample(GL_RENDERBUFFER, samples, GL_RGBA8, width, height);
        g.GenRenderbuffers(1, &id);
        depth = id;
        g.BindRenderbuffer(GL_RENDERBUFFER, depth);
        g.RenderbufferStorageMultisample(GL_RENDERBUFFER, samples, GL_DEPTH_COMPONENT24, width, height);
        g.BindRenderbuffer(GL_RENDERBUFFER, 0);
        g.GenFramebuffers(1, &id);
        framebuffer = id;
        g.BindFramebuffer(GL_FRAMEBUFFER, framebuffer);
        g.FramebufferRenderbuffer(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, colour);
        g.FramebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_ATTACHMENT, GL_RENDERBUFFER, depth);
        bool complete = g.CheckFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;

        // Nearest filtering: the averaged picture is drawn back one texel to one pixel.
        resolveTexture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        g.GenFramebuffers(1, &id);
        resolveFramebuffer = id;
        g.BindFramebuffer(GL_FRAMEBUFFER, resolveFramebuffer);
        g.FramebufferTexture2D(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_TEXTURE_2D, resolveTexture, 0);
        complete &= resolveTexture != 0 && g.CheckFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
        g.BindFramebuffer(GL_FRAMEBUFFER, (uint)bound);
        (Width, Height) = (width, height);
        if (complete) return true;
        Release();
        Refuse($"the driver would not make a {width} × {height} buffer of {samples} samples a pixel");
        return false;
    }

    private void Refuse(string why)
    {
        refused = true;
        Vorthane.Engine.Log.Warning($"3D edges are drawn without smoothing: {why}");
    }

    private static Gl? Load()
    {
        if (looked) return gl;
        looked = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
        nint Entry(string name) =>
            NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? *(nint*)slot : 0;
        var g = new Gl
        {
            GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Entry("glGenFramebuffers"),
            DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Entry("glDeleteFramebuffers"),
            GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry("glGenRenderbuffers"),
            DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry("glDeleteRenderbuffers"),
            BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Entry("glBindFramebuffer"),
            BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Entry("glBindRenderbuffer"),
            RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Entry("glRenderbufferStorageMultisample"),
            FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Entry("glFramebufferRenderbuffer"),
            FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Entry("glFramebufferTexture2D"),
            CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Entry("glCheckFramebufferStatus"),
            BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Entry("glBlitFramebuffer"),
            IsEnabled = (delegate* unmanaged<uint, byte>)Entry("glIsEnabled"),
            GetIntegerv = (delegate* unmanaged<uint, int*, void>)Entry("glGetIntegerv"),
        };
        bool all = g.GenFramebuffers != null && g.DeleteFramebuffers != null && g.GenRenderbuffers != null
            && g.DeleteRenderbuffers != null && g.BindFramebuffer != null && g.BindRenderbuffer != null
            && g.RenderbufferStorageMultisample != null && g.FramebufferRenderbuffer != null
            && g.FramebufferTexture2D != null && g.CheckFramebufferStatus != null && g.BlitFramebuffer != null
            && g.IsEnabled != null && g.GetIntegerv != null;
        gl = all ? g : null;
        return gl;
    }
}
