using System.Diagnostics;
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
    private bool covering;
    private int coverRounds;
    private int coverFrames;
    private CoverChore chores;

    /// <summary>
    /// What a covered scene change does besides uploading, one a frame, so that none of its frames
    /// both builds a scene and lets go of the last one's art, or compiles a shader as well.
    /// </summary>
    private enum CoverChore { ForgetOldArt, PreparePasses, Done }

    /// <summary>
    /// Batches painted ahead under one cover at most. A scene makes part of itself in its first
    /// frames (what its before-first-frame steps add), so when a batch is in, the scene is walked
    /// again and what it shows by now is painted ahead as well, under the same cover; a label that
    /// changes every frame would keep it covered for ever, so after these rounds the rest is
    /// painted at once.
    /// </summary>
    private const int MaxCoverRounds = 3;

    /// <summary>
    /// Frames a newly opened scene draws before the paintings of the scene before it are let go.
    /// Until then both sets are held (the old one in case the new scene draws the same pictures);
    /// after it, holding the old ones would only add a whole scene's art to every scene change,
    /// full-screen backgrounds of several megabytes each among them.
    /// </summary>
    private const int SceneChangeSweepFrames = 3;

    /// <summary>
    /// Time a frame may spend uploading the pictures of a scene's first appearance. Painting runs
    /// on the workers meanwhile; the frame's own work and the rest of its 16.7 ms are left alone.
    /// </summary>
    private static readonly long UploadBudgetTicks = Stopwatch.Frequency * 4 / 1000;

    /// <summary>
    /// When set (the window sets it), a new scene's pictures are painted on the workers while the
    /// screen shows a cover in the scene's margin colour, and the scene is drawn only once every
    /// picture it shows is uploaded: no frame paints a whole scene, and none shows one half painted.
    /// While it covers, <see cref="Screen.Covered"/> is set, so the scene's fade-in waits. Unset,
    /// the first frame of a scene paints everything it needs before it is drawn.
    /// </summary>
    public bool PaintAhead { get; set; }

    /// <summary>True when the last frame drawn was the cover of a scene whose pictures are still being painted.</summary>
    public bool Covering => covering;

    /// <summary>Pictures and labels the last frame painted itself and waited for, rather than having them painted ahead.</summary>
    public int PaintedLastFrame => sprites.PaintedLastFrame + texts.PaintedLastFrame;

    /// <summary>Paintings held on the GPU, pictures and labels.</summary>
    internal int TexturesHeld => sprites.Count + texts.Count;

    /// <summary>Drawn per camera between its clear and its sprites; see <see cref="IWorldPass"/>.</summary>
    public List<IWorldPass> WorldPasses { get; } = [];

    /// <summary>The view's shake, in screen pixels, for this frame.</summary>
    public Vector2 Shake { get; set; }

    /// <summary>
    /// Draws the scene; call between BeginDrawing and EndDrawing. With <paramref name="whole"/> the
    /// frame waits for any pictures still being painted and shows the scene, never the cover (a
    /// screenshot's frame).
    /// </summary>
    public void Draw(Scene? scene, bool whole = false)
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
        bool newScene = scene != drawnScene;
        if (newScene && PaintAhead)
        {
            Gather();
            covering = sprites.BeginDeferred() | texts.BeginDeferred();
            coverRounds = 0;
            coverFrames = 0;
            chores = CoverChore.ForgetOldArt;
            preparingFrames = 0;
            picturesIn = false;
        }
        else if (newScene || (Screen.Width, Screen.Height) != drawnSize) Prepaint();
        drawnSize = (Screen.Width, Screen.Height);
        if (newScene)
        {
            drawnScene = scene;
            framesInScene = 0;
        }
        if (covering && whole)
        {
            FinishPainting();
            picturesIn = true;
            coverRounds = MaxCoverRounds;
            // A pass readying on the workers is waited for, a moment at a time.
            long giveUp = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
            while (chores != CoverChore.Done)
            {
                DoChore();
                if (chores == CoverChore.PreparePasses)
                {
                    preparingFrames = 0;
                    if (Stopwatch.GetTimestamp() > giveUp) chores = CoverChore.Done;
                    else Thread.Sleep(1);
                }
            }
        }
        if (covering && !UploadWithinBudget())
        {
            DrawCover();
            return;
        }
        Screen.Covered = false;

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
        SweepAfterSceneChange();
    }

    /// <summary>
    /// Uploads what the workers have painted, within the frame's budget. When the last picture is
    /// in, whatever the scene came to show meanwhile (an object its first frames made, a label that
    /// changed) is painted ahead in another round; after the last round, at once.
    /// </summary>
    private bool UploadWithinBudget()
    {
        long deadline = Stopwatch.GetTimestamp() + UploadBudgetTicks;
        bool done = sprites.UploadPainted(deadline) & texts.UploadPainted(deadline);
        picturesIn = done;
        if (!done || chores != CoverChore.Done) return false;
        if (coverRounds < MaxCoverRounds)
        {
            coverRounds++;
            Gather();
            if (sprites.BeginDeferred() | texts.BeginDeferred()) return false;
        }
        covering = false;
        Prepaint();
        return true;
    }

    private void FinishPainting()
    {
        sprites.FinishPainting();
        texts.FinishPainting();
    }

    /// <summary>The scene's margin: the background of its first camera, over the whole window.</summary>
    private void DrawCover()
    {
        Screen.Covered = true;
        // The frame that built the scene and started its paintings does nothing more.
        if (coverFrames > 0) DoChore();
        var bg = cameras.Count > 0 ? Gpu.Premultiply(cameras[0].backgroundColor with { A = 1f }) : new Raylib_cs.Color(0, 0, 0, 255);
        Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
        Rlgl.ClearScreenBuffers();
        sprites.EndFrame();
        texts.EndFrame();
        coverFrames++;
    }

    private void DoChore()
    {
        switch (chores)
        {
            case CoverChore.ForgetOldArt:
                // The walk of the scene's first frame (as many frames ago as the cover has been up)
                // marked every painting it shows; the rest belonged to the scene just left, which
                // nothing draws any more: they go now, so the two scenes' art is not held together
                // for the whole change.
                sprites.ForgetNotDrawnFor(coverFrames + 1);
                texts.ForgetNotDrawnFor(coverFrames + 1);
                chores = CoverChore.PreparePasses;
                break;
            case CoverChore.PreparePasses:
                // Once the pictures are in: while the workers paint, the software GL driver shares
                // the processor with them, and a pass that times its drawing would misjudge it.
                if (!picturesIn) break;
                // A pass that never says it is ready must not hold the cover up for ever.
                if (PreparePasses() || ++preparingFrames >= MaxPreparingFrames) chores = CoverChore.Done;
                break;
        }
    }

    private int preparingFrames;
    private bool picturesIn;
    private const int MaxPreparingFrames = 30;

    /// <summary>
    /// The world passes ready the scene's first drawn frame, in the drawing's own state, so what
    /// they ready is what the real frames use; true once every one is ready.
    /// </summary>
    private bool PreparePasses()
    {
        bool ready = true;
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var camera in cameras)
        {
            var rect = camera.PixelRect;
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            var topLeft = Gpu.ToWindow(new Vector2(rect.X, rect.YMax));
            var view = new WorldView(camera, rect, new Rectangle(topLeft.X, topLeft.Y, rect.Width, rect.Height));
            foreach (var pass in WorldPasses)
            {
                try { ready &= pass.Prepare(view); }
                catch (Exception ex) { Log.Error($"world pass {pass.GetType().Name} failed to prepare: {ex.Message}"); }
            }
        }
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        return ready;
    }

    /// <summary>
    /// On the first frame of a scene (or of a new window size) most of what it shows is not painted
    /// yet. Painted one after another as the drawing meets them, the pictures would make that frame
    /// last as long as all of them together; so a first walk over the scene only notes what is
    /// missing, the pictures are painted side by side on every core, and the real walk finds them.
    /// </summary>
    private void Prepaint()
    {
        Gather();
        sprites.PaintDeferred();
        texts.PaintDeferred();
    }

    /// <summary>A walk over the scene as the drawing would make it, that draws nothing and only notes the pictures not painted yet.</summary>
    private void Gather()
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
    }

    /// <summary>Counts the frames the scene has been shown (a covered frame is not one), and lets the old scene's paintings go after a few.</summary>
    private void SweepAfterSceneChange()
    {
        if (++framesInScene != SceneChangeSweepFrames) return;
        sprites.ForgetNotDrawnFor(SceneChangeSweepFrames);
        texts.ForgetNotDrawnFor(SceneChangeSweepFrames);
        // A full blocking collection here held the frame for 10–25 ms in the middle of the new
        // scene's fade-in; in the background it frees the same garbage while the frames go on, and
        // the C heap is trimmed off the drawing thread.
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        Task.Run(NativeHeap.GiveBackFreed);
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
