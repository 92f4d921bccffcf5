/*
 * Checks the 2D physics through its public face: ray and point queries, contact and trigger
 * callbacks, gravity and forces, sleeping, and the exchange of poses between bodies and
 * transforms. A test builds its scene in the lambda given to the world, keeps what it needs in
 * captured locals, then steps the world and asserts. Frames last a 60th of a second by default and
 * physics steps 0.02 s, so a single frame may hold no step. Queries made straight after a change,
 * with no step between, prove that the change is seen at once. Gravity and the layer rules are
 * reached through static members, so they are set on the engine and not on an object.
 */
using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Physics2D;

public class Physics2DTests
{
    /// <summary>
    /// Writes down what its object hears, in order, as the kind of event and the other object's
    /// name. Tests match these exact texts, so a changed word here breaks them.
    /// </summary>
    private sealed class Contacts : Behaviour, ITriggerEnterHandler<Collider2D>, ITriggerStayHandler<Collider2D>, ITriggerExitHandler<Collider2D>, ICollisionEnterHandler<Collision2D>, ICollisionStayHandler<Collision2D>, ICollisionExitHandler<Collision2D>
    {
        public List<string> journal = [];
        public void OnTriggerEnter(Collider2D other) => journal.Add("trigger-enter " + other.SceneObject.Name);
        public void OnTriggerStay(Collider2D other) => journal.Add("trigger-stay " + other.SceneObject.Name);
        public void OnTriggerExit(Collider2D other) => journal.Add("trigger-exit " + other.SceneObject.Name);
        public void OnCollisionEnter(Collision2D c) => journal.Add("collision-enter " + c.SceneObject.Name);
        public void OnCollisionStay(Collision2D c) => journal.Add("collision-stay " + c.SceneObject.Name);
        public void OnCollisionExit(Collision2D c) => journal.Add("collision-exit " + c.SceneObject.Name);
    }

    /// <summary>
    /// Makes a box centred at the given point with no body of its own, so it stands still unless
    /// the caller adds a Rigidbody2D. The size is the full width and height: a box 1 wide reaches
    /// 0.5 to either side.
    /// </summary>
    private static SceneObject Box(string name, Vector2 at, Vector2 size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(at, 0);
        o.AddBehaviour<BoxCollider2D>().Size = size;
        return o;
    }

    /// <summary>
    /// The card is 1.2 wide, so it reaches x 0.6: a point at 0.55 is inside and one at 3 is
    /// outside. Both a ray of length 0.1 and one with no direction or length must give the same
    /// answer, since a ray that starts inside a collider hits it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1 << 8, "card")]     // inside the card: a point pick hits it
    [InlineData(0f, 0f, 1 << 0, null)]       // the mask leaves the card's layer out
    [InlineData(3f, 0f, 1 << 8, null)]       // empty space
    [InlineData(0.55f, 0f, 1 << 8, "card")]  // near the edge, still inside
    public void A_short_ray_from_a_point_is_a_point_pick_filtered_by_layer(float x, float y, int mask, string? expected)
    {
        using var world = new World(_ =>
        {
            Box("card", Vector2.Zero, new Vector2(1.2f), layer: 8);
            Box("floor", new Vector2(0, -3), new Vector2(5, 1));
        });
        var hit = Engine.Physics2D.Raycast(new Vector2(x, y), Vector2.One, 0.1f, mask);
        Assert.Equal(expected, hit.SceneObject?.Name);
        var point = Engine.Physics2D.Raycast(new Vector2(x, y), Vector2.Zero, 0, mask);
        Assert.Equal(expected, point.SceneObject?.Name);
    }

    /// <summary>
    /// The near box spans x 1.5 to 2.5, so the ray from the origin meets it at 1.5. Masking to
    /// layer 4 leaves it out and the ray goes on to the far box. A ray 1 long ends before either,
    /// and a hit that found nothing reads as false.
    /// </summary>
    [Fact]
    public void A_ray_reports_the_nearest_collider_in_its_mask_and_its_distance()
    {
        using var world = new World(_ =>
        {
            Box("near", new Vector2(2, 0), Vector2.One, layer: 3);
            Box("far", new Vector2(5, 0), Vector2.One, layer: 4);
        });
        var any = Engine.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10);
        Assert.Equal("near", any.SceneObject?.Name);
        Assert.Equal(1.5f, any.Distance, 2);
        var onlyFar = Engine.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, 1 << 4);
        Assert.Equal("far", onlyFar.SceneObject?.Name);
        Assert.False(Engine.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1));
    }

    [Fact]
    public void A_falling_bodys_bounds_follow_it_rather_than_where_it_started()
    {
        SceneObject ball = null!;
        using var world = new World(_ =>
        {
            ball = new SceneObject("ball");
            ball.AddBehaviour<CircleCollider2D>().Radius = 0.25f;
            ball.AddBehaviour<Rigidbody2D>();
        });
        // Thirty frames are half a second, in which the ball falls about 1.2 from rest. The bounds
        // must then reach one radius, 0.25, below and above the body's present position.
        world.Step(30);
        var body = ball.GetBehaviour<Rigidbody2D>()!;
        var bounds = ball.GetBehaviour<CircleCollider2D>()!.Bounds;
        Assert.True(body.Position.Y < -0.5f, $"the ball falls: it is at {body.Position}");
        Assert.Equal(body.Position.Y - 0.25f, bounds.Y, 2);
        Assert.Equal(body.Position.Y + 0.25f, bounds.YMax, 2);
    }

    [Fact]
    public void Moving_a_static_collider_or_changing_its_layer_by_code_is_seen_by_the_next_query()
    {
        SceneObject parent = null!, card = null!;
        using var world = new World(_ =>
        {
            parent = new SceneObject("board");
            card = Box("card", Vector2.Zero, Vector2.One, layer: 8);
            card.Transform.SetParent(parent.Transform);
        });
        // Only the parent is moved. The card sits at the parent's origin, so its world position
        // becomes the parent's, and the queries must find it there and no longer at the old place,
        // though no step has run since.
        parent.Transform.Position = new Vector3(-1.4f, 4.2f, 0);
        Assert.Equal("card", Engine.Physics2D.OverlapPoint(new Vector2(-1.4f, 4.2f), 1 << 8)?.SceneObject.Name);
        Assert.Null(Engine.Physics2D.OverlapPoint(Vector2.Zero, 1 << 8));
        // Layer 0 is outside the mask 1 << 8, so the same point now finds nothing, again without a
        // step.
        card.Layer = 0;
        Assert.Null(Engine.Physics2D.OverlapPoint(new Vector2(-1.4f, 4.2f), 1 << 8));
    }

    [Fact]
    public void Layers_told_to_ignore_each_other_after_their_colliders_exist_stop_colliding()
    {
        SceneObject ball = null!;
        using var world = new World(_ =>
        {
            Box("floor", new Vector2(0, -2), new Vector2(10, 1), layer: 9);
            ball = new SceneObject("ball") { Layer = 8 };
            ball.AddBehaviour<Rigidbody2D>();
            ball.AddBehaviour<CircleCollider2D>().Radius = 0.5f;
        });
        world.Host.StepSeconds(1f);
        // The floor's top is at -1.5, so a ball of radius 0.5 rests with its centre at -1; the
        // limit of -1.1 leaves room for a little sinking.
        Assert.True(ball.Transform.Position.Y > -1.1f, "the floor holds the ball while the layers collide");

        // The ball is already lying on the floor, so the new rule must also end a contact that
        // exists, not just keep new ones from forming. Free fall for a second takes the ball about
        // 4.9 further down, well past -3.
        Engine.Physics2D.IgnoreLayerCollision(8, 9);
        world.Host.StepSeconds(1f);
        Assert.True(ball.Transform.Position.Y < -3f, $"the ball falls through the floor, at {ball.Transform.Position.Y}");
    }

    [Fact]
    public void A_falling_body_hits_the_floor_and_both_sides_hear_enter_once_then_stays()
    {
        Contacts ball = null!, floor = null!;
        using var world = new World(_ =>
        {
            var f = Box("floor", new Vector2(0, -2), new Vector2(10, 1));
            floor = f.AddBehaviour<Contacts>();
            var b = new SceneObject("ball");
            b.Transform.Position = new Vector3(0, 0, 0);
            b.AddBehaviour<Rigidbody2D>();
            b.AddBehaviour<CircleCollider2D>().Radius = 0.5f;
            ball = b.AddBehaviour<Contacts>();
        });
        // The ball has 0.5 to fall, which takes about a third of a second, so most of the 1.5 s is
        // spent at rest on the floor. That leaves time for stays and for a wrongly repeated enter
        // to show.
        world.Host.StepSeconds(1.5f);
        // With an expected value, Single counts just the entries equal to it, so the stays in the
        // same journal do not matter.
        Assert.Single(ball.journal, "collision-enter floor");
        Assert.Single(floor.journal, "collision-enter ball");
        Assert.Contains("collision-stay floor", ball.journal);
        Assert.True(ball.Transform.Position.Y is > -1.1f and < -0.9f, $"the ball rests on the floor, at {ball.Transform.Position.Y}");
    }

    [Fact]
    public void A_trigger_reports_enter_stay_and_exit_to_both_objects_and_does_not_push()
    {
        Contacts zone = null!, mover = null!;
        Rigidbody2D body = null!;
        using var world = new World(_ =>
        {
            var z = Box("zone", Vector2.Zero, new Vector2(2, 2));
            z.GetBehaviour<BoxCollider2D>()!.IsTrigger = true;
            zone = z.AddBehaviour<Contacts>();
            var m = new SceneObject("mover");
            m.Transform.Position = new Vector3(-3, 0, 0);
            body = m.AddBehaviour<Rigidbody2D>();
            body.gravityScale = 0;
            m.AddBehaviour<BoxCollider2D>().Size = new Vector2(0.5f);
            mover = m.AddBehaviour<Contacts>();
        });
        body.Velocity = new Vector2(3, 0);
        // The mover's half width is 0.25 and the zone spans -1 to 1. At 3 units/s from x -3 it
        // enters at -1.25, after about 0.6 s, and leaves at 1.25, after about 1.4 s, so 3 s cover
        // the whole crossing.
        world.Host.StepSeconds(3);
        Assert.Equal(["trigger-enter mover"], zone.journal.Where(s => s.Contains("enter", StringComparison.Ordinal)));
        Assert.Single(mover.journal, "trigger-enter zone");
        Assert.Contains("trigger-stay zone", mover.journal);
        Assert.Single(mover.journal, "trigger-exit zone");
        // Gravity is off and nothing else acts on the mover, so any loss of speed would mean that
        // the trigger had pushed back.
        Assert.Equal(3f, body.Velocity.X, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, -4.9f)]
    [InlineData(-1f, 4.9f)]
    public void Gravity_scale_of_any_value_scales_the_fall(float scale, float expectedVelocity)
    {
        Rigidbody2D body = null!;
        using var world = new World(_ =>
        {
            var o = new SceneObject("o");
            body = o.AddBehaviour<Rigidbody2D>();
            body.gravityScale = scale;
            o.AddBehaviour<BoxCollider2D>();
        });
        world.Step(30); // half a second: 25 physics steps
        // 25 steps of 0.02 s at 9.81 give about 4.9 units/s. Both values are rounded to whole
        // numbers before they are compared, so a step more or less does not fail the test.
        Assert.Equal(expectedVelocity, body.Velocity.Y, 0);
    }

    [Fact]
    public void A_force_acts_over_the_next_step_only()
    {
        Rigidbody2D body = null!;
        using var world = new World(_ =>
        {
            var o = new SceneObject("o");
            body = o.AddBehaviour<Rigidbody2D>();
            body.gravityScale = 0;
            body.mass = 2;
            o.AddBehaviour<BoxCollider2D>();
        });
        world.Step();
        body.AddForce(new Vector2(100, 0));
        // Ten frames hold about eight steps. A force that went on acting would bring the body to
        // about 8 m/s instead of 1.
        world.Step(10);
        // 100 N on 2 kg for one 0.02 s step: 1 m/s, and it stays at that.
        Assert.Equal(1f, body.Velocity.X, 2);
    }

    [Fact]
    public void A_circle_radius_changed_at_run_time_reshapes_the_collider()
    {
        CircleCollider2D circle = null!;
        using var world = new World(_ => circle = new SceneObject("c").AddBehaviour<CircleCollider2D>());
        // The same point is asked about before and after, with no step between: it lies outside
        // the circle's starting radius and inside the new one of 1.5.
        Assert.Null(Engine.Physics2D.OverlapPoint(new Vector2(1, 0)));
        circle.Radius = 1.5f;
        Assert.NotNull(Engine.Physics2D.OverlapPoint(new Vector2(1, 0)));
    }

    /// <summary>
    /// A shape is made at its transform's world scale; a scale changed by code, its own or one
    /// up its hierarchy, or a new parent of another scale, remakes it at the next step, while
    /// a body falls beside it (written back every step) and code moves other things about.
    /// </summary>
    [Theory]
    [InlineData("its own scale")]
    [InlineData("its parent's scale")]
    [InlineData("hung under a scaled parent")]
    public void A_colliders_shape_follows_a_scale_changed_by_code_at_the_next_step(string change)
    {
        SceneObject box = null!, holder = null!, big = null!, drifter = null!;
        using var world = new World(_ =>
        {
            holder = new SceneObject("holder");
            box = new SceneObject("box");
            box.Transform.SetParent(holder.Transform, worldPositionStays: false);
            box.AddBehaviour<BoxCollider2D>().Size = Vector2.One;
            big = new SceneObject("big");
            big.Transform.LocalScale = new Vector3(2, 2, 1);
            big.Transform.Position = new Vector3(0, 0, 0);
            drifter = new SceneObject("drifter");
            var faller = new SceneObject("faller");
            faller.Transform.Position = new Vector3(10, 5, 0);
            faller.AddBehaviour<Rigidbody2D>();
            faller.AddBehaviour<CircleCollider2D>();
        });
        world.Step(3);
        // The unit box reaches x 0.5 and the doubled one reaches 1, so 0.8 is outside before the
        // change and inside after it. The last check, at 1.2, catches a scale applied twice, which
        // would reach 2.
        var probe = new Vector2(0.8f, 0);
        Assert.Null(Engine.Physics2D.OverlapPoint(probe));
        switch (change)
        {
            case "its own scale": box.Transform.LocalScale = new Vector3(2, 2, 1); break;
            case "its parent's scale": holder.Transform.LocalScale = new Vector3(2, 2, 1); break;
            // Without keeping its world pose, the box keeps its local scale of 1 and takes on the
            // new parent's 2. That parent stands at the origin, so the box's centre does not move
            // and the same probes serve.
            case "hung under a scaled parent": box.Transform.SetParent(big.Transform, worldPositionStays: false); break;
        }
        // Three frames last 0.05 s, enough for at least two physics steps. The drifter is moved in
        // each of them so that other transform changes are under way while the box is reshaped.
        for (int i = 0; i < 3; i++)
        {
            drifter.Transform.Position += new Vector3(0.1f, 0, 0);
            world.Step(1);
        }
        Assert.Equal("box", Engine.Physics2D.OverlapPoint(probe)?.SceneObject.Name);
        Assert.Null(Engine.Physics2D.OverlapPoint(new Vector2(1.2f, 0)));
    }

    [Fact]
    public void A_body_pose_is_written_to_its_transform_and_a_transform_moved_by_code_moves_the_body()
    {
        Rigidbody2D body = null!;
        using var world = new World(_ =>
        {
            var o = new SceneObject("o");
            body = o.AddBehaviour<Rigidbody2D>();
            body.gravityScale = 0;
            o.AddBehaviour<BoxCollider2D>();
        });
        body.Velocity = new Vector2(1, 0);
        world.Host.StepSeconds(1);
        Assert.Equal(1f, body.Transform.Position.X, 1);

        body.Transform.Position = new Vector3(10, 10, 0);
        world.Step(2); // at least one physics step
        // X beyond 10 shows that the body kept its velocity after being moved, and Y at exactly 10
        // shows that nothing of the old position is left.
        Assert.True(body.Position.X > 10f && body.Position.Y == 10f, $"the body continues from where code put it: {body.Position}");
    }

    /// <summary>
    /// A body that slides without turning has only its position written back step after step;
    /// its rotation must still be the one its turn gives under its parent, and a rotation code gave
    /// its transform (here a tilt that reads as no turn about z, so the body is not moved) is
    /// written over at the next step, as it is for a body that turns.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sliding_body_that_does_not_turn_keeps_the_rotation_its_turn_gives(bool turnedParent)
    {
        Rigidbody2D body = null!;
        Transform holder = null!;
        using var world = new World(_ =>
        {
            holder = new SceneObject("holder").Transform;
            holder.LocalPosition = new Vector3(0.3f, 0.1f, 2);
            if (turnedParent) holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.37f);
            var o = new SceneObject("puck");
            o.Transform.SetParent(holder, worldPositionStays: false);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
            body = o.AddBehaviour<Rigidbody2D>();
            body.gravityScale = 0;
            body.freezeRotation = true;
            o.AddBehaviour<CircleCollider2D>();
        });
        body.Velocity = new Vector2(1.5f, 0.5f);
        world.Step(10);
        var t = body.Transform;
        // The local rotation is the parent's turn undone, then the world turn of 0.2. Under the
        // parent turned by 0.37 that is -0.17 about z; under the unturned one it stays 0.2. The
        // body's own Rotation is in degrees, hence the conversion in the next check.
        var expected = Quaternion.Normalize(Quaternion.Inverse(holder.Rotation) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f));
        Assert.Equal(0.2f, body.Rotation * MathF.PI / 180, 4);
        Assert.True(Quaternion.Dot(expected, t.LocalRotation) > 0.99999f, $"the transform turns as its body: {t.LocalRotation} against {expected}");
        var x = t.Position.X;
        var held = t.LocalRotation;

        // Z and W are kept, so the turn about z reads as before and only a tiny tilt about x is
        // added. The next steps must put back exactly the rotation held before, while the growing
        // x proves that steps ran.
        t.LocalRotation = Quaternion.Normalize(new Quaternion(1e-4f, 0, held.Z, held.W));
        world.Step(3);
        Assert.True(t.Position.X > x, "the body slid on");
        Assert.Equal(held, t.LocalRotation);
    }

    /// <summary>
    /// A 2D body follows its transform's point and turn about z: code that touches a resting
    /// body's transform without changing those (the same values again, the world setters'
    /// rounding under a turned parent, a hair's tilt out of the plane) must not put the body
    /// anywhere or wake it, and a real move must.
    /// </summary>
    [Theory]
    [InlineData("the same position again", true, false)]
    [InlineData("the same world position and rotation again", true, false)]
    [InlineData("a hair's tilt out of the plane", false, false)]
    [InlineData("a turn about z", true, true)]
    [InlineData("a step aside", true, true)]
    public void A_resting_bodys_transform_touched_by_code_wakes_it_only_when_its_flat_pose_changes(string touch, bool turnedParent, bool wakes)
    {
        Rigidbody2D body = null!;
        using var world = new World(_ =>
        {
            var floor = new SceneObject("floor");
            floor.Transform.Position = new Vector3(0, -1, 0);
            floor.AddBehaviour<BoxCollider2D>().Size = new Vector2(20, 1);
            // Under a moved (and turned) parent, so the body's pose is written through the parent's frame.
            var holder = new SceneObject("holder");
            holder.Transform.LocalPosition = new Vector3(0.3f, 0.1f, 2);
            if (turnedParent) holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.37f);
            var o = new SceneObject("box");
            o.Transform.SetParent(holder.Transform, worldPositionStays: false);
            o.Transform.Position = new Vector3(0, 0.1f, 2);
            body = o.AddBehaviour<Rigidbody2D>();
            o.AddBehaviour<BoxCollider2D>();
        });
        Assert.True(world.Host.StepUntil(() => body.IsSleeping, 600), "the box comes to rest");
        world.Step(5);
        var t = body.Transform;
        // The pose is taken from the body after it has fallen asleep, so the comparison at the end
        // is exact: a touch that should not count may not shift it even by rounding.
        var before = (body.Position, body.Rotation);
        var r = t.LocalRotation;
        switch (touch)
        {
            case "the same position again": t.LocalPosition = t.LocalPosition; break;
            case "the same world position and rotation again": t.Position = t.Position; t.Rotation = t.Rotation; break;
            // Too small to change the turn about z as it reads, but a different quaternion.
            case "a hair's tilt out of the plane":
                t.LocalRotation = new Quaternion(1e-4f, 0, r.Z, r.W);
                // Makes sure the tilt really is a different value. If it equalled the old
                // rotation, this case would only repeat the ones that write the same pose.
                Assert.NotEqual(r, t.LocalRotation);
                break;
            case "a turn about z": t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f) * t.Rotation; break;
            case "a step aside": t.Position += new Vector3(0.5f, 0, 0); break;
        }
        world.Step(1);
        Assert.Equal(!wakes, body.IsSleeping);
        // The cases that wake the box have moved or turned it on purpose, so the old pose is
        // compared only for the others.
        if (!wakes) Assert.Equal(before, (body.Position, body.Rotation));
    }

    [Fact]
    public void Gravity_set_by_one_scene_stays_in_that_scene()
    {
        using var world = new World(_ => Engine.Physics2D.Gravity = Vector2.Zero);
        Assert.Equal(Vector2.Zero, Engine.Physics2D.Gravity);
        // This scene sets no gravity, so the default found after the load cannot have come from
        // its own build. The step after LoadScene lets the change of scene take place before
        // gravity is read.
        SceneManager.Register("plain", _ => { });
        SceneManager.LoadScene("plain");
        world.Step();
        Assert.Equal(Engine.Physics2D.DefaultGravity, Engine.Physics2D.Gravity);
    }

    [Fact]
    public void Settings_written_after_creation_take_effect()
    {
        Rigidbody2D body = null!;
        BoxCollider2D box = null!;
        using var world = new World(_ => { });
        var o = new SceneObject("late"); // made at run time: created at once, with default values
        body = o.AddBehaviour<Rigidbody2D>();
        box = o.AddBehaviour<BoxCollider2D>();
        body.gravityScale = 0; // a body's fields are read before every step
        box.Size = new Vector2(3, 3);
        world.Step(10);
        // At full gravity, ten frames would already have given a speed of about 1.6 downwards. The
        // 3 by 3 box reaches 1.5 from its centre, so the point at 1.2 is found only if the new
        // size was taken up.
        Assert.Equal(0f, body.Velocity.Y, 3);
        Assert.NotNull(Engine.Physics2D.OverlapPoint(new Vector2(1.2f, 0)));
    }

    /// <summary>
    /// A collider's setting, set while it is in the world, remakes its shape at once (the world
    /// does not look for changed settings step after step).
    /// </summary>
    [Theory]
    [InlineData("size")]
    [InlineData("offset")]
    [InlineData("outline")]
    public void A_setting_changed_in_play_reshapes_the_collider_at_once(string setting)
    {
        Collider2D shape = null!;
        using var world = new World(_ =>
        {
            var o = new SceneObject("shape");
            shape = setting == "outline" ? o.AddBehaviour<PolygonCollider2D>() : o.AddBehaviour<BoxCollider2D>();
            if (shape is PolygonCollider2D p) p.SetPath([new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)]);
        });
        world.Step(2);
        // Each change brings the probe at 1.5 inside: a width of 4 reaches 2, an offset of 1.5
        // centres the box on it, and the new outline runs to 2. No step is run before the second
        // query, so a shape remade only at the next step would fail.
        var probe = new Vector2(1.5f, 0);
        Assert.Null(Engine.Physics2D.OverlapPoint(probe));
        switch (setting)
        {
            case "size": ((BoxCollider2D)shape).Size = new Vector2(4, 1); break;
            case "offset": shape.Offset = new Vector2(1.5f, 0); break;
            default: ((PolygonCollider2D)shape).SetPath([new(-0.5f, -0.5f), new(2, -0.5f), new(2, 0.5f), new(-0.5f, 0.5f)]); break;
        }
        Assert.Same(shape, Engine.Physics2D.OverlapPoint(probe));
    }

    /// <summary>
    /// The same value set again remakes nothing: a remade shape wakes what rests on it, so a toy
    /// that sets a size every frame would keep its pile awake and told of its contacts.
    /// </summary>
    [Fact]
    public void Setting_a_collider_to_what_it_is_leaves_what_rests_on_it_asleep()
    {
        BoxCollider2D floor = null!;
        Rigidbody2D body = null!;
        Contacts heard = null!;
        using var world = new World(_ =>
        {
            floor = Box("floor", new Vector2(0, -1), new Vector2(6, 1)).GetBehaviour<BoxCollider2D>()!;
            var box = Box("box", new Vector2(0, 0.2f), Vector2.One);
            body = box.AddBehaviour<Rigidbody2D>();
            heard = box.AddBehaviour<Contacts>();
        });
        world.Step(120);
        Assert.Contains("collision-enter floor", heard.journal);
        Assert.True(body.IsSleeping, "the box has come to rest");
        // The journal is emptied once the box sleeps, so any entry found after the loop comes from
        // the repeated settings and not from the landing.
        heard.journal.Clear();
        for (int i = 0; i < 30; i++)
        {
            floor.Size = new Vector2(6, 1);
            floor.Offset = Vector2.Zero;
            floor.IsTrigger = false;
            world.Step();
        }
        Assert.True(body.IsSleeping, "the box still sleeps");
        Assert.Empty(heard.journal);
        // Turning the floor into a trigger must end the solid contact and begin a trigger one, so
        // the box hears a collision exit and a trigger enter. It must also wake, or it would hang
        // where it slept.
        floor.IsTrigger = true; // a real change remakes it: the box now falls into it
        world.Step(30);
        Assert.Contains("collision-exit floor", heard.journal);
        Assert.Contains("trigger-enter floor", heard.journal);
    }

    [Fact]
    public void A_point_pick_prefers_a_solid_collider_to_a_trigger_around_it()
    {
        using var world = new World(_ =>
        {
            var zone = Box("zone", Vector2.Zero, new Vector2(4, 4));
            zone.GetBehaviour<BoxCollider2D>()!.IsTrigger = true;
            Box("thing", Vector2.Zero, Vector2.One);
        });
        // Both colliders cover the origin, and the solid one wins. At 1.5 the thing, which reaches
        // 0.5, is out of the way and the zone, which reaches 2, is returned: triggers are found
        // too, but come second.
        Assert.Equal("thing", Engine.Physics2D.OverlapPoint(Vector2.Zero)?.SceneObject.Name);
        Assert.Equal("zone", Engine.Physics2D.OverlapPoint(new Vector2(1.5f, 0))?.SceneObject.Name);
    }
}
