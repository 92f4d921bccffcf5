/*
 * Runs one list of body rules against the 2D and the 3D physics world. Cases pairs each dimension
 * with each rule, and the test builds a Stage for the dimension and picks its steps by the rule's
 * text. Stage hides which world is in use behind common members, so a rule is written once for
 * both. A StayCounter on the box counts the contacts it hears, and the mass and sleep state are
 * read from the body.
 */
using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Physics;

/// <summary>
/// The rules both physics worlds keep alike, as one table of cases run against each world: what
/// happens to a mass written after the body exists, and that bodies asleep together hear no stays.
/// </summary>
public class BodyRulesTests
{
    /// <summary>Counts the stays its object hears, in either world.</summary>
    private sealed class StayCounter : Behaviour,
        ICollisionStayHandler<Collision2D>, ICollisionStayHandler<Collision>, ITriggerStayHandler<Collider2D>, ITriggerStayHandler<Collider>
    {
        /// <summary>
        /// One pair of counters serves both worlds, since a stage builds only one of them and the
        /// handlers of the other are not called.
        /// </summary>
        public int stays, triggerStays;
        public void OnCollisionStay(Collision2D collision) => stays++;
        public void OnCollisionStay(Collision collision) => stays++;
        public void OnTriggerStay(Collider2D other) => triggerStays++;
        public void OnTriggerStay(Collider other) => triggerStays++;
    }

    /// <summary>A box with a body above a floor, in the 2D or the 3D world.</summary>
    private sealed class Stage : IDisposable
    {
        private readonly World world;
        public readonly PhysicsBody Body = null!;
        public readonly StayCounter Box = null!;
        private readonly bool flat;

        public Stage(string dimension)
        {
            flat = dimension == "2D";
            // Locals are needed because C# does not let a lambda assign readonly fields, even
            // inside the constructor. The world has run the lambda by the time its constructor
            // returns, so they are set when copied below.
            PhysicsBody body = null!;
            StayCounter box = null!;
            world = new World(_ =>
            {
                body = FloorAndBox.Build(flat, 0.2f, out var o);
                box = o.AddBehaviour<StayCounter>();
            });
            Body = body;
            Box = box;
        }

        /// <summary>The mass the physics library's body has now.</summary>
        public float BodyMass => flat ? ((Rigidbody2D)Body).body!.Mass : ((Rigidbody)Body).body!.Mass;

        public bool Asleep => flat ? ((Rigidbody2D)Body).IsSleeping : ((Rigidbody)Body).IsSleeping;

        public Transform BoxTransform => Body.Transform;
        public SceneObject Scene(string name) => world.Scene.Find(name)!;

        public void AddCollider(SceneObject o, float size, bool trigger = false)
        {
            // The one size is used for every side, giving a square or a cube.
            if (flat) { var c = o.AddBehaviour<BoxCollider2D>(); c.Size = new Vector2(size); c.IsTrigger = trigger; }
            else { var c = o.AddBehaviour<BoxCollider>(); c.Size = new Vector3(size); c.IsTrigger = trigger; }
        }

        /// <summary>
        /// A sideways force, used to wake a sleeping box or to keep a resting one awake so that its
        /// contacts go on being told.
        /// </summary>
        public void Push()
        {
            if (flat) ((Rigidbody2D)Body).AddForce(new Vector2(30, 0));
            else ((Rigidbody)Body).AddForce(new Vector3(30, 0, 0));
        }

        public bool StepUntil(Func<bool> done, int frames) => world.Host.StepUntil(done, frames);
        public void Step(int frames) => world.Step(frames);
        /// <summary>
        /// Counts the errors since the world was made, so a rule that causes two refusals has to
        /// expect 2 at its end.
        /// </summary>
        public int Errors => world.Log.Lines(LogLevel.Error).Count();

        public void Dispose() => world.Dispose();
    }

    /// <summary>
    /// Eleven rules in two dimensions give 22 cases. The texts are also the labels of the switch in
    /// the test, so a rule added or reworded here must be changed there as well.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var dimension in new[] { "2D", "3D" })
            foreach (var rule in new[]
            {
                "a mass field written after creation is applied",
                "a mass set through the property is applied",
                "a negative mass field is refused with an error line",
                "a NaN mass field is refused with an error line",
                "a zero mass through the property is refused with an error line",
                "a refused mass leaves the last good one",
                "a box asleep on the floor hears no stays until woken",
                "a resting box moved by code falls from where it was put",
                "a box put into a resting world lands on the floor",
                "a box asleep inside a trigger goes on hearing its stay",
                "a listener added during a contact hears it, and one removed hears no more",
            })
                data.Add(dimension, rule);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Both_worlds_keep_the_same_body_rules(string dimension, string rule)
    {
        using var stage = new Stage(dimension);
        // Steps once so that the writes below meet a body that is already being simulated, and the
        // check after it fixes the starting mass of 1 that refused values are compared with.
        stage.Step(1);
        Assert.Equal(1f, stage.BodyMass, 3);

        switch (rule)
        {
            case "a mass field written after creation is applied":
                stage.Body.mass = 4;
                // A plain field cannot tell anyone that it was written; the new value is picked up
                // during a step.
                stage.Step(1);
                Assert.Equal(4f, stage.BodyMass, 3);
                Assert.Equal(0, stage.Errors);
                break;
            case "a mass set through the property is applied":
                stage.Body.Mass = 2.5f;
                // No step is needed here: the property passes the mass on to the body at once.
                Assert.Equal(2.5f, stage.BodyMass, 3);
                Assert.Equal(0, stage.Errors);
                break;
            case "a negative mass field is refused with an error line":
                stage.Body.mass = -1;
                stage.Step(1);
                Assert.Equal(1f, stage.BodyMass, 3);
                // The refusal also puts the field back to 1. With -1 left in it, the next steps
                // would find the same bad value again.
                Assert.Equal(1f, stage.Body.mass);
                Assert.Equal(1, stage.Errors);
                stage.Step(5);
                Assert.Equal(1, stage.Errors); // told once, not every step
                break;
            case "a NaN mass field is refused with an error line":
                // Each ordered comparison with NaN is false, so a test such as mass <= 0 alone
                // would let it through.
                stage.Body.mass = float.NaN;
                stage.Step(1);
                Assert.Equal(1f, stage.BodyMass, 3);
                Assert.Equal(1, stage.Errors);
                break;
            case "a zero mass through the property is refused with an error line":
                stage.Body.Mass = 0;
                // The property has already refused the value; the step shows that it is not
                // reported a second time.
                stage.Step(1);
                Assert.Equal(1f, stage.Body.Mass);
                Assert.Equal(1f, stage.BodyMass, 3);
                Assert.Equal(1, stage.Errors);
                break;
            case "a refused mass leaves the last good one":
                stage.Body.Mass = 3;
                // The property refuses this one at the call and the field's -5 is refused in the
                // step, which makes two errors. Both fall back to 3, the last accepted mass, and
                // not to the 1 the body began with.
                stage.Body.Mass = float.NegativeInfinity;
                stage.Body.mass = -5;
                stage.Step(1);
                Assert.Equal(3f, stage.Body.Mass);
                Assert.Equal(3f, stage.BodyMass, 3);
                Assert.Equal(2, stage.Errors);
                break;
            case "a box asleep on the floor hears no stays until woken":
                Assert.True(stage.StepUntil(() => stage.Asleep, 400), "a box at rest goes to sleep");
                Assert.True(stage.Box.stays > 0, "while it settled it heard its contact");
                // The count at the moment of falling asleep; 30 more frames must not change it.
                int asleep = stage.Box.stays;
                stage.Step(30);
                Assert.Equal(asleep, stage.Box.stays);
                stage.Push();
                stage.Step(3);
                Assert.True(stage.Box.stays > asleep, "woken, it hears its contact again");
                break;
            // At rest the world leaves its step to the library; what code does must still be seen.
            case "a resting box moved by code falls from where it was put":
                Assert.True(stage.StepUntil(() => stage.Asleep, 400), "a box at rest goes to sleep");
                stage.Step(10);
                // Only the transform is written, so the world has to notice the move, carry it
                // over to the sleeping body and wake it.
                stage.BoxTransform.Position = new Vector3(2, 3, 0);
                stage.Step(5);
                Assert.InRange(stage.BoxTransform.Position.X, 1.99f, 2.01f);
                Assert.InRange(stage.BoxTransform.Position.Y, 2f, 2.99f); // it has begun to fall
                // The height is part of the condition, so a box that fell asleep in mid-air would
                // not pass for one that landed.
                Assert.True(stage.StepUntil(() => stage.Asleep && stage.BoxTransform.Position.Y < 0.1f, 400), "it lands on the floor again");
                break;
            case "a box put into a resting world lands on the floor":
                Assert.True(stage.StepUntil(() => stage.Asleep, 400), "a box at rest goes to sleep");
                stage.Step(10);
                var block = new SceneObject("Block");
                // A block of size 1 centred at -0.1 has its top at 0.4. A box resting on it has
                // its centre half a unit higher, at about 0.9, while on the floor it would lie
                // below 0.1.
                block.Transform.Position = new Vector3(-2, -0.1f, 0);
                stage.AddCollider(block, 1);
                stage.BoxTransform.Position = new Vector3(-2, 2, 0);
                stage.Step(1);
                Assert.False(stage.Asleep, "moved by code, it wakes");
                Assert.True(stage.StepUntil(() => stage.Asleep, 400), "it comes to rest again");
                Assert.InRange(stage.BoxTransform.Position.Y, 0.85f, 0.95f); // on the block, not on the floor below it
                break;
            case "a box asleep inside a trigger goes on hearing its stay":
                var zone = new SceneObject("Zone");
                // Added before the box sleeps, so the overlap begins while it is awake and must
                // then outlast its falling asleep.
                stage.AddCollider(zone, 3, trigger: true);
                Assert.True(stage.StepUntil(() => stage.Asleep, 400), "a box at rest goes to sleep");
                stage.Step(10);
                int heard = stage.Box.triggerStays;
                Assert.True(heard > 0, "it heard the trigger while it settled");
                stage.Step(30);
                // A range and not an exact number, because frames and physics steps need not match
                // one to one over the 30 frames.
                Assert.InRange(stage.Box.triggerStays - heard, 20, 60); // one a physics step, asleep or not
                break;
            // Which behaviours listen is kept between steps; it must follow them coming and going.
            case "a listener added during a contact hears it, and one removed hears no more":
                Assert.True(stage.StepUntil(() => stage.Box.stays > 0, 100), "the box lands");
                var late = stage.Scene("Floor").AddBehaviour<StayCounter>(); // the floor had no listener at all
                // Keeps the box awake, since a sleeping one tells no stays and the new listener
                // would hear nothing for that reason alone.
                stage.Push();
                stage.Step(3);
                Assert.True(late.stays > 0, "the listener added late hears the stays");
                // Destroys the counter behaviour and not the box, whose body is pushed again below
                // and stays in contact with the floor.
                stage.Box.Destroy();
                // Gives the removal a step to take effect before the final count is read.
                stage.Step(1);
                int left = stage.Box.stays;
                stage.Push();
                stage.Step(3);
                Assert.Equal(left, stage.Box.stays);
                Assert.True(late.stays > 3, "the other listener goes on hearing");
                break;
            default:
                // A rule listed in the table without a matching case fails here instead of passing
                // with nothing checked.
                throw new ArgumentException($"no such rule: {rule}", nameof(rule));
        }
    }
}
