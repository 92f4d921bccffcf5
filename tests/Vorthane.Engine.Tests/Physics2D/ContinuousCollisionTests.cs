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
            plank.AddBehaviour<BoxCollider2D>().size = new Vector2(4, 0.1f);

            var o = new SceneObject("Shot");
            o.Transform.LocalPosition = new Vector3(0, -1.5f, 0);
            shot = o.AddBehaviour<Rigidbody2D>();
            shot.collisionDetectionMode = mode;
            o.AddBehaviour<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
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
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // at rest until a force flings it within one step
    public void Any_fast_body_stops_at_a_thin_wall(bool flungByForce)
    {
        Rigidbody2D shot = null!;
        using var world = new World(_ =>
        {
            Engine.Physics2D.Gravity = Vector2.Zero;
            new SceneObject("Wall").AddBehaviour<BoxCollider2D>().size = new Vector2(4, 0.1f);

            var o = new SceneObject("Shot");
            o.Transform.LocalPosition = new Vector3(0, -1.5f, 0);
            shot = o.AddBehaviour<Rigidbody2D>(); // discrete: only the walls are swept against
            o.AddBehaviour<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
        });
        world.Host.FrameTime = Time.FixedDeltaTime;

        const float speed = 150;
        if (flungByForce) shot.AddForce(new Vector2(0, speed * shot.mass / Time.FixedDeltaTime));
        else shot.Velocity = new Vector2(0, speed);
        world.Step(3);

        Assert.True(shot.Position.Y < 0, $"stopped by the wall: {shot.Position}");
    }
}
