/*
 * Checks how the 1080 × 1920 reference lands in windows of other shapes, and that canvases,
 * covers, cameras and swipes follow it. A test builds a small scene in a World, steps it so that
 * layout and input take effect, and compares the outcome with figures worked out from the window's
 * size. At passes that size in ahead of the start, so the first step already lays out for it.
 * Screen, Input and the transform change counters are reached through their types, so a test reads
 * them while its own world is alive.
 */
using System.Numerics;

namespace Vorthane.Engine.Tests.Ui;

/// <summary>
/// The one mapping between a window and the 1080 × 1920 reference, and what stands on it: canvases
/// laid out in the reference, covers over the whole window, cameras that fit a world into a part
/// of the reference, and presses that the UI keeps from the world.
/// </summary>
public class ReferenceCanvasTests
{
    /// <summary>
    /// The shapes reach both sides of the fit: 400 × 1000 is limited by its width (scale 400 /
    /// 1080, about 0.37, bands above and below), 1000 × 600 by its height (scale 600 / 1920 =
    /// 0.3125, bands at the sides).
    /// </summary>
    public static TheoryData<int, int> Sizes() => new() { { 1080, 1920 }, { 540, 960 }, { 400, 1000 }, { 1000, 600 }, { 1920, 1080 }, { 2520, 1080 } };

    private static World At(int width, int height, Action<Scene> build) => new(build, beforeStart: () => Screen.SetSize(width, height));

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_reference_is_fitted_whole_and_centred_and_a_canvas_is_laid_out_in_it(int width, int height)
    {
        RectTransform corner = null!;
        using var world = At(width, height, _ =>
        {
            var canvas = UiScene.Canvas();
            corner = UiScene.Box("TopRight", canvas.Transform, 0, 0, 100, 100);
            corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One; // the reference's top-right corner
            corner.AnchoredPosition = Vector2.Zero;
        });
        world.Step();

        // The smaller ratio is the one at which the whole reference fits. At 1000 × 600 the
        // reference becomes 337.5 pixels wide and starts at x = (1000 - 337.5) / 2 = 331.25.
        float scale = MathF.Min(width / 1080f, height / 1920f);
        var origin = new Vector2((width - 1080 * scale) / 2, (height - 1920 * scale) / 2);
        Near(origin, ReferenceCanvas.ToScreen(Vector2.Zero));
        Near(origin + new Vector2(1080, 1920) * scale, ReferenceCanvas.ToScreen(new Vector2(1080, 1920)));
        Near(new Vector2(321, 654), ReferenceCanvas.FromScreen(ReferenceCanvas.ToScreen(new Vector2(321, 654))), 0.05f);
        // Anchored to the canvas, an element sits at the reference's corner, not the window's.
        Near(ReferenceCanvas.ToScreen(new Vector2(1080, 1920)), corner.WorldRect.Max, 0.05f);
    }

    /// <summary>
    /// The canvas is fitted every frame. While the window keeps its size that changes no transform
    /// (a world at rest reads the change counters to know that code moved nothing); a new size
    /// fits it anew.
    /// </summary>
    [Fact]
    public void A_window_that_keeps_its_size_leaves_the_canvas_as_it_is_and_a_new_size_fits_it_anew()
    {
        RectTransform corner = null!;
        using var world = At(540, 960, _ =>
        {
            var canvas = UiScene.Canvas();
            corner = UiScene.Box("TopRight", canvas.Transform, 0, 0, 100, 100);
            corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
            corner.AnchoredPosition = Vector2.Zero;
        });
        world.Step();
        // Taken after the first step, which does the initial layout. The counts are compared with
        // their own earlier values, so their size at this point doesn't matter.
        long changes = Transform.Changes, scales = Transform.ScaleChanges;
        for (int i = 0; i < 5; i++) world.Step();
        Assert.Equal(changes, Transform.Changes);
        Assert.Equal(scales, Transform.ScaleChanges);

        Screen.SetSize(1000, 600);
        world.Step();
        Assert.NotEqual(scales, Transform.ScaleChanges);
        Near(ReferenceCanvas.ToScreen(new Vector2(1080, 1920)), corner.WorldRect.Max, 0.05f);
        // Worked out without ReferenceCanvas, so a mistake shared by the mapping and the canvas
        // would still show: (1000 + 337.5) / 2 = 668.75 across, and the full height of 600.
        Near(new Vector2((1000 + 1080 * 600f / 1920) / 2, 600), corner.WorldRect.Max, 0.05f);
    }

    /// <summary>
    /// An aspect of 0 means no shape to keep, so the cover must match the window. A positive one is
    /// width / height and forces an overhang on one axis: with 0.5625, the smallest cover of 400 ×
    /// 1000 is 562.5 × 1000.
    /// </summary>
    [Theory]
    [InlineData(400, 1000, 0f)]
    [InlineData(1000, 600, 0f)]
    [InlineData(400, 1000, 1080f / 1920f)]
    [InlineData(1920, 1080, 1080f / 1920f)]
    public void A_cover_fills_the_window_and_keeps_its_pictures_shape(int width, int height, float aspect)
    {
        RectTransform cover = null!;
        using var world = At(width, height, _ =>
        {
            var canvas = UiScene.Canvas();
            cover = UiScene.Box("Background", canvas.Transform, 0, 0, 10, 10);
            cover.SceneObject.AddBehaviour<ScreenCover>().aspectRatio = aspect;
        });
        world.Step();

        var r = cover.WorldRect;
        Assert.True(r.X <= 0.01f && r.Y <= 0.01f && r.XMax >= width - 0.01f && r.YMax >= height - 0.01f, $"{r} covers {width} × {height}");
        if (aspect > 0) Assert.True(MathF.Abs(r.Width / r.Height - aspect) < 1e-3f, $"{r} keeps the picture's shape {aspect}");
        else { Assert.Equal(width, r.Width, 1); Assert.Equal(height, r.Height, 1); }
        // Whatever hangs over must be shared equally between opposite sides.
        Near(new Vector2(width, height) / 2, r.Center, 0.05f);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_camera_fits_its_world_into_its_part_of_the_reference_whatever_it_looks_from(int width, int height)
    {
        Camera flat = null!, slanted = null!;
        var worldRect = new Rect(-1f, -3f, 6f, 4f);
        var into = new Rect(0, 0, 1080, 1770);
        using var world = At(width, height, _ =>
        {
            flat = new SceneObject("Flat").AddBehaviour<Camera>();
            flat.Transform.Position = new Vector3(0, 0, -10);
            slanted = new SceneObject("Slanted").AddBehaviour<Camera>();
            slanted.Transform.EulerAngles = new Vector3(50, 0, 0);
            slanted.Transform.Position = new Vector3(2, 5, -3);
            foreach (var c in new[] { flat, slanted }) { c.fitWorld = worldRect; c.fitInto = into; }
        });
        world.Step();

        var area = ReferenceCanvas.ToScreen(into);
        // At 1080 × 1920 the width allows 1080 / 6 = 180 pixels per unit and the height 1770 / 4 =
        // 442.5. The smaller is used, so the world spans (0, 525) to (1080, 1245) around the
        // area's centre (540, 885).
        float perUnit = MathF.Min(area.Width / worldRect.Width, area.Height / worldRect.Height);
        var expectMin = area.Center - worldRect.Size * perUnit / 2;
        var expectMax = area.Center + worldRect.Size * perUnit / 2;
        // This camera stands at x = y = 0 without a turn, so its picture plane shares the world's
        // x and y.
        Near(expectMin, flat.WorldToScreenPoint(new Vector3(worldRect.Min, 0)).XY(), 0.05f);
        Near(expectMax, flat.WorldToScreenPoint(new Vector3(worldRect.Max, 0)).XY(), 0.05f);
        Near(expectMin, flat.FittedWorldArea.Min, 0.05f);

        // The slanted one measures its rectangle in its own picture plane, about its axis.
        var t = slanted.Transform;
        // Goes 20 units ahead of the camera, then along its own right and up axes, because under
        // the 50 degree tilt world x and y no longer match the rectangle. The way back below must
        // pass the same depth of 20 to return to the same point.
        Vector3 Plane(Vector2 p) => t.Position + t.Forward * 20 + t.Right * p.X + t.Up * p.Y;
        Near(expectMin, slanted.WorldToScreenPoint(Plane(worldRect.Min)).XY(), 0.05f);
        Near(expectMax, slanted.WorldToScreenPoint(Plane(worldRect.Max)).XY(), 0.05f);
        // And a screen point maps back onto the same place of the world.
        var back = slanted.ScreenToWorldPoint(new Vector3(expectMin, 20));
        Assert.True(Vector3.Distance(Plane(worldRect.Min), back) < 0.01f, $"{back} against {Plane(worldRect.Min)}");
    }

    /// <summary>
    /// Stands for game code in the world: down and up count the frames that report the change, held
    /// counts the frames in which the button is down.
    /// </summary>
    private sealed class Presses : Behaviour
    {
        public int down, held, up;
        protected internal override void OnFrame()
        {
            if (Input.GetMouseButtonDown(0)) down++;
            if (Input.GetMouseButton(0)) held++;
            if (Input.GetMouseButtonUp(0)) up++;
        }
    }

    [Fact]
    public void A_touch_that_begins_on_ui_is_the_uis_to_its_end_and_the_world_never_sees_it()
    {
        Presses world = null!;
        var journal = new List<string>();
        using var stage = new World(_ =>
        {
            world = new SceneObject("World").AddBehaviour<Presses>();
            UiScene.Button("Switch", UiScene.Canvas().Transform, 0, 1800, 120, 120, journal);
        });
        stage.Step();

        // On the button, then sliding off it into the world and lifting there.
        stage.Input.Press(new Vector2(60, 1860));
        stage.Step(2);
        stage.Input.MoveTo(new Vector2(500, 900));
        stage.Step(2);
        stage.Input.Release(new Vector2(500, 900));
        stage.Step();
        Assert.Equal((0, 0, 0), (world.down, world.held, world.up));
        // Proves that the press did arrive at the button, so the zeros above can't come from input
        // that was never delivered.
        Assert.Contains("Switch:down", journal);

        // A touch that begins in the world is the world's.
        stage.Input.Press(new Vector2(500, 900));
        stage.Step(2);
        stage.Input.Release(new Vector2(500, 900));
        stage.Step();
        // The frame of the press counts as held too, so two steps give held = 2. The release frame
        // adds to up only.
        Assert.Equal((1, 2, 1), (world.down, world.held, world.up));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(400, 1000)]
    public void Mouse_x_measures_a_swipe_in_reference_units_at_every_window_size(int width, int height)
    {
        float total = 0;
        using var world = At(width, height, _ => { });
        world.Step();
        var from = ReferenceCanvas.ToScreen(new Vector2(300, 900));
        world.Input.Press(from);
        world.Step();
        for (int i = 1; i <= 10; i++)
        {
            world.Input.MoveTo(ReferenceCanvas.ToScreen(new Vector2(300 + 40 * i, 900)));
            world.Step();
            total += Input.GetAxisRaw("Mouse X");
        }
        // Ten moves of 40 reference units add up to 400 at any size, though at 1920 × 1080 the
        // finger covers only 400 × 0.5625 = 225 pixels.
        Assert.Equal(400 * InputState.MouseXPerReferencePixel, total, 2);
    }
}
