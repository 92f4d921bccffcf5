using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Physics2D;

public class CollisionReportTests
{
    private sealed class Landing : Behaviour, ICollisionEnterHandler<Collision2D>
    {
        public readonly List<(string Tag, IReadOnlyList<ContactPoint2D> Contacts)> enters = [];
        public void OnCollisionEnter(Collision2D collision) => enters.Add((collision.Tag, [.. collision.Contacts])); // the points are lent for the callback
    }

    [Fact]
    public void A_landing_reports_the_other_object_and_where_they_touch_with_the_normal_away_from_it()
    {
        Landing box = null!;
        using var world = new World(_ =>
        {
            Engine.Physics2D.Gravity = new Vector2(0, -10);
            var floor = new SceneObject("Floor") { Tag = "Floor" };
            floor.Transform.LocalPosition = new Vector3(0, -1, 0);
            floor.AddBehaviour<BoxCollider2D>().size = new Vector2(6, 1);

            var o = new SceneObject("Box");
            o.AddBehaviour<Rigidbody2D>();
            o.AddBehaviour<BoxCollider2D>().size = new Vector2(1, 1);
            box = o.AddBehaviour<Landing>();
        });

        Assert.True(world.Host.StepUntil(() => box.enters.Count > 0, 100));

        var (tag, contacts) = box.enters[0];
        Assert.Equal("Floor", tag);
        Assert.NotEmpty(contacts);
        foreach (var c in contacts)
        {
            Assert.Equal(-0.5f, c.Point.Y, 1);
            Assert.Equal(1f, c.Normal.Y, 3);
        }
    }
}

public class SleepingContactTests
{
    private sealed class Stays : Behaviour, ICollisionStayHandler<Collision2D>
    {
        public int count;
        public void OnCollisionStay(Collision2D collision) => count++;
    }

    [Fact]
    public void A_box_asleep_on_the_floor_hears_no_stay_until_something_wakes_it()
    {
        Stays box = null!;
        Rigidbody2D body = null!;
        using var world = new World(_ =>
        {
            Engine.Physics2D.Gravity = new Vector2(0, -10);
            var floor = new SceneObject("Floor");
            floor.Transform.LocalPosition = new Vector3(0, -1, 0);
            floor.AddBehaviour<BoxCollider2D>().size = new Vector2(6, 1);
            var o = new SceneObject("Box");
            body = o.AddBehaviour<Rigidbody2D>();
            o.AddBehaviour<BoxCollider2D>().size = new Vector2(1, 1);
            box = o.AddBehaviour<Stays>();
        });

        Assert.True(world.Host.StepUntil(() => body.IsSleeping, 300), "a box at rest goes to sleep");
        int asleep = box.count;
        world.Step(30);
        Assert.Equal(asleep, box.count);

        body.AddForce(new Vector2(30, 0));
        world.Step(3);
        Assert.True(box.count > asleep, "woken, it hears its contact again");
    }
}
