/*
 * Tests tweens that move and turn a Transform over time, stepped frame by frame at 1/60 s in a
 * World. They pin down when a tween starts and ends, that a new or restarted one replaces the
 * running tween of the same property, and that destroying the object cancels it. Because the steps
 * are fixed, a duration converts to an exact number of frames, and many of the counts below rest
 * on that. The two chaser behaviours retarget their tween each frame, one with new tweens and one
 * with Restart, so that their paths can be compared.
 */
using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Tweens;

public class TweenTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    public void A_move_reaches_its_target_in_its_duration_and_not_before(Ease ease)
    {
        SceneObject o = null!;
        using var world = new World(_ => o = new SceneObject("mover"));
        bool done = false;
        var tween = o.Transform.MoveTo(new Vector3(6, 0, 0), 0.8f, ease).OnComplete(() => done = true);

        // 0.4 s is 24 frames, half of the 48 that the tween needs. The range is wide because the
        // curves differ: at half time Linear and InOutCubic have covered 3 of the 6 units and
        // OutQuad 4.5.
        world.Host.StepSeconds(0.4f);
        Assert.InRange(o.Transform.Position.X, 0.5f, 5.5f);
        Assert.True(tween.IsPlaying);

        world.Step(23); // 47 frames of 1/60 s: one frame short of 0.8 s
        Assert.NotEqual(6f, o.Transform.Position.X);
        Assert.False(done);

        world.Step();
        Near(new Vector3(6, 0, 0), o.Transform.Position);
        Assert.True(done);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_tween_started_in_a_frame_moves_in_that_frame_so_a_tween_restarted_every_frame_trails_its_target()
    {
        SceneObject o = null!;
        using var world = new World(_ =>
        {
            o = new SceneObject("knife");
            o.AddBehaviour<Chaser>().target = new Vector3(0, 0, 10);
        });
        world.Step(5);
        var z = o.Transform.Position.Z;
        // Each frame's tween is replaced in the next one. If a tween took its first step only a
        // frame after its start, the object would stay at 0 for ever.
        Assert.InRange(z, 0.1f, 9f);
        world.Step(120);
        Assert.InRange(o.Transform.Position.Z, 9.9f, 10f);
    }

    private sealed class Chaser : Behaviour
    {
        public Vector3 target;
        /// <summary>
        /// Each call starts from the current position, so the object covers only the first frame's
        /// share of what is left and closes in without overshooting.
        /// </summary>
        protected internal override void OnFrame() => Transform.MoveTo(target, 0.8f);
    }

    private sealed class KeptChaser : Behaviour
    {
        public Vector3 target;
        private Tween? kept;
        protected internal override void OnFrame()
        {
            // The tween can only be made once the Transform is in a scene and running, so the
            // first frame creates it and later frames reuse that same object.
            if (kept is null) kept = Transform.MoveTo(target, 0.8f);
            else kept.Restart(target);
        }
    }

    [Fact]
    public void A_tween_restarted_every_frame_moves_exactly_as_a_new_tween_made_every_frame()
    {
        SceneObject fresh = null!, restarted = null!;
        using var world = new World(_ =>
        {
            fresh = new SceneObject("new each frame");
            fresh.AddBehaviour<Chaser>().target = new Vector3(0, 0, 10);
            restarted = new SceneObject("restarted");
            restarted.AddBehaviour<KeptChaser>().target = new Vector3(0, 0, 10);
        });
        for (int frame = 0; frame < 90; frame++)
        {
            if (frame == 40)
            {
                // The finger moves on: both head for the new place from wherever they have got to.
                fresh.GetBehaviour<Chaser>()!.target = new Vector3(4, 0, -3);
                restarted.GetBehaviour<KeptChaser>()!.target = new Vector3(4, 0, -3);
            }
            world.Step();
            // The comparison has no tolerance: Restart must do the same arithmetic as a new tween,
            // in the same order within the frame.
            Assert.Equal(fresh.Transform.Position, restarted.Transform.Position);
        }
        Assert.Equal(2, world.Scene.GetModule<TweenRunner>().Count); // one each: the restarted one is not listed twice
    }

    [Fact]
    public void A_finished_or_replaced_tween_restarts_from_where_its_transform_is_and_replaces_the_newer_one()
    {
        SceneObject o = null!;
        using var world = new World(_ => o = new SceneObject("mover"));
        int completions = 0;
        var move = o.Transform.MoveTo(new Vector3(2, 0, 0), 0.25f, Ease.Linear).OnComplete(() => completions++);
        // 0.25 s is 15 frames, so 20 steps leave some to spare.
        world.Step(20);
        Assert.True(move.IsComplete);
        Near(new Vector3(2, 0, 0), o.Transform.Position);

        move.Restart(new Vector3(2, 4, 0));
        Assert.True(move.IsPlaying);
        Assert.Equal(0f, move.Elapsed);
        world.Step(20);
        Near(new Vector3(2, 4, 0), o.Transform.Position);
        // The callback given to the first run stays attached through Restart, so it has now fired
        // twice.
        Assert.Equal(2, completions);

        var other = o.Transform.MoveTo(new Vector3(-5, 0, 0), 1f, Ease.Linear);
        world.Step(3);
        Assert.True(move.IsComplete);
        // move starts from wherever the three frames of the other tween have brought the object,
        // not from its own old start or end.
        move.Restart(Vector3.Zero);
        Assert.True(other.IsKilled, "a restart replaces the tween of the same property that runs");
        world.Step(20);
        Near(Vector3.Zero, o.Transform.Position);

        var turn = o.Transform.LocalRotateTo(new Vector3(0, 0, 30), 0.25f, Ease.Linear);
        world.Step(20);
        turn.Restart(new Vector3(0, 0, 60));
        world.Step(20);
        Assert.Equal(60f, o.Transform.EulerAngles.Z, 2);
        Near(Vector3.Zero, o.Transform.Position);
    }

    [Fact]
    public void A_new_tween_of_the_same_property_replaces_the_old_one_while_other_properties_run_on()
    {
        SceneObject o = null!;
        using var world = new World(_ => o = new SceneObject("mover"));
        var first = o.Transform.MoveTo(new Vector3(10, 0, 0), 1f, Ease.Linear);
        var turn = o.Transform.RotateTo(new Vector3(0, 0, 90), 1f, Ease.Linear);
        // After 30 of 60 frames both tweens are halfway. The second move then needs 60 frames of
        // its own from there, while the turn needs only its remaining 30.
        world.Step(30);
        var second = o.Transform.MoveTo(new Vector3(0, 10, 0), 1f, Ease.Linear);
        Assert.True(first.IsKilled);
        Assert.True(turn.IsPlaying);

        world.Step(60);
        Near(new Vector3(0, 10, 0), o.Transform.Position);
        Assert.Equal(90f, o.Transform.EulerAngles.Z, 2);
        Assert.True(second.IsComplete);
        Assert.False(first.IsComplete);
    }

    [Theory]
    [InlineData(350f, 10f, 20f)]   // across zero, not the long way back through 180
    [InlineData(10f, -45f, -55f)]
    [InlineData(0f, 45f, 45f)]
    public void A_rotation_turns_the_shortest_way_to_its_euler_angles(float startZ, float targetZ, float expectedTravel)
    {
        SceneObject o = null!;
        using var world = new World(_ => o = new SceneObject("pivot"));
        o.Transform.EulerAngles = new Vector3(0, 0, startZ);
        o.Transform.RotateTo(new Vector3(0, 0, targetZ), 0.5f, Ease.Linear);

        world.Step(15); // halfway
        // WrapSigned takes out full circles. In the first case the angle halfway is about 0, and 0
        // - 350 = -350 wraps to 10, half of the expected 20.
        var half = MathUtil.WrapSigned(o.Transform.EulerAngles.Z - startZ);
        Assert.Equal(expectedTravel / 2, half, 1);

        world.Step(15);
        // Angles read back within a full circle, so the target of -45 is compared as 315.
        Assert.Equal(MathUtil.Wrap360(targetZ), o.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void A_tween_is_cancelled_with_its_object_and_its_completion_never_comes()
    {
        SceneObject o = null!;
        using var world = new World(_ => o = new SceneObject("mover"));
        bool done = false;
        var tween = o.Transform.MoveTo(new Vector3(5, 0, 0), 0.5f).OnComplete(() => done = true);
        world.Step(3);
        o.Destroy();
        // 60 frames are twice the tween's duration, so a completion that was merely late would
        // have shown up by now.
        world.Step(60);
        Assert.True(tween.IsKilled);
        Assert.False(done);
        Assert.Equal(0, world.Scene.GetModule<TweenRunner>().Count);
    }

    [Fact]
    public void A_tween_moves_a_kinematic_body_and_the_body_follows()
    {
        SceneObject o = null!;
        using var world = new World(_ =>
        {
            o = new SceneObject("knife");
            o.AddBehaviour<BoxCollider>();
            o.AddBehaviour<Rigidbody>().isKinematic = true;
        });
        o.Transform.MoveTo(new Vector3(0, 0, 4), 0.5f);
        world.Step(40);
        Near(new Vector3(0, 0, 4), o.Transform.Position);
        // The position alone would not show that the physics side followed. The ray drops from 5
        // units above the target and hits only if the collider has moved there too.
        Assert.Equal("knife", Engine.Physics.Raycast(new Vector3(0, 5, 4), -Vector3.UnitY).SceneObject?.Name);
    }

    [Fact]
    public void Bad_durations_and_destroyed_objects_are_refused()
    {
        SceneObject o = null!;
        using var world = new World(_ => o = new SceneObject("mover"));
        Assert.Throws<ArgumentException>(() => o.Transform.MoveTo(Vector3.One, -1));
        // NaN needs its own case because each ordered comparison with it is false, so a plain test
        // for a negative duration would let it through.
        Assert.Throws<ArgumentException>(() => o.Transform.MoveTo(Vector3.One, float.NaN));
        // Zero is allowed, unlike a negative duration: the tween arrives and completes in the next
        // step.
        var instant = o.Transform.MoveTo(Vector3.One, 0);
        world.Step();
        Assert.True(instant.IsComplete);
        Near(Vector3.One, o.Transform.Position);
    }
}
