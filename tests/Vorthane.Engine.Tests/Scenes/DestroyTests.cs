/*
 * Checks when destruction takes effect and what is left afterwards, for whole objects, single
 * behaviours, delayed calls and closing scenes. The tests build a world, ask for a destruction,
 * and step frames, since the removal happens as frames end and not inside the call. Results are
 * read through Exists, which works on a reference still held after its object is gone, and through
 * journals filled by Recorder.
 */
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Scenes;

public class DestroyTests
{
    private sealed class LeavesAPuff : Behaviour
    {
        public Recorder? puff;
        public List<string> journal = [];

        protected internal override void OnDestroy()
        {
            // The object is created while its maker's scene is being torn down. Its journal is set
            // after AddBehaviour returns, so it holds what happens to the puff from then on.
            puff = new SceneObject("puff").AddBehaviour<Recorder>();
            puff.journal = journal;
        }
    }

    [Fact]
    public void An_object_made_by_a_destruction_step_while_its_scene_closes_goes_with_that_scene()
    {
        LeavesAPuff bubble = null!;
        using var world = new World(_ => bubble = new SceneObject("bubble").AddBehaviour<LeavesAPuff>());
        SceneManager.Register("next-room", _ => new SceneObject("floor"));
        world.Step();

        SceneManager.LoadScene("next-room");
        // The load takes effect at the end of the first frame; the second gives a surviving puff a
        // frame in which it would have started.
        world.Step(2);

        Assert.NotNull(bubble.puff);
        Assert.False(bubble.puff.SceneObject.Exists(), "nothing outlives the scene it was made in");
        Assert.Empty(bubble.journal); // it never started in a scene that was going
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_then_the_object_and_its_children_read_as_empty()
    {
        var journal = new List<string>();
        SceneObject parent = null!, child = null!;
        Recorder childRecorder = null!;
        using var world = new World(_ =>
        {
            parent = new SceneObject("parent");
            child = new SceneObject("child", parent.Transform);
            childRecorder = child.AddBehaviour<Recorder>();
            childRecorder.journal = journal;
            childRecorder.label = "child";
        });
        world.Step();

        // Destroy is called on the parent alone; the child and its Recorder must follow from the
        // hierarchy.
        parent.Destroy();
        Assert.True(parent.Exists(), "still there until the frame ends");
        world.Step();
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Assert.False(childRecorder.Exists());
        // Being last shows that nothing ran on the child after its destroy step, and the next
        // check that the step ran once.
        Assert.Equal("child:destroy", journal[^1]);
        Assert.Single(journal, "child:destroy");
        Assert.DoesNotContain(world.Scene.RootObjects, o => o == parent);
    }

    [Fact]
    public void A_destroyed_behaviour_gets_no_more_steps_but_its_object_lives_on()
    {
        var journal = new List<string>();
        Recorder r = null!;
        SceneObject o = null!;
        using var world = new World(_ =>
        {
            o = new SceneObject("o");
            r = o.AddBehaviour<Recorder>();
            r.journal = journal;
        });
        world.Step();
        r.Destroy();
        world.Step();
        // The baseline is taken one step after Destroy, because the behaviour may still get the
        // frame in which it was destroyed.
        var frames = journal.Count(s => s.EndsWith(":frame", StringComparison.Ordinal));
        world.Step(3);
        Assert.Equal(frames, journal.Count(s => s.EndsWith(":frame", StringComparison.Ordinal)));
        Assert.True(o.Exists());
        Assert.False(r.Exists());
        Assert.Null(o.GetBehaviour<Recorder>());
    }

    [Fact]
    public void A_delayed_destroy_comes_after_its_time()
    {
        SceneObject o = null!;
        using var world = new World(_ => o = new SceneObject("o"));
        o.Destroy(0.5f);
        world.Host.StepSeconds(0.4f);
        Assert.True(o.Exists());
        // 0.4 s is short of the 0.5 s delay; 0.4 + 0.2 = 0.6 s is past it.
        world.Host.StepSeconds(0.2f);
        Assert.False(o.Exists());
    }
}
