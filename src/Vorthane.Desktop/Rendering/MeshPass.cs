using System.Numerics;
using Raylib_cs;
using Vorthane.Engine;
using EngineColor = Vorthane.Engine.Color;

namespace Vorthane.Desktop.Rendering;

/// <summary>
/// Draws the scene's <see cref="MeshRenderer"/>s for one camera: solid boxes, spheres, cylinders
/// and capsules, lit by one directional light with a little ambient fill, depth-tested among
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
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lambert light on the material colour; the output is premultiplied, as the renderer blends.
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float ambient;
        out vec4 finalColor;
        void main()
        {
            float lit = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 rgb = colDiffuse.rgb * (ambient + (1.0 - ambient) * lit);
            finalColor = vec4(rgb * colDiffuse.a, colDiffuse.a);
        }
        """;

    private bool loaded;
    private Mesh box, sphere, cylinder, capsuleBody;
    private Raylib_cs.Material material;
    private readonly List<MeshRenderer> visible = [];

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

        foreach (var r in visible) DrawOne(r);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    private unsafe void DrawOne(MeshRenderer r)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToBytes(r.DrawColor);
        var world = r.DrawMatrix;
        switch (r.mesh)
        {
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
    }

    public void Dispose()
    {
        if (!loaded || !Raylib.IsWindowReady()) return;
        loaded = false;
        Raylib.UnloadMesh(box);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(cylinder);
        Raylib.UnloadMesh(capsuleBody);
        Raylib.UnloadMaterial(material);
    }
}
