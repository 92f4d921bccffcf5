using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Physics2D;

public class ContinuousCollisionTests
{
    [Theory]
    [InlineData(CollisionDetectionMode2D.Continuous, false, false)]
    [InlineData(CollisionDetectionMode2D.Continuous, true, false)]  // at rest until a force flings it within one step
    [InlineData(CollisionDetectionMode2D.Discrete, false, true)]    // the same throws without sweeping go straight through
    [InlineData(CollisionDetectionMode2D.Discrete, true, true)]
    public void A_fast_continuous_body_does_not_pass_through_a_thin_moving_one(CollisionDetectionMode2D mode, bool flungByForce, bool passesThrough)
    {
        Rigidbody2D shot = null!;
        using var world = new World(_ =>
        {
            Engine.Physics2D.Gravity = Vector2.Zero;
            var plank = new SceneObject("Plank");
            plank.AddBehaviour<Rigidbody2D>().mass = 100;
            plank.AddBehaviour<BoxCollider2D>().Size = new Vector2(4, 0.1f);

            var o = new SceneObject("Shot");
            o.Transform.LocalPosition = new Vector3(0, -1.5f, 0);
            shot = o.AddBehaviour<Rigidbody2D>();
            shot.collisionDetectionMode = mode;
            o.AddBehaviour<BoxCollider2D>().Size = new Vector2(0.3f, 0.3f);
        });
        world.Host.FrameTime = Time.FixedDeltaTime;

        const float speed = 150; // three units a physics step
        if (flungByForce) shot.AddForce(new Vector2(0, speed * shot.mass / Time.FixedDeltaTime));
        else shot.Velocity = new Vector2(0, speed);
        world.Step(3);

        Assert.Equal(passesThrough, shot.Position.Y > 0);
    }
}

public class StaticWallSweepTests
{
    // Among a few still bodies each one's box is tested against a fast body's reach; among many,
    // the library's tree is asked. A wall made after the world has stepped, or among walls that
    // came and went, must be found either way.
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(true, 0, false)] // at rest until a force flings it within one step
    [InlineData(false, 3, false)]
    [InlineData(false, 30, false)]
    [InlineData(true, 30, false)]
    [InlineData(false, 3, true)]
    [InlineData(false, 30, true)]
    public void Any_fast_body_stops_at_a_thin_wall(bool flungByForce, int otherWalls, bool wallMadeLate)
    {
        Rigidbody2D shot = null!;
        var posts = new List<SceneObject>();
        using var world = new World(_ =>
        {
            Engine.Physics2D.Gravity = Vector2.Zero;
            if (!wallMadeLate) Wall();
            for (int i = 0; i < otherWalls; i++)
            {
                var post = new SceneObject($"Post {i}");
                post.Transform.LocalPosition = new Vector3(10 + i, 0, 0);
                post.AddBehaviour<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
                posts.Add(post);
            }

            var o = new SceneObject("Shot");
            o.Transform.LocalPosition = new Vector3(0, -1.5f, 0);
            shot = o.AddBehaviour<Rigidbody2D>(); // discrete: only the walls are swept against
            o.AddBehaviour<BoxCollider2D>().Size = new Vector2(0.3f, 0.3f);
        });
        world.Host.FrameTime = Time.FixedDeltaTime;
        if (wallMadeLate)
        {
            // The still bodies are listed by the first steps, then one goes and the wall comes.
            shot.Velocity = new Vector2(-3, 0);
            world.Step(3);
            posts[0].Destroy();
            world.Step(1);
            Wall();
            world.Step(1);
            shot.Transform.LocalPosition = new Vector3(0, -1.5f, 0);
        }

        const float speed = 150;
        if (flungByForce) shot.AddForce(new Vector2(0, speed * shot.mass / Time.FixedDeltaTime));
        else shot.Velocity = new Vector2(0, speed);
        world.Step(3);

        Assert.True(shot.Position.Y < 0, $"stopped by the wall: {shot.Position}");

        static void Wall() => new SceneObject("Wall").AddBehaviour<BoxCollider2D>().Size = new Vector2(4, 0.1f);
    }
}

public class SweepLimitTests
{
    // A body is swept only while it moves more than a few hundredths of a unit a step, and then
    // against the still bodies by its own flag or (discrete) by theirs. On either side of that
    // limit, and far past it, a body must stop at a wall much thinner than itself. Speeds are in
    // units a step.
    [Theory]
    [InlineData(true, 0.04f, CollisionDetectionMode2D.Discrete)]
    [InlineData(true, 0.06f, CollisionDetectionMode2D.Discrete)]
    [InlineData(false, 0.04f, CollisionDetectionMode2D.Discrete)]
    [InlineData(false, 0.06f, CollisionDetectionMode2D.Discrete)]
    [InlineData(true, 0.04f, CollisionDetectionMode2D.Continuous)]
    [InlineData(true, 0.06f, CollisionDetectionMode2D.Continuous)]
    [InlineData(false, 0.04f, CollisionDetectionMode2D.Continuous)]
    [InlineData(false, 0.06f, CollisionDetectionMode2D.Continuous)]
    [InlineData(true, 0.5f, CollisionDetectionMode2D.Discrete)]
    [InlineData(false, 0.5f, CollisionDetectionMode2D.Continuous)]
    public void A_body_on_either_side_of_the_sweep_limit_stops_at_a_wall_thinner_than_itself(bool round, float step, CollisionDetectionMode2D mode)
    {
        const float half = 0.15f, wall = 0.02f;
        // Where a step's travel ends against the wall decides what the solver meets: try it at
        // several phases, from the wall's face just missed to a whole step's travel past it.
        for (float phase = 0; phase < 1; phase += 0.125f)
        {
            Rigidbody2D shot = null!;
            using var world = new World(_ =>
            {
                Engine.Physics2D.Gravity = Vector2.Zero;
                new SceneObject("Wall").AddBehaviour<BoxCollider2D>().Size = new Vector2(4, wall);

                var o = new SceneObject("Shot");
                o.Transform.LocalPosition = new Vector3(0, -0.4f - step * phase, 0);
                shot = o.AddBehaviour<Rigidbody2D>();
                shot.collisionDetectionMode = mode;
                if (round) o.AddBehaviour<CircleCollider2D>().Radius = half;
                else o.AddBehaviour<BoxCollider2D>().Size = new Vector2(2 * half, 2 * half);
            });
            world.Host.FrameTime = Time.FixedDeltaTime;

            shot.Velocity = new Vector2(0, step / Time.FixedDeltaTime);
            world.Step((int)(0.6f / step) + 5);

            Assert.True(shot.Position.Y < 0, $"stopped by the wall (started {phase} of a step further back): {shot.Position}");
            Assert.True(shot.Position.Y < -half + 0.03f, $"not sunk into the wall (started {phase} of a step further back): {shot.Position}");
        }
    }
}
