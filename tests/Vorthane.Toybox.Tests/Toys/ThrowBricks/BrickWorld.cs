using System.Numerics;
using Vorthane.Engine;
using Vorthane.Testing;
using Vorthane.Toys.Physics;

namespace Vorthane.Toybox.Tests.Toys.ThrowBricks;

/// <summary>
/// A small 2D world for the picker and the pointer: a camera 10 units tall over a 1080 × 1920
/// screen, whatever bodies the test builds, and a finger. Gravity is off unless the test asks.
/// </summary>
internal sealed class BrickWorld : IDisposable
{
    private BrickWorld(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public ScriptedInput Finger => Host.Input;
    public MemoryLogSink Log => Host.Memory;

    /// <summary>
    /// Builds a scene: the camera, then (when <paramref name="pickerFirst"/>) the picker, then what
    /// <paramref name="build"/> adds, then the picker otherwise. With a frame time of one physics
    /// step every frame runs exactly one step.
    /// </summary>
    public static BrickWorld Start(Action build, Vector2? gravity = null, float frameTime = 0.02f, bool pickerFirst = true)
    {
        var host = TestStage.Start("brick-world", _ =>
        {
            Physics2D.Gravity = gravity ?? Vector2.Zero;
            if (pickerFirst) new SceneObject("Picker").AddBehaviour<FRayCast>();
            build();
            if (!pickerFirst) new SceneObject("Picker").AddBehaviour<FRayCast>();
        }, frameTime: frameTime);
        return new BrickWorld(host);
    }

    /// <summary>A brick: tagged "Player", a dynamic body, a box collider and a <see cref="Pointer"/>.</summary>
    public static Pointer Brick(Vector2 at, float degrees = 0, Vector2? size = null, float mass = 1, float gravityScale = 1, float bounciness = 0)
    {
        var o = new SceneObject("Brick") { Tag = FRayCast.PlayerTag };
        o.Transform.LocalPosition = at.ToVector3();
        o.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        var body = o.AddBehaviour<Rigidbody2D>();
        body.mass = mass;
        body.gravityScale = gravityScale;
        body.freezeRotation = true;
        body.angularDrag = 0;
        var box = o.AddBehaviour<BoxCollider2D>();
        box.Size = size ?? new Vector2(1f, 0.3f);
        box.sharedMaterial = new PhysicsMaterial2D(0f, bounciness);
        return o.AddBehaviour<Pointer>();
    }

    /// <summary>A static block (a wall, an obstacle or a trigger region) with a tag.</summary>
    public static BoxCollider2D Block(string tag, Vector2 at, Vector2 size, bool trigger = false)
    {
        var o = new SceneObject(tag) { Tag = tag };
        o.Transform.LocalPosition = at.ToVector3();
        var box = o.AddBehaviour<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        box.sharedMaterial = new PhysicsMaterial2D(0f, 0f);
        return box;
    }

    public static Vector2 ToScreen(Vector2 world) => Camera.Main!.WorldToScreenPoint(world.ToVector3()).XY();

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The finger goes down on a world point and one frame runs.</summary>
    public void PressAt(Vector2 world)
    {
        Finger.Press(ToScreen(world));
        Step();
    }

    public void Dispose() => Host.Dispose();
}
