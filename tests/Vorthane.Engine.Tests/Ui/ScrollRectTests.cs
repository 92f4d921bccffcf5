/*
 * Drives a scroll view through simulated fingers, wheel and scrollbar and checks where its content
 * comes to rest. ScrollView builds the scene and hands back a View with the parts that tests read;
 * Drag plays a finger's path one frame at a time. Positions are read in two ways: the content's
 * anchored y, which is 0 at the top and grows as the list moves up, and the normalised position,
 * which runs the other way from 1 to 0. With 2000 of content in a view of 800, the range is 1200.
 */
using System.Numerics;

namespace Vorthane.Engine.Tests.Ui;

public class ScrollRectTests
{
    /// <summary>
    /// The parts of the scene that a test needs to reach. They are null until the build callback in
    /// ScrollView fills them in.
    /// </summary>
    private sealed class View
    {
        public ScrollRect Scroll = null!;
        public RectTransform Content = null!;
        public Scrollbar Bar = null!;
        public readonly List<string> Journal = [];
    }

    /// <summary>
    /// A scroll view 900 × 800 at (90, 200) on the screen; its content is 2000 tall, hung from the
    /// top, with twenty 100-tall buttons "Row0" (top) to "Row19"; a vertical scrollbar beside it.
    /// </summary>
    private static World ScrollView(out View view, float contentHeight = 2000)
    {
        // A lambda can't capture an out parameter, so the callback fills this local, which refers
        // to the same object that the caller receives.
        var v = new View();
        view = v;
        return new World(_ =>
        {
            var canvas = UiScene.Canvas();
            var root = UiScene.Box("Scroll View", canvas.Transform, 90, 200, 900, 800);
            UiScene.Image(root);
            var viewport = UiScene.Box("Viewport", root, 0, 0, 900, 800);
            viewport.SceneObject.AddBehaviour<RectMask2D>();
            var content = SceneObject.CreateUi("Content", viewport).RectTransform!;
            // Anchored across the viewport's top edge with the pivot at its own top: a SizeDelta.X
            // of 0 keeps it as wide as the viewport, and an anchored y of 0 puts the two tops
            // together.
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = new Vector2(0, contentHeight);
            int rows = (int)(contentHeight / 100);
            // Rows are placed from the content's bottom, so the first gets the greatest y: with
            // 2000, Row0 stands at 1900 and Row19 at 0. At rest at the top, Row0 covers 900 to
            // 1000 on the screen.
            for (int i = 0; i < rows; i++)
                UiScene.Button("Row" + i, content, 0, contentHeight - 100 * (i + 1), 900, 100, v.Journal);

            var barObject = UiScene.Box("Scrollbar", canvas.Transform, 1000, 200, 40, 800);
            var handle = SceneObject.CreateUi("Handle", barObject).RectTransform!;
            handle.AnchorMin = Vector2.Zero;
            handle.AnchorMax = Vector2.One;
            handle.SizeDelta = Vector2.Zero;
            handle.SceneObject.AddBehaviour<Image>();
            v.Bar = barObject.SceneObject.AddBehaviour<Scrollbar>();
            // Makes the bar's value agree with the normalised position: 1 at the top, 0 at the
            // bottom.
            v.Bar.direction = ScrollbarDirection.BottomToTop;
            v.Bar.handleRect = handle;

            v.Scroll = root.SceneObject.AddBehaviour<ScrollRect>();
            v.Scroll.viewport = viewport;
            v.Scroll.content = content;
            v.Scroll.verticalScrollbar = v.Bar;
            v.Content = content;
        });
    }

    /// <summary>
    /// The press and each move get a frame of their own, so the view sees a steady motion and can
    /// derive a speed from it. The release comes where the last move ended and adds no distance.
    /// With release false the finger stays down, and the caller has to lift it.
    /// </summary>
    private static void Drag(World world, Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        world.Input.Press(from);
        world.Step();
        for (int i = 1; i <= frames; i++)
        {
            world.Input.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            world.Step();
        }
        if (release) { world.Input.Release(to); world.Step(); }
    }

    [Fact]
    public void The_normalised_position_runs_from_0_at_the_bottom_to_1_at_the_top()
    {
        using var world = ScrollView(out var v);
        world.Step();
        Assert.Equal(1f, v.Scroll.verticalNormalizedPosition, 4);
        Assert.Equal(0f, v.Content.AnchoredPosition.Y, 3);

        v.Scroll.verticalNormalizedPosition = 0;
        Assert.Equal(1200f, v.Content.AnchoredPosition.Y, 3); // the content's bottom at the view's bottom
        Assert.Equal(0f, v.Scroll.verticalNormalizedPosition, 4);

        v.Scroll.verticalNormalizedPosition = 0.25f;
        // A quarter of the way up from the bottom leaves three quarters of the range above the
        // view: 1200 × 0.75 = 900.
        Assert.Equal(900f, v.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0.25f, v.Scroll.verticalNormalizedPosition, 4);
        world.Step(30);
        Assert.Equal(0.25f, v.Scroll.verticalNormalizedPosition, 4); // a place within range stays put
    }

    [Fact]
    public void A_drag_scrolls_the_list_and_does_not_click_the_button_under_the_finger()
    {
        using var world = ScrollView(out var v);
        world.Step();
        var start = new Vector2(540, 950); // on Row0
        // Subtracting -300 moves the finger up, to y = 1250. That is beyond the view's top edge at
        // 1000, and the drag must carry on there.
        Drag(world, start, start - new Vector2(0, -300), frames: 10);

        // "lick" matches both journal entries, "click" and "onClick", without ignoring case.
        Assert.DoesNotContain(v.Journal, e => e.Contains("lick", StringComparison.Ordinal));
        Assert.Contains("Row0:down", v.Journal);
        Assert.Contains("Row0:up", v.Journal); // told the press is over when the drag took it
        // Less than the finger's full 300 is accepted, which leaves room for the distance it takes
        // before a press counts as a drag.
        Assert.True(v.Content.AnchoredPosition.Y > 250, $"content moved up with the finger: {v.Content.AnchoredPosition.Y}");
        Assert.True(v.Scroll.verticalNormalizedPosition < 1f);
    }

    [Fact]
    public void A_small_wobble_is_still_a_click()
    {
        using var world = ScrollView(out var v);
        world.Step();
        // The finger ends about 5.8 pixels from where it began (3 across, 5 up), which must stay
        // too little to start a drag.
        Drag(world, new Vector2(540, 950), new Vector2(543, 955), frames: 2);
        Assert.Contains("Row0:click", v.Journal);
        Assert.Equal(0f, v.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_flick_glides_on_after_release_slows_down_and_stops_within_range()
    {
        using var world = ScrollView(out var v);
        world.Step();
        Drag(world, new Vector2(540, 400), new Vector2(540, 700), frames: 5);
        float atRelease = v.Content.AnchoredPosition.Y;
        Assert.True(v.Scroll.velocity.Y > 0, "still moving up");

        world.Step(5);
        float glide = v.Content.AnchoredPosition.Y;
        Assert.True(glide > atRelease + 10, $"glides on after release: {atRelease} -> {glide}");
        float speedSoon = v.Scroll.velocity.Y;

        world.Step(600);
        // As the speed must end at exactly zero, this also demands that the list was still moving
        // five frames after the release.
        Assert.True(v.Scroll.velocity.Y < speedSoon);
        Assert.Equal(Vector2.Zero, v.Scroll.velocity);
        Assert.InRange(v.Content.AnchoredPosition.Y, 0f, 1200f);
    }

    [Fact]
    public void Dragged_past_the_top_the_list_follows_less_than_the_finger_and_springs_back()
    {
        using var world = ScrollView(out var v);
        world.Step();
        Drag(world, new Vector2(540, 900), new Vector2(540, 300), frames: 10, release: false);
        float pulled = v.Content.AnchoredPosition.Y;
        Assert.True(pulled < -50, $"over-dragged below the top: {pulled}");
        // Together with the line above, this accepts a pull between 50 and 500 for a finger that
        // moved 600.
        Assert.True(pulled > -600 + 100, $"the rubber band gives clearly less than the finger's 600: {pulled}");

        world.Input.Release();
        world.Step();
        world.Step(120);
        Assert.Equal(0f, v.Content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, v.Scroll.verticalNormalizedPosition, 3);
        Assert.DoesNotContain(v.Journal, e => e.Contains("lick", StringComparison.Ordinal));
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        using var world = ScrollView(out var v);
        world.Step();
        v.Scroll.verticalNormalizedPosition = 0.5f;
        // No finger is pressed here: for the wheel, the pointer's place alone must be enough to
        // pick the view.
        world.Input.MoveTo(new Vector2(540, 600));
        world.Input.Scroll(1); // away from the player: shows what is above
        world.Step();
        Assert.True(v.Scroll.verticalNormalizedPosition > 0.5f, $"{v.Scroll.verticalNormalizedPosition}");

        float before = v.Content.AnchoredPosition.Y;
        world.Input.Scroll(-2);
        world.Step();
        // Scrolling down raises the anchored y by an exact number of notches within one step, so
        // the first notch must not have left any motion behind.
        Assert.Equal(before + 2 * ScrollRect.WheelNotchUnits, v.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_scrollbar_shows_the_share_in_view_and_moves_the_list_when_dragged()
    {
        using var world = ScrollView(out var v);
        world.Step();
        // The share in view is 800 / 2000 = 0.4.
        Assert.Equal(0.4f, v.Bar.size, 3);
        Assert.Equal(1f, v.Bar.value, 3);

        v.Scroll.verticalNormalizedPosition = 0;
        world.Step();
        Assert.Equal(0f, v.Bar.value, 3);

        // Setting the bar has to move the list at once; no step lies between this line and the
        // check.
        v.Bar.value = 0.5f;
        Assert.Equal(0.5f, v.Scroll.verticalNormalizedPosition, 3);
    }

    /// <summary>
    /// Content of 500 in a view of 800 leaves no range to scroll, so even after a pull it must
    /// return to the top and not settle at the bottom.
    /// </summary>
    [Fact]
    public void Content_shorter_than_the_view_rests_at_the_top()
    {
        using var world = ScrollView(out var v, contentHeight: 500);
        world.Step();
        Drag(world, new Vector2(540, 700), new Vector2(540, 500), frames: 5);
        world.Step(120);
        Assert.Equal(0f, v.Content.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// A negative expected value is a marker for "must move", not a position; otherwise the place
    /// must stay as it was. Row10 starts at -100 to 0 on the screen, so the content rises by 310 to
    /// put its lower edge at 210, 10 above the view's bottom. Row19 already touches the bottom at
    /// the end of the range, so the margin can't be granted and nothing moves.
    /// </summary>
    [Theory]
    [InlineData(1f, "Row2", 1f)]       // already in view at the top: nothing moves
    [InlineData(1f, "Row10", -1f)]     // below the view: scrolled down just far enough
    [InlineData(0f, "Row3", -1f)]      // above the view from the bottom: scrolled up
    [InlineData(0f, "Row19", 0f)]      // the last row at the bottom: stays
    public void Scrolling_an_element_into_view_moves_the_content_the_least_and_shows_all_of_it(float start, string row, float expected)
    {
        using var world = ScrollView(out var view);
        world.Step();
        view.Scroll.verticalNormalizedPosition = start;
        var target = SceneObject.Find(row)!.RectTransform!;
        float before = view.Scroll.verticalNormalizedPosition;

        view.Scroll.ScrollIntoView(target, margin: 10);

        // Read without a step in between, so ScrollIntoView must have moved the content by the
        // time it returns.
        var shown = view.Scroll.viewport!.WorldRect;
        var box = target.WorldRect;
        Assert.True(box.Y >= shown.Y - 0.01f && box.YMax <= shown.YMax + 0.01f, $"{row} at {box} in {shown}");
        if (expected >= 0) Assert.Equal(before, view.Scroll.verticalNormalizedPosition, 4);
        else
        {
            // Just far enough: the row sits at the edge it came in by, with the margin to spare.
            float gapTop = shown.YMax - box.YMax, gapBottom = box.Y - shown.Y;
            Assert.True(MathF.Abs(gapTop - 10) < 0.05f || MathF.Abs(gapBottom - 10) < 0.05f, $"gaps {gapTop} / {gapBottom}");
        }
    }
}
