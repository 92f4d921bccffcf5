using System.Numerics;

namespace Vorthane.Engine.Tests.Ui;

public class ColliderPointerTests
{
    private sealed class Poked : Behaviour
    {
        public List<string> journal = [];
        protected internal override void OnPointerDownOnCollider() => journal.Add("down");
        protected internal override void OnPointerOverCollider() => journal.Add("over");
        protected internal override void OnPointerUpAfterPress() => journal.Add("up");
    }

    /// <summary>A 2 × 2 box at the world's centre under an orthographic camera 10 units tall; optionally a UI panel over the left half of the screen.</summary>
    private static World BoxWorld(out Poked poked, bool panel = false)
    {
        Poked p = null!;
        var world = new World(_ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            cam.AddBehaviour<Camera>();
            var box = new SceneObject("Box");
            box.AddBehaviour<BoxCollider2D>().size = new Vector2(2, 2);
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

        world.Input.Tap(new Vector2(580, 960)); // on the box, beside the panel
        world.Step();
        Assert.Equal(["down", "up"], poked.journal);
    }
}
