using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Scenes;

public class SceneEventTests
{
    [Fact]
    public void Listeners_added_or_removed_during_a_raise_count_from_the_next_and_a_raise_inside_a_raise_has_its_own_list()
    {
        var e = new SceneEvent();
        var heard = new List<string>();
        int depth = 0;
        Action? second = null, late = null;
        void First()
        {
            heard.Add("first");
            if (depth++ == 0) e.Invoke(); // raised again from inside its own listener
            e.RemoveListener(second!);
            e.AddListener(late!);
        }
        second = () => heard.Add("second");
        late = () => heard.Add("late");
        e.AddListener(First);
        e.AddListener(second);
        e.AddListener(() => heard.Add("third"));

        e.Invoke();
        // The inner raise saw all three (and none of the changes the outer first listener made
        // after it); the outer raise went on with its own copy: second and third, though second is gone by then.
        Assert.Equal(["first", "first", "second", "third", "second", "third"], heard);

        heard.Clear();
        e.Invoke();
        Assert.Equal(["first", "third", "late", "late"], heard);
    }

    [Fact]
    public void A_listener_that_throws_leaves_the_event_whole_for_the_next_raise()
    {
        var e = new SceneEvent<int>();
        var heard = new List<int>();
        bool fail = true;
        e.AddListener(v => heard.Add(v));
        e.AddListener(v => { if (fail) throw new InvalidOperationException("broken"); });
        e.AddListener(v => heard.Add(-v));

        Assert.Throws<InvalidOperationException>(() => e.Invoke(1));
        fail = false;
        e.Invoke(2);
        e.Invoke(3);
        Assert.Equal([1, 2, -2, 3, -3], heard);
    }
}
