using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Physics;

/// <summary>
/// Bodies the player watches are drawn between their last two physics steps: steps come at 50 Hz
/// and frames at 60, so a body drawn where its step left it would stand still every sixth frame.
/// The transform keeps the true pose; only the drawn pose is in between.
/// </summary>
public class InterpolationTests
{
    public enum Kind { Flat, Solid }

    /// <summary>A body thrown sideways with no gravity, so it moves at one speed; a marker hangs from it.</summary>
    private static (Transform body, Transform marker) Thrown(Kind kind, RigidbodyInterpolation interpolation)
    {
        var o = new SceneObject("thrown");
        var marker = new SceneObject("marker", o.Transform);
        marker.Transform.LocalPosition = new Vector3(0, 1, 0);
        if (kind == Kind.Flat)
        {
            Vorthane.Engine.Physics2D.Gravity = Vector2.Zero;
            o.AddBehaviour<CircleCollider2D>().Radius = 0.5f;
            var rb = o.AddBehaviour<Rigidbody2D>();
            rb.interpolation = interpolation;
            rb.Velocity = new Vector2(3, 0);
        }
        else
        {
            o.AddBehaviour<SphereCollider>().Radius = 0.5f;
            var rb = o.AddBehaviour<Rigidbody>();
            rb.useGravity = false;
            rb.interpolation = interpolation;
            rb.Velocity = new Vector3(3, 0, 0);
        }
        return (o.Transform, marker.Transform);
    }

    [Theory]
    [InlineData(Kind.Flat)]
    [InlineData(Kind.Solid)]
    public void A_body_at_rest_switched_to_be_drawn_between_steps_is_drawn_where_it_is(Kind kind)
    {
        Transform box = null!;
        PhysicsBody body = null!;
        using var world = new World(_ =>
        {
            if (kind == Kind.Flat) Vorthane.Engine.Physics2D.Gravity = new Vector2(0, -10);
            // High above the floor: it falls a long way before it rests.
            body = FloorAndBox.Build(kind == Kind.Flat, 2, out var o);
            box = o.Transform;
        });
        world.Host.FrameTime = 1f / 60;
        bool Asleep() => body is Rigidbody2D flat ? flat.IsSleeping : ((Rigidbody)body).IsSleeping;
        Assert.True(world.Host.StepUntil(Asleep, 600), "the box comes to rest");
        world.Step(10);

        body.interpolation = RigidbodyInterpolation.Interpolate;
        for (int f = 0; f < 6; f++)
        {
            world.Step();
            Assert.Equal(box.Position.Y, box.DrawPosition.Y, 4); // not slid from where it fell from
        }
    }

    [Theory]
    [InlineData(Kind.Flat)]
    [InlineData(Kind.Solid)]
    public void An_interpolated_body_is_drawn_moving_every_frame_between_its_last_two_steps(Kind kind)
    {
        Transform body = null!, marker = null!;
        using var world = new World(_ => (body, marker) = Thrown(kind, RigidbodyInterpolation.Interpolate));
        world.Step(3);
        float lastDrawn = body.DrawPosition.X, lastTrue = body.Position.X;
        var drawnSteps = new List<float>();
        for (int f = 0; f < 30; f++)
        {
            world.Step();
            float drawn = body.DrawPosition.X;
            drawnSteps.Add(drawn - lastDrawn);
            // Never ahead of the truth, and never more than one step (3 units/s × 0.02 s) behind it.
            Assert.InRange(body.Position.X - drawn, -1e-4f, 3 * Time.FixedDeltaTime + 1e-4f);
            Assert.True(drawn >= lastDrawn - 1e-5f, "the drawn pose never steps back");
            // What hangs from the body is drawn with it.
            Assert.Equal(drawn, marker.DrawPosition.X, 4);
            Assert.Equal(body.DrawPosition.Y + 1, marker.DrawPosition.Y, 4);
            lastDrawn = drawn;
            lastTrue = body.Position.X;
        }
        // 3 units/s over a 60th of a second each frame, within rounding: no frame stands still.
        Assert.All(drawnSteps, d => Assert.InRange(d, 0.05f - 1e-3f, 0.05f + 1e-3f));
        Assert.True(lastTrue > 1.5f, "the body itself moved on by its steps");
    }

    [Theory]
    [InlineData(Kind.Flat)]
    [InlineData(Kind.Solid)]
    public void A_body_not_interpolated_is_drawn_where_its_last_step_left_it_and_stands_still_on_a_frame_with_no_step(Kind kind)
    {
        Transform body = null!;
        using var world = new World(_ => body = Thrown(kind, RigidbodyInterpolation.None).body);
        int still = 0;
        float last = body.DrawPosition.X;
        for (int f = 0; f < 30; f++)
        {
            world.Step();
            Assert.Equal(body.Position, body.DrawPosition);
            if (body.DrawPosition.X == last) still++;
            last = body.DrawPosition.X;
        }
        Assert.InRange(still, 4, 6);
    }

    [Theory]
    [InlineData(Kind.Flat)]
    [InlineData(Kind.Solid)]
    public void A_body_moved_by_code_is_drawn_at_its_new_place_at_once_and_the_drawn_pose_never_reaches_the_body(Kind kind)
    {
        Transform body = null!;
        using var world = new World(_ => body = Thrown(kind, RigidbodyInterpolation.Interpolate).body);
        world.Step(10);
        Assert.NotEqual(body.Position.X, body.DrawPosition.X); // drawn a little behind, between steps

        body.Position = new Vector3(-5, 2, 0);
        Assert.Equal(new Vector3(-5, 2, 0), body.DrawPosition);
        world.Step(); // may be a frame without a step
        world.Step();
        // Moving on from the new place, not sliding over from the old one.
        Assert.InRange(body.DrawPosition.X, -5f, -4.8f);
        Assert.Equal(2f, body.DrawPosition.Y, 3);

        // Drawing between steps costs the body nothing: after 60 frames it is where an
        // undrawn body would be, 3 units/s on from where it was put.
        float start = body.Position.X;
        world.Step(60);
        Assert.Equal(start + 3f, body.Position.X, 1);
    }
}
