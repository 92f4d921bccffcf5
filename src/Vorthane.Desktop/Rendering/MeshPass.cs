using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vorthane.Engine;
using EngineColor = Vorthane.Engine.Color;

namespace Vorthane.Desktop.Rendering;

/// <summary>
/// Draws the scene's <see cref="MeshRenderer"/>s for one camera: solid boxes, spheres, cylinders,
/// capsules and meshes made by code, lit by one directional light with a little ambient fill, depth-tested among
/// themselves, under the camera's sprites and the UI. Scenes without meshes cost one enumeration.
/// <para>
/// The engine's cameras look along +z with x to the right of the picture (the way the screen
/// conversions work); raylib's own camera is right-handed and would mirror that, so the pass sets
/// the view and projection itself from <see cref="Camera"/> and folds the camera's viewport into
/// the projection. The mirror turns triangle winding over, which does not matter because the
/// renderer draws with back-face culling off.
/// </para>
/// </summary>
public sealed class MeshPass : IWorldPass, IDisposable
{
    /// <summary>The direction the light travels: down, a little to the right and away from the viewer.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    public const float Ambient = 0.38f;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lambert light on the material colour, wrapped round into the shade as far as the material
    // asks, and a Blinn highlight of the material's specular colour (none unless it has one); the
    // output is premultiplied, as the renderer blends. The viewer is a direction for an
    // orthographic camera and a point for a perspective one.
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float ambient;
        uniform vec3 highlightColor;
        uniform float shininess;
        uniform float wrap;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform float orthographic;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toLight = -lightDir;
            float lit = max((dot(n, toLight) + wrap) / (1.0 + wrap), 0.0);
            vec3 rgb = colDiffuse.rgb * (ambient + (1.0 - ambient) * lit);
            vec3 toViewer = orthographic > 0.5 ? -viewDir : normalize(viewPos - fragPosition);
            if (dot(n, toViewer) < 0.0) n = -n;
            float facing = max(dot(n, normalize(toLight + toViewer)), 0.0);
            rgb += highlightColor * pow(facing, shininess) * step(0.0, dot(n, toLight));
            finalColor = vec4(min(rgb, vec3(1.0)) * colDiffuse.a, colDiffuse.a);
        }
        """;

    private bool loaded;
    private Mesh box, sphere, cylinder, capsuleBody;
    private Raylib_cs.Material material;
    private int highlightColorAt = -1, shininessAt = -1, wrapAt = -1, viewPosAt = -1, viewDirAt = -1, orthographicAt = -1;
    private readonly List<MeshRenderer> visible = [];
    /// <summary>Meshes made by code, uploaded once each; a mesh no renderer draws in a frame is let go.</summary>
    private readonly Dictionary<MeshData, (Mesh Mesh, bool Closed)> uploaded = new(ReferenceEqualityComparer.Instance);
    /// <summary>How the built-in shapes raylib made are wound; see <see cref="MeshFacing"/>.</summary>
    private MeshFacing.Winding boxWinding, sphereWinding, cylinderWinding, capsuleWinding;
    private readonly HashSet<MeshData> drawnThisFrame = new(ReferenceEqualityComparer.Instance);
    /// <summary>The meshes are drawn at a finer resolution off screen and laid over the window averaged; see <see cref="SupersampledTarget"/>.</summary>
    private readonly SupersampledTarget smoothing = new();
    private Scene? bufferScene;
    /// <summary>The box round each mesh made by code, found once while the mesh is in use.</summary>
    private readonly Dictionary<MeshData, (Vector3 Min, Vector3 Max)> customBounds = new(ReferenceEqualityComparer.Instance);
    private readonly Func<MeshData, (Vector3 Min, Vector3 Max)> boundsOfCustom;
    private readonly List<(float Top, float Bottom)> rows = [];

    public MeshPass()
    {
        boundsOfCustom = data =>
        {
            if (!customBounds.TryGetValue(data, out var b)) customBounds[data] = b = data.Bounds();
            return b;
        };
    }

    /// <summary>How finely the meshes are sampled, by what drawing them costs here; see <see cref="SampleBudget"/>.</summary>
    private readonly SampleBudget budget = new();

    /// <summary>Samples a pixel along each side the next frame is drawn at: 2, 1.5, or 1 (straight into the window).</summary>
    internal float SampleScale => budget.Scale;

    /// <summary>Fixes the sampling at a step of <see cref="SampleBudget.Scales"/> (0 the finest) until the pass measures otherwise.</summary>
    internal void SetSampleLevel(int level) => budget.Set(level);

    /// <summary>Takes the pass's time for the frames that follow (a test's stand-in for a slow or fast machine); null measures it.</summary>
    internal Func<double>? MeasuredMilliseconds { get; set; }

    /// <summary>How far a new scene's pass has been readied while the window covers it.</summary>
    private enum Readying { Start, Orienting, Allocating, Probing, Sizing, Done }
    private Readying readying;
    private Scene? readiedScene;
    /// <summary>Meshes made by code, wound and checked for closing on the workers ahead of their upload.</summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<MeshData, (int[] Triangles, bool Closed)> oriented = new(ReferenceEqualityComparer.Instance);
    private Task? orienting;

    /// <summary>
    /// Readies a new scene a piece a frame while the window covers it: the frame after the build
    /// has the scene's meshes made by code wound and checked on the workers; the next uploads
    /// them; the next makes the off-screen buffer at the middle step of sampling; once the
    /// scene's pictures are in, the next draws the meshes into it under the cover, timed, and that
    /// time chooses how finely the scene's first frames are sampled; the next makes the buffer
    /// they draw in.
    /// The lighting shader itself was compiled at start (<see cref="WarmUp"/>).
    /// </summary>
    public bool Prepare(in WorldView view)
    {
        var scene = SceneManager.ActiveScene;
        if (scene is null) return true;
        if (scene != readiedScene) (readiedScene, readying) = (scene, Readying.Start);
        if (readying == Readying.Done) return true;
        visible.Clear();
        foreach (var r in scene.EnumerateBehaviours<MeshRenderer>())
            if (r.IsVisible) visible.Add(r);
        if (visible.Count == 0)
        {
            readying = Readying.Done;
            return true;
        }
        EnsureLoaded();
        switch (readying)
        {
            case Readying.Start:
                var fresh = new List<MeshData>();
                foreach (var r in visible)
                    if (r.mesh == PrimitiveMesh.Custom && r.customMesh is { } data && !uploaded.ContainsKey(data) && !oriented.ContainsKey(data) && !fresh.Contains(data))
                        fresh.Add(data);
                orienting = fresh.Count == 0 ? null : Task.Run(() =>
                {
                    foreach (var data in fresh) oriented.TryAdd(data, Orient(data));
                });
                readying = Readying.Orienting;
                return false;
            case Readying.Orienting:
                if (orienting is { IsCompleted: false }) return false;
                orienting = null;
                foreach (var r in visible)
                    if (r.mesh == PrimitiveMesh.Custom && r.customMesh is { } data) Upload(data);
                foreach (var data in oriented.Keys)
                    if (!orientingLate.Contains(data)) oriented.TryRemove(data, out _); // what no renderer shows now is not kept for later
                readying = Readying.Allocating;
                return false;
            case Readying.Allocating:
                // The buffer the probe draws in, made a frame ahead: its memory's first touch is not the probe's time.
                MakeBuffer(view, SampleBudget.Scales[ProbedLevel]);
                readying = Readying.Probing;
                return false;
            case Readying.Probing:
                budget.WindowPixels = Screen.Width * Screen.Height;
                if (Probe(view) is { } ms) budget.Choose(ProbedLevel, ms); // else no buffer is to be had: drawn straight into the window
                readying = Readying.Sizing;
                return false;
            default:
                if (!budget.Direct) MakeBuffer(view, budget.Scale);
                readying = Readying.Done;
                return true;
        }
    }

    /// <summary>The step the probe draws at: the middle one, which measures the off-screen buffer's costs without the finest step's.</summary>
    private const int ProbedLevel = 1;

    /// <summary>
    /// The scene's meshes drawn once into the off-screen buffer at the middle step and laid over
    /// the covered window, timed, as a frame of it would draw them; null when the driver will not
    /// make the buffer. Its time chooses the step the scene's first frames are drawn at.
    /// </summary>
    private double? Probe(in WorldView view)
    {
        var camera = view.Camera;
        var projection = Projection(camera, view.WindowRect);
        var viewMatrix = camera.ViewMatrix;
        var cover = Cover(visible, viewMatrix * projection, view.WindowRect, Screen.Width, Screen.Height, boundsOfCustom, rows);
        if (cover.Width <= 0 || cover.Height <= 0) return 0;
        bufferScene = SceneManager.ActiveScene;
        Rlgl.DrawRenderBatchActive();
        Gpu.Finish(); // what the frame drew before is not the meshes' time
        long started = Stopwatch.GetTimestamp();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        SetViewer(camera);
        drawnThisFrame.Clear();
        float scale = SampleBudget.Scales[ProbedLevel];
        int band = BandRows(cover.Width, cover.Height, scale);
        bool whole = true;
        for (int top = cover.Y, end = cover.Y + cover.Height; top < end; top += band)
        {
            var strip = new PixelRect(cover.X, top, cover.Width, Math.Min(band, end - top));
            if (!smoothing.Begin(strip.Width, strip.Height, scale)) { whole = false; break; }
            DrawBand(strip, projection, viewMatrix);
            uint texture = smoothing.End();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelview);
            DrawSmoothed(strip, texture);
        }
        Gpu.Finish();
        ReleaseUndrawn();
        double ms = MeasuredMilliseconds?.Invoke() ?? Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        return whole ? ms : null;
    }

    /// <summary>
    /// The off-screen buffer at a step, at the size the scene's frames need, made while the scene
    /// is still covered: its memory is first touched as it is cleared, a few milliseconds at a
    /// large window.
    /// </summary>
    private void MakeBuffer(in WorldView view, float scale)
    {
        bufferScene = SceneManager.ActiveScene;
        var camera = view.Camera;
        var cover = Cover(visible, camera.ViewMatrix * Projection(camera, view.WindowRect), view.WindowRect, Screen.Width, Screen.Height, boundsOfCustom, rows);
        if (cover.Width > 0 && cover.Height > 0 && smoothing.Begin(cover.Width, BandRows(cover.Width, cover.Height, scale), scale))
            smoothing.End();
    }

    /// <summary>Every shape straight into the window, one sample a pixel, waited for (see <see cref="Gpu.Finish"/>).</summary>
    private void DrawStraight(in Matrix4x4 projection, in Matrix4x4 viewMatrix)
    {
        Rlgl.SetMatrixProjection(ToRaylib(projection));
        Rlgl.SetMatrixModelView(ToRaylib(viewMatrix));
        Rlgl.EnableDepthTest();
        (cullState, blending) = (-1, true);
        foreach (var r in visible) DrawOne(r);
        RestoreFacesAndBlending();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // A software driver draws the window's triangles only when asked to show it; waited
        // for here, they are measured as the pass's, as the buffer's are.
        Gpu.Finish();
    }

    /// <summary>The shapes that reach one strip of the cover drawn into the off-screen buffer, aimed at it.</summary>
    private void DrawBand(PixelRect strip, in Matrix4x4 projection, in Matrix4x4 viewMatrix)
    {
        Rlgl.SetMatrixProjection(ToRaylib(projection * OntoCover(strip, Screen.Width, Screen.Height)));
        Rlgl.SetMatrixModelView(ToRaylib(viewMatrix));
        Rlgl.EnableDepthTest();
        (cullState, blending) = (-1, true);
        for (int i = 0; i < visible.Count; i++)
            if (rows[i].Bottom > strip.Y && rows[i].Top < strip.Y + strip.Height) DrawOne(visible[i]);
        Rlgl.DrawRenderBatchActive();
        RestoreFacesAndBlending();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Has the software driver compile the lighting shader, once, for every state the pass draws
    /// in: into the window and into the off-screen buffer, opaque and see-through, and the
    /// buffer laid over the window. It compiles a shader's code for each such state on the first
    /// draw in it (some 20 ms each under llvmpipe), which would otherwise fall on the frames of
    /// the first 3D toy opened; at start, before the first frame, nobody waits on a frame for it.
    /// Call with the window open, outside any frame's drawing.
    /// </summary>
    public unsafe void WarmUp()
    {
        // The pass's own code too, compiled ahead rather than on the first 3D toy's frames.
        foreach (var type in (ReadOnlySpan<Type>)[typeof(MeshPass), typeof(MeshFacing), typeof(SampleBudget), typeof(SupersampledTarget)])
            foreach (var method in type.GetMethods(System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                if (!method.IsAbstract && !method.ContainsGenericParameters)
                {
                    try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception ex) when (ex is ArgumentException or NotSupportedException or InvalidOperationException) { }
                }
        EnsureLoaded();
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        // The state the renderer draws the world passes in.
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var speck = Make(new MeshData("speck", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ], [0, 1, 2]), [0, 1, 2]);
        void Specks()
        {
            Rlgl.SetMatrixProjection(ToRaylib(Matrix4x4.Identity));
            Rlgl.SetMatrixModelView(ToRaylib(Matrix4x4.Identity));
            Rlgl.EnableDepthTest();
            (cullState, blending) = (-1, true);
            foreach (byte alpha in (ReadOnlySpan<byte>)[255, 128])
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(alpha, alpha, alpha, alpha);
                SetBlending(alpha < 255);
                Cull(MeshFacing.Winding.WithNormals, Matrix4x4.Identity);
                Raylib.DrawMesh(sphere, material, ToRaylib(Matrix4x4.CreateScale(1e-3f)));
                // Meshes made by code carry no texture coordinates: the driver builds its vertex
                // code for that layout apart.
                Raylib.DrawMesh(speck, material, ToRaylib(Matrix4x4.CreateScale(1e-3f)));
            }
            RestoreFacesAndBlending();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
        }
        Specks();
        if (smoothing.Begin(MinBandRows, MinBandRows))
        {
            Specks();
            uint texture = smoothing.End();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelview);
            DrawSmoothed(new PixelRect(0, 0, MinBandRows, MinBandRows), texture);
            smoothing.Release();
        }
        Raylib.UnloadMesh(speck);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Gpu.Finish();
    }

    public void Draw(in WorldView view)
    {
        var scene = SceneManager.ActiveScene;
        if (scene != bufferScene)
        {
            // A new scene sizes the off-screen buffer afresh; one without meshes holds none.
            smoothing.Release();
            bufferScene = scene;
        }
        if (scene is null) return;
        visible.Clear();
        foreach (var r in scene.EnumerateBehaviours<MeshRenderer>())
            if (r.IsVisible) visible.Add(r);
        if (visible.Count == 0)
        {
            smoothing.Release();
            return;
        }
        EnsureLoaded();

        var camera = view.Camera;
        var projection = Projection(camera, view.WindowRect);
        var viewMatrix = camera.ViewMatrix;
        var cover = Cover(visible, viewMatrix * projection, view.WindowRect, Screen.Width, Screen.Height, boundsOfCustom, rows);
        if (cover.Width <= 0 || cover.Height <= 0) return; // every shape is outside the camera's rectangle

        Rlgl.DrawRenderBatchActive(); // what the renderer queued so far is drawn under the old matrices
        Gpu.Finish(); // and is not the pass's time
        long started = Stopwatch.GetTimestamp();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        SetViewer(camera);
        drawnThisFrame.Clear();
        (cullState, blending) = (-1, true); // as the renderer draws: every face, blended

        float scale = budget.Scale;
        int band = BandRows(cover.Width, cover.Height, scale);
        if (budget.Direct || !smoothing.Begin(cover.Width, band, scale))
        {
            // One sample a pixel needs no buffer: into the window is cheaper than through one.
            if (budget.Direct) smoothing.Release(); // made again if the pass steps up
            DrawStraight(projection, viewMatrix);
        }
        else
        {
            // Band by band down the cover, each shape drawn only into the bands it reaches: the
            // buffer stays a few megabytes however much of the window the meshes span.
            for (int top = cover.Y, end = cover.Y + cover.Height; top < end; top += band)
            {
                var strip = new PixelRect(cover.X, top, cover.Width, Math.Min(band, end - top));
                if (top != cover.Y && !smoothing.Begin(strip.Width, strip.Height, scale)) break;
                DrawBand(strip, projection, viewMatrix);
                uint texture = smoothing.End();
                Rlgl.SetMatrixProjection(savedProjection);
                Rlgl.SetMatrixModelView(savedModelview);
                DrawSmoothed(strip, texture);
            }
        }
        ReleaseUndrawn();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        double ms = MeasuredMilliseconds?.Invoke() ?? Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (scene != observedScene) (observedScene, observedFrames) = (scene, 0);
        // A scene's first frames share the machine with the collection after the change; the
        // step the scene was opened at (measured under its cover) stands until they are past.
        budget.WindowPixels = Screen.Width * Screen.Height;
        if (++observedFrames > SettlingFrames) budget.Observe(ms);
    }

    private Scene? observedScene;
    private int observedFrames;
    private const int SettlingFrames = 10;

    /// <summary>Rows of the window drawn at once off screen: as many as fit <see cref="BandBytes"/> at the cover's width, the whole cover when it is small.</summary>
    internal static int BandRows(int coverWidth, int coverHeight, float scale = SupersampledTarget.MostScale)
    {
        int bytesPerRow = (int)MathF.Ceiling(Math.Max(1, coverWidth) * scale * scale * 8); // colour and depth, four bytes each a sample
        int rows = Math.Max(MinBandRows, BandBytes / bytesPerRow / 16 * 16);
        return Math.Clamp(coverHeight, 1, rows);
    }

    /// <summary>The most the off-screen samples take: a band of the 3D pass, not the whole window, is held at a time.</summary>
    private const int BandBytes = 8 << 20;
    private const int MinBandRows = 32;

    /// <summary>
    /// The meshes over the window, in place, at the window's size through bilinear filtering (at
    /// twice the resolution each window pixel's centre falls between four samples, so it reads
    /// their mean). The buffer's bottom-left corner holds the strip with GL's rows bottom up, so
    /// the strip's top edge reads the texture's upper row. The picture is premultiplied and
    /// blended as every other texture is.
    /// </summary>
    private void DrawSmoothed(PixelRect strip, uint texture)
    {
        float u = (float)SupersampledTarget.Samples(strip.Width, smoothing.Scale) / smoothing.SampleWidth;
        float v = (float)SupersampledTarget.Samples(strip.Height, smoothing.Scale) / smoothing.SampleHeight;
        float x0 = strip.X, y0 = strip.Y, x1 = strip.X + strip.Width, y1 = strip.Y + strip.Height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(7); // quads
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, v); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u, 0); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u, v); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive(); // drawn before the next band is averaged into the same texture
    }

    /// <summary>A rectangle of whole window pixels, y down from the top left.</summary>
    internal readonly record struct PixelRect(int X, int Y, int Width, int Height);

    /// <summary>
    /// The window pixels the renderers' shapes can touch through <paramref name="worldToClip"/>,
    /// a pixel wider on each side for the edge samples, inside the camera's rectangle and the
    /// window. Any corner behind the camera gives the whole rectangle. <paramref name="rows"/>
    /// gets each renderer's own span of window rows (all of them for one reaching behind the camera).
    /// </summary>
    internal static PixelRect Cover(IReadOnlyList<MeshRenderer> renderers, in Matrix4x4 worldToClip, Rectangle windowRect, int windowWidth, int windowHeight,
        Func<MeshData, (Vector3 Min, Vector3 Max)> boundsOfCustom, List<(float Top, float Bottom)> rows)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool whole = false;
        Span<Vector3> corners = stackalloc Vector3[8];
        rows.Clear();
        foreach (var r in renderers)
        {
            float highest = float.MaxValue, lowest = float.MinValue;
            bool behind = false;
            var (lo, hi) = r.mesh switch
            {
                PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => (new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f)),
                PrimitiveMesh.Custom => r.customMesh is { } data ? boundsOfCustom(data) : default,
                _ => (new Vector3(-0.5f), new Vector3(0.5f)),
            };
            for (int i = 0; i < 8; i++)
                corners[i] = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var toClip = r.DrawMatrix * worldToClip;
            foreach (var c in corners)
            {
                var p = Vector4.Transform(new Vector4(c, 1), toClip);
                if (!(p.W > 1e-5f)) { behind = true; break; }
                float x = (p.X / p.W + 1) * 0.5f * windowWidth, y = (1 - p.Y / p.W) * 0.5f * windowHeight;
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
                highest = MathF.Min(highest, y); lowest = MathF.Max(lowest, y);
            }
            whole |= behind;
            rows.Add(behind ? (float.MinValue, float.MaxValue) : (highest - 1, lowest + 1));
            if (!behind) { minY = MathF.Min(minY, highest); maxY = MathF.Max(maxY, lowest); }
        }
        float left = MathF.Max(0, windowRect.X), top = MathF.Max(0, windowRect.Y);
        float right = MathF.Min(windowWidth, windowRect.X + windowRect.Width), bottom = MathF.Min(windowHeight, windowRect.Y + windowRect.Height);
        if (!whole)
        {
            left = MathF.Max(left, minX - 1); top = MathF.Max(top, minY - 1);
            right = MathF.Min(right, maxX + 1); bottom = MathF.Min(bottom, maxY + 1);
        }
        if (!(right > left && bottom > top)) return default;
        int x0 = (int)MathF.Floor(left), y0 = (int)MathF.Floor(top);
        return new PixelRect(x0, y0, (int)MathF.Ceiling(right) - x0, (int)MathF.Ceiling(bottom) - y0);
    }

    /// <summary>
    /// Window clip space onto the clip space of a buffer that holds only <paramref name="cover"/>:
    /// the cover's left edge goes to -1 and its top to +1, at the same pixel scale.
    /// </summary>
    internal static Matrix4x4 OntoCover(PixelRect cover, int windowWidth, int windowHeight)
    {
        float sx = (float)windowWidth / cover.Width, sy = (float)windowHeight / cover.Height;
        float tx = (windowWidth - 2f * cover.X) / cover.Width - 1;
        float ty = 1 + (2f * cover.Y - windowHeight) / cover.Height;
        return new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, 1, 0,
            tx, ty, 0, 1);
    }

    private void SetViewer(Camera camera)
    {
        if (viewPosAt < 0 && viewDirAt < 0) return;
        var shader = material.Shader;
        var t = camera.Transform;
        Raylib.SetShaderValue(shader, viewPosAt, t.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, viewDirAt, t.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, orthographicAt, camera.orthographic ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>The sheen and softness of this renderer's material; none for a material that sets neither.</summary>
    private void SetSurface(MeshRenderer r)
    {
        if (highlightColorAt < 0) return;
        var m = r.sharedMaterial;
        var highlight = m?.GetColorOr(Engine.Material.SpecularColorProperty, EngineColor.Black) ?? EngineColor.Black;
        float shine = Math.Clamp(m?.GetFloat(Engine.Material.ShininessProperty, 0.5f) ?? 0.5f, 0f, 1f);
        float wrap = Math.Clamp(m?.GetFloat(Engine.Material.WrapProperty) ?? 0f, 0f, 1f);
        var shader = material.Shader;
        Raylib.SetShaderValue(shader, highlightColorAt, new Vector3(highlight.R, highlight.G, highlight.B) * highlight.A, ShaderUniformDataType.Vec3);
        // 0..1 spread over exponents 4..128, so equal steps look like equal steps.
        Raylib.SetShaderValue(shader, shininessAt, 4f * MathF.Pow(32f, shine), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, wrapAt, wrap, ShaderUniformDataType.Float);
    }

    private unsafe void DrawOne(MeshRenderer r)
    {
        var color = r.DrawColor;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToBytes(color);
        SetSurface(r);
        var world = r.DrawMatrix;
        // An opaque shape covers what is behind it whatever was drawn there: no blending, which
        // spares reading every sample back. See-through ones blend, both their sides.
        bool opaque = ToBytes(color).A == 255;
        SetBlending(!opaque);
        switch (r.mesh)
        {
            case PrimitiveMesh.Custom:
                if (r.customMesh is { } data && Upload(data) is { } custom)
                {
                    Cull(opaque && custom.Closed ? MeshFacing.Winding.WithNormals : MeshFacing.Winding.Unknown, world);
                    Raylib.DrawMesh(custom.Mesh, material, ToRaylib(world));
                }
                break;
            case PrimitiveMesh.Sphere:
                Cull(opaque ? sphereWinding : MeshFacing.Winding.Unknown, world);
                Raylib.DrawMesh(sphere, material, ToRaylib(world));
                break;
            case PrimitiveMesh.Cylinder:
                // raylib's cylinder stands on y = 0; ours is centred.
                Cull(opaque ? cylinderWinding : MeshFacing.Winding.Unknown, world);
                Raylib.DrawMesh(cylinder, material, ToRaylib(Matrix4x4.CreateTranslation(0, -1, 0) * world));
                break;
            case PrimitiveMesh.Capsule:
                Cull(opaque ? capsuleWinding : MeshFacing.Winding.Unknown, world);
                Raylib.DrawMesh(capsuleBody, material, ToRaylib(Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
                Cull(opaque ? sphereWinding : MeshFacing.Winding.Unknown, world);
                Raylib.DrawMesh(sphere, material, ToRaylib(Matrix4x4.CreateTranslation(0, 0.5f, 0) * world));
                Raylib.DrawMesh(sphere, material, ToRaylib(Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
                break;
            default:
                Cull(opaque ? boxWinding : MeshFacing.Winding.Unknown, world);
                Raylib.DrawMesh(box, material, ToRaylib(world));
                break;
        }
    }

    /// <summary>When set, every face is drawn and every shape blended, as before faces were skipped: for comparing the two.</summary>
    internal bool DrawEveryFace { get; set; }

    private int cullState = -1; // -1 none, else the GL face culled
    private bool blending = true;

    /// <summary>
    /// Skips the faces of a closed shape that turn away from the camera. The engine's world is
    /// left-handed, so a triangle wound counter-clockwise about its outward normal by the
    /// right-hand rule shows clockwise from outside: GL's front face is then the far side. A
    /// mirroring transform (an odd number of negative scales) turns that over.
    /// </summary>
    private void Cull(MeshFacing.Winding winding, in Matrix4x4 world)
    {
        int face = -1;
        if (winding != MeshFacing.Winding.Unknown && !DrawEveryFace)
        {
            float det = world.M11 * (world.M22 * world.M33 - world.M23 * world.M32)
                - world.M12 * (world.M21 * world.M33 - world.M23 * world.M31)
                + world.M13 * (world.M21 * world.M32 - world.M22 * world.M31);
            if (det != 0 && float.IsFinite(det))
            {
                bool farIsGlFront = (winding == MeshFacing.Winding.WithNormals) == (det > 0);
                face = farIsGlFront ? CullGlFront : CullGlBack;
            }
        }
        if (face == cullState) return;
        if (face < 0) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(face);
        }
        cullState = face;
    }

    private const int CullGlFront = 0, CullGlBack = 1; // rlgl's RL_CULL_FACE_FRONT and RL_CULL_FACE_BACK

    private void SetBlending(bool on)
    {
        on |= DrawEveryFace;
        if (on == blending) return;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        blending = on;
    }

    /// <summary>Back to the state the renderer draws everything else in: every face drawn, blended.</summary>
    private void RestoreFacesAndBlending()
    {
        if (cullState >= 0)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetCullFace(CullGlBack);
            cullState = -1;
        }
        if (!blending)
        {
            Rlgl.EnableColorBlend();
            blending = true;
        }
    }

    /// <summary>Meshes first drawn while a scene plays, being wound on a worker; drawn with every face until that is done.</summary>
    private readonly HashSet<MeshData> orientingLate = new(ReferenceEqualityComparer.Instance);

    private (Mesh Mesh, bool Closed)? Upload(MeshData data)
    {
        drawnThisFrame.Add(data);
        if (uploaded.TryGetValue(data, out var held))
        {
            if (orientingLate.Contains(data) && oriented.TryRemove(data, out var late))
            {
                orientingLate.Remove(data);
                if (late.Closed && held.Mesh.VertexCount > 0)
                {
                    Raylib.UnloadMesh(held.Mesh);
                    uploaded[data] = held = (Make(data, late.Triangles), true);
                }
            }
            return held.Mesh.VertexCount > 0 ? held : null;
        }
        if (data.Vertices.Length > ushort.MaxValue + 1 || data.Triangles.Length == 0)
        {
            Log.Warning($"mesh '{data.Name}' has {data.Vertices.Length} vertices and {data.Triangles.Length / 3} triangles; it is not drawn");
            uploaded[data] = default;
            return null;
        }
        // Wound with the normals throughout, so a closed shape's far side can be skipped: ahead,
        // while the scene was covered, or, for a mesh a playing scene shows anew (a soap slice
        // curling), on a worker while the frames draw every face of it, as is always right.
        if (oriented.TryRemove(data, out var ahead)) held = (Make(data, ahead.Triangles), ahead.Closed);
        else
        {
            held = (Make(data, data.Triangles), false);
            orientingLate.Add(data);
            Task.Run(() => oriented[data] = Orient(data));
        }
        uploaded[data] = held;
        return held;
    }

    private static unsafe Mesh Make(MeshData data, int[] triangles)
    {
        var mesh = new Mesh(data.Vertices.Length, triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        for (int i = 0; i < data.Vertices.Length; i++)
        {
            var p = data.Vertices[i];
            var n = data.Normals[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
        }
        for (int i = 0; i < triangles.Length; i++) mesh.Indices[i] = (ushort)triangles[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static (int[] Triangles, bool Closed) Orient(MeshData data)
    {
        var triangles = data.Triangles.ToArray();
        return (triangles, MeshFacing.OrientWithNormals(data.Vertices, data.Normals, triangles));
    }

    private void ReleaseUndrawn()
    {
        if (uploaded.Count == drawnThisFrame.Count) return;
        foreach (var data in uploaded.Keys.Where(d => !drawnThisFrame.Contains(d)).ToList())
        {
            if (uploaded[data].Mesh.VertexCount > 0) Raylib.UnloadMesh(uploaded[data].Mesh);
            uploaded.Remove(data);
            customBounds.Remove(data);
            if (orientingLate.Remove(data)) oriented.TryRemove(data, out _);
        }
    }

    /// <summary>
    /// Camera space (x right, y up, z ahead) to OpenGL clip space for the whole window, with the
    /// camera's own rectangle mapped onto its place in the window.
    /// </summary>
    internal static Matrix4x4 Projection(Camera camera, Rectangle windowRect)
    {
        float near = MathF.Max(camera.nearClipPlane, 1e-3f);
        float far = MathF.Max(camera.farClipPlane, near + 1e-3f);
        float aspect = camera.Aspect;
        Matrix4x4 p;
        if (camera.orthographic)
        {
            float halfH = MathF.Max(camera.orthographicSize, 1e-4f), halfW = halfH * aspect;
            p = new Matrix4x4(
                1 / halfW, 0, 0, 0,
                0, 1 / halfH, 0, 0,
                0, 0, 2 / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1);
        }
        else
        {
            float f = 1f / MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathUtil.Deg2Rad / 2f);
            p = new Matrix4x4(
                f / aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / (far - near), 1,
                0, 0, -2 * far * near / (far - near), 0);
        }
        // The camera's clip square lands on its rectangle of the window: scale, then move its centre.
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        float sx = windowRect.Width / w, sy = windowRect.Height / h;
        float cx = (windowRect.X + windowRect.Width / 2) / w * 2 - 1;
        float cy = 1 - (windowRect.Y + windowRect.Height / 2) / h * 2;
        var place = new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, 1, 0,
            cx, cy, 0, 1);
        return p * place;
    }

    /// <summary>System.Numerics keeps vectors in rows, raylib in columns.</summary>
    private static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    private static Raylib_cs.Color ToBytes(EngineColor c)
    {
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
        return new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    private unsafe void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        box = Raylib.GenMeshCube(1, 1, 1);
        sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        cylinder = Raylib.GenMeshCylinder(0.5f, 2f, 24);
        // A hair inside the spheres' polygon, so the joins show no teeth where the two facet differently.
        capsuleBody = Raylib.GenMeshCylinder(0.5f * MathF.Cos(MathF.PI / 24), 1f, 24);
        (boxWinding, sphereWinding, cylinderWinding, capsuleWinding) = (WindingOf(box), WindingOf(sphere), WindingOf(cylinder), WindingOf(capsuleBody));
        material = Raylib.LoadMaterialDefault();
        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("the mesh lighting shader did not compile; meshes are drawn flat");
            return;
        }
        material.Shader = shader;
        var light = LightDirection;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), Ambient, ShaderUniformDataType.Float);
        highlightColorAt = Raylib.GetShaderLocation(shader, "highlightColor");
        shininessAt = Raylib.GetShaderLocation(shader, "shininess");
        wrapAt = Raylib.GetShaderLocation(shader, "wrap");
        viewPosAt = Raylib.GetShaderLocation(shader, "viewPos");
        viewDirAt = Raylib.GetShaderLocation(shader, "viewDir");
        orthographicAt = Raylib.GetShaderLocation(shader, "orthographic");
    }

    /// <summary>How raylib wound one of its shapes, read from the copy it keeps in memory.</summary>
    private static unsafe MeshFacing.Winding WindingOf(Mesh mesh)
    {
        if (mesh.Vertices == null || mesh.Normals == null || mesh.VertexCount <= 0) return MeshFacing.Winding.Unknown;
        var vertices = new Vector3[mesh.VertexCount];
        var normals = new Vector3[mesh.VertexCount];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
            normals[i] = new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
        }
        var triangles = new int[mesh.TriangleCount * 3];
        for (int i = 0; i < triangles.Length; i++) triangles[i] = mesh.Indices != null ? mesh.Indices[i] : i;
        return MeshFacing.Classify(vertices, normals, triangles);
    }

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        smoothing.Dispose();
        if (!loaded) return;
        loaded = false;
        Raylib.UnloadMesh(box);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(cylinder);
        Raylib.UnloadMesh(capsuleBody);
        foreach (var (mesh, _) in uploaded.Values)
            if (mesh.VertexCount > 0) Raylib.UnloadMesh(mesh);
        uploaded.Clear();
        customBounds.Clear();
        Raylib.UnloadMaterial(material);
    }
}
