/*
 * Checks the order in which a scene's steps run: creation, the scene-loaded event, first-frame
 * steps, physics, then per-frame steps. Recorder writes entries such as "o0:create" into a list
 * shared by the test's objects, so order and counts can be read from one journal. The World
 * constructor builds the scene and runs the creation steps, and Step then advances frames. Other
 * tests cover objects activated late, paused game time, a behaviour that throws, and scene changes
 * that wait for the end of the frame.
 */
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void Every_creation_step_runs_before_the_scene_loaded_event_and_every_first_frame_step_after_it()
    {
        var journal = new List<string>();
        using var world = new World(build: _ =>
        {
            for (int i = 0; i < 3; i++)
            {
                var r = new SceneObject("o" + i).AddBehaviour<Recorder>();
                // Journal and label are set after AddBehaviour, yet "o0:create" must still appear
                // with its label; that works because creation steps wait until the builder has
                // returned.
                r.journal = journal;
                r.label = "o" + i;
            }
        }, beforeStart: () => SceneManager.SceneLoaded += _ => journal.Add("loaded"));
        // No frame has been stepped yet: creation and the loaded event both belong to opening the
        // scene.
        Assert.Equal(["o0:create", "o1:create", "o2:create", "loaded"], journal);

        world.Step();
        // Comparing the last first-frame entry with the earliest per-frame entry proves the order
        // for all three objects at once.
        int lastFirst = journal.FindLastIndex(s => s.EndsWith(":first", StringComparison.Ordinal));
        int firstFrame = journal.FindIndex(s => s.EndsWith(":frame", StringComparison.Ordinal));
        Assert.Equal(3, journal.Count(s => s.EndsWith(":first", StringComparison.Ordinal)));
        Assert.True(lastFirst < firstFrame, "all before-first-frame steps come before any per-frame step");
        Assert.Equal(["o0:frame", "o1:frame", "o2:frame"], journal.Where(s => s.EndsWith(":frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void Creation_sees_the_whole_scene_even_objects_made_after_it()
    {
        SceneObject? seen = null;
        using var world = new World(_ =>
        {
            // The callback looks for an object made on the next line, which it can find because
            // creation steps start after the whole builder is done.
            new SceneObject("looker").AddBehaviour<Looker>().onCreate = () => seen = SceneObject.Find("late");
            new SceneObject("late");
        });
        Assert.NotNull(seen);
    }

    private sealed class Looker : Behaviour
    {
        public Action? onCreate;
        protected internal override void OnCreate() => onCreate?.Invoke();
    }

    [Fact]
    public void An_inactive_object_is_created_on_first_activation_and_starts_on_the_next_frame()
    {
        var journal = new List<string>();
        SceneObject hidden = null!;
        using var world = new World(_ =>
        {
            hidden = new SceneObject("hidden");
            var r = hidden.AddBehaviour<Recorder>();
            r.journal = journal;
            r.label = "h";
            // Switching the object off before the builder ends holds back its creation step, so
            // three frames pass with an empty journal.
            hidden.SetActive(false);
        });
        world.Step(3);
        Assert.Empty(journal);

        hidden.SetActive(true);
        // The creation step runs inside SetActive itself; the first-frame, physics and per-frame
        // steps wait for the next Step.
        Assert.Equal(["h:create"], journal);
        world.Step();
        Assert.Equal(["h:create", "h:first", "h:physics", "h:frame"], journal.Take(4));
    }

    [Fact]
    public void A_fixed_number_of_physics_steps_follows_game_time()
    {
        var journal = new List<string>();
        using var world = new World(_ =>
        {
            var r = new SceneObject("p").AddBehaviour<Recorder>();
            r.journal = journal;
        });
        world.Step(60); // one second at 60 frames a second
        // Sixty frames must give about fifty physics steps, one per 0.02 s of game time, so
        // physics does not simply run once a frame. The range allows one step either way for
        // rounding.
        Assert.InRange(journal.Count(s => s.EndsWith(":physics", StringComparison.Ordinal)), 49, 51);

        journal.Clear();
        // With game time stopped no physics step falls due, while per-frame steps still run, one
        // for each of the 30 frames.
        Time.TimeScale = 0;
        world.Step(30);
        Assert.DoesNotContain(journal, s => s.EndsWith(":physics", StringComparison.Ordinal));
        Assert.Equal(30, journal.Count(s => s.EndsWith(":frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_throwing_step_is_logged_with_the_object_name_and_the_frame_goes_on()
    {
        var journal = new List<string>();
        using var world = new World(_ =>
        {
            // Added before the good object, and steps follow the order of adding, so an exception
            // that escaped would cost the good object its frame.
            new SceneObject("bad apple").AddBehaviour<Thrower>();
            var r = new SceneObject("good").AddBehaviour<Recorder>();
            r.journal = journal;
            r.label = "good";
        });
        world.Step(2);
        Assert.Equal(2, journal.Count(s => s == "good:frame"));
        Assert.True(world.Log.Contains("'bad apple'", LogLevel.Error));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Loading_a_scene_happens_at_the_end_of_the_frame_and_an_unknown_name_keeps_the_open_scene()
    {
        var journal = new List<string>();
        using var world = new World(_ =>
        {
            var r = new SceneObject("old").AddBehaviour<Recorder>();
            r.journal = journal;
            r.label = "old";
        });
        SceneManager.Register("next-scene", _ => new SceneObject("new"));

        // An unknown name does not throw at the call; it ends in a logged error, and the open
        // scene stays active.
        SceneManager.LoadScene("no such scene");
        world.Step();
        Assert.Equal(world.SceneName, SceneManager.ActiveScene!.Name);
        Assert.True(world.Log.Contains("no such scene", LogLevel.Error));

        SceneManager.LoadScene("next-scene");
        // The name is read again before stepping to show that the call merely queues the change;
        // the swap comes with the next Step.
        Assert.Equal(world.SceneName, SceneManager.ActiveScene!.Name);
        world.Step();
        Assert.Equal("next-scene", SceneManager.ActiveScene!.Name);
        Assert.Contains("old:destroy", journal);
        Assert.NotNull(SceneObject.Find("new"));
        Assert.Null(SceneObject.Find("old"));
    }
}
