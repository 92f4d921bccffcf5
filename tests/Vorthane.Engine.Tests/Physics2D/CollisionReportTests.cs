/*
 * Drops a unit box or a small ball onto a wide floor and checks what the 2D collision callbacks
 * deliver and when. Small behaviours on the falling objects record what they hear, and the tests
 * step the world until a condition holds, then compare the records. The sleeping tests share one
 * scene of a box on a floor and rely on its having gone to sleep before they disturb it. Gravity
 * is set inside the scene's build, before the bodies are made.
 */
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
            floor.AddBehaviour<BoxCollider2D>().Size = new Vector2(6, 1);

            var o = new SceneObject("Box");
            o.AddBehaviour<Rigidbody2D>();
            o.AddBehaviour<BoxCollider2D>().Size = new Vector2(1, 1);
            box = o.AddBehaviour<Landing>();
        });

        Assert.True(world.Host.StepUntil(() => box.enters.Count > 0, 100));

        var (tag, contacts) = box.enters[0];
        Assert.Equal("Floor", tag);
        Assert.NotEmpty(contacts);
        foreach (var c in contacts)
        {
            // The floor is 1 high and centred at -1, so its top, where the box touches, is at
            // -0.5. A normal of +1 in y points up, from the floor to the box that heard the
            // report.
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

    /// <summary>Wakes a body when its own object first lands on something, noting how many stays the box had heard then.</summary>
    private sealed class WakerOnLanding : Behaviour, ICollisionEnterHandler<Collision2D>
    {
        public Rigidbody2D wake = null!;
        public Stays box = null!;
        public int staysAtLanding = -1;

        public void OnCollisionEnter(Collision2D collision)
        {
            // The value -1 stands for "not landed yet". A later enter returns here, so the count
            // noted at the first landing is not overwritten and the body is woken by that landing
            // alone.
            if (staysAtLanding >= 0) return;
            staysAtLanding = box.count;
            wake.WakeUp();
        }
    }

    /// <summary>A world of a wide floor and a box above it that counts its stays.</summary>
    private static World BoxOnFloor(out Stays box, out Rigidbody2D body)
    {
        // A lambda cannot capture out parameters, so the scene's build fills these locals and they
        // are handed out after the world's constructor has run it.
        Stays? madeBox = null;
        Rigidbody2D? madeBody = null;
        var world = new World(_ =>
        {
            Engine.Physics2D.Gravity = new Vector2(0, -10);
            var floor = new SceneObject("Floor");
            floor.Transform.LocalPosition = new Vector3(0, -1, 0);
            floor.AddBehaviour<BoxCollider2D>().Size = new Vector2(6, 1);
            var o = new SceneObject("Box");
            madeBody = o.AddBehaviour<Rigidbody2D>();
            o.AddBehaviour<BoxCollider2D>().Size = new Vector2(1, 1);
            madeBox = o.AddBehaviour<Stays>();
        });
        (box, body) = (madeBox!, madeBody!);
        return world;
    }

    [Fact]
    public void A_box_asleep_on_the_floor_woken_by_another_contacts_callback_hears_its_stay_in_that_same_step()
    {
        using var world = BoxOnFloor(out var box, out var body);
        Assert.True(world.Host.StepUntil(() => body.IsSleeping, 300), "a box at rest goes to sleep");
        world.Step(10);

        // Enters are told before stays: the ball's landing wakes the box before its own contact's turn comes.
        var ball = new SceneObject("Ball");
        // The ball's lowest point starts at -0.45, just 0.05 above the floor's top. At x -2.5 it
        // is over the floor, which reaches to -3, yet well clear of the box, whose left side is
        // near -0.5, so only the callback can wake the box.
        ball.Transform.Position = new Vector3(-2.5f, -0.3f, 0);
        ball.AddBehaviour<Rigidbody2D>();
        ball.AddBehaviour<CircleCollider2D>().Radius = 0.15f;
        var waker = ball.AddBehaviour<WakerOnLanding>();
        waker.wake = body;
        waker.box = box;
        Assert.True(world.Host.StepUntil(() => waker.staysAtLanding >= 0, 200), "the ball lands");
        Assert.True(box.count > waker.staysAtLanding, "the woken box heard its stay in the step that woke it");
    }

    [Fact]
    public void A_box_asleep_on_the_floor_hears_no_stay_until_something_wakes_it()
    {
        using var world = BoxOnFloor(out var box, out var body);

        Assert.True(world.Host.StepUntil(() => body.IsSleeping, 300), "a box at rest goes to sleep");
        int asleep = box.count;
        // Thirty frames hold about 25 physics steps, so a sleeping contact that still reported
        // would raise the count well past the noted one.
        world.Step(30);
        Assert.Equal(asleep, box.count);

        body.AddForce(new Vector2(30, 0));
        world.Step(3);
        Assert.True(box.count > asleep, "woken, it hears its contact again");
    }
}
