/*
 * Exercises the slider, the scrollbar and the aspect ratio fitter through their public properties.
 * Tests that need just the widget's own arithmetic build objects in a detached scope and read the
 * results back at once. Tests that need a finger or a parent's size build a World with a canvas,
 * then call Step before asserting, because input and layout are taken up by a frame.
 */
using System.Numerics;

namespace Vorthane.Engine.Tests.Ui;

public class WidgetTests
{
    private static Slider NewSlider(RectTransform? fill = null)
    {
        // The scope closes on return, so it covers creation alone; callers set values and read
        // them afterwards.
        using var _ = SceneObject.DetachedScope();
        var slider = SceneObject.CreateUi("Slider").AddBehaviour<Slider>();
        slider.fillRect = fill;
        return slider;
    }

    /// <summary>
    /// The rows cover inside, above and below the range; NaN, which no comparison would clamp, must
    /// land on the minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 5f)]
    [InlineData(0f, 10f, 12f, 10f)]
    [InlineData(0f, 10f, -3f, 0f)]
    [InlineData(2f, 4f, float.NaN, 2f)]
    public void A_slider_keeps_its_value_in_range(float min, float max, float set, float expected)
    {
        var slider = NewSlider();
        slider.minValue = min;
        slider.maxValue = max;
        slider.value = set;
        Assert.Equal(expected, slider.value);
    }

    [Fact]
    public void A_slider_raises_value_changed_only_when_the_value_changes()
    {
        var slider = NewSlider();
        slider.maxValue = 100;
        var seen = new List<float>();
        // Listening starts after the range is widened, so the journal holds only what follows.
        slider.onValueChanged.AddListener(seen.Add);

        slider.value = 40;
        slider.value = 40;
        slider.value = 140; // clamped to 100
        slider.value = 150; // still 100: no change
        slider.maxValue = 50; // the value follows the shrinking range
        // Moves the value from 50 to 10 silently, so 10 is missing from the journal; 12.6 then
        // rounds to 13 and is reported.
        slider.SetValueWithoutNotify(10);
        slider.wholeNumbers = true;
        slider.value = 12.6f;
        Assert.Equal([40f, 100f, 50f, 13f], seen);
    }

    [Fact]
    public void A_slider_stretches_its_fill_to_the_value()
    {
        using var scope = SceneObject.DetachedScope();
        var fill = SceneObject.CreateUi("Fill").RectTransform!;
        var slider = NewSlider(fill);
        slider.maxValue = 200;
        slider.value = 50;
        // The Y anchor is compared with itself, so this pins X alone to the left edge; the right
        // edge below is 50 / 200 = 0.25.
        Assert.Equal(new Vector2(0, fill.AnchorMin.Y), fill.AnchorMin);
        Assert.Equal(0.25f, fill.AnchorMax.X, 5);
    }

    [Fact]
    public void A_finger_on_the_slider_sets_its_value_from_where_it_is()
    {
        Slider slider = null!;
        using var world = new World(_ =>
        {
            var canvas = UiScene.Canvas();
            var root = UiScene.Box("Slider", canvas.Transform, 140, 900, 800, 60);
            UiScene.Image(root);
            slider = root.SceneObject.AddBehaviour<Slider>();
            slider.maxValue = 10;
        });
        // The box spans x 140 to 940, so (340 - 140) / 800 = 0.25, and a quarter of 10 is 2.5.
        world.Input.Press(new Vector2(340, 930)); // a quarter along
        world.Step();
        Assert.Equal(2.5f, slider.value, 3);
        // The finger is still down, and x 1000 lies outside the box: the drag goes on and the
        // value stops at the maximum.
        world.Input.MoveTo(new Vector2(1000, 930)); // past the end
        world.Step();
        Assert.Equal(10f, slider.value, 3);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void A_scrollbar_keeps_its_size_and_value_within_0_and_1(float set, float expected)
    {
        using var scope = SceneObject.DetachedScope();
        var handle = SceneObject.CreateUi("Handle").RectTransform!;
        var bar = SceneObject.CreateUi("Bar").AddBehaviour<Scrollbar>();
        bar.handleRect = handle;
        bar.size = set;
        bar.value = set;
        Assert.Equal(expected, bar.size);
        Assert.Equal(expected, bar.value);
        // The handle covers its share of the bar, sliding along the rest.
        Assert.Equal(expected * (1 - expected), handle.AnchorMin.X, 5);
        // For 0.5 the handle runs from 0.25 to 0.75; for 1 it fills the bar, and for 0 it shrinks
        // to nothing at the start.
        Assert.Equal(expected * (1 - expected) + expected, handle.AnchorMax.X, 5);
    }

    /// <summary>
    /// The first two modes keep one side of the 400 × 300 box: 400 / 2 = 200 and 300 × 2 = 600. The
    /// other two ignore the box and take the 1080 × 1920 canvas, its shorter side to fit inside and
    /// its longer side to cover it.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.WidthControlsHeight, 2f, 400f, 200f)]
    [InlineData(AspectMode.HeightControlsWidth, 2f, 600f, 300f)]
    [InlineData(AspectMode.FitInParent, 1f, 1080f, 1080f)]
    [InlineData(AspectMode.EnvelopeParent, 1f, 1920f, 1920f)]
    public void An_aspect_ratio_fitter_sizes_its_rectangle(AspectMode mode, float ratio, float width, float height)
    {
        RectTransform rt = null!;
        using var world = new World(_ =>
        {
            var canvas = UiScene.Canvas();
            rt = UiScene.Box("Picture", canvas.Transform, 0, 0, 400, 300);
            var fitter = rt.SceneObject.AddBehaviour<AspectRatioFitter>();
            fitter.aspectMode = mode;
            fitter.aspectRatio = ratio;
        });
        world.Step();
        Assert.Equal(width, rt.Size.X, 2);
        Assert.Equal(height, rt.Size.Y, 2);
    }
}
