using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Desktop.Rendering;
using Vorthane.Desktop.Window;
using Vorthane.Engine;
using EngineColor = Vorthane.Engine.Color;
using Image = Vorthane.Engine.Image;
using Transform = Vorthane.Engine.Transform;

namespace Vorthane.Desktop.Tests;

/// <summary>
/// The renderer in a real window, on small scenes built here: each test draws one frame and reads
/// pixels back. The window is 540 × 960, so the 1080 × 1920 canvas is drawn at half size and a
/// world unit is 96 pixels.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class RendererTests : IDisposable
{
    private const int W = 540, H = 960;
    private static int scenes;
    private readonly HeadlessHost host = new(screenWidth: W, screenHeight: H);
    private readonly Renderer renderer = new();
    private readonly MeshPass meshes = new();

    public RendererTests(Display display)
    {
        // GLFW reads the native environment, which .NET's own copy does not reach on Unix.
        if (setenv("DISPLAY", display.Name, 1) != 0) throw new InvalidOperationException("could not set DISPLAY");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow); // as the game's window is, so a resize reaches raylib's viewport
        // Asked first: raylib takes the whole test run down with it when the display refuses it.
        if (!XDisplay.CanOpen()) throw new InvalidOperationException($"the display {display.Name} cannot be opened");
        Raylib.InitWindow(W, H, "renderer test");
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>Builds a scene with a black camera, a canvas, and what the test adds; draws one frame and returns its pixels.</summary>
    private Frame Draw(Action<Transform> buildUi, Action? buildWorld = null, Rect? cameraRect = null)
    {
        var name = $"renderer-test-{++scenes}";
        SceneManager.Register(name, _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            var camera = cam.AddBehaviour<Camera>();
            camera.backgroundColor = EngineColor.Black;
            if (cameraRect is { } rect) camera.rect = rect;
            buildWorld?.Invoke();
            var canvas = SceneObject.CreateUi("Canvas");
            canvas.AddBehaviour<Canvas>();
            buildUi(canvas.Transform);
        });
        Assert.True(host.Start(name));
        host.Step(1);
        return Shot();
    }

    /// <summary>The scene on screen drawn as it stands, one frame, read back.</summary>
    private Frame Shot()
    {
        Raylib.BeginDrawing();
        renderer.Draw(host.Scene);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return new Frame(image, Screen.Height);
    }

    /// <summary>The frame's pixels, read with the engine's y-up screen coordinates.</summary>
    private sealed class Frame(Raylib_cs.Image image, int height) : IDisposable
    {
        public (byte R, byte G, byte B) At(float x, float y)
        {
            var c = Raylib.GetImageColor(image, (int)x, height - 1 - (int)y);
            return (c.R, c.G, c.B);
        }

        public void Dispose() => Raylib.UnloadImage(image);
    }

    /// <summary>A UI element of a size in canvas units at an offset from the canvas centre.</summary>
    private static SceneObject Element(Transform parent, string name, Vector2 size, Vector2 offset = default)
    {
        var o = SceneObject.CreateUi(name, parent);
        o.RectTransform!.SizeDelta = size;
        o.RectTransform.AnchoredPosition = offset;
        return o;
    }

    private static Image Panel(Transform parent, EngineColor color, Vector2 size, Vector2 offset = default)
    {
        var image = Element(parent, "panel", size, offset).AddBehaviour<Image>();
        image.color = color;
        return image;
    }

    [Fact]
    public void A_plain_panel_fills_its_rectangle_and_rounded_corners_cut_the_corners_off()
    {
        using var f = Draw(ui =>
        {
            Panel(ui, EngineColor.Red, new Vector2(400, 400), new Vector2(-250, 0));
            Panel(ui, EngineColor.Green, new Vector2(400, 400), new Vector2(250, 0)).cornerRadius = 100;
        });

        // Square panel: 200 × 200 px centred at (145, 480); rounded one centred at (395, 480).
        Assert.Equal((255, 0, 0), f.At(145, 480));
        Assert.Equal((255, 0, 0), f.At(47, 382));
        Assert.Equal((0, 0, 0), f.At(40, 480));
        Assert.Equal((0, 255, 0), f.At(395, 480));
        Assert.Equal((0, 0, 0), f.At(298, 383)); // inside the square, outside the rounded corner
        Assert.Equal((0, 255, 0), f.At(298, 480)); // the straight edge between the corners
    }

    [Fact]
    public void Filled_images_show_only_their_fill()
    {
        using var f = Draw(ui =>
        {
            var across = Panel(ui, EngineColor.White, new Vector2(400, 400), new Vector2(-250, 400));
            across.type = ImageType.Filled;
            across.fillAmount = 0.5f;
            var radial = Panel(ui, EngineColor.White, new Vector2(400, 400), new Vector2(250, 400));
            radial.type = ImageType.Filled;
            radial.fillMethod = FillMethod.Radial360;
            radial.fillAmount = 0.25f;
        });

        // Horizontal: the left half of the panel centred at (145, 680).
        Assert.Equal((255, 255, 255), f.At(100, 680));
        Assert.Equal((0, 0, 0), f.At(190, 680));
        // Radial a quarter, clockwise from the bottom: the bottom-left quarter of the panel at (395, 680).
        Assert.Equal((255, 255, 255), f.At(345, 630));
        Assert.Equal((0, 0, 0), f.At(445, 730));
        Assert.Equal((0, 0, 0), f.At(345, 730));
        Assert.Equal((0, 0, 0), f.At(445, 630));
    }

    [Fact]
    public void A_rectangle_mask_clips_what_is_under_it()
    {
        using var f = Draw(ui =>
        {
            var mask = Element(ui, "viewport", new Vector2(200, 200));
            mask.AddBehaviour<RectMask2D>();
            Panel(mask.Transform, EngineColor.Blue, new Vector2(800, 800));
            Panel(ui, EngineColor.Red, new Vector2(40, 40), new Vector2(-300, 0)); // a sibling, not clipped
        });

        Assert.Equal((0, 0, 255), f.At(270, 480));
        Assert.Equal((0, 0, 255), f.At(222, 432));
        Assert.Equal((0, 0, 0), f.At(270, 600)); // inside the child, outside the mask
        Assert.Equal((255, 0, 0), f.At(120, 480));
    }

    /// <summary>A sprite whose left half is red and right half blue, with a 10 px green frame for slicing.</summary>
    private static Sprite Halves(float w, float h, bool framed = false) => SpriteArt.Sprite($"halves-{w}-{framed}", w, h, c =>
    {
        using var red = new SKPaint { Color = SKColors.Red };
        using var blue = new SKPaint { Color = SKColors.Blue };
        c.DrawRect(0, 0, w / 2, h, red);
        c.DrawRect(w / 2, 0, w / 2, h, blue);
        if (framed)
        {
            using var green = new SKPaint { Color = SKColors.Lime, Style = SKPaintStyle.Stroke, StrokeWidth = 20 };
            c.DrawRect(0, 0, w, h, green);
        }
    }) is var s && framed ? new Sprite(s.Name, s.Width, s.Height, s.Art) { Border = new Vector4(10) } : s;

    [Fact]
    public void World_sprites_sort_by_order_then_hierarchy_and_flip()
    {
        using var f = Draw(_ => { }, () =>
        {
            var top = new SceneObject("drawn first in the hierarchy, on top by order");
            var r1 = top.AddBehaviour<SpriteRenderer>();
            r1.sprite = Halves(100, 100);
            r1.sortingOrder = 5;
            top.Transform.LocalPosition = new Vector3(-1.5f, 0, 0);
            var under = new SceneObject("later in the hierarchy, under by order");
            var r2 = under.AddBehaviour<SpriteRenderer>();
            r2.sprite = SpriteArt.Sprite("white", 300, 100, c => c.Clear(SKColors.White));
            r2.sortingOrder = 0;
            under.Transform.LocalPosition = new Vector3(-1.5f, 0, 0);

            var flipped = new SceneObject("flipped");
            var r3 = flipped.AddBehaviour<SpriteRenderer>();
            r3.sprite = Halves(100, 100);
            r3.flipX = true;
            flipped.Transform.LocalPosition = new Vector3(1.5f, 1.5f, 0);
            var mirrored = new SceneObject("scaled by -1");
            mirrored.AddBehaviour<SpriteRenderer>().sprite = Halves(100, 100);
            mirrored.Transform.LocalPosition = new Vector3(1.5f, -1.5f, 0);
            mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);
        });

        // World (-1.5, 0) is pixel (126, 480); a unit is 96 px.
        Assert.Equal((255, 0, 0), f.At(100, 480));
        Assert.Equal((0, 0, 255), f.At(150, 480));
        Assert.Equal((255, 255, 255), f.At(200, 480));
        // The flipped sprite at (414, 624) and the mirrored one at (414, 336) show blue on the left.
        Assert.Equal((0, 0, 255), f.At(390, 624));
        Assert.Equal((255, 0, 0), f.At(440, 624));
        Assert.Equal((0, 0, 255), f.At(390, 336));
        Assert.Equal((255, 0, 0), f.At(440, 336));
    }

    [Fact]
    public void A_sliced_image_keeps_its_border_while_the_middle_stretches()
    {
        using var f = Draw(ui =>
        {
            var image = Element(ui, "sliced", new Vector2(800, 300)).AddBehaviour<Image>();
            image.sprite = Halves(60, 60, framed: true);
            image.type = ImageType.Sliced;
        });

        // 400 × 150 px centred at (270, 480); the 10-unit border is 5 px on screen.
        Assert.Equal((0, 255, 0), f.At(72, 480));
        Assert.Equal((0, 255, 0), f.At(467, 480));
        Assert.Equal((255, 0, 0), f.At(150, 480));
        Assert.Equal((0, 0, 255), f.At(400, 480));
    }

    [Fact]
    public void A_label_draws_its_ink_where_its_alignment_puts_it()
    {
        using var f = Draw(ui =>
        {
            var label = Element(ui, "label", new Vector2(1000, 300)).AddBehaviour<Text>();
            label.text = "翻翻乐";
            label.fontSize = 200;
            label.alignment = TextAnchor.MiddleRight;
            label.color = EngineColor.White;
        });

        int Ink(float x0, float x1)
        {
            int n = 0;
            for (float x = x0; x < x1; x += 2)
                for (float y = 420; y < 540; y += 2)
                    if (f.At(x, y).R > 128) n++;
            return n;
        }
        Assert.True(Ink(420, 520) > 200, "ink at the right of the rectangle");
        Assert.Equal(0, Ink(20, 200));
    }

    [Fact]
    public void A_label_is_drawn_in_its_colour_and_its_tags_colours()
    {
        using var f = Draw(ui =>
        {
            var faded = Element(ui, "faded", new Vector2(1000, 300), new Vector2(0, 400)).AddBehaviour<Text>();
            faded.text = "■■■";
            faded.fontSize = 200;
            faded.alignment = TextAnchor.MiddleCenter;
            faded.color = new EngineColor(0, 1, 0, 0.5f);
            var tagged = Element(ui, "tagged", new Vector2(1000, 300), new Vector2(0, -400)).AddBehaviour<Text>();
            tagged.text = "<color=#FF0000>■■■</color>";
            tagged.fontSize = 200;
            tagged.alignment = TextAnchor.MiddleCenter;
            tagged.color = EngineColor.White;
        });

        (byte R, byte G, byte B) Brightest(float y)
        {
            (byte R, byte G, byte B) best = default;
            for (float x = 170; x < 370; x += 3)
                for (float dy = -40; dy < 40; dy += 3)
                    if (f.At(x, y + dy) is var p && p.R + p.G + p.B > best.R + best.G + best.B) best = p;
            return best;
        }
        var fadedInk = Brightest(680);
        var taggedInk = Brightest(280);
        Assert.True(fadedInk.R < 10 && fadedInk.G is > 110 and < 145, $"half-transparent green on black: {fadedInk}");
        Assert.True(taggedInk.R > 240 && taggedInk.G < 10, $"the tag's red: {taggedInk}");
    }

    /// <summary>Registers a scene with a camera of the given margin colour and what the test adds, and opens it.</summary>
    private void Open(EngineColor margin, Action build)
    {
        var name = $"renderer-test-{++scenes}";
        SceneManager.Register(name, _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            cam.AddBehaviour<Camera>().backgroundColor = margin;
            build();
        });
        if (host.Scene is null) Assert.True(host.Start(name));
        else
        {
            SceneManager.LoadScene(name);
            host.Step(1);
        }
    }

    /// <summary>One frame of the open scene, stepped and drawn; its pixels.</summary>
    private Frame NextFrame()
    {
        host.Step(1);
        return Shot();
    }

    /// <summary>A world sprite filled with one colour, whose painter waits for <paramref name="gate"/> (when given) before it paints.</summary>
    private static void Square(string name, SKColor colour, Vector3 at, ManualResetEventSlim? gate = null)
    {
        var o = new SceneObject(name);
        o.AddBehaviour<SpriteRenderer>().sprite = SpriteArt.Sprite(name, 100, 100, c =>
        {
            gate?.Wait(TimeSpan.FromSeconds(10));
            c.Clear(colour);
        });
        o.Transform.LocalPosition = at;
    }

    [Fact]
    public void Painting_ahead_a_new_scene_shows_its_margin_until_every_picture_is_in_then_the_whole_scene()
    {
        renderer.PaintAhead = true;
        using var gate = new ManualResetEventSlim();
        var margin = EngineColor.FromBytes(20, 40, 200);
        Open(margin, () =>
        {
            Square("red square", SKColors.Red, new Vector3(-1.5f, 0, 0));
            Square("green square, slow to paint", SKColors.Lime, new Vector3(1.5f, 0, 0), gate);
        });

        // The slow painting holds the scene back: only the margin shows, and the engine is told so.
        for (int i = 0; i < 3; i++)
        {
            using var covered = NextFrame();
            Assert.True(renderer.Covering, $"frame {i} of the new scene is still covered");
            Assert.True(Screen.Covered);
            Assert.Equal((20, 40, 200), covered.At(126, 480));
            Assert.Equal((20, 40, 200), covered.At(414, 480));
        }

        gate.Set();
        int frames = 0;
        while (true)
        {
            using var f = NextFrame();
            if (!renderer.Covering)
            {
                // The first frame that shows the scene shows all of it, painted ahead, not by itself.
                Assert.Equal((255, 0, 0), f.At(126, 480));
                Assert.Equal((0, 255, 0), f.At(414, 480));
                Assert.Equal(0, renderer.PaintedLastFrame);
                Assert.False(Screen.Covered);
                break;
            }
            Assert.Equal((20, 40, 200), f.At(126, 480));
            Assert.True(++frames < 300, "the cover never lifted");
        }
    }

    [Fact]
    public void A_tall_picture_uploaded_in_pieces_arrives_whole_row_for_row()
    {
        // 2000 rows of 300 pixels: well over the quarter megabyte one piece carries.
        using var bitmap = Gpu.NewBitmap(300, 2000);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Red);
            using var blue = new SKPaint { Color = SKColors.Blue };
            using var green = new SKPaint { Color = SKColors.Lime };
            canvas.DrawRect(0, 1000, 300, 1000, blue);
            canvas.DrawRect(0, 1990, 300, 10, green);
        }
        var upload = new Gpu.PieceUpload(bitmap);
        int steps = 1;
        while (!upload.Step(deadline: 0)) steps++; // a deadline long gone: one piece a call
        Assert.InRange(steps, 5, 2000);

        var texture = upload.Texture;
        var back = Raylib.LoadImageFromTexture(texture);
        try
        {
            foreach (var (y, expected) in new[] { (0, SKColors.Red), (999, SKColors.Red), (1000, SKColors.Blue), (1989, SKColors.Blue), (1999, SKColors.Lime) })
            {
                var c = Raylib.GetImageColor(back, 150, y);
                Assert.True((c.R, c.G, c.B) == (expected.Red, expected.Green, expected.Blue), $"row {y} is ({c.R}, {c.G}, {c.B})");
            }
        }
        finally
        {
            Raylib.UnloadImage(back);
            Raylib.UnloadTexture(texture);
        }
    }

    [Fact]
    public void The_paintings_of_a_scene_left_are_let_go_while_the_next_one_is_still_covered()
    {
        renderer.PaintAhead = true;
        var colours = new[] { SKColors.Red, SKColors.Lime, SKColors.Blue, SKColors.Yellow, SKColors.Cyan, SKColors.Magenta };
        Open(EngineColor.Black, () =>
        {
            for (int i = 0; i < colours.Length; i++) Square($"square {i}", colours[i], new Vector3(-2f + i * 0.8f, 0, 0));
        });
        for (int i = 0; i < 200 && (i < 5 || renderer.Covering); i++) NextFrame().Dispose();
        Assert.Equal(colours.Length, renderer.TexturesHeld);

        using var gate = new ManualResetEventSlim();
        Open(EngineColor.Black, () => Square("the next scene's one square", SKColors.White, Vector3.Zero, gate));
        NextFrame().Dispose();
        NextFrame().Dispose();
        // Under the cover nothing draws the old scene's art, and the new one's is still being painted.
        Assert.True(renderer.Covering);
        Assert.Equal(0, renderer.TexturesHeld);

        gate.Set();
        for (int i = 0; i < 200 && (i < 5 || renderer.Covering); i++) NextFrame().Dispose();
        Assert.False(renderer.Covering);
        Assert.Equal(1, renderer.TexturesHeld);
    }

    private static MeshRenderer Mesh(string name, PrimitiveMesh shape, EngineColor color, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var mesh = o.AddBehaviour<MeshRenderer>();
        mesh.mesh = shape;
        mesh.sharedMaterial = new Vorthane.Engine.Material(name, color);
        return mesh;
    }

    /// <summary>
    /// The meshes are drawn off screen, band by band, and laid back over the window: they must
    /// land where the camera puts them, meet across the bands without a seam, come out smoothed
    /// at their edges, and stay under the camera's sprites and under the UI.
    /// </summary>
    [Fact]
    public void Meshes_land_in_place_smoothed_under_sprites_and_ui_and_whole_across_the_bands()
    {
        renderer.WorldPasses.Add(meshes);
        // The panel: 50 pixels square, centred 60 pixels right of the ball's centre (canvas units are 2 pixels).
        using var f = Draw(ui => Panel(ui, EngineColor.Green, new Vector2(100, 100), new Vector2((414 + 60 - 270) * 2, 0)), () =>
        {
            // A post taller than the window at world x = -1.5 (pixels 78..174), a ball 2 across at (1.5, 0)
            // (centre pixel (414, 480), radius 96), a white sprite over the post at (-1.5, 2).
            Mesh("post", PrimitiveMesh.Box, EngineColor.Red, new Vector3(-1.5f, 0, 0), new Vector3(1, 30, 1));
            Mesh("ball", PrimitiveMesh.Sphere, EngineColor.Blue, new Vector3(1.5f, 0, 0), new Vector3(2, 2, 2));
            var sprite = new SceneObject("over the post");
            sprite.AddBehaviour<SpriteRenderer>().sprite = SpriteArt.Sprite("white square", 50, 50, c => c.Clear(SKColors.White));
            sprite.Transform.LocalPosition = new Vector3(-1.5f, 2, 0);
        });

        // The post, all the way down: the window is drawn in more than one band at this width.
        Assert.True(MeshPass.BandRows(540, 960) < 960, "the test's window takes several bands");
        foreach (float y in new[] { 3f, 200f, 470f, 479f, 480f, 481f, 490f, 700f, 956f })
        {
            var p = f.At(126, y);
            Assert.True(p.R > 60 && p.G < 20 && p.B < 20, $"the post is red at row {y}: {p}");
            Assert.Equal((0, 0, 0), f.At(60, y));
        }
        var ball = f.At(414, 480);
        Assert.True(ball.B > 100 && ball.R < 30 && ball.G < 30, $"the ball is blue at its centre: {ball}");
        Assert.Equal((0, 0, 0), f.At(414, 480 + 110));
        // The sprite lies over the post, the UI panel over the ball.
        Assert.Equal((255, 255, 255), f.At(126, 480 + 192));
        Assert.Equal((0, 255, 0), f.At(414 + 60, 480));

        // Smoothed: crossing the ball's outline, a pixel part covered shows a blend of the ball's
        // shade at its rim (about 190 blue) and the black behind, which one sample a pixel never gives.
        int blended = 0, crossings = 0;
        for (int k = 0; k < 48; k++)
        {
            float a = k * MathF.Tau / 48;
            if (MathF.Cos(a) > 0.5f) continue; // the panel covers the right of the ball
            crossings++;
            for (float r = 90; r <= 102; r += 1)
            {
                var p = f.At(414 + r * MathF.Cos(a), 480 + r * MathF.Sin(a));
                if (p.R < 10 && p.G < 10 && p.B is > 20 and < 170) { blended++; break; }
            }
        }
        Assert.True(blended > crossings * 2 / 3, $"the ball's outline is smoothed: blended pixels on {blended} of {crossings} crossings");
    }

    [Fact]
    public void Meshes_stay_inside_their_cameras_rectangle_and_come_back_after_a_scene_without_any()
    {
        renderer.WorldPasses.Add(meshes);
        // The camera draws the middle half of the window: rows 240..720, 48 pixels a unit.
        void Post() => Mesh("post", PrimitiveMesh.Box, EngineColor.Red, new Vector3(0, 0, 0), new Vector3(1, 30, 1));
        void Check(Frame f)
        {
            foreach (float y in new[] { 242f, 480f, 718f })
            {
                var p = f.At(270, y);
                Assert.True(p.R > 60 && p.G < 20 && p.B < 20, $"the post is red at row {y}: {p}");
            }
            Assert.Equal((0, 0, 0), f.At(270, 236));
            Assert.Equal((0, 0, 0), f.At(270, 724));
            Assert.Equal((0, 0, 0), f.At(270 + 30, 480));
        }
        using (var first = Draw(_ => { }, Post, new Rect(0, 0.25f, 1, 0.5f))) Check(first);
        using (var none = Draw(_ => { })) Assert.Equal((0, 0, 0), none.At(270, 480));
        using (var again = Draw(_ => { }, Post, new Rect(0, 0.25f, 1, 0.5f))) Check(again);
    }

    /// <summary>The scene on screen a frame later, drawn and read back.</summary>
    private Frame Redraw()
    {
        host.Step(1f / 60);
        return Shot();
    }

    /// <summary>A post taller than the window and a blue ball, as in the test above.</summary>
    private static void PostAndBall()
    {
        Mesh("post", PrimitiveMesh.Box, EngineColor.Red, new Vector3(-1.5f, 0, 0), new Vector3(1, 30, 1));
        Mesh("ball", PrimitiveMesh.Sphere, EngineColor.Blue, new Vector3(1.5f, 0, 0), new Vector3(2, 2, 2));
    }

    /// <summary>The post red all the way down, the ball blue at its centre and nothing beside either; and how many pixels of the ball's outline blend it with the black behind.</summary>
    private static int CheckPostAndBall(Frame f, string step)
    {
        foreach (float y in new[] { 3f, 150f, 300f, 479f, 480f, 481f, 640f, 800f, 956f })
        {
            var p = f.At(126, y);
            Assert.True(p.R > 60 && p.G < 20 && p.B < 20, $"at {step}, the post is red at row {y}: {p}");
            Assert.Equal((0, 0, 0), f.At(60, y));
            Assert.Equal((0, 0, 0), f.At(190, y));
        }
        var ball = f.At(414, 480);
        Assert.True(ball.B > 100 && ball.R < 30 && ball.G < 30, $"at {step}, the ball is blue at its centre: {ball}");
        foreach (var (dx, dy) in new[] { (0, 94), (0, -94), (94, 0), (-94, 0) })
            Assert.True(f.At(414 + dx, 480 + dy).B > 60, $"at {step}, the ball reaches {dx},{dy} from its centre");
        foreach (var (dx, dy) in new[] { (0, 99), (0, -99), (99, 0), (-99, 0) })
            Assert.Equal((0, 0, 0), f.At(414 + dx, 480 + dy));
        int blended = 0;
        for (int k = 0; k < 48; k++)
        {
            float a = k * MathF.Tau / 48;
            for (float r = 90; r <= 102; r += 1)
            {
                var p = f.At(414 + r * MathF.Cos(a), 480 + r * MathF.Sin(a));
                if (p.R < 10 && p.G < 10 && p.B is > 20 and < 170) { blended++; break; }
            }
        }
        return blended;
    }

    [Fact]
    public void At_every_step_of_sampling_the_meshes_land_whole_and_in_place_smoothed_at_the_finer_ones()
    {
        renderer.WorldPasses.Add(meshes);
        meshes.MeasuredMilliseconds = () => 1; // a quick machine: nothing moves the step but the test
        var smoothed = new Dictionary<float, int>();
        using (var first = Draw(_ => { }, PostAndBall)) smoothed[2f] = CheckPostAndBall(first, "four samples a pixel");
        foreach (int level in new[] { 1, 2, 0 })
        {
            meshes.SetSampleLevel(level);
            float scale = meshes.SampleScale;
            using var f = Redraw();
            smoothed[scale] = Math.Min(smoothed.GetValueOrDefault(scale, int.MaxValue), CheckPostAndBall(f, $"{scale} samples a side"));
        }
        Assert.True(smoothed[2f] > 30, $"four samples a pixel smooth the outline: {smoothed[2f]} of 48 crossings");
        Assert.True(smoothed[1.5f] > 30, $"two and a quarter smooth it too: {smoothed[1.5f]} of 48 crossings");
        Assert.True(smoothed.ContainsKey(1f), "one sample a pixel was drawn too");
    }

    [Fact]
    public void A_slow_pass_steps_the_sampling_down_and_room_brings_it_back_with_the_picture_whole_throughout()
    {
        renderer.WorldPasses.Add(meshes);
        double cost = 1;
        meshes.MeasuredMilliseconds = () => cost;
        using (var first = Draw(_ => { }, PostAndBall)) CheckPostAndBall(first, "the start");
        var seen = new List<float> { meshes.SampleScale };
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                using var f = Redraw();
                if (meshes.SampleScale != seen[^1] || i == n - 1) CheckPostAndBall(f, $"{meshes.SampleScale} samples a side");
                if (meshes.SampleScale != seen[^1]) seen.Add(meshes.SampleScale);
            }
        }
        Frames(10); // a scene's first frames do not move the step
        Assert.Equal(new[] { 2f }, seen);
        cost = 40; // over any window's budget
        Frames(6);
        cost = 1;
        Frames(70);
        // The test's window is a phone's size, which keeps two and a quarter samples however slow.
        Assert.Equal(new[] { 2f, 1.5f, 2f }, seen);
    }

    [Fact]
    public void Closed_shapes_drawn_without_their_far_faces_look_as_with_every_face()
    {
        renderer.WorldPasses.Add(meshes);
        meshes.MeasuredMilliseconds = () => 1;
        void Shapes()
        {
            // A rounded slab made by code (wound both ways as made), the same turned and mirrored,
            // a box mirrored on one axis, a cylinder, and a see-through ball over them, which
            // keeps its far side.
            var slab = MeshData.RoundedBox(new Vector3(1.2f, 3f, 1.6f), 0.3f, BoxSides.NegativeZ | BoxSides.PositiveZ | BoxSides.PositiveX, longestFlatEdge: 0.4f);
            var a = Mesh("slab", PrimitiveMesh.Custom, EngineColor.FromBytes(230, 150, 190), new Vector3(-1.2f, 1.5f, 0), Vector3.One);
            a.customMesh = slab;
            a.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.5f, 0.2f);
            var b = Mesh("mirrored slab", PrimitiveMesh.Custom, EngineColor.FromBytes(150, 230, 190), new Vector3(1.2f, 1.5f, 0), new Vector3(-1, 1, 1));
            b.customMesh = slab;
            b.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.6f, 0.4f, 0.1f);
            var box = Mesh("box", PrimitiveMesh.Box, EngineColor.FromBytes(120, 160, 230), new Vector3(-1.2f, -2f, 0), new Vector3(1.5f, -1, 1));
            box.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.6f, 0);
            var can = Mesh("can", PrimitiveMesh.Cylinder, EngineColor.FromBytes(220, 200, 120), new Vector3(1.2f, -2f, 0), new Vector3(1, 0.8f, 1));
            can.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.9f, 0);
            Mesh("glass", PrimitiveMesh.Sphere, new EngineColor(0.6f, 0.8f, 1f, 0.4f), new Vector3(0, 0, -1), new Vector3(2.5f, 2.5f, 2.5f));
        }
        foreach (int level in new[] { 0, 2 })
        {
            meshes.SetSampleLevel(level);
            meshes.DrawEveryFace = true;
            using var every = Draw(_ => { }, Shapes);
            // Meshes a playing scene shows anew are wound on a worker, and drawn with every face meanwhile.
            Thread.Sleep(300);
            meshes.DrawEveryFace = false;
            using var near = Redraw();
            int differ = 0, shapes = 0;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    var p = near.At(x, y);
                    if (p != (0, 0, 0)) shapes++;
                    if (p != every.At(x, y)) differ++;
                }
            Assert.True(shapes > 40000, $"the shapes are drawn: {shapes} pixels");
            // A face turned the wrong way would change thousands; a lone sample can fall exactly
            // on an outline where a far face meets a near one, and the driver gives it to the far one.
            Assert.True(differ <= shapes / 2000, $"at {meshes.SampleScale} samples a side, {differ} of {shapes} pixels differ");
        }
    }

    [Fact]
    public void After_the_window_is_resized_the_mesh_pass_gives_the_whole_window_back_to_what_is_drawn_after_it()
    {
        Raylib.SetWindowSize(1000, 600);
        for (int i = 0; i < 10 && Raylib.GetScreenWidth() != 1000; i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
        Assert.Equal((1000, 600), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        Screen.SetSize(1000, 600);
        renderer.WorldPasses.Add(meshes);
        void Sprite()
        {
            var sprite = new SceneObject("drawn after the meshes");
            sprite.AddBehaviour<SpriteRenderer>().sprite = SpriteArt.Sprite("white square", 50, 50, c => c.Clear(SKColors.White));
            sprite.Transform.LocalPosition = new Vector3(1, 2, 0);
        }
        (int Left, int Top, int Right, int Bottom) White(Frame f)
        {
            int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
            for (int y = 0; y < 600; y += 2)
                for (int x = 0; x < 1000; x += 2)
                    if (f.At(x, y) == (255, 255, 255)) { left = Math.Min(left, x); right = Math.Max(right, x); top = Math.Min(top, y); bottom = Math.Max(bottom, y); }
            return (left, top, right, bottom);
        }
        // The sprite alone, then the same sprite over a mesh: the pass must not move what follows it.
        // A first frame at the new size lets raylib take the size in.
        using (Draw(_ => { })) { }
        using var over = Draw(_ => { }, () =>
        {
            Mesh("post", PrimitiveMesh.Box, EngineColor.Red, new Vector3(-1, 0, 0), new Vector3(1, 30, 1));
            Sprite();
        });
        using var alone = Draw(_ => { }, Sprite);
        var expected = White(alone);
        Assert.True(expected.Right - expected.Left > 20 && expected.Bottom - expected.Top > 20, $"the sprite is drawn: {expected}");
        Assert.Equal(expected, White(over));
        Assert.True(Enumerable.Range(0, 500).Any(x => over.At(x * 2, 300) is { R: > 60, G: < 20, B: < 20 }), "the post is drawn");
    }

    public void Dispose()
    {
        meshes.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        host.Dispose();
    }
}
