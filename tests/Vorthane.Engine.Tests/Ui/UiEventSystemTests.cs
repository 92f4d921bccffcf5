/*
 * Checks which element the pointer reaches, which events follow and in what order. Most tests give
 * the buttons a shared journal, where entries such as "A:enter" or "A:click" are collected in
 * order; a test queues input, steps the world so that the event system handles it, and reads the
 * journal. Clearing the journal between steps limits a check to the events of the last step. Other
 * tests ask the event system or Input directly what lies under a point or a finger. Presses act as
 * touches here: without a finger down, nothing is entered.
 */
using System.Numerics;

namespace Vorthane.Engine.Tests.Ui;

public class UiEventSystemTests
{
    /// <summary>
    /// These points go with the layout in TwoButtons: the first two lie inside A and B, the third
    /// lies above both. Move the buttons and the points must move as well.
    /// </summary>
    private static readonly Vector2 OnA = new(200, 500);
    private static readonly Vector2 OnB = new(700, 500);
    private static readonly Vector2 OnNothing = new(540, 1500);

    /// <summary>Two buttons side by side: A at x 100..400, B at x 600..900, both at y 400..600.</summary>
    private static World TwoButtons(List<string> journal) => new(_ =>
    {
        var canvas = UiScene.Canvas();
        UiScene.Button("A", canvas.Transform, 100, 400, 300, 200, journal);
        UiScene.Button("B", canvas.Transform, 600, 400, 300, 200, journal);
    });

    /// <summary>
    /// No step is taken: the module must be in place, and be the current one, as soon as the world
    /// has been built.
    /// </summary>
    [Fact]
    public void A_canvas_brings_the_event_system_into_its_scene()
    {
        using var world = new World(_ => UiScene.Canvas());
        Assert.NotNull(world.Scene.FindModule<UiEventSystem>());
        Assert.Same(world.Scene.FindModule<UiEventSystem>(), UiEventSystem.Current);
    }

    [Fact]
    public void A_finger_that_jumps_past_a_button_in_one_frame_still_passes_over_it_once()
    {
        var journal = new List<string>();
        using var world = TwoButtons(journal);
        // The straight line from x = 20 to x = 700 crosses the whole of A, from 100 to 400, though
        // no frame ever finds the finger there. Looking only at the end point of each frame would
        // lose A's enter and exit.
        world.Input.Press(new Vector2(20, 500)); // left of A
        world.Step();
        journal.Clear();

        world.Input.MoveTo(OnB); // over A and the gap to B, within one frame
        world.Step();
        Assert.Equal(["A:enter", "A:exit", "B:enter"], journal);

        journal.Clear();
        world.Input.MoveTo(OnB + new Vector2(50, 0));
        world.Step();
        Assert.Empty(journal); // still on B: nothing to pass over
    }

    [Fact]
    public void A_finger_dragged_across_two_buttons_enters_and_leaves_each_and_clicks_neither()
    {
        var journal = new List<string>();
        using var world = TwoButtons(journal);

        world.Input.Press(OnA);
        world.Step();
        // The order matters: an element is entered before it is told of the press.
        Assert.Equal(["A:enter", "A:down"], journal);

        journal.Clear();
        world.Input.MoveTo(new Vector2(500, 500)); // the gap between them
        world.Step();
        Assert.Equal(["A:exit"], journal);

        journal.Clear();
        world.Input.MoveTo(OnB);
        world.Step();
        Assert.Equal(["B:enter"], journal);

        journal.Clear();
        world.Input.Release(OnB);
        world.Step();
        Assert.Equal(["A:up", "B:exit"], journal); // the press belonged to A; lifting the finger leaves B
    }

    [Fact]
    public void Without_a_finger_down_the_pointer_is_nowhere_and_nothing_is_entered()
    {
        var journal = new List<string>();
        using var world = TwoButtons(journal);
        world.Input.MoveTo(OnA);
        world.Step(3);
        Assert.Empty(journal);
        Assert.False(Input.IsPointerOverUi());
    }

    /// <summary>
    /// The first point of a path is the press, the last is the release, and those between are
    /// moves. The list holds the click entries expected, in order, with onClick ahead of click.
    /// </summary>
    public static TheoryData<string, Vector2[], string[]> Gestures => new()
    {
        { "press and release on A", [OnA, OnA], ["A:onClick", "A:click"] },
        { "press on A, release on B", [OnA, OnB], [] },
        { "press on A, release on nothing", [OnA, OnNothing], [] },
        { "press on A, wander off and come back a little", [OnA, new Vector2(500, 500), OnA + new Vector2(3, 0)], ["A:onClick", "A:click"] },
        { "press on nothing, release on A", [OnNothing, OnA], [] },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_needs_the_press_and_the_release_on_the_same_element(string gesture, Vector2[] path, string[] clicks)
    {
        var journal = new List<string>();
        using var world = TwoButtons(journal);
        world.Input.Press(path[0]);
        world.Step();
        // A path of two points has nothing in between, so the loop is skipped and the release
        // itself brings the finger to its new place.
        foreach (var p in path[1..^1]) { world.Input.MoveTo(p); world.Step(); }
        world.Input.Release(path[^1]);
        world.Step();
        // Only the click entries are compared; enter, exit, down and up differ with the path and
        // would get in the way. The full journal goes into the message for when the check fails.
        Assert.True(clicks.SequenceEqual(journal.Where(e => e.Contains("lick", StringComparison.Ordinal))), gesture + ": " + string.Join(", ", journal));
    }

    [Fact]
    public void A_tap_between_two_frames_still_clicks()
    {
        var journal = new List<string>();
        using var world = TwoButtons(journal);
        // The press and the release both arrive before the step, so a system that only looked at
        // whether a finger is down now would miss the tap. The one step has to play the whole
        // sequence.
        world.Input.Tap(OnB);
        world.Step();
        Assert.Equal(["B:enter", "B:down", "B:up", "B:onClick", "B:click", "B:exit"], journal);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_up_the_hierarchy()
    {
        var journal = new List<string>();
        using var world = new World(_ =>
        {
            var canvas = UiScene.Canvas();
            var (button, _) = UiScene.Button("Outer", canvas.Transform, 100, 100, 800, 800, journal);
            // It covers 200 to 400 on the screen, as its place is relative to the button, so the
            // tap at (250, 250) lands on it. The check below makes sure that it takes part in the
            // ray cast; otherwise the tap would hit the button directly and no bubbling would be
            // tested.
            var icon = UiScene.ImageBox("Icon", button.Transform, 100, 100, 200, 200); // hit first: it is on top
            Assert.True(icon.raycastTarget);
        });
        world.Input.Tap(new Vector2(250, 250));
        world.Step();
        Assert.Contains("Outer:click", journal);
        Assert.Contains("Outer:onClick", journal);
    }

    [Fact]
    public void The_top_most_target_wins_by_canvas_order_then_hierarchy_order()
    {
        var journal = new List<string>();
        using var world = new World(_ =>
        {
            // The canvas with the higher order is built first, so that going by creation order
            // alone would pick the wrong one.
            var high = UiScene.Canvas("High", sortingOrder: 5);
            var low = UiScene.Canvas("Low", sortingOrder: 0);
            UiScene.Button("OnHigh", high.Transform, 0, 0, 500, 500, journal);
            UiScene.Button("Under", low.Transform, 0, 0, 1000, 1000, journal);
            UiScene.Button("Over", low.Transform, 0, 0, 1000, 1000, journal); // later sibling: drawn on top of Under
        });
        world.Input.Tap(new Vector2(250, 250));
        world.Step();
        Assert.Contains("OnHigh:click", journal);

        journal.Clear();
        // This point is outside OnHigh, which ends at 500, so the choice is between the two
        // siblings on the lower canvas.
        world.Input.Tap(new Vector2(800, 800));
        world.Step();
        Assert.Contains("Over:click", journal);
        Assert.DoesNotContain(journal, e => e.StartsWith("Under", StringComparison.Ordinal));
    }

    /// <summary>
    /// Elements nested four deep under stretched anchors, pivots, a turn, a scale and a plain
    /// (non-UI) object in between, and a card turned out of the screen's plane: at every point of a grid over the screen the pointer finds the
    /// top-most image whose own rectangle, carried by its own world matrix, holds the point.
    /// </summary>
    [Fact]
    public void The_pointer_finds_each_nested_element_where_its_own_transform_puts_it()
    {
        // Filled in drawing order, parents before children and earlier siblings before later ones.
        // The search for the expected image below relies on this, so a new element must be added
        // at its place in that order.
        var images = new List<Image>();
        using var world = new World(_ =>
        {
            var canvas = UiScene.Canvas();
            var panel = SceneObject.CreateUi("Panel", canvas.Transform).RectTransform!;
            panel.AnchorMin = new Vector2(0.1f, 0.2f);
            panel.AnchorMax = new Vector2(0.9f, 0.7f);
            panel.OffsetMin = new Vector2(20, 30);
            panel.OffsetMax = new Vector2(-40, -10);
            panel.Pivot = new Vector2(0.3f, 0.6f);
            panel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.26f);
            panel.LocalScale = new Vector3(0.9f, 0.8f, 1);
            images.Add(UiScene.Image(panel));
            var row = SceneObject.CreateUi("Row", panel).RectTransform!;
            row.AnchorMin = new Vector2(0, 0.5f);
            row.AnchorMax = new Vector2(1, 1);
            row.Pivot = new Vector2(0, 1);
            row.SizeDelta = new Vector2(-60, -40);
            images.Add(UiScene.Image(row));
            for (int i = 0; i < 3; i++)
            {
                var cell = SceneObject.CreateUi($"Cell{i}", row).RectTransform!;
                cell.AnchorMin = cell.AnchorMax = new Vector2(1, 0);
                cell.Pivot = new Vector2(1, 0);
                cell.SizeDelta = new Vector2(150, 120);
                // Steps of 170 for cells 150 wide leave gaps of 20, in which the row behind them
                // has to be found.
                cell.AnchoredPosition = new Vector2(-20 - 170 * i, 25);
                images.Add(UiScene.Image(cell));
            }
            var plain = new SceneObject("Plain", panel);
            plain.Transform.LocalPosition = new Vector3(-150, -200, 0);
            plain.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
            var badge = SceneObject.CreateUi("Badge", plain.Transform).RectTransform!;
            badge.SizeDelta = new Vector2(120, 90);
            badge.AnchoredPosition = new Vector2(30, 10);
            images.Add(UiScene.Image(badge));
            // A card half way through a flip about its upright, out of the screen's plane.
            var card = UiScene.Box("Card", canvas.Transform, 300, 1400, 400, 300);
            card.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
            images.Add(UiScene.Image(card));
        });
        world.Step();

        // A grid over the screen, and points a hair inside each element's corners and edges.
        var points = new List<Vector2>();
        for (float x = 0; x < Screen.Width; x += 15)
            for (float y = 0; y < Screen.Height; y += 15)
                points.Add(new Vector2(x, y));
        foreach (var image in images)
        {
            var rt = image.SceneObject.RectTransform!;
            var r = rt.Rect;
            // Points exactly on an edge could fall to either side through rounding, so they are
            // moved inwards by this much.
            const float e = 0.02f;
            foreach (var (u, v) in new[] { (0f, 0f), (0f, 1f), (1f, 0f), (1f, 1f), (0.5f, 0f), (0.5f, 1f), (0f, 0.5f), (1f, 0.5f) })
            {
                // u and v run from 0 to 1 across the inset rectangle: u = 0 gives the left edge
                // plus e, u = 1 the right edge minus e.
                var local = new Vector3(r.X + e + (r.Width - 2 * e) * u, r.Y + e + (r.Height - 2 * e) * v, 0);
                points.Add(Vector3.Transform(local, rt.WorldMatrix).XY());
            }
        }

        // Collects the images that were found at least once. Without the count at the end, an
        // element that is never on top anywhere could pass unnoticed.
        var hits = new HashSet<Image>();
        foreach (var at in points)
        {
            // The expected answer is found without the event system, by trying the images one
            // after the other. A later match replaces an earlier one, so the last in drawing
            // order, which is the top-most, remains; null means that no image is there.
            Image? due = null;
            foreach (var image in images)
            {
                var rt = image.SceneObject.RectTransform!;
                // A matrix with a scale of zero has no inverse. No element in this scene has such
                // a scale, so a failure here points to the scene and not to the ray cast.
                Assert.True(Matrix4x4.Invert(rt.WorldMatrix, out var inverse));
                var local = Vector3.Transform(new Vector3(at, 0), inverse);
                if (rt.Rect.Contains(new Vector2(local.X, local.Y))) due = image;
            }
            var found = UiEventSystem.Current!.Raycast(at);
            Assert.True(ReferenceEquals(due, found), $"at {at}: {found?.Name ?? "nothing"} where {due?.Name ?? "nothing"} is");
            if (found is Image hit) hits.Add(hit);
        }
        Assert.Equal(images.Count, hits.Count);
    }

    /// <summary>
    /// Each case takes the cover out of the pointer's way by a single change. The parent in the
    /// fourth case is the Group box, which is there so that a parent other than the canvas can be
    /// switched off.
    /// </summary>
    public static TheoryData<string, Action<Image>> Unhittable => new()
    {
        { "not a ray-cast target", i => i.raycastTarget = false },
        { "disabled", i => i.Enabled = false },
        { "object inactive", i => i.SceneObject.SetActive(false) },
        { "parent inactive", i => i.Transform.Parent!.SceneObject.SetActive(false) },
        { "scaled to nothing", i => i.Transform.LocalScale = Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Unhittable))]
    public void The_pointer_passes_through_what_cannot_be_hit(string why, Action<Image> spoil)
    {
        var journal = new List<string>();
        Image cover = null!;
        using var world = new World(_ =>
        {
            var canvas = UiScene.Canvas();
            UiScene.Button("Below", canvas.Transform, 0, 0, 1080, 1920, journal);
            var group = UiScene.Box("Group", canvas.Transform, 0, 0, 1080, 1920);
            cover = UiScene.ImageBox("Cover", group, 0, 0, 1080, 1920);
        });
        // The first tap shows that the cover does block the button while it is intact. Without it,
        // the second tap would prove nothing about the change.
        world.Input.Tap(new Vector2(540, 960));
        world.Step();
        Assert.DoesNotContain("Below:click", journal);

        spoil(cover);
        world.Input.Tap(new Vector2(540, 960));
        world.Step();
        // The journal isn't cleared, but the check above found no such click in it, so this one
        // must come from the second tap.
        Assert.True(journal.Contains("Below:click"), why);
    }

    /// <summary>
    /// Being hit depends on the element's rectangle and not on its alpha, so an invisible image can
    /// serve as a touch area.
    /// </summary>
    [Fact]
    public void A_clear_image_still_catches_the_pointer()
    {
        var journal = new List<string>();
        using var world = new World(_ =>
        {
            var canvas = UiScene.Canvas();
            UiScene.Button("Below", canvas.Transform, 0, 0, 1080, 1920, journal);
            UiScene.ImageBox("HitArea", canvas.Transform, 0, 0, 1080, 1920).color = Color.Clear;
        });
        world.Input.Tap(new Vector2(540, 960));
        world.Step();
        Assert.DoesNotContain(journal, e => e.Contains("click", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_rect_mask_hides_from_the_pointer_what_lies_outside_it()
    {
        var journal = new List<string>();
        using var world = new World(_ =>
        {
            var canvas = UiScene.Canvas();
            var viewport = UiScene.Box("Viewport", canvas.Transform, 100, 100, 400, 400);
            viewport.SceneObject.AddBehaviour<RectMask2D>();
            UiScene.Button("Inside", viewport, 0, 0, 400, 200, journal);
            UiScene.Button("Sticking out", viewport, 0, 300, 400, 400, journal); // y 400..800 in the canvas, mask ends at 500
        });
        // The mask covers 100 to 500 both ways. At y = 450 the point lies in the part of the
        // button that still shows, and above "Inside", which ends at 300.
        world.Input.Tap(new Vector2(300, 450));
        world.Step();
        Assert.Contains("Sticking out:click", journal);

        journal.Clear();
        world.Input.Tap(new Vector2(300, 650)); // on the button, outside the mask
        world.Step();
        // Empty, and not merely free of clicks: outside the mask the button must not even be
        // entered.
        Assert.Empty(journal);
    }

    /// <summary>
    /// A button that is switched off still blocks what lies behind it; if the press fell through, a
    /// tap on it would set off the full-screen button below.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_takes_the_press_but_raises_nothing()
    {
        var journal = new List<string>();
        Button top = null!;
        using var world = new World(_ =>
        {
            var canvas = UiScene.Canvas();
            UiScene.Button("Below", canvas.Transform, 0, 0, 1080, 1920, journal);
            top = UiScene.Button("Off", canvas.Transform, 100, 100, 300, 300, journal).Button;
        });
        top.interactable = false;
        world.Input.Tap(new Vector2(200, 200));
        world.Step();
        Assert.DoesNotContain("Off:onClick", journal);
        Assert.DoesNotContain("Below:onClick", journal);
        // The tint must have followed the change of interactable, which was made after the scene
        // was built.
        Assert.Equal(Button.DefaultDisabledTint, ((Image)top.targetGraphic!).tint);
    }

    [Fact]
    public void A_held_button_is_tinted_only_while_the_finger_is_on_it()
    {
        Button button = null!;
        // This test looks only at the tint, so the button gets a journal that nobody reads.
        using var world = new World(_ => button = UiScene.Button("B", UiScene.Canvas().Transform, 100, 100, 300, 300, []).Button);
        var image = (Image)button.targetGraphic!;
        Assert.Equal(Color.White, image.tint);

        world.Input.Press(new Vector2(200, 200));
        world.Step();
        Assert.Equal(Button.DefaultPressedTint, image.tint);
        Assert.Equal(Color.White, image.color); // the chosen colour is left alone

        world.Input.MoveTo(new Vector2(800, 800));
        world.Step();
        // The finger is still down but has left the button, so the tint has to follow its place
        // and not just the press.
        Assert.Equal(Color.White, image.tint);
        world.Input.Release();
        world.Step();
        Assert.Equal(Color.White, image.tint);
    }

    [Fact]
    public void Over_ui_answers_for_the_pointer_and_for_each_touch()
    {
        using var world = new World(_ => UiScene.ImageBox("Panel", UiScene.Canvas().Transform, 0, 0, 540, 1920));
        Assert.False(Input.IsPointerOverUi(), "no finger, no pointer");

        world.Input.Press(new Vector2(100, 100));
        // A second finger with its own id, right of the panel, which ends at x = 540. Press
        // supplies the pointer, which also answers as finger 0.
        world.Input.TouchDown(3, new Vector2(900, 100));
        world.Step();
        Assert.True(Input.IsPointerOverUi());
        Assert.True(Input.IsPointerOverUi(0));
        Assert.False(Input.IsPointerOverUi(3));
        // An id without a finger answers false and must not throw.
        Assert.False(Input.IsPointerOverUi(7), "no such finger");

        // The two fingers trade places, so that an answer kept from the frame before, or taken
        // from the other finger, would show. TouchDown with an id that is already down gives that
        // finger its new position.
        world.Input.MoveTo(new Vector2(900, 100));
        world.Input.TouchDown(3, new Vector2(100, 900));
        world.Step();
        Assert.False(Input.IsPointerOverUi());
        Assert.True(Input.IsPointerOverUi(3));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_frame_goes_on()
    {
        var journal = new List<string>();
        using var world = new World(_ =>
        {
            var (button, _) = UiScene.Button("B", UiScene.Canvas().Transform, 0, 0, 500, 500, journal);
            // Throws in the middle of the tap's sequence.
            button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        });
        world.Input.Tap(new Vector2(100, 100));
        world.Step();
        Assert.Contains("B:onClick", journal);
        // The exit comes after onClick in a tap, so finding it shows that the events after the
        // exception were still delivered in the same step.
        Assert.Contains("B:exit", journal);
        Assert.True(world.Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void A_click_that_destroys_its_panel_leaves_the_system_sound()
    {
        var journal = new List<string>();
        using var world = new World(_ =>
        {
            var canvas = UiScene.Canvas();
            var (button, _) = UiScene.Button("Close", canvas.Transform, 0, 0, 500, 500, journal);
            // The button destroys its own object from inside its click, while the event system is
            // still working through the tap that raised it.
            button.onClick.AddListener(() => button.SceneObject.Destroy());
        });
        world.Input.Tap(new Vector2(100, 100));
        world.Step();
        // The same place again: with the button gone there is nothing to hit, so the count must
        // stay at one and no finger may be reported over the destroyed element.
        world.Input.Tap(new Vector2(100, 100));
        world.Step(2);
        Assert.Equal(1, journal.Count(e => e == "Close:onClick"));
        Assert.False(Input.IsPointerOverUi());
    }
}
