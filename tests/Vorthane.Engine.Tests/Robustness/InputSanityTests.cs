/*
 * Drives a small stepped world with NaN, infinities and huge floats for pointer, touch, tilt and
 * scroll, then reads the static Engine.Input back and checks that the values are finite and within
 * the InputState bounds. Both theories report an ordinary value and step once before the bad one,
 * so there is an earlier reading to fall back on. The pointer theory uses BoxWorld, whose camera
 * and collider let positions reach the world, and ends by checking that no error was logged.
 */
using System.Numerics;

namespace Vorthane.Engine.Tests.Robustness;

/// <summary>Whatever a source reports, the engine's input carries only finite numbers of a sane size.</summary>
public class InputSanityTests
{
    private sealed class Poked : Behaviour, IColliderPointerDownHandler
    {
        public int presses;
        public void OnPointerDownOnCollider() => presses++;
    }

    /// <summary>A box under a camera, as the toys have: a pointer reaching it becomes a ray cast into the world.</summary>
    private static World BoxWorld(out Poked poked)
    {
        // A lambda cannot capture an out parameter, so the builder fills this local and it is
        // handed over once the World constructor has run the builder.
        Poked p = null!;
        var world = new World(_ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            cam.AddBehaviour<Camera>();
            var box = new SceneObject("Box");
            box.AddBehaviour<BoxCollider2D>().Size = new Vector2(2, 2);
            p = box.AddBehaviour<Poked>();
        });
        poked = p;
        return world;
    }

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>
    /// The last two values are finite, so a test for finiteness alone lets them through; they need
    /// the bound, and squaring them would overflow to infinity.
    /// </summary>
    public static TheoryData<float> Bad => [float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -3e38f];

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_pointer_at_no_finite_place_keeps_its_last_one_or_is_held_to_a_bound(float bad)
    {
        using var world = BoxWorld(out var poked);
        var centre = new Vector2(540, 960);
        world.Input.Press(centre);
        world.Step();
        world.Input.MoveTo(new Vector2(bad, bad));
        world.Step(3);
        // Here one coordinate is bad and the other is the ordinary 7.
        world.Input.Release(new Vector2(bad, 7));
        world.Step();
        // Finger 2 goes down for the first time at a bad place, with no earlier position of its
        // own.
        world.Input.TouchDown(2, new Vector2(bad, bad));
        world.Input.Press(new Vector2(bad, bad));
        world.Step(2);

        Assert.True(Finite(Engine.Input.MousePosition), $"the pointer is at {Engine.Input.MousePosition}");
        Assert.True(Finite(Engine.Input.HoverPosition));
        Assert.All(Engine.Input.Touches, t => Assert.True(Finite(t.Position) && Finite(t.DeltaPosition), $"touch {t.FingerId} at {t.Position}"));
        Assert.True(Math.Abs(Engine.Input.MousePosition.X) <= InputState.MaxPointerDistance);
        Assert.True(float.IsFinite(Engine.Input.GetAxisRaw("Mouse X")));
        Assert.True(poked.presses >= 1, "the press on the box before was heard");
        Assert.Empty(world.Log.Lines(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_tilt_or_a_wheel_turn_past_what_a_device_can_report_is_held_to_it(float bad)
    {
        using var world = BoxWorld(out _);
        world.Input.Tilt(0.5f, -0.25f);
        world.Step();
        // The first tilt gave no z, and the NaN case below expects -1 there, so all three axes
        // must keep their earlier reading.
        world.Input.Tilt(bad, bad, bad);
        world.Input.Scroll(bad);
        world.Step();

        var a = Engine.Input.Acceleration;
        Assert.True(float.IsFinite(a.X) && float.IsFinite(a.Y) && float.IsFinite(a.Z), $"the accelerometer reads {a}");
        Assert.True(Math.Abs(a.X) <= InputState.MaxAcceleration && Math.Abs(a.Y) <= InputState.MaxAcceleration);
        if (float.IsNaN(bad)) Assert.Equal(new Vector3(0.5f, -0.25f, -1f), a); // no reading at all: the last one stands
        Assert.True(float.IsFinite(Engine.Input.ScrollDelta) && Math.Abs(Engine.Input.ScrollDelta) <= InputState.MaxScroll);
    }
}
