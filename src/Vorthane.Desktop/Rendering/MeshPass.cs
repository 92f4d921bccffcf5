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
    private readonly Dictionary<MeshData, Mesh> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshData> drawnThisFrame = new(ReferenceEqualityComparer.Instance);
    /// <summary>The meshes are drawn at twice the resolution off screen and laid over the window averaged; see <see cref="SupersampledTarget"/>.</summary>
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

    private bool shaderUsed;

    /// <summary>
    /// Uploads the meshes the scene shows and, once, draws a speck with the lighting shader: a
    /// software driver compiles a shader's code for the screen's state on its first draw, which
    /// would otherwise land on the first frame that shows a 3D toy.
    /// </summary>
    public void Prepare(in WorldView view)
    {
        var scene = SceneManager.ActiveScene;
        if (scene is null) return;
        visible.Clear();
        foreach (var r in scene.EnumerateBehaviours<MeshRenderer>())
            if (r.IsVisible) visible.Add(r);
        if (visible.Count == 0) return;
        EnsureLoaded();
        foreach (var r in visible)
            if (r.mesh == PrimitiveMesh.Custom && r.customMesh is { } data) Upload(data);
        if (shaderUsed) return;
        shaderUsed = true;
        var camera = view.Camera;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(ToRaylib(Projection(camera, view.WindowRect)));
        Rlgl.SetMatrixModelView(ToRaylib(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        SetViewer(camera);
        var t = camera.Transform;
        var speck = Matrix4x4.CreateScale(1e-3f) * Matrix4x4.CreateTranslation(t.Position + t.Forward * (camera.nearClipPlane + 1f));
        Raylib.DrawMesh(sphere, material, ToRaylib(speck));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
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
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        SetViewer(camera);
        drawnThisFrame.Clear();

        int band = BandRows(cover.Width, cover.Height);
        if (!smoothing.Begin(cover.Width, band))
        {
            Rlgl.SetMatrixProjection(ToRaylib(projection));
            Rlgl.SetMatrixModelView(ToRaylib(viewMatrix));
            Rlgl.EnableDepthTest();
            foreach (var r in visible) DrawOne(r);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
        }
        else
        {
            // Band by band down the cover, each shape drawn only into the bands it reaches: the
            // buffer stays a few megabytes however much of the window the meshes span.
            for (int top = cover.Y, end = cover.Y + cover.Height; top < end; top += band)
            {
                var strip = new PixelRect(cover.X, top, cover.Width, Math.Min(band, end - top));
                if (top != cover.Y && !smoothing.Begin(strip.Width, strip.Height)) break;
                Rlgl.SetMatrixProjection(ToRaylib(projection * OntoCover(strip, Screen.Width, Screen.Height)));
                Rlgl.SetMatrixModelView(ToRaylib(viewMatrix));
                Rlgl.EnableDepthTest();
                for (int i = 0; i < visible.Count; i++)
                    if (rows[i].Bottom > strip.Y && rows[i].Top < strip.Y + strip.Height) DrawOne(visible[i]);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                uint texture = smoothing.End();
                Rlgl.SetMatrixProjection(savedProjection);
                Rlgl.SetMatrixModelView(savedModelview);
                DrawSmoothed(strip, texture);
            }
        }
        ReleaseUndrawn();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    /// <summary>Rows of the window drawn at once off screen: as many as fit <see cref="BandBytes"/> at the cover's width, the whole cover when it is small.</summary>
    internal static int BandRows(int coverWidth, int coverHeight)
    {
        int bytesPerRow = Math.Max(1, coverWidth) * SupersampledTarget.Factor * SupersampledTarget.Factor * 8; // colour and depth, four bytes each a sample
        int rows = Math.Max(MinBandRows, BandBytes / bytesPerRow / 16 * 16);
        return Math.Clamp(coverHeight, 1, rows);
    }

    /// <summary>The most the off-screen samples take: a band of the 3D pass, not the whole window, is held at a time.</summary>
    private const int BandBytes = 8 << 20;
    private const int MinBandRows = 32;

    /// <summary>
    /// The meshes over the window, in place, at half the buffer's size through bilinear filtering
    /// (each window pixel's centre falls between four samples, so it reads their mean). The
    /// buffer's bottom-left corner holds the strip with GL's rows bottom up, so the strip's top
    /// edge reads the texture's upper row. The picture is premultiplied and blended as every other
    /// texture is.
    /// </summary>
    private void DrawSmoothed(PixelRect strip, uint texture)
    {
        float u = (float)strip.Width / smoothing.Width, v = (float)strip.Height / smoothing.Height;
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
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToBytes(r.DrawColor);
        SetSurface(r);
        var world = r.DrawMatrix;
        switch (r.mesh)
        {
            case PrimitiveMesh.Custom:
                if (r.customMesh is { } data && Upload(data) is { } custom) Raylib.DrawMesh(custom, material, ToRaylib(world));
                break;
            case PrimitiveMesh.Sphere:
                Raylib.DrawMesh(sphere, material, ToRaylib(world));
                break;
            case PrimitiveMesh.Cylinder:
                // raylib's cylinder stands on y = 0; ours is centred.
                Raylib.DrawMesh(cylinder, material, ToRaylib(Matrix4x4.CreateTranslation(0, -1, 0) * world));
                break;
            case PrimitiveMesh.Capsule:
                Raylib.DrawMesh(capsuleBody, material, ToRaylib(Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
                Raylib.DrawMesh(sphere, material, ToRaylib(Matrix4x4.CreateTranslation(0, 0.5f, 0) * world));
                Raylib.DrawMesh(sphere, material, ToRaylib(Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
                break;
            default:
                Raylib.DrawMesh(box, material, ToRaylib(world));
                break;
        }
    }

    private unsafe Mesh? Upload(MeshData data)
    {
        drawnThisFrame.Add(data);
        if (uploaded.TryGetValue(data, out var mesh)) return mesh.VertexCount > 0 ? mesh : null;
        if (data.Vertices.Length > ushort.MaxValue + 1 || data.Triangles.Length == 0)
        {
            Log.Warning($"mesh '{data.Name}' has {data.Vertices.Length} vertices and {data.Triangles.Length / 3} triangles; it is not drawn");
            uploaded[data] = default;
            return null;
        }
        mesh = new Mesh(data.Vertices.Length, data.Triangles.Length / 3);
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
        for (int i = 0; i < data.Triangles.Length; i++) mesh.Indices[i] = (ushort)data.Triangles[i];
        Raylib.UploadMesh(ref mesh, false);
        uploaded[data] = mesh;
        return mesh;
    }

    private void ReleaseUndrawn()
    {
        if (uploaded.Count == drawnThisFrame.Count) return;
        foreach (var data in uploaded.Keys.Where(d => !drawnThisFrame.Contains(d)).ToList())
        {
            if (uploaded[data].VertexCount > 0) Raylib.UnloadMesh(uploaded[data]);
            uploaded.Remove(data);
            customBounds.Remove(data);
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
        foreach (var mesh in uploaded.Values)
            if (mesh.VertexCount > 0) Raylib.UnloadMesh(mesh);
        uploaded.Clear();
        customBounds.Clear();
        Raylib.UnloadMaterial(material);
    }
}
