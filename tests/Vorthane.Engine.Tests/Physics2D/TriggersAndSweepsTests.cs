/*
 * Runs scripted 2D scenes under both settings of Physics2DWorld.LibraryAlone. Two facts play a
 * whole scene twice, through Play or Strike, and compare the two Run records exactly; the four
 * theories take the setting as a parameter and hold both to the same fixed expectations. Except in
 * Strike, Journal behaviours write callbacks to a shared list, stamped with the caller's frame
 * counter, and the asserts search that text. A scene is built in the World constructor's callback,
 * the frame time is set next, and scripted changes come just before the step they are to affect.
 */
using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Physics2D;

/// <summary>
/// The world keeps trigger overlaps itself and answers ahead the time-of-impact tests that find
/// nothing; both must leave every path, every callback and their order exactly as the library
/// alone gives them (<see cref="Physics2DWorld.LibraryAlone"/>).
/// </summary>
public class TriggersAndSweepsTests
{
    private sealed class Journal : Behaviour, ITriggerEnterHandler<Collider2D>, ITriggerStayHandler<Collider2D>, ITriggerExitHandler<Collider2D>, ICollisionEnterHandler<Collision2D>, ICollisionExitHandler<Collision2D>
    {
        public List<string> lines = null!;
        /// <summary>
        /// A function rather than a number, because the counter is a local of the test that goes on
        /// changing after the journal is attached.
        /// </summary>
        public Func<int> step = null!;
        /// <summary>
        /// Lines read like "20 mover trigger-exit zone": step, own name, event, other's name. The
        /// asserts split on the first space and match line endings, so a change to this order, or a
        /// space in an object's name, breaks them.
        /// </summary>
        private void Note(string what, Collider2D other) => lines.Add($"{step()} {Name} {what} {other.SceneObject.Name}");
        public void OnTriggerEnter(Collider2D other) => Note("trigger-enter", other);
        public void OnTriggerStay(Collider2D other) => Note("trigger-stay", other);
        public void OnTriggerExit(Collider2D other) => Note("trigger-exit", other);
        public void OnCollisionEnter(Collision2D c) => Note("collision-enter", c.Collider);
        public void OnCollisionExit(Collision2D c) => Note("collision-exit", c.Collider);
    }

    /// <summary>
    /// Journal and Poses are compared between runs; the two counters show which path did the work.
    /// In Strike, Journal holds a single note about sleep instead of callbacks.
    /// </summary>
    private sealed record Run(List<string> Journal, List<int> Poses, long SparedTests, long TriggerTests);

    /// <summary>
    /// A closed box with a thin wall inside, swept bricks and unswept balls flung about in it, a
    /// trigger zone, a kinematic trigger sweeping to and fro, trigger beads drifting; on the way a
    /// zone is made over moving bodies, one is destroyed while bodies are in it, the kinematic
    /// trigger is disabled and enabled again mid-overlap, and the bricks are flung again.
    /// </summary>
    private static Run Play(bool libraryAlone, int frames = 320)
    {
        var lines = new List<string>();
        var poses = new List<int>();
        int frame = 0;
        var bodies = new List<Rigidbody2D>();
        Rigidbody2D sweeper = null!;
        SceneObject zone = null!;
        Physics2DWorld physics = null!;
        // The fixed seed gives both runs the same places and velocities. Draws are taken in call
        // order, so adding or moving one changes everything drawn after it.
        var random = new Random(11);

        // Everything in the scene gets a Journal, walls and zones included, so both sides of a
        // meeting can write a line.
        SceneObject Thing(string name, Vector2 at)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(at, 0);
            var j = o.AddBehaviour<Journal>();
            (j.lines, j.step) = (lines, () => frame);
            return o;
        }
        void Wall(string name, Vector2 at, Vector2 size) => Thing(name, at).AddBehaviour<BoxCollider2D>().Size = size;
        // Y falls between -3 and 3, within the floor and ceiling at -4 and 4.
        Vector2 Somewhere(float minX, float maxX) => new(minX + (float)random.NextDouble() * (maxX - minX), -3 + (float)random.NextDouble() * 6);
        // Each component lies within plus or minus speed, so Fling(45) moves a body up to 0.9
        // units a step along an axis, far more than the blade's thickness of 0.1.
        Vector2 Fling(float speed) => new Vector2((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1) * speed;

        using var world = new World(scene =>
        {
            physics = scene.GetModule<Physics2DWorld>();
            // Set before the first object is made, so that one setting governs the whole run.
            physics.LibraryAlone = libraryAlone;
            Wall("floor", new Vector2(0, -4), new Vector2(8, 0.15f));
            Wall("ceiling", new Vector2(0, 4), new Vector2(8, 0.15f));
            Wall("left", new Vector2(-4, 0), new Vector2(0.15f, 8));
            Wall("right", new Vector2(4, 0), new Vector2(0.15f, 8));
            Wall("blade", new Vector2(0, 0), new Vector2(0.1f, 2));
            // Covers x 1 to 3 and y -3 to -1, inside the region where the balls are placed.
            zone = Thing("zone", new Vector2(2, -2));
            zone.AddBehaviour<BoxCollider2D>().Size = new Vector2(2, 2);
            zone.GetBehaviour<BoxCollider2D>()!.IsTrigger = true;
            for (int i = 0; i < 6; i++)
            {
                var o = Thing($"brick{i}", Somewhere(-3.5f, -0.5f));
                var rb = o.AddBehaviour<Rigidbody2D>();
                rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
                o.AddBehaviour<BoxCollider2D>().Size = new Vector2(0.6f, 0.3f);
                bodies.Add(rb);
            }
            // The detection mode is left alone here; the fling below tells balls from bricks by
            // it.
            for (int i = 0; i < 6; i++)
            {
                var o = Thing($"ball{i}", Somewhere(0.5f, 3.5f));
                bodies.Add(o.AddBehaviour<Rigidbody2D>());
                o.AddBehaviour<CircleCollider2D>().Radius = 0.2f;
            }
            for (int i = 0; i < 3; i++)
            {
                var o = Thing($"bead{i}", Somewhere(-3, 3));
                var rb = o.AddBehaviour<Rigidbody2D>();
                // Besides letting the beads drift, zero gravity is the mark by which the fling
                // below picks their low speed.
                rb.gravityScale = 0;
                var c = o.AddBehaviour<CircleCollider2D>();
                (c.Radius, c.IsTrigger) = (0.25f, true);
                bodies.Add(rb);
            }
            var s = Thing("sweeper", new Vector2(-3, 1));
            sweeper = s.AddBehaviour<Rigidbody2D>();
            sweeper.bodyType = RigidbodyType2D.Kinematic;
            var sc = s.AddBehaviour<CircleCollider2D>();
            (sc.Radius, sc.IsTrigger) = (0.6f, true);
            bodies.Add(sweeper);
        });
        // One frame lasts one fixed step, so the frame counter counts physics steps.
        world.Host.FrameTime = Time.FixedDeltaTime;

        // Speed goes by kind: 45 for continuous bodies (bricks), 2 for those without gravity
        // (beads), 30 for the rest (balls). The sweeper is skipped and so uses up no random
        // numbers.
        foreach (var rb in bodies)
            if (rb != sweeper) rb.Velocity = Fling(rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous ? 45 : rb.gravityScale == 0 ? 2 : 30);
        sweeper.Velocity = new Vector2(4, 0);
        for (frame = 0; frame < frames; frame++)
        {
            // Turns at frames 79, 159, 239 and 319. At 0.08 units a step the first leg of 79 steps
            // takes the sweeper from x -3 to 3.32, across nearly the whole box.
            if (frame % 80 == 79) sweeper.Velocity = -sweeper.Velocity;
            // The new zone covers x -3.5 to -0.5 and y -4 to -2, the lower left of the box, so
            // overlaps have to be found for bodies that are already there.
            if (frame == 60)
            {
                var made = Thing("new-zone", new Vector2(-2, -3));
                made.AddBehaviour<BoxCollider2D>().Size = new Vector2(3, 2);
                made.GetBehaviour<BoxCollider2D>()!.IsTrigger = true;
            }
            if (frame == 140) zone.Destroy();
            // It is the Rigidbody2D that is switched off for 15 frames; the collider's own Enabled
            // is not touched.
            if (frame == 170) sweeper.Enabled = false;
            if (frame == 185) sweeper.Enabled = true;
            if (frame == 220) foreach (var rb in bodies) if (rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous) rb.Velocity = Fling(60);
            world.Step();
            // Noted after every step, so that a difference shows at the step where it first arises
            // and not just in the final state.
            NotePoses(poses, bodies);
        }
        // The counters are read before the using declaration disposes the world.
        return new Run(lines, poses, physics.SparedTests, physics.TriggerTests);
    }

    /// <summary>Every body's place and turn, bit for bit.</summary>
    private static void NotePoses(List<int> poses, IEnumerable<Rigidbody2D> bodies)
    {
        // Each body adds three numbers, so the 16 bodies of Play add 48 a frame. A mismatch at
        // index 4805 is thus frame 100, body 1 (brick1), rotation. Comparing bits lets no
        // tolerance in and even tells 0 from -0.
        foreach (var rb in bodies)
        {
            poses.Add(BitConverter.SingleToInt32Bits(rb.Position.X));
            poses.Add(BitConverter.SingleToInt32Bits(rb.Position.Y));
            poses.Add(BitConverter.SingleToInt32Bits(rb.Rotation));
        }
    }

    /// <summary>
    /// Equality alone would also hold if both runs took the same path or if nothing happened, so
    /// the counters and the expected events are checked as well.
    /// </summary>
    [Fact]
    public void Bodies_and_callbacks_go_exactly_as_with_the_library_alone()
    {
        var alone = Play(libraryAlone: true);
        var ours = Play(libraryAlone: false);

        Assert.Equal(alone.Journal, ours.Journal);
        Assert.Equal(alone.Poses, ours.Poses);
        // The world's own paths did the work: tests were answered ahead, overlaps tested by the world.
        Assert.True(ours.SparedTests > 0, "no time-of-impact test was answered ahead");
        Assert.True(ours.TriggerTests > 0, "no trigger overlap was tested by the world");
        // Shows that the setting really turned both paths off in the reference run, so the
        // comparison is between two different ways of working.
        Assert.Equal(0, alone.SparedTests + alone.TriggerTests);
        // And the scene did what it is there for.
        Assert.Contains(ours.Journal, l => l.Contains("sweeper trigger-enter brick", StringComparison.Ordinal));
        Assert.Contains(ours.Journal, l => l.Contains("sweeper trigger-exit", StringComparison.Ordinal));
        Assert.Contains(ours.Journal, l => l.Contains("new-zone trigger-enter", StringComparison.Ordinal));
        // Two searches, because the bead may stand on either side of the event: as the teller in
        // "bead0 trigger-enter ball3" or as the other in "ball3 trigger-enter bead0".
        Assert.Contains(ours.Journal, l => l.Contains("bead", StringComparison.Ordinal) && l.Contains("trigger-enter", StringComparison.Ordinal));
        // The blade's own lines have its name before the event, so this matches a line written by
        // a body that struck it.
        Assert.Contains(ours.Journal, l => l.Contains("collision-enter blade", StringComparison.Ordinal));
    }

    /// <summary>
    /// A pile of boxes that has gone to sleep, struck by swept bricks (tested against the sleeping
    /// boxes, whose sweeps are those of the step they fell asleep in); on the way a woken box is put
    /// back to sleep by code and a sleeping box's mass is changed.
    /// </summary>
    private static Run Strike(bool libraryAlone)
    {
        var poses = new List<int>();
        var lines = new List<string>();
        var boxes = new List<Rigidbody2D>();
        Physics2DWorld physics = null!;
        Rigidbody2D Box(string name, Vector2 at)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(at, 0);
            var rb = o.AddBehaviour<Rigidbody2D>();
            rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
            o.AddBehaviour<BoxCollider2D>().Size = new Vector2(0.5f);
            return rb;
        }
        using var world = new World(scene =>
        {
            physics = scene.GetModule<Physics2DWorld>();
            physics.LibraryAlone = libraryAlone;
            // The floor's top is at 0.25, so a box 0.5 high rests with its centre near 0.5. The
            // stacks start 0.1 above that with gaps of 0.02, and settle before the first strike.
            new SceneObject("floor").AddBehaviour<BoxCollider2D>().Size = new Vector2(24, 0.5f);
            for (int column = 0; column < 3; column++)
                for (int row = 0; row < 4; row++)
                    boxes.Add(Box($"box{column}{row}", new Vector2(column * 0.9f, 0.6f + row * 0.52f)));
            // A row lying along the floor, which bricks fly over and graze.
            for (int i = 0; i < 8; i++) boxes.Add(Box($"row{i}", new Vector2(-9 + i * 0.7f, 0.5f)));
        });
        world.Host.FrameTime = Time.FixedDeltaTime;
        // The caller adds the brick to boxes, so its poses are compared from its first step on,
        // and it may itself be the body put to sleep at frame 262.
        Rigidbody2D Brick(float x, float y, Vector2 velocity)
        {
            var o = new SceneObject("brick");
            o.Transform.Position = new Vector3(x, y, 0);
            var rb = o.AddBehaviour<Rigidbody2D>();
            rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
            o.AddBehaviour<BoxCollider2D>().Size = new Vector2(0.4f, 0.2f);
            rb.Velocity = velocity;
            return rb;
        }
        for (int frame = 0; frame < 460; frame++)
        {
            // At 0.9 units a step the brick reaches the pile's left side, at x -0.25, about four
            // steps later.
            if (frame == 200) boxes.Add(Brick(-4, 1.2f, new Vector2(45, 0)));
            // The row's tops lie at 0.75 and the brick is 0.2 high, so it sets out with its
            // underside at 0.77, a gap of 0.02.
            if (frame == 210) boxes.Add(Brick(-11, 0.87f, new Vector2(30, 0)));  // just over the row
            if (frame == 240) boxes.Add(Brick(-11, 0.86f, new Vector2(40, -1))); // grazing it
            // Puts just the first awake body in list order to sleep; if none is awake, nothing is
            // done. List order makes the choice the same in both runs as long as their states
            // agree.
            if (frame == 262) foreach (var b in boxes) if (!b.IsSleeping) { b.Sleep(); break; }
            // The bottom box of the leftmost stack, which carries the others in its column.
            if (frame == 300) boxes[0].mass = 3;
            if (frame == 330) boxes.Add(Brick(-4, 0.7f, new Vector2(55, 2)));
            if (frame == 360) boxes.Add(Brick(-11, 0.9f, new Vector2(50, -2)));
            world.Step();
            // Taken after the last step before the first brick appears at frame 200.
            if (frame == 199) lines.Add($"asleep before the strike: {boxes.Count(b => b.IsSleeping)}");
            NotePoses(poses, boxes);
        }
        return new Run(lines, poses, physics.SparedTests, physics.TriggerTests);
    }

    [Fact]
    public void A_sleeping_pile_struck_by_swept_bricks_goes_exactly_as_with_the_library_alone()
    {
        var alone = Strike(libraryAlone: true);
        var ours = Strike(libraryAlone: false);

        // Twenty is the 3 by 4 pile plus the row of 8. If any were still awake, the strike would
        // not be testing what happens against sleeping boxes.
        Assert.Equal(["asleep before the strike: 20"], ours.Journal);
        Assert.Equal(alone.Poses, ours.Poses);
        Assert.True(ours.SparedTests > 0, "no time-of-impact test was answered ahead");
    }

    /// <summary>
    /// The zone spans y 0 to 2. The box starts above it at y 3 and comes to rest on the floor at
    /// about 0.5, still inside. Just the box has a Journal, so each event is written once, from its
    /// side.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_tells_a_body_that_comes_to_rest_in_it_its_stays_until_the_trigger_goes(bool libraryAlone)
    {
        var lines = new List<string>();
        int frame = 0;
        Rigidbody2D box = null!;
        SceneObject zone = null!;
        using var world = new World(scene =>
        {
            scene.GetModule<Physics2DWorld>().LibraryAlone = libraryAlone;
            new SceneObject("floor").AddBehaviour<BoxCollider2D>().Size = new Vector2(10, 0.5f);
            zone = new SceneObject("zone");
            zone.Transform.Position = new Vector3(0, 1, 0);
            zone.AddBehaviour<BoxCollider2D>().Size = new Vector2(3, 2);
            zone.GetBehaviour<BoxCollider2D>()!.IsTrigger = true;
            var o = new SceneObject("box");
            o.Transform.Position = new Vector3(0, 3, 0);
            box = o.AddBehaviour<Rigidbody2D>();
            o.AddBehaviour<BoxCollider2D>().Size = new Vector2(0.5f);
            var j = o.AddBehaviour<Journal>();
            (j.lines, j.step) = (lines, () => frame);
        });
        world.Host.FrameTime = Time.FixedDeltaTime;
        for (frame = 0; frame < 200; frame++) world.Step(); // falls in, lands, sleeps
        int stays = lines.Count(l => l.EndsWith("trigger-stay zone", StringComparison.Ordinal));
        // Goes on with the same counter through frames 200 to 249: fifty steps, hence the fifty
        // stays expected below. The earlier count is subtracted so that stays from the fall do not
        // matter.
        for (; frame < 250; frame++) world.Step();
        int staysAtRest = lines.Count(l => l.EndsWith("trigger-stay zone", StringComparison.Ordinal)) - stays;
        zone.Destroy();
        // Ten more steps give the exit time to be told, and would show any stay that came after
        // it.
        for (; frame < 260; frame++) world.Step();

        Assert.Single(lines, l => l.EndsWith("trigger-enter zone", StringComparison.Ordinal));
        Assert.Equal(50, staysAtRest); // at rest, one a step
        // Cuts off the step number, so "250 box trigger-exit zone" is compared from "box" on. As
        // it is the last line, nothing follows the exit.
        Assert.Equal("box trigger-exit zone", lines[^1][(lines[^1].IndexOf(' ') + 1)..]);
        Assert.Single(lines, l => l.EndsWith("trigger-exit zone", StringComparison.Ordinal));
        Assert.True(box.IsSleeping, "the box sleeps on the floor");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fast_body_is_told_enter_and_exit_of_a_trigger_it_flies_through(bool libraryAlone)
    {
        var lines = new List<string>();
        int frame = 0;
        Rigidbody2D body = null!;
        using var world = new World(scene =>
        {
            scene.GetModule<Physics2DWorld>().LibraryAlone = libraryAlone;
            // Without gravity the box keeps to the line y 0, straight through the middle of the
            // zone.
            Engine.Physics2D.Gravity = Vector2.Zero;
            var zone = new SceneObject("zone");
            zone.AddBehaviour<BoxCollider2D>().Size = new Vector2(3, 3);
            zone.GetBehaviour<BoxCollider2D>()!.IsTrigger = true;
            var o = new SceneObject("box");
            o.Transform.Position = new Vector3(-6, 0, 0);
            body = o.AddBehaviour<Rigidbody2D>();
            body.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
            o.AddBehaviour<BoxCollider2D>().Size = new Vector2(0.5f);
            var j = o.AddBehaviour<Journal>();
            (j.lines, j.step) = (lines, () => frame);
        });
        world.Host.FrameTime = Time.FixedDeltaTime;
        body.Velocity = new Vector2(50, 0); // a unit a step: swept
        for (frame = 0; frame < 20; frame++) world.Step();

        // These are positions in the journal, not step numbers, and -1 if there is no such line.
        var enter = lines.FindIndex(l => l.EndsWith("trigger-enter zone", StringComparison.Ordinal));
        var exit = lines.FindIndex(l => l.EndsWith("trigger-exit zone", StringComparison.Ordinal));
        Assert.True(enter >= 0 && exit > enter, string.Join("\n", lines));
        Assert.Single(lines, l => l.EndsWith("trigger-enter zone", StringComparison.Ordinal));
        // A difference of 2 to 4 means one to three stay lines in between. The centre moves -6, -5
        // and so on by whole units, and overlaps within 1.75 of the zone's centre, so steps end
        // inside at -1, 0 and 1.
        Assert.InRange(exit - enter, 2, 4); // the steps that end inside a trigger three units wide
        Assert.Equal(50, body.Velocity.X, 3); // a trigger does not stop it
    }

    /// <summary>
    /// Either way of changing what may collide must end an overlap although neither body leaves the
    /// other, and must begin it anew when undone.
    /// </summary>
    [Theory]
    [InlineData(false, false)] // the body's layer changes to one the trigger's ignores, then back
    [InlineData(false, true)]
    [InlineData(true, false)]  // the two layers are told to ignore each other, then to collide again
    [InlineData(true, true)]
    public void A_trigger_overlap_ends_and_begins_again_as_layers_stop_and_start_colliding(bool byMatrix, bool libraryAlone)
    {
        var lines = new List<string>();
        int frame = 0;
        SceneObject mover = null!;
        Rigidbody2D body = null!;
        using var world = new World(scene =>
        {
            scene.GetModule<Physics2DWorld>().LibraryAlone = libraryAlone;
            Engine.Physics2D.Gravity = Vector2.Zero;
            // Prepares the layer the mover changes to later. In the matrix cases, layers 12 and 13
            // are switched during the run instead.
            if (!byMatrix) Engine.Physics2D.IgnoreLayerCollision(12, 14);
            var zone = new SceneObject("zone") { Layer = 12 };
            zone.AddBehaviour<BoxCollider2D>().Size = new Vector2(6, 2);
            zone.GetBehaviour<BoxCollider2D>()!.IsTrigger = true;
            mover = new SceneObject("mover") { Layer = 13 };
            mover.Transform.Position = new Vector3(-2, 0, 0);
            body = mover.AddBehaviour<Rigidbody2D>();
            mover.AddBehaviour<CircleCollider2D>().Radius = 0.3f;
            var j = mover.AddBehaviour<Journal>();
            (j.lines, j.step) = (lines, () => frame);
        });
        world.Host.FrameTime = Time.FixedDeltaTime;
        // Sixty steps at 0.02 units take the mover from x -2 to -0.8, while the zone reaches from
        // -3 to 3, so an exit can come from nothing but the layers.
        body.Velocity = new Vector2(1, 0); // stays inside the zone throughout, and awake
        for (frame = 0; frame < 60; frame++)
        {
            if (frame == 20) { if (byMatrix) Engine.Physics2D.IgnoreLayerCollision(12, 13); else mover.Layer = 14; }
            if (frame == 40) { if (byMatrix) Engine.Physics2D.IgnoreLayerCollision(12, 13, ignore: false); else mover.Layer = 13; }
            world.Step();
        }

        // With the stays left out, exactly enter, exit, enter must remain.
        var changes = lines.Where(l => !l.Contains("stay", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, changes.Count);
        Assert.EndsWith("trigger-enter zone", changes[0], StringComparison.Ordinal);
        Assert.EndsWith("trigger-exit zone", changes[1], StringComparison.Ordinal);
        Assert.EndsWith("trigger-enter zone", changes[2], StringComparison.Ordinal);
        // The change is made before step 20 is taken; the range lets the exit be told in that step
        // or the next.
        Assert.InRange(int.Parse(changes[1].Split(' ')[0]), 20, 21);
        Assert.InRange(int.Parse(changes[2].Split(' ')[0]), 40, 42);
        // Steps 22 to 39 must be silent; the bounds leave out the steps in which the exit or the
        // second enter may still be told.
        Assert.DoesNotContain(lines, l => l.Contains("stay", StringComparison.Ordinal) && int.Parse(l.Split(' ')[0]) is > 21 and < 40);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_on_a_moving_kinematic_body_passes_over_resting_boxes_and_goes_on(bool libraryAlone)
    {
        var lines = new List<string>();
        int frame = 0;
        Rigidbody2D carrier = null!, resting = null!;
        using var world = new World(scene =>
        {
            scene.GetModule<Physics2DWorld>().LibraryAlone = libraryAlone;
            new SceneObject("floor").AddBehaviour<BoxCollider2D>().Size = new Vector2(20, 0.5f);
            var box = new SceneObject("box");
            box.Transform.Position = new Vector3(0, 0.5f, 0);
            resting = box.AddBehaviour<Rigidbody2D>();
            box.AddBehaviour<BoxCollider2D>().Size = new Vector2(0.5f);
            var k = new SceneObject("carrier");
            // The circle's lowest point is at 0.1, below the floor's top at 0.25, so it overlaps
            // the floor all the way; that gives the check for floor lines its meaning.
            k.Transform.Position = new Vector3(-5, 0.6f, 0);
            carrier = k.AddBehaviour<Rigidbody2D>();
            carrier.bodyType = RigidbodyType2D.Kinematic;
            var c = k.AddBehaviour<CircleCollider2D>();
            (c.Radius, c.IsTrigger) = (0.5f, true);
            var j = k.AddBehaviour<Journal>();
            (j.lines, j.step) = (lines, () => frame);
        });
        world.Host.FrameTime = Time.FixedDeltaTime;
        // Lets the box settle first, with the carrier still standing at x -5, so that the position
        // noted next is one of rest.
        world.Step(100);
        var restingAt = resting.Position;
        carrier.Velocity = new Vector2(5, 0);
        // At 0.1 units a step the carrier goes from x -5 to about 5. It overlaps the box while its
        // centre is within 0.75 of it, so both enter and exit fall well inside the hundred steps.
        for (frame = 0; frame < 100; frame++) world.Step();

        Assert.Single(lines, l => l.EndsWith("carrier trigger-enter box", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith("carrier trigger-exit box", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("floor", StringComparison.Ordinal)); // a kinematic and a static never pair
        Assert.Equal(restingAt, resting.Position); // a trigger pushes nothing
        Assert.True(carrier.Position.X > 4);
    }
}
