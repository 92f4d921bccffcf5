/*
 * Checks which presses the 2D picker accepts and what a pick changes on the brick. Each test
 * builds a small world with a picker and bodies, presses at a world point, runs a frame and reads
 * the brick's flags and the number of click notifications. The picker is reached through a static
 * instance that exists only while its scene lives, so listeners and settings are applied after the
 * world has started.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Toys.Physics;
using static Vorthane.Toybox.Tests.Toys.ThrowBricks.BrickWorld;

namespace Vorthane.Toybox.Tests.Toys.ThrowBricks;

public class PickingTests
{
    [Theory]
    [InlineData(0f, true, 1)]   // a resting body (a stone held at the top) tells the subscribers
    [InlineData(1f, true, 0)]
    [InlineData(0.5f, true, 0)]
    [InlineData(0f, false, 1)]  // spinning off: picked all the same, no spin
    public void A_press_on_a_brick_holds_it_switches_spin_on_and_tells_only_of_resting_bodies(float gravityScale, bool isRotate, int expectedClicks)
    {
        Pointer brick = null!;
        // The world has no gravity of its own here, so a brick with a scale of 1 stays put too;
        // the scale matters only as the value that decides whether subscribers are told.
        using var world = Start(() => brick = Brick(new Vector2(0, 1), gravityScale: gravityScale));
        FRayCast.instance!.isRotate = isRotate;
        int clicks = 0;
        FRayCast.instance.onPlayerClicked.AddListener(() => clicks++);

        // The brick spans 0.5 either side of x = 0 and 0.15 either side of y = 1, so this
        // off-centre point is still inside it.
        world.PressAt(new Vector2(0.3f, 1.05f));

        Assert.True(brick.isClicked, "the press picks the brick under it");
        Assert.Equal(isRotate, brick.isAddForce);
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void Only_the_frame_of_the_press_picks()
    {
        Pointer brick = null!;
        using var world = Start(() => brick = Brick(new Vector2(0, 1)));
        world.PressAt(new Vector2(0, 3));           // down on empty space
        world.Finger.MoveTo(ToScreen(new Vector2(0, 1)));
        world.Step(3);                               // slides onto the brick while held

        Assert.False(brick.isClicked, "a finger that was already down does not pick");
        Assert.False(brick.isAddForce);
    }

    [Fact]
    public void A_press_on_anything_but_a_player_with_a_pointer_does_nothing()
    {
        Pointer brick = null!;
        using var world = Start(() =>
        {
            brick = Brick(new Vector2(0, 1));
            Block(Pointer.WallTag, new Vector2(0, -2), new Vector2(2, 0.5f));
            Block(FRayCast.PlayerTag, new Vector2(0, -4), new Vector2(2, 0.5f)); // tagged, but no pointer
        });
        int clicks = 0;
        FRayCast.instance!.onPlayerClicked.AddListener(() => clicks++);

        // The points are the wall, the tagged block without a pointer, and empty space. Releasing
        // and stepping in between makes each one a fresh press.
        foreach (var at in new[] { new Vector2(0, -2), new Vector2(0, -4), new Vector2(2, 3) })
        {
            world.PressAt(at);
            world.Finger.Release();
            world.Step();
        }

        Assert.False(brick.isClicked);
        Assert.Equal(0, clicks);
        Assert.Empty(world.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_picker_is_reachable_while_its_scene_lives_and_forgotten_with_it()
    {
        FRayCast picker;
        using (var world = Start(() => { }))
        {
            picker = FRayCast.instance!;
            Assert.NotNull(picker);
            Assert.True(picker.isRotate, "spinning is on unless the scene says otherwise");
        }
        // Disposing the world must clear the static instance, or a later scene could reach a dead
        // picker.
        Assert.Null(FRayCast.instance);
    }
}
