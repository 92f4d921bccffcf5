/*
 * Checks coroutine-like routines and delayed calls: when they resume, which clock they follow, and
 * what ends them. The Waits iterator passes through a frame wait, a half-second wait and a wait on
 * an operation, and notes each stage in the Runner's journal with the frame number. Tests start it
 * on a Runner, move time on with Step or StepSeconds, and read the journal. The delayed-call tests
 * use counters instead, with time spans chosen to fall on either side of each delay.
 */
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Scenes;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public List<string> journal = [];
        /// <summary>
        /// The frame number is part of the entry, so a test can tell a resume in the same frame
        /// from one in a later frame.
        /// </summary>
        public void Note(string s) => journal.Add($"{s}@{Time.FrameCount}");
    }

    /// <summary>
    /// Calling an iterator method runs none of its body; "start" is noted when StartRoutine first
    /// advances it.
    /// </summary>
    private static IEnumerator<Wait> Waits(Runner r, FakeOperation op)
    {
        r.Note("start");
        yield return Wait.Frame;
        r.Note("frame");
        yield return Wait.Seconds(0.5f);
        r.Note("seconds");
        yield return Wait.For(op);
        r.Note("done");
    }

    private sealed class FakeOperation : IAsyncOperation
    {
        /// <summary>
        /// Set by hand in the test, so the operation finishes at a known frame.
        /// </summary>
        public bool IsDone { get; set; }
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_resumes_only_on_later_frames()
    {
        Runner r = null!;
        using var world = new World(_ => r = new SceneObject("r").AddBehaviour<Runner>());
        // One frame is stepped first, which is why the routine's opening entry reads "start@1" and
        // not "start@0".
        world.Step();
        var op = new FakeOperation();
        r.StartRoutine(Waits(r, op));
        Assert.Equal(["start@1"], r.journal);

        world.Step();
        Assert.Equal("frame@2", r.journal[^1]);

        world.Host.StepSeconds(0.45f);
        Assert.DoesNotContain(r.journal, s => s.StartsWith("seconds", StringComparison.Ordinal));
        // 0.45 s falls short of the 0.5 s wait, and 0.45 + 0.1 = 0.55 s passes it.
        world.Host.StepSeconds(0.1f);
        Assert.Contains(r.journal, s => s.StartsWith("seconds", StringComparison.Ordinal));

        world.Step(5);
        Assert.DoesNotContain(r.journal, s => s.StartsWith("done", StringComparison.Ordinal));
        // Five frames alone did not end the wait; the flag does, and the routine notices it on the
        // next frame.
        op.IsDone = true;
        world.Step();
        Assert.StartsWith("done", r.journal[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Waiting_seconds_follows_game_time_so_a_paused_game_holds_the_routine()
    {
        Runner r = null!;
        using var world = new World(_ => r = new SceneObject("r").AddBehaviour<Runner>());
        r.StartRoutine(Waits(r, new FakeOperation()));
        // Two frames take the routine past its frame wait and into the half-second wait before
        // time is stopped.
        world.Step(2);
        Time.TimeScale = 0;
        world.Host.StepSeconds(2);
        Assert.DoesNotContain(r.journal, s => s.StartsWith("seconds", StringComparison.Ordinal));
        Time.TimeScale = 1;
        // The two seconds stepped at time scale 0 add nothing to the wait; 0.6 s at normal scale
        // then covers the full half second.
        world.Host.StepSeconds(0.6f);
        Assert.Contains(r.journal, s => s.StartsWith("seconds", StringComparison.Ordinal));
    }

    [Fact]
    public void Routines_and_delayed_calls_end_with_their_behaviour()
    {
        Runner r = null!;
        using var world = new World(_ => r = new SceneObject("r").AddBehaviour<Runner>());
        int calls = 0;
        var routine = r.StartRoutine(Waits(r, new FakeOperation()));
        r.Invoke(() => calls++, 0.2f);
        r.SceneObject.Destroy();
        world.Step(); // the object lives to the end of this frame, so the routine takes one more step
        // A full second is well past the 0.2 s delay, so the call would have fired had it outlived
        // its owner.
        world.Host.StepSeconds(1);
        Assert.Equal(0, calls);
        Assert.True(routine.IsDone);
        Assert.Equal(["start@0", "frame@1"], r.journal);
    }

    [Fact]
    public void A_delayed_call_fires_once_after_its_delay_and_a_repeating_one_keeps_going()
    {
        Runner r = null!;
        using var world = new World(_ => r = new SceneObject("r").AddBehaviour<Runner>());
        int once = 0, repeated = 0;
        r.Invoke(() => once++, 0.3f);
        r.InvokeRepeating(() => repeated++, 0.1f, 0.1f);
        world.Host.StepSeconds(0.25f);
        Assert.Equal(0, once);
        // 0.25 s is before the 0.3 s delay and 0.35 s is after it.
        world.Host.StepSeconds(0.1f);
        Assert.Equal(1, once);
        world.Host.StepSeconds(1);
        Assert.Equal(1, once);
        // 0.25 + 0.1 + 1 = 1.35 s have passed, so firing at 0.1, 0.2 and on to 1.3 gives 13 calls;
        // the range leaves room for one frame's rounding.
        Assert.InRange(repeated, 12, 14);
        r.CancelInvoke();
        var before = repeated;
        world.Host.StepSeconds(0.5f);
        Assert.Equal(before, repeated);
    }

    [Fact]
    public void Delayed_calls_made_after_earlier_ones_ended_keep_their_own_delay_owner_and_kind()
    {
        Runner a = null!, b = null!;
        SceneObject doomed = null!;
        using var world = new World(_ =>
        {
            a = new SceneObject("a").AddBehaviour<Runner>();
            b = new SceneObject("b").AddBehaviour<Runner>();
            doomed = new SceneObject("doomed");
        });
        // A round of calls that end (fired, cancelled, a destroy done) leaves their entries behind.
        int early = 0;
        a.InvokeRepeating(() => early++, 0, 0.05f);
        b.Invoke(() => early++, 0.05f);
        doomed.Destroy(0.05f);
        // Six frames at sixty a second make 0.1 s, past both 0.05 s delays, so the one-shot call
        // has fired and the object is gone.
        world.Step(6);
        a.CancelInvoke();
        world.Step();
        int afterEarly = early;
        Assert.False(doomed.Exists());

        // The next calls: one-shot, not repeating; each with its own owner, so cancelling one owner's leaves the other's.
        int once = 0, others = 0;
        a.Invoke(() => once++, 0.3f);
        b.Invoke(() => others++, 0.3f);
        // Both calls have the same delay, so cancelling b's must pick by owner and leave a's
        // waiting.
        b.CancelInvoke();
        world.Host.StepSeconds(0.25f);
        Assert.Equal(0, once);
        // 0.75 s in all is more than twice the 0.3 s delay, so a call wrongly kept as repeating
        // would have counted 2.
        world.Host.StepSeconds(0.5f);
        Assert.Equal(1, once);
        Assert.Equal(0, others);
        // The cancelled repeating call must stay stopped after new calls have been added.
        Assert.Equal(afterEarly, early);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_dropped()
    {
        Runner r = null!;
        using var world = new World(_ => r = new SceneObject("r").AddBehaviour<Runner>());
        var routine = r.StartRoutine(Throws());
        // The routine stops at its frame wait when started, and throws on resuming in the first of
        // these frames; the exception must not come out of Step.
        world.Step(2);
        Assert.True(routine.IsDone);
        Assert.True(world.Log.Contains("timed routine", LogLevel.Error));

        static IEnumerator<Wait> Throws()
        {
            yield return Wait.Frame;
            throw new InvalidOperationException("broken");
        }
    }
}
