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
        if (scene is null) return;
        visible.Clear();
        foreach (var r in scene.EnumerateBehaviours<MeshRenderer>())
            if (r.IsVisible) visible.Add(r);
        if (visible.Count == 0) return;
        EnsureLoaded();

        var camera = view.Camera;
        Rlgl.DrawRenderBatchActive(); // what the renderer queued so far is drawn under the old matrices
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(ToRaylib(Projection(camera, view.WindowRect)));
        Rlgl.SetMatrixModelView(ToRaylib(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        SetViewer(camera);

        drawnThisFrame.Clear();
        foreach (var r in visible) DrawOne(r);
        ReleaseUndrawn();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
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
        if (!loaded || !Raylib.IsWindowReady()) return;
        loaded = false;
        Raylib.UnloadMesh(box);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(cylinder);
        Raylib.UnloadMesh(capsuleBody);
        foreach (var mesh in uploaded.Values)
            if (mesh.VertexCount > 0) Raylib.UnloadMesh(mesh);
        uploaded.Clear();
        Raylib.UnloadMaterial(material);
    }
}
