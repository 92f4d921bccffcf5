/*
 * Tests how a pointer reaches colliders in the world: which one hears a press, in what order the
 * calls come, and when the UI keeps the pointer to itself. BoxWorld and StackWorld build the
 * scenes, and each box carries a Poked behaviour that writes down what it hears. A test then sets
 * the pointer through world.Input, steps a frame so that the input is delivered, and compares the
 * whole journal, so that an extra call fails as surely as a missing one.
 */
using System.Numerics;

namespace Vorthane.Engine.Tests.Ui;

public class ColliderPointerTests
{
    private sealed class Poked : Behaviour, IColliderPointerDownHandler, IColliderPointerOverHandler, IColliderPointerUpHandler
    {
        public List<string> journal = [];
        public void OnPointerDownOnCollider() => journal.Add("down");
        public void OnPointerOverCollider() => journal.Add("over");
        public void OnPointerUpAfterPress() => journal.Add("up");
    }

    /// <summary>A 2 × 2 box at the world's centre under an orthographic camera 10 units tall; optionally a UI panel over the left half of the screen.</summary>
    private static World BoxWorld(out Poked poked, bool panel = false)
    {
        // A lambda cannot capture an out parameter, so the behaviour is held in a local and handed
        // to poked once the World constructor has run the setup.
        Poked p = null!;
        var world = new World(_ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            cam.AddBehaviour<Camera>();
            var box = new SceneObject("Box");
            // At 192 pixels a unit the box is 384 pixels square, from 348 to 732 across and from
            // 768 to 1152 up. The panel ends at x = 540, so the box is half covered: x = 500 is
            // under the panel and x = 580 is beside it.
            box.AddBehaviour<BoxCollider2D>().Size = new Vector2(2, 2);
            p = box.AddBehaviour<Poked>();
            if (panel) UiScene.ImageBox("Panel", UiScene.Canvas().Transform, 0, 0, 540, 1920);
        });
        poked = p;
        return world;
    }

    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void A_press_on_a_collider_is_heard_then_every_held_frame_over_it_then_the_release_wherever_it_is()
    {
        using var world = BoxWorld(out var poked);
        world.Input.Press(Centre);
        world.Step();
        Assert.Equal(["down", "over"], poked.journal);

        world.Step();
        world.Input.MoveTo(new Vector2(100, 100)); // off the box
        world.Step();
        world.Input.Release();
        world.Step();
        // The frame spent off the box adds nothing, but the release is still reported, because it
        // goes to the collider that took the press and not to whatever lies under the pointer.
        Assert.Equal(["down", "over", "over", "up"], poked.journal);
    }

    [Fact]
    public void A_press_that_starts_beside_the_collider_is_not_a_press_on_it()
    {
        using var world = BoxWorld(out var poked);
        world.Input.Press(new Vector2(100, 100));
        world.Step();
        world.Input.MoveTo(Centre);
        world.Step();
        world.Input.Release();
        world.Step();
        // Being over the box while held needs no press on it, so the middle frame counts. The
        // release adds no "up", because this collider never had the press.
        Assert.Equal(["over"], poked.journal);
    }

    [Fact]
    public void A_pointer_over_the_ui_does_not_reach_the_world()
    {
        using var world = BoxWorld(out var poked, panel: true);
        world.Input.Press(new Vector2(500, 960)); // on the box, but under the panel
        world.Step();
        world.Input.Release();
        world.Step();
        Assert.Empty(poked.journal);

        // A tap presses and releases within one frame, so there is no held frame and no "over".
        world.Input.Tap(new Vector2(580, 960)); // on the box, beside the panel
        world.Step();
        Assert.Equal(["down", "up"], poked.journal);
    }

    [Fact]
    public void A_touch_that_begins_on_the_ui_and_slides_onto_a_collider_stays_the_uis()
    {
        using var world = BoxWorld(out var poked, panel: true);
        world.Input.Press(new Vector2(300, 960)); // on the panel, off the box
        world.Step();
        world.Input.MoveTo(new Vector2(580, 960)); // onto the box, beside the panel
        // Two held frames over the bare half of the box bring no "over": where the touch began
        // decides who owns it until the release.
        world.Step(2);
        world.Input.Release(new Vector2(580, 960));
        world.Step();
        Assert.Empty(poked.journal);
    }

    /// <summary>Overlapping boxes under the screen's centre, one per (name, sorting order or null for no sprite, trigger).</summary>
    private static World StackWorld(Dictionary<string, Poked> pokes, params (string Name, int? Order, bool Trigger)[] boxes) => new(_ =>
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddBehaviour<Camera>();
        var pile = new SceneObject("Pile");
        // The boxes are made in the order given, all under one parent, so the array order is also
        // their order in the hierarchy. The case of equal sorting orders depends on that.
        foreach (var (name, order, trigger) in boxes)
        {
            var box = new SceneObject(name, pile.Transform);
            var collider = box.AddBehaviour<BoxCollider2D>();
            collider.Size = new Vector2(2, 2);
            collider.IsTrigger = trigger;
            if (order is { } o)
            {
                var sprite = box.AddBehaviour<SpriteRenderer>();
                sprite.sprite = new Sprite(name, 200, 200);
                sprite.sortingOrder = o;
            }
            pokes[name] = box.AddBehaviour<Poked>();
        }
    });

    [Theory]
    [InlineData("top")]      // the highest sorting order, made first
    [InlineData("later")]    // of two equal orders, the one later in the hierarchy is drawn over the other
    public void Of_overlapping_colliders_the_press_goes_to_the_one_drawn_on_top(string expected)
    {
        var pokes = new Dictionary<string, Poked>();
        // In the first case "top" is made first, so its place in the hierarchy cannot be why it
        // wins. "zone" has the higher order, 90, but is a trigger and must not take the press, and
        // "bare" has no sprite to be drawn. In the second case two boxes share order 7 and only
        // their place in the hierarchy decides.
        var boxes = expected == "top"
            ? new (string, int?, bool)[] { ("top", 50, false), ("under", 3, false), ("bare", null, false), ("zone", 90, true) }
            : [("earlier", 7, false), ("later", 7, false), ("under", 0, false)];
        using var world = StackWorld(pokes, boxes);
        world.Input.Tap(Centre);
        world.Step();
        // The boxes that lose must hear nothing at all, so a press passed on to more than one
        // collider fails here too.
        foreach (var (name, poked) in pokes)
            Assert.True(name == expected ? poked.journal.SequenceEqual(["down", "up"]) : poked.journal.Count == 0,
                $"{name} heard [{string.Join(", ", poked.journal)}]");
    }
}
