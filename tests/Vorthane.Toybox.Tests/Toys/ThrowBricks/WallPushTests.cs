using System.Numerics;
using Vorthane.Engine;
using Vorthane.Toys.Physics;
using static Vorthane.Toybox.Tests.Toys.ThrowBricks.BrickWorld;

namespace Vorthane.Toybox.Tests.Toys.ThrowBricks;

/// <summary>
/// The walls' pushes, seen through the velocity they give a brick: a force F added in a contact
/// callback acts over the next physics step, so it changes the speed by F × step / mass, and the
/// pushes are themselves "strength × step", so a push of strength S shows as S × step² / mass.
/// </summary>
public class WallPushTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(10000f, new[] { 7000f, 4000f, 1000f, 10000f, 7000f })]
    [InlineData(10f, new[] { 10f, 10f, 10f, 10f, 10f })]
    public void Successive_top_wall_hits_push_weaker_until_the_push_returns_to_its_start(float start, float[] expected)
    {
        Pointer brick = null!;
        // Upside down, the brick's own up points away from the top wall, so the push shows as a rebound.
        using var world = Start(() =>
        {
            Block(Pointer.TopWallTag, new Vector2(0, 3), new Vector2(6, 1));
            brick = Brick(new Vector2(0, 0), degrees: 180);
            brick.isBounce = true;
            brick.bounceForce = start;
        });
        world.Step();
        Assert.Equal(start, brick.originBounceForce);

        var pushes = new List<float>();
        var rebounds = new List<float>();
        foreach (var _ in expected)
        {
            brick.Transform.Position = Vector3.Zero;
            brick.rb2D!.Velocity = new Vector2(0, 4);
            float before = brick.bounceForce;
            Assert.True(world.Host.StepUntil(() => brick.bounceForce != before || brick.rb2D.Velocity.Y <= 0, 120));
            world.Step(2);
            pushes.Add(brick.bounceForce);
            rebounds.Add(-brick.rb2D.Velocity.Y);
            // Each hit reports its strength whether or not it changed: the 10 case never changes.
            if (start == 10f) Assert.True(brick.rb2D.Velocity.Y <= 0);
        }

        Assert.Equal(expected, pushes);
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i] * Step * Step, rebounds[i], 2);
    }

    [Fact]
    public void A_bouncing_hit_on_the_bottom_wall_restores_the_top_push()
    {
        Pointer brick = null!;
        using var world = Start(() =>
        {
            Block(Pointer.TopWallTag, new Vector2(0, 3), new Vector2(6, 1));
            Block(Pointer.BottomWallTag, new Vector2(0, -3), new Vector2(6, 1));
            brick = Brick(new Vector2(0, 0));
            brick.isBounce = true;
            brick.bounceForce = 10000f;
        });
        world.Step();
        brick.rb2D!.Velocity = new Vector2(0, 5);
        Assert.True(world.Host.StepUntil(() => brick.bounceForce == 7000f, 120));

        brick.rb2D.Velocity = new Vector2(0, -5);
        Assert.True(world.Host.StepUntil(() => brick.bounceForce == 10000f, 120), "the bottom wall gives the push back its start");
    }

    [Theory]
    [InlineData(Pointer.RightWallTag, 0f, -1f, 0f)]
    [InlineData(Pointer.RightWallTag, 90f, 0f, -1f)]   // "own right" turns with the brick
    [InlineData(Pointer.LeftWallTag, 0f, 1f, 0f)]
    [InlineData(Pointer.LeftWallTag, 90f, 0f, 1f)]
    public void A_side_wall_trigger_pushes_on_entry_and_every_step_inside(string tag, float degrees, float x, float y)
    {
        Pointer brick = null!;
        const float mass = 1000f; // heavy, so the pushes barely move it and it stays inside
        using var world = Start(() =>
        {
            Block(tag, new Vector2(0, 0), new Vector2(4, 4), trigger: true);
            brick = Brick(new Vector2(0, 0), degrees: degrees, mass: mass);
            brick.isBounce = true;
            brick.bounceForce = 500f;
        });
        float perStep = Pointer.SideBounceForce * Step * Step / mass;

        world.Step(); // the overlap is found and entered; the entry's push acts over the next step
        world.Step();
        var afterEntry = brick.rb2D!.Velocity;
        world.Step(5);
        var afterStays = brick.rb2D.Velocity;

        Assert.Equal(x * perStep, afterEntry.X, 6);
        Assert.Equal(y * perStep, afterEntry.Y, 6);
        Assert.Equal(x * perStep * 6, afterStays.X, 5);
        Assert.Equal(y * perStep * 6, afterStays.Y, 5);
        Assert.Equal(500f, brick.bounceForce); // a side push restores the top and bottom push
    }

    [Theory]
    [InlineData(Pointer.RightWallTag, 1f, "Right 施力")]
    [InlineData(Pointer.LeftWallTag, -1f, "Left 施力")]
    public void Without_bouncing_a_brick_resting_on_a_side_wall_is_not_pushed_but_logged_every_step(string tag, float side, string line)
    {
        Pointer brick = null!;
        using var world = Start(() =>
        {
            Block(tag, new Vector2(side * 2.5f, 0), new Vector2(1, 6));
            brick = Brick(new Vector2(side * 1.45f, 0));
        }, gravity: new Vector2(side * 9.81f, 0)); // gravity presses the brick against the wall
        Assert.True(world.Host.StepUntil(() => world.Log.Count(line) > 0, 120), "the brick reaches the wall");
        int before = world.Log.Count(line);

        world.Step(10);

        Assert.Equal(before + 10, world.Log.Count(line));
        Assert.True(MathF.Abs(brick.rb2D!.Velocity.X) < 0.05f, $"no push: {brick.rb2D.Velocity}");
    }

    [Theory]
    [InlineData(Pointer.RightWallTag, 1f)]
    [InlineData(Pointer.LeftWallTag, -1f)]
    public void With_bouncing_a_side_wall_throws_the_brick_back(string tag, float side)
    {
        Pointer brick = null!;
        using var world = Start(() =>
        {
            Block(tag, new Vector2(side * 2.5f, 0), new Vector2(1, 6));
            brick = Brick(new Vector2(side * 1.45f, 0));
            brick.isBounce = true;
        });
        world.Step();
        brick.rb2D!.Velocity = new Vector2(side * 1f, 0);
        Assert.True(world.Host.StepUntil(() => world.Log.Count(tag == Pointer.RightWallTag ? "Right 施力" : "Left 施力") > 0 || brick.rb2D.Velocity.X * side < 0, 120));
        world.Step(3);

        Assert.True(brick.rb2D.Velocity.X * -side > 2f, $"thrown back from the wall: {brick.rb2D.Velocity}");
    }

    [Theory]
    [InlineData(FRayCast.PlayerTag, false)]
    [InlineData(Pointer.WallTag, false)]
    [InlineData(Pointer.LeftWallTag, true)]
    [InlineData(Pointer.TopWallTag, true)]
    [InlineData("Untagged", true)]
    public void Only_another_brick_or_a_plain_wall_stops_the_spin(string tag, bool stillSpinning)
    {
        Pointer brick = null!;
        using var world = Start(() =>
        {
            Block(tag, new Vector2(0, 2), new Vector2(4, 1));
            brick = Brick(new Vector2(0, 0));
            brick.rotateSpeed = 0; // keep the brick square to the block
        });
        world.Step();
        brick.isAddForce = true;
        brick.rb2D!.Velocity = new Vector2(0, 3);

        Assert.True(world.Host.StepUntil(() => brick.rb2D.Velocity.Y <= 0.1f, 120), "the brick reaches the block");
        Assert.Equal(stillSpinning, brick.isAddForce);
    }
}
