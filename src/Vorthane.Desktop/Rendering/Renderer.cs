using System.Numerics;
using Raylib_cs;
using Vorthane.Engine;
using EngineColor = Vorthane.Engine.Color;
using Rect = Vorthane.Engine.Rect;

namespace Vorthane.Desktop.Rendering;

/// <summary>
/// Draws the open scene into the window, once per frame, after the engine has stepped it:
/// <list type="number">
/// <item>for each enabled camera, by depth: its viewport is cleared to its background colour, the
/// <see cref="WorldPasses"/> draw (3D meshes), then every visible sprite, ordered by sorting order
/// and, within one order, by hierarchy order;</item>
/// <item>then the UI: each top-level canvas by its sorting order, its elements in hierarchy order
/// (a parent under its children), clipped by the rectangle masks above them.</item>
/// </list>
/// Pictures and labels are painted with SkiaSharp at the size they are shown and cached as
/// textures (<see cref="SpriteTextures"/>, <see cref="TextTextures"/>).
/// </summary>
public sealed partial class Renderer : IDisposable
{
    private readonly SpriteTextures sprites = new();
    private readonly TextTextures texts = new();
    private readonly List<Camera> cameras = [];
    private readonly List<(SpriteRenderer Renderer, int Index)> spriteList = [];
    private readonly List<(Canvas Canvas, int Index)> canvasList = [];
    private readonly Stack<Rect> masks = new();
    private int hierarchyIndex;
    private Scene? drawnScene;
    private (int Width, int Height) drawnSize;
    private int framesInScene;

    /// <summary>
    /// Frames a newly opened scene draws before the paintings of the scene before it are let go.
    /// Until then both sets are held (the old one in case the new scene draws the same pictures);
    /// after it, holding the old ones would only add a whole scene's art to every scene change,
    /// full-screen backgrounds of several megabytes each among them.
    /// </summary>
    private const int SceneChangeSweepFrames = 3;

    /// <summary>Drawn per camera between its clear and its sprites; see <see cref="IWorldPass"/>.</summary>
    public List<IWorldPass> WorldPasses { get; } = [];

    /// <summary>The view's shake, in screen pixels, for this frame.</summary>
    public Vector2 Shake { get; set; }

    /// <summary>Draws the scene; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene? scene)
    {
        Gpu.ScreenHeight = Screen.Height;
        Gpu.Offset = Shake;
        masks.Clear(); // a frame that failed half way may have left some behind
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        if (scene is null) return;

        Collect(scene);
        cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        canvasList.Sort(static (a, b) => a.Canvas.sortingOrder != b.Canvas.sortingOrder
            ? a.Canvas.sortingOrder.CompareTo(b.Canvas.sortingOrder) : a.Index.CompareTo(b.Index));
        if (scene != drawnScene || (Screen.Width, Screen.Height) != drawnSize) Prepaint();
        drawnSize = (Screen.Width, Screen.Height);

        Rlgl.DisableBackfaceCulling(); // a sprite flipped by a negative scale turns its back to us
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var camera in cameras) DrawCamera(camera, gatherOnly: false);
        Gpu.NoScissor();
        foreach (var (canvas, _) in canvasList) DrawUi(canvas.SceneObject);
        Gpu.NoScissor();

        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        sprites.EndFrame();
        texts.EndFrame();
        SweepAfterSceneChange(scene);
    }

    /// <summary>
    /// On the first frame of a scene (or of a new window size) most of what it shows is not painted
    /// yet. Painted one after another as the drawing meets them, the pictures would make that frame
    /// last as long as all of them together; so a first walk over the scene only notes what is
    /// missing, the pictures are painted side by side on every core, and the real walk finds them.
    /// </summary>
    private void Prepaint()
    {
        sprites.Deferring = texts.Deferring = Gpu.Suppressed = true;
        try
        {
            foreach (var camera in cameras) DrawCamera(camera, gatherOnly: true);
            foreach (var (canvas, _) in canvasList) DrawUi(canvas.SceneObject);
        }
        finally
        {
            sprites.Deferring = texts.Deferring = Gpu.Suppressed = false;
            masks.Clear();
        }
        sprites.PaintDeferred();
        texts.PaintDeferred();
    }

    private void SweepAfterSceneChange(Scene scene)
    {
        if (scene != drawnScene)
        {
            drawnScene = scene;
            framesInScene = 0;
        }
        if (++framesInScene != SceneChangeSweepFrames) return;
        sprites.ForgetNotDrawnFor(SceneChangeSweepFrames);
        texts.ForgetNotDrawnFor(SceneChangeSweepFrames);
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.GiveBackFreed();
    }

    /// <summary>One walk of the hierarchy gathers the cameras, the sprites in hierarchy order and the top-level canvases.</summary>
    private void Collect(Scene scene)
    {
        cameras.Clear();
        spriteList.Clear();
        canvasList.Clear();
        hierarchyIndex = 0;
        foreach (var root in scene.RootObjects) Walk(root, underCanvas: false);
    }

    private void Walk(SceneObject obj, bool underCanvas)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return;
        int index = hierarchyIndex++;
        foreach (var b in obj.Behaviours)
        {
            if (!b.Enabled) continue;
            switch (b)
            {
                case Camera c: cameras.Add(c); break;
                case SpriteRenderer s when !underCanvas && s.IsVisible: spriteList.Add((s, index)); break;
                case Canvas canvas when !underCanvas:
                    canvasList.Add((canvas, index));
                    underCanvas = true;
                    break;
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, underCanvas);
    }

    private void DrawCamera(Camera camera, bool gatherOnly)
    {
        var rect = camera.PixelRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (gatherOnly)
        {
            DrawSprites(camera);
            return;
        }
        // The clear ignores the shake (the whole viewport is filled, so a shaking view shows no
        // seam) and is a real clear of the buffer, far cheaper than a blended rectangle.
        var shake = Gpu.Offset;
        Gpu.Offset = Vector2.Zero;
        Gpu.Scissor(rect);
        Gpu.Offset = shake;
        var bg = Gpu.Premultiply(camera.backgroundColor with { A = 1f });
        Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
        Rlgl.ClearScreenBuffers();
        Gpu.Scissor(rect);
        var topLeft = Gpu.ToWindow(new Vector2(rect.X, rect.YMax));

        var view = new WorldView(camera, rect, new Rectangle(topLeft.X, topLeft.Y, rect.Width, rect.Height));
        foreach (var pass in WorldPasses)
        {
            try { pass.Draw(view); }
            catch (Exception ex) { Log.Error($"world pass {pass.GetType().Name} failed: {ex.Message}"); }
        }

        DrawSprites(camera);
    }

    private void DrawSprites(Camera camera)
    {
        spriteList.Sort(static (a, b) => a.Renderer.sortingOrder != b.Renderer.sortingOrder
            ? a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder) : a.Index.CompareTo(b.Index));
        foreach (var (sr, _) in spriteList) DrawSprite(camera, sr);
    }

    private void DrawSprite(Camera camera, SpriteRenderer sr)
    {
        var sprite = sr.sprite!;
        var size = sprite.WorldSize;
        var min = -sprite.Pivot * size;
        var max = min + size;
        var m = sr.Transform.DrawMatrix;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Project(camera, m, min.X, min.Y);
        c[1] = Project(camera, m, min.X, max.Y);
        c[2] = Project(camera, m, max.X, max.Y);
        c[3] = Project(camera, m, max.X, min.Y);
        // Paint for the larger of the two on-screen sides, so a card narrowing in a flip keeps its detail.
        float across = Vector2.Distance(c[0], c[3]) / sprite.Width;
        float up = Vector2.Distance(c[0], c[1]) / sprite.Height;
        var texture = sprites.Get(sprite, MathF.Max(across, up));
        if (texture.IsEmpty) return;
        float u0 = sr.flipX ? 1 : 0, u1 = 1 - u0;
        float vBottom = sr.flipY ? 0 : 1, vTop = 1 - vBottom;
        Gpu.Quad(texture.Id, c, new Vector2(u0, vBottom), new Vector2(u1, vTop), Gpu.Premultiply(sr.color));
    }

    private static Vector2 Project(Camera camera, in Matrix4x4 world, float x, float y)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), world);
        var s = camera.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    public void Dispose()
    {
        sprites.Dispose();
        texts.Dispose();
    }
}
