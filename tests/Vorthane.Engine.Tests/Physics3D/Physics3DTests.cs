/*
 * Runs the engine's 3D physics inside a small headless world and checks what game code would
 * observe: poses, velocities, callbacks, ray hits and log lines. A test builds its scene in the
 * callback given to World, which has run by the time the constructor returns, so the null! locals
 * assigned there are usable straight afterwards. It then advances time with Step and asserts on
 * the result. Box and Floor supply the common shapes, while the nested recorder behaviours write
 * callbacks down in arrival order. Two clocks matter to the numbers: 60 world steps make one
 * second, while physics advances in steps of 0.02 s, so short runs use at least two world steps to
 * contain a physics step.
 */
using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Physics3D;

public class Physics3DTests
{
    /// <summary>
    /// Records collision and trigger callbacks as text, naming the other object rather than the one
    /// it sits on. Only the enter line carries the tag, so an assertion on "enter floor Finish"
    /// also checks that the tag was read from the other side.
    /// </summary>
    private sealed class Contacts : Behaviour, ICollisionEnterHandler<Collision>, ICollisionStayHandler<Collision>, ICollisionExitHandler<Collision>, ITriggerEnterHandler<Collider>, ITriggerExitHandler<Collider>
    {
        /// <summary>
        /// Kept in arrival order; tests rely on index 0 being the first callback received.
        /// </summary>
        public List<string> journal = [];
        public void OnCollisionEnter(Collision c) => journal.Add($"enter {c.SceneObject.Name} {c.Tag}");
        public void OnCollisionStay(Collision c) => journal.Add($"stay {c.SceneObject.Name}");
        public void OnCollisionExit(Collision c) => journal.Add($"exit {c.SceneObject.Name}");
        public void OnTriggerEnter(Collider other) => journal.Add($"trigger-enter {other.SceneObject.Name}");
        public void OnTriggerExit(Collider other) => journal.Add($"trigger-exit {other.SceneObject.Name}");
    }

    /// <summary>
    /// Must be called while a scene is being built. Without body the object has a collider only and
    /// acts as a fixed shape; with it, the object is simulated. Size is the full edge length, so a
    /// box of size 1 at y = 0.5 just touches a surface at y = 0.
    /// </summary>
    private static SceneObject Box(string name, Vector3 at, Vector3 size, bool body = false, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        o.AddBehaviour<BoxCollider>().Size = size;
        if (body) o.AddBehaviour<Rigidbody>();
        return o;
    }

    /// <summary>
    /// The top face lies at y = 0, since the centre is at -0.5 and the half height is 0.5. The
    /// resting heights expected below depend on that.
    /// </summary>
    private static SceneObject Floor() => Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), tag: "Finish");

    [Fact]
    public void A_falling_box_lands_on_the_floor_and_both_hear_enter_once_with_the_others_tag()
    {
        Contacts onBox = null!, onFloor = null!;
        SceneObject box = null!;
        using var world = new World(_ =>
        {
            onFloor = Floor().AddBehaviour<Contacts>();
            box = Box("box", new Vector3(0, 3, 0), Vector3.One, body: true, tag: "Player");
            onBox = box.AddBehaviour<Contacts>();
        });

        world.Step(150); // 2.5 s: a fall of 2.5 m takes about 0.7 s, then it rests

        // A unit box resting on a surface at y = 0 has its centre at 0.5; the margin allows for
        // slight penetration or settling.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        // Single fails on a second enter as well as on none, so a contact that flickers while the
        // box settles would be caught here.
        Assert.Single(onBox.journal, e => e.StartsWith("enter"));
        Assert.Single(onFloor.journal, e => e.StartsWith("enter"));
        // Index 0 also fixes the order: enter has to come before the first stay.
        Assert.Equal("enter floor Finish", onBox.journal[0]);
        Assert.Equal("enter box Player", onFloor.journal[0]);
        Assert.DoesNotContain(onBox.journal, e => e.StartsWith("exit"));
        Assert.Contains("stay floor", onBox.journal);
    }

    /// <summary>
    /// Keeps the contact points of each enter callback, so that the two sides of one collision can
    /// be compared after the step has ended.
    /// </summary>
    private sealed class ContactPoints : Behaviour, ICollisionEnterHandler<Collision>
    {
        public readonly List<(string Other, ContactPoint[] Points)> enters = [];
        // The report and its points are lent for the callback: what is kept is copied.
        public void OnCollisionEnter(Collision c) => enters.Add((c.SceneObject.Name, [.. c.Contacts]));
    }

    [Fact]
    public void Both_sides_of_a_landing_read_their_own_contact_points_with_the_normal_away_from_the_other()
    {
        ContactPoints onBox = null!, onFloor = null!;
        using var world = new World(_ =>
        {
            onFloor = Floor().AddBehaviour<ContactPoints>();
            onBox = Box("box", new Vector3(0, 3, 0), Vector3.One, body: true).AddBehaviour<ContactPoints>();
        });

        // The 200 is only an upper bound on the wait. Stopping once both sides have reported keeps
        // index 0 on each side tied to the same landing.
        Assert.True(world.Host.StepUntil(() => onBox.enters.Count > 0 && onFloor.enters.Count > 0, 200));

        // One report serves both callbacks of the step; each must read its own side's points.
        var (floorName, fromBox) = onBox.enters[0];
        var (boxName, fromFloor) = onFloor.enters[0];
        Assert.Equal(("floor", "box"), (floorName, boxName));
        Assert.NotEmpty(fromBox);
        // Both sides describe the same touch, so they must agree on the number of points even
        // though the normals are opposite.
        Assert.Equal(fromBox.Length, fromFloor.Length);
        // The box lies above the floor, so its normals point up, away from the floor, and the
        // points lie near the floor's top face at y = 0.
        Assert.All(fromBox, c => Assert.True(c.Normal.Y > 0.99f && MathF.Abs(c.Point.Y) < 0.1f, $"box side: {c}"));
        // Same points seen from below: the floor's normals point down, away from the box.
        Assert.All(fromFloor, c => Assert.True(c.Normal.Y < -0.99f && MathF.Abs(c.Point.Y) < 0.1f, $"floor side: {c}"));
    }

    [Fact]
    public void Lifting_a_resting_box_away_by_code_ends_the_contact_on_both_sides()
    {
        Contacts onBox = null!, onFloor = null!;
        SceneObject box = null!;
        using var world = new World(_ =>
        {
            onFloor = Floor().AddBehaviour<Contacts>();
            // Placed exactly in touch, bottom face at y = 0, so the contact begins within the few
            // steps that follow and no fall has to be waited for.
            box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
            onBox = box.AddBehaviour<Contacts>();
        });
        world.Step(10);
        Assert.Contains("enter floor Finish", onBox.journal);

        // Gravity and velocity are cleared before the move so the box hovers at y = 5; otherwise
        // it would already be falling during the three steps and could leave the narrow range
        // checked at the end.
        box.GetBehaviour<Rigidbody>()!.UseGravity = false;
        box.GetBehaviour<Rigidbody>()!.Velocity = Vector3.Zero;
        box.Transform.Position = new Vector3(0, 5, 0);
        world.Step(3);

        // The separation came from writing the position, not from simulated motion, yet each side
        // must hear exactly one exit.
        Assert.Single(onBox.journal, e => e == "exit floor");
        Assert.Single(onFloor.journal, e => e == "exit box");
        Assert.InRange(box.Transform.Position.Y, 4.99f, 5.01f);
    }

    [Fact]
    public void A_frozen_body_stays_put_until_its_constraints_are_cleared_and_then_falls()
    {
        Rigidbody rb = null!;
        using var world = new World(_ =>
        {
            var o = Box("slice", new Vector3(0, 3, 0), Vector3.One, body: true);
            rb = o.GetBehaviour<Rigidbody>()!;
            rb.constraints = RigidbodyConstraints.FreezeAll;
        });
        Assert.True(rb.HasAnyConstraint);

        world.Step(30);
        // Half a second of gravity would have moved a free body by more than a metre, so equality
        // to three decimals shows that the freeze holds.
        Assert.Equal(3f, rb.Transform.Position.Y, 3);

        rb.ClearConstraints();
        Assert.False(rb.HasAnyConstraint);
        world.Step(30);
        // A fall of 0.5 s covers about 1.2 m, which puts the body near 1.8, well under the 2.5
        // limit.
        Assert.True(rb.Transform.Position.Y < 2.5f, $"a freed body falls, it is at {rb.Transform.Position.Y}");
    }

    /// <summary>
    /// The body is pushed at 1 m/s both up and sideways for one second, so a free axis ends near 1
    /// and a frozen one stays at 0. The None row shows that the push itself works on both axes.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionY, 0f, 1f)]  // pushed up and sideways: only the sideways move happens
    [InlineData(RigidbodyConstraints.FreezePositionX, 1f, 0f)]
    [InlineData(RigidbodyConstraints.None, 1f, 1f)]
    public void Each_frozen_axis_holds_only_its_own_motion(RigidbodyConstraints frozen, float expectUp, float expectSide)
    {
        Rigidbody rb = null!;
        using var world = new World(_ =>
        {
            var o = Box("b", Vector3.Zero, Vector3.One, body: true);
            rb = o.GetBehaviour<Rigidbody>()!;
            // Without this, gravity would bend the vertical result and the expected 1 m would not
            // hold.
            rb.useGravity = false;
            rb.constraints = frozen;
        });
        rb.Velocity = new Vector3(1, 1, 0);
        world.Step(60);
        var p = rb.Transform.Position;
        // One decimal is enough to tell 0 from 1 and tolerates the small error of stepping.
        Assert.Equal(expectUp, p.Y, 1);
        Assert.Equal(expectSide, p.X, 1);
    }

    [Fact]
    public void Gravity_off_floats_and_a_continuous_force_accelerates_by_force_over_mass()
    {
        Rigidbody rb = null!;
        using var world = new World(_ =>
        {
            var o = Box("b", Vector3.Zero, Vector3.One, body: true);
            rb = o.GetBehaviour<Rigidbody>()!;
            rb.useGravity = false;
            rb.mass = 2f;
        });
        world.Step(30);
        // Compared exactly, because with no gravity and no force nothing may drift at all.
        Assert.Equal(Vector3.Zero, rb.Transform.Position);

        // 4 N on 2 kg for one step of 0.02 s: the body gains 0.04 m/s
        rb.AddForce(new Vector3(0, 4, 0));
        // Two world steps last about 0.033 s, enough to contain a physics step. A force that
        // stayed applied beyond one physics step would show up as more than 0.04 m/s.
        world.Step(2);
        Assert.Equal(0.04f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void A_hinge_to_the_world_keeps_its_body_at_its_distance_from_the_pivot_while_it_swings()
    {
        SceneObject bead = null!;
        using var world = new World(_ =>
        {
            bead = new SceneObject("bead");
            bead.Transform.Position = new Vector3(2, 0, 0); // level with the pivot: it will swing down
            bead.AddBehaviour<SphereCollider>().Radius = 0.25f;
            bead.AddBehaviour<Rigidbody>();
            var hinge = bead.AddBehaviour<HingeJoint>();
            // The anchor is given in the bead's own space: the bead at x = 2 plus -2 puts the
            // pivot at the origin. No connectedBody is set, so the hinge holds to the world.
            hinge.anchor = new Vector3(-2, 0, 0); // the pivot at the world origin
            hinge.axis = Vector3.UnitZ;
        });

        float lowest = float.MaxValue;
        for (int i = 0; i < 90; i++)
        {
            world.Step();
            var p = bead.Transform.Position;
            // Checked after every step, not just at the end, so that a joint which stretches and
            // then recovers still fails.
            Assert.InRange(p.Length(), 1.95f, 2.05f);
            Assert.InRange(p.Z, -0.01f, 0.01f); // it turns about z only
            lowest = MathF.Min(lowest, p.Y);
        }
        // The lowest point of a 2 m arc is y = -2; passing -1.5 proves that the bead really swung
        // and was not merely held still at the right distance.
        Assert.True(lowest < -1.5f, $"the bead swings down under gravity (lowest {lowest})");
    }

    [Fact]
    public void A_hinge_between_two_bodies_holds_the_lower_one_to_the_upper_ones_pivot()
    {
        SceneObject lower = null!;
        using var world = new World(_ =>
        {
            var upper = new SceneObject("upper");
            upper.Transform.Position = new Vector3(0, 2, 0);
            upper.AddBehaviour<SphereCollider>().Radius = 0.2f;
            var upperBody = upper.AddBehaviour<Rigidbody>();
            // Freezing the upper body makes it a fixed pivot, so the distance checks can use the
            // constant point (0, 2, 0).
            upperBody.constraints = RigidbodyConstraints.FreezeAll;

            lower = new SceneObject("lower");
            lower.Transform.Position = new Vector3(1, 2, 0);
            lower.AddBehaviour<SphereCollider>().Radius = 0.2f;
            lower.AddBehaviour<Rigidbody>();
            var hinge = lower.AddBehaviour<HingeJoint>();
            hinge.connectedBody = upperBody;
            // From the lower body at (1, 2, 0), an offset of -1 in x lands on the upper body's
            // centre, giving an arm of 1 m.
            hinge.anchor = new Vector3(-1, 0, 0);
            hinge.axis = Vector3.UnitZ;
        });
        float lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            var d = Vector3.Distance(lower.Transform.Position, new Vector3(0, 2, 0));
            Assert.InRange(d, 0.95f, 1.05f);
            lowest = MathF.Min(lowest, lower.Transform.Position.Y);
        }
        // The arm allows y to go no lower than about 1, starting from 2, so 1.2 asks for nearly
        // the full quarter swing.
        Assert.True(lowest < 1.2f, $"the lower bead swings down (lowest {lowest})");
    }

    [Fact]
    public void A_ray_hits_the_nearest_collider_in_its_mask_at_its_surface()
    {
        using var world = new World(_ =>
        {
            var near = Box("near", new Vector3(0, 0, 5), Vector3.One);
            // Different layers on the same line of sight let the mask, and not the distance,
            // decide which box is hit.
            near.Layer = 3;
            var far = Box("far", new Vector3(0, 0, 10), Vector3.One);
            far.Layer = 4;
        });
        var hit = Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal("near", hit.SceneObject?.Name);
        // The near box is centred at z = 5 with a half depth of 0.5, so its front face is at 4.5.
        // The normal on that face points back towards the ray's origin.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // The mask has one bit per layer: 1 << 4 selects layer 4 alone, so the ray passes through
        // the nearer box on layer 3. The 100 is the maximum distance.
        Assert.Equal("far", Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, 1 << 4).SceneObject?.Name);
        // A hit converts to bool. A reach of 4 ends half a unit short of the face at 4.5, so it
        // must be false.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void A_ray_sees_a_collider_moved_by_code_and_misses_one_that_was_destroyed()
    {
        SceneObject box = null!;
        using var world = new World(_ => box = Box("box", new Vector3(0, 0, 5), Vector3.One));
        // No step is taken before the next rays, so the query itself has to take account of a
        // position written by code.
        box.Transform.Position = new Vector3(3, 0, 5);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal("box", Engine.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ).SceneObject?.Name);

        box.Destroy();
        // Destruction is given one step to take effect before the ray is asked again.
        world.Step();
        Assert.False(Engine.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ));
    }

    [Fact]
    public void Bounds_follow_the_collider_size_scale_and_pose()
    {
        SceneObject o = null!;
        using var world = new World(_ =>
        {
            o = new SceneObject("slab");
            o.Transform.Position = new Vector3(1, 2, 3);
            o.Transform.LocalScale = new Vector3(2, 1, 1);
            var box = o.AddBehaviour<BoxCollider>();
            box.Size = new Vector3(1, 0.5f, 2);
            box.Center = new Vector3(0, 1, 0);
        });
        var b = o.GetBehaviour<Collider>()!.Bounds;
        // The centre is the position (1, 2, 3) plus the collider's offset of 1 in y, which the y
        // scale of 1 leaves unchanged. The size is multiplied by the scale per axis: x becomes 1 *
        // 2 = 2.
        Assert.Equal(new Vector3(1, 3, 3), b.Center);
        Assert.Equal(new Vector3(2, 0.5f, 2), b.Size);

        o.Transform.Rotation = MathUtil.Euler(0, 90, 0); // the long side now lies along x
        // Read again without a step in between, so the bounds must follow the new rotation
        // immediately. A quarter turn about y exchanges the x and z extents.
        b = o.GetBehaviour<Collider>()!.Bounds;
        Assert.Equal(2f, b.Size.X, 3);
        Assert.Equal(2f, b.Size.Z, 3);
    }

    /// <summary>
    /// Direction 0, 1 and 2 stand for x, y and z. Height counts the rounded ends too: the extent
    /// along the axis is 4, not 4 plus two radii, and across it is twice the radius, 1.
    /// </summary>
    [Theory]
    [InlineData(0, 4f, 1f, 1f)]
    [InlineData(1, 1f, 4f, 1f)]
    [InlineData(2, 1f, 1f, 4f)]
    public void A_capsule_lies_along_its_chosen_axis(int direction, float x, float y, float z)
    {
        SceneObject o = null!;
        using var world = new World(_ =>
        {
            o = new SceneObject("capsule");
            var c = o.AddBehaviour<CapsuleCollider>();
            c.Radius = 0.5f;
            c.Height = 4f;
            c.Direction = direction;
        });
        var size = o.GetBehaviour<Collider>()!.Bounds.Size;
        Assert.Equal(x, size.X, 2);
        Assert.Equal(y, size.Y, 2);
        Assert.Equal(z, size.Z, 2);
    }

    [Fact]
    public void A_trigger_reports_entry_and_exit_but_does_not_stop_the_fall()
    {
        Contacts onBall = null!;
        SceneObject ball = null!;
        using var world = new World(_ =>
        {
            var gate = Box("gate", new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4));
            // The gate has no rigidbody; the ball's body is what moves the pair into and out of
            // touch.
            gate.GetBehaviour<BoxCollider>()!.IsTrigger = true;
            ball = new SceneObject("ball");
            ball.Transform.Position = new Vector3(0, 2, 0);
            ball.AddBehaviour<SphereCollider>().Radius = 0.2f;
            ball.AddBehaviour<Rigidbody>();
            onBall = ball.AddBehaviour<Contacts>();
        });
        // A free fall of 1.5 s covers about 11 m, so the ball is far below the gate and the exit
        // has been reported.
        world.Step(90);
        Assert.True(ball.Transform.Position.Y < -2, "the ball falls through a trigger");
        // Comparing the whole list also rules out ordinary collision callbacks and repeated
        // trigger ones.
        Assert.Equal(["trigger-enter gate", "trigger-exit gate"], onBall.journal);
    }

    [Fact]
    public void Colliders_under_a_body_move_with_it_and_report_to_the_body_object_too()
    {
        Contacts onRoot = null!;
        SceneObject root = null!, part = null!;
        using var world = new World(_ =>
        {
            Floor();
            root = new SceneObject("root");
            root.Transform.Position = new Vector3(0, 3, 0);
            root.AddBehaviour<Rigidbody>();
            // The recorder sits on the body's object while the collider sits on the child, so a
            // recorded enter must have been passed from the part to the body it belongs to.
            onRoot = root.AddBehaviour<Contacts>();
            part = new SceneObject("part", root.Transform);
            part.Transform.LocalPosition = new Vector3(0, -1, 0);
            part.AddBehaviour<BoxCollider>();
        });
        world.Step(120);
        // The part's box touches the floor with its centre at 0.5. The root stays 1 above it,
        // hence 1.5 on the next line; if the child lagged behind its body, the two ranges would
        // not hold together.
        Assert.InRange(part.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(root.Transform.Position.Y, 1.45f, 1.55f);
        Assert.Contains("enter floor Finish", onRoot.journal);
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_touches_a_frozen_body_and_both_hear_it()
    {
        Contacts onSlice = null!;
        SceneObject knife = null!;
        using var world = new World(_ =>
        {
            var slice = Box("slice", Vector3.Zero, Vector3.One, body: true, tag: "Player");
            slice.GetBehaviour<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeAll;
            onSlice = slice.AddBehaviour<Contacts>();
            knife = Box("knife", new Vector3(3, 0, 0), new Vector3(0.2f, 1, 1), body: true, tag: "Enemy");
            knife.GetBehaviour<Rigidbody>()!.isKinematic = true;
        });
        world.Step(60); // long enough for the frozen slice to fall asleep
        for (int i = 0; i < 30; i++)
        {
            // Thirty moves of 0.1 bring the knife from x = 3 to 0. The half widths 0.5 and 0.1
            // first meet at a centre distance of 0.6, after about 24 moves, so contact falls well
            // inside the loop.
            knife.Transform.Position -= new Vector3(0.1f, 0, 0);
            world.Step();
        }
        Assert.Contains("enter knife Enemy", onSlice.journal);
        // The slice is frozen on all axes, so the knife passing into it must not push it.
        Assert.Equal(0f, onSlice.Transform.Position.X, 3);
    }

    [Fact]
    public void Fields_set_by_code_after_creation_take_effect_at_the_next_step()
    {
        Rigidbody rb = null!;
        SphereCollider ball = null!;
        using var world = new World(_ =>
        {
            var o = new SceneObject("ball");
            o.Transform.Position = new Vector3(0, 0, 5);
            ball = o.AddBehaviour<SphereCollider>();
            rb = o.AddBehaviour<Rigidbody>();
            rb.constraints = RigidbodyConstraints.FreezeAll;
        });
        // Lets the body be simulated with its first settings, so the later changes act on a body
        // already in use and not on one still being set up.
        world.Step(10);
        Assert.Equal(0f, rb.Transform.Position.Y, 3);

        ball.Radius = 2f;
        rb.constraints = RigidbodyConstraints.None;
        rb.useGravity = false;
        rb.Velocity = new Vector3(0, 1, 0);
        world.Step(2);
        // One physics step at 1 m/s moves the body 0.02 m, so 0.01 is passed as soon as the new
        // constraints and velocity have been applied once.
        Assert.True(rb.Transform.Position.Y > 0.01f, "the freed body moves");
        // The bounds are as wide as the new diameter, 2 * 2.
        Assert.Equal(4f, ball.Bounds.Size.X, 2);
    }

    [Fact]
    public void Gravity_set_in_one_scene_does_not_follow_into_the_next()
    {
        using var world = new World(_ => new SceneObject("empty"));
        // Gravity is reached through a static property, so without a reset on scene change the
        // value would carry over.
        Engine.Physics.Gravity = new Vector3(0, 0, 9.81f);
        Assert.Equal(new Vector3(0, 0, 9.81f), Engine.Physics.Gravity);
        SceneManager.Register("second-3d", _ => new SceneObject("other"));
        SceneManager.LoadScene("second-3d");
        // The load is followed by a step before the check, so that the new scene is the running
        // one.
        world.Step();
        Assert.Equal(Engine.Physics.DefaultGravity, Engine.Physics.Gravity);
    }

    [Fact]
    public void A_copied_hinged_pair_is_hinged_to_its_own_copy_and_destroying_one_side_leaves_the_other_free()
    {
        SceneObject pivot = null!;
        using var world = new World(_ =>
        {
            pivot = new SceneObject("pivot");
            pivot.Transform.Position = new Vector3(0, 5, 0);
            var pivotBody = pivot.AddBehaviour<Rigidbody>();
            pivotBody.constraints = RigidbodyConstraints.FreezeAll;
            // The bead is a child of the pivot, so copying the pivot copies both bodies and the
            // hinge that links them.
            var bead = new SceneObject("bead", pivot.Transform);
            bead.Transform.LocalPosition = new Vector3(1, 0, 0);
            bead.AddBehaviour<SphereCollider>().Radius = 0.2f;
            bead.AddBehaviour<Rigidbody>();
            var hinge = bead.AddBehaviour<HingeJoint>();
            hinge.connectedBody = pivotBody;
            hinge.anchor = new Vector3(-1, 0, 0);
            hinge.axis = Vector3.UnitZ;
        });
        var copy = SceneObject.Instantiate(pivot);
        // Moving the copied root carries its child along, which keeps the hinge's 1 m arm intact
        // around the new centre (10, 5, 0).
        copy.Transform.Position = new Vector3(10, 5, 0);
        var copiedBead = copy.Transform.GetChild(0).SceneObject;
        // The reference inside the copied group must point at the copied body. Had it kept the
        // original, the copy's bead would be pulled towards the first pivot.
        Assert.Same(copy.GetBehaviour<Rigidbody>(), copiedBead.GetBehaviour<HingeJoint>()!.connectedBody);

        world.Step(20);
        Assert.InRange(Vector3.Distance(copiedBead.Transform.Position, new Vector3(10, 5, 0)), 0.95f, 1.05f);

        // Only the Rigidbody is destroyed; the object and its child bead live on, which leaves the
        // hinge without its other side.
        copy.GetBehaviour<Rigidbody>()!.Destroy();
        world.Step(60);
        // A bead still held at 1 m from the pivot could not sink below about y = 4, so being under
        // 3 shows that the hinge let go.
        Assert.True(copiedBead.Transform.Position.Y < 3f, "with its pivot body gone the bead falls free");
        Assert.Empty(world.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_collider_whose_body_is_removed_stays_in_the_world_as_a_fixed_shape()
    {
        SceneObject crate = null!;
        using var world = new World(_ => crate = Box("crate", new Vector3(0, 0, 5), Vector3.One, body: true));
        // Keeps the crate on the ray's path at y = 0 while its body exists.
        crate.GetBehaviour<Rigidbody>()!.useGravity = false;
        world.Step();
        crate.GetBehaviour<Rigidbody>()!.Destroy();
        world.Step();
        Assert.Equal("crate", Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ).SceneObject?.Name);
        // The shape is still hit, but it no longer belongs to a body.
        Assert.Null(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ).Rigidbody);

        crate.Destroy();
        world.Step();
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        // Checks for leftovers: the fixed shape that replaced the body must also be gone from the
        // physics world once its object is destroyed.
        Assert.Equal(0, world.Scene.GetModule<Physics3DWorld>().BodyCount);
    }

    [Fact]
    public void A_hinge_with_limits_stops_the_swing_at_its_limit()
    {
        SceneObject bead = null!;
        HingeJoint hinge = null!;
        using var world = new World(_ =>
        {
            bead = new SceneObject("bead");
            bead.Transform.Position = new Vector3(2, 0, 0);
            bead.AddBehaviour<SphereCollider>().Radius = 0.25f;
            bead.AddBehaviour<Rigidbody>();
            hinge = bead.AddBehaviour<HingeJoint>();
            hinge.anchor = new Vector3(-2, 0, 0);
            hinge.axis = Vector3.UnitZ;
            hinge.useLimits = true;
            // The limits are in degrees, measured from the pose the hinge starts in, here level
            // with the pivot.
            hinge.limits = new JointLimits(-30, 30);
        });
        world.Step(120);
        // 30 degrees below level at 2 m from the pivot: 1 m down
        Assert.InRange(bead.Transform.Position.Y, -1.15f, -0.85f);
        // The absolute value leaves the sign convention of the angle open; 3 degrees either way
        // allow for a soft stop.
        Assert.InRange(MathF.Abs(hinge.Angle), 27f, 33f);
    }

    /// <summary>
    /// Writes down presses on the collider's object in order, so a test can compare the complete
    /// sequence.
    /// </summary>
    private sealed class Pokes : Behaviour, IColliderPointerDownHandler, IColliderPointerUpHandler
    {
        public List<string> journal = [];
        public void OnPointerDownOnCollider() => journal.Add("down");
        public void OnPointerUpAfterPress() => journal.Add("up");
    }

    [Fact]
    public void A_press_on_a_3d_collider_seen_in_perspective_reaches_its_object()
    {
        Pokes bead = null!, other = null!;
        Camera camera = null!;
        using var world = new World(_ =>
        {
            var c = new SceneObject("camera") { Tag = Camera.MainCameraTag };
            c.Transform.Position = new Vector3(0, 0, -10);
            camera = c.AddBehaviour<Camera>();
            camera.orthographic = false;
            var b = new SceneObject("bead");
            b.Transform.Position = new Vector3(2, 1, 0);
            b.AddBehaviour<SphereCollider>().Radius = 0.5f;
            bead = b.AddBehaviour<Pokes>();
            other = Box("far", new Vector3(-2, 0, 0), Vector3.One).AddBehaviour<Pokes>();
        });
        // The press position is computed from the bead's world position, so the test holds for any
        // window size. XY drops the depth that the conversion also returns.
        var at = camera.WorldToScreenPoint(new Vector3(2, 1, 0)).XY();
        world.Input.Press(at);
        // Press and release get a step each, so that the handler sees them as two separate events.
        world.Step();
        world.Input.Release(at);
        world.Step();
        Assert.Equal(["down", "up"], bead.journal);
        Assert.Empty(other.journal);
    }

    [Fact]
    public void A_deactivated_body_leaves_the_world_and_comes_back_with_its_velocity()
    {
        SceneObject puck = null!;
        using var world = new World(_ =>
        {
            puck = Box("puck", new Vector3(0, 0, 5), Vector3.One, body: true);
            puck.GetBehaviour<Rigidbody>()!.useGravity = false;
        });
        puck.GetBehaviour<Rigidbody>()!.Velocity = new Vector3(1, 0, 0);
        world.Step(3);
        puck.SetActive(false);
        var x = puck.Transform.Position.X;
        // Asked without a step after SetActive, so the body must leave the world at once; the same
        // goes for its return below.
        Assert.False(Engine.Physics.Raycast(new Vector3(x, 0, 0), Vector3.UnitZ));
        world.Step(30);
        // Exact equality: an inactive body may not move at all, even though it had a velocity when
        // it was switched off.
        Assert.Equal(x, puck.Transform.Position.X);

        puck.SetActive(true);
        Assert.Equal("puck", Engine.Physics.Raycast(new Vector3(x, 0, 0), Vector3.UnitZ).SceneObject?.Name);
        world.Step(30);
        // Half a second at the old 1 m/s gives 0.5 m. A velocity lost on deactivation would give
        // 0.
        Assert.InRange(puck.Transform.Position.X - x, 0.4f, 0.6f);
    }

    [Fact]
    public void A_hinge_without_a_body_on_its_object_says_so_once()
    {
        using var world = new World(_ => new SceneObject("loose").AddBehaviour<HingeJoint>());
        world.Step(10);
        // Ten steps but one warning: the message must not be repeated while the hinge stays
        // unusable.
        Assert.Equal(1, world.Log.Count("no rigidbody on its object", LogLevel.Warning));
    }

    [Fact]
    public void A_force_wakes_a_body_that_fell_asleep_on_the_floor()
    {
        Rigidbody rb = null!;
        using var world = new World(_ =>
        {
            Floor();
            rb = Box("box", new Vector3(0, 0.5f, 0), Vector3.One, body: true).GetBehaviour<Rigidbody>()!;
        });
        // Up to 600 steps, ten seconds, are allowed for the box to settle. The test needs it
        // asleep first, since a force on a body still awake would prove nothing about waking.
        Assert.True(world.Host.StepUntil(() => rb.IsSleeping, 600), "a resting box falls asleep");

        rb.AddForce(new Vector3(0, 600, 0)); // 600 N on 1 kg for 0.02 s: 12 m/s up, less gravity
        world.Step(12);
        // At roughly 12 m/s for 0.2 s the box rises about 2 m from 0.5, so 1.5 is passed with room
        // to spare.
        Assert.True(rb.Transform.Position.Y > 1.5f, $"the box jumps, it is at {rb.Transform.Position.Y}");
    }
}
