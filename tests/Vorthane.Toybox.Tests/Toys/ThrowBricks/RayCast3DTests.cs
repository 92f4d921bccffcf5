/*
 * Covers the picker's 3D ray cast, which a small helper behaviour calls once a frame. The stage
 * holds two solids with 3D colliders, one tagged as a player and one not, and the tests press on
 * them through the camera. Results are read from the log, the pointers' held flags and the click
 * notifications.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Testing;
using Vorthane.Toys.Physics;

namespace Vorthane.Toybox.Tests.Toys.ThrowBricks;

public class RayCast3DTests
{
    /// <summary>Calls the 3D pick every frame, as a scene binding would.</summary>
    private sealed class Caster : Behaviour
    {
        /// <summary>
        /// Runs on frames without a press too, so the ray cast itself has to ignore those; the
        /// picker must already exist, as the instance is dereferenced.
        /// </summary>
        protected override void OnFrame() => FRayCast.instance!.RayCast3D();
    }

    /// <summary>
    /// Owns the host: disposing the stage ends the scene.
    /// </summary>
    private sealed record Stage(HeadlessHost Host, Pointer Box, Pointer Crate) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }

    /// <summary>A camera, the picker, a "Player" box above the middle and a plain crate below it, both with a pointer.</summary>
    private static Stage Start()
    {
        Pointer box = null!, crate = null!;
        var host = TestStage.Start("raycast-3d", _ =>
        {
            var picker = new SceneObject("Picker");
            picker.AddBehaviour<FRayCast>();
            picker.AddBehaviour<Caster>();
            box = Solid("Box", FRayCast.PlayerTag, new Vector3(0, 2, 0));
            crate = Solid("Crate", "Untagged", new Vector3(0, -2, 0));
        });
        host.Step(); // the picker is ready
        return new Stage(host, box, crate);
    }

    /// <summary>
    /// Gives the object a 3D collider and no 2D one, so a pick seen in these tests comes from the
    /// 3D cast.
    /// </summary>
    private static Pointer Solid(string name, string tag, Vector3 at)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.LocalPosition = at;
        o.AddBehaviour<BoxCollider>().Size = Vector3.One;
        return o.AddBehaviour<Pointer>();
    }

    /// <summary>
    /// Lifts the finger again, so the next call counts as a new press.
    /// </summary>
    private static void PressAt(HeadlessHost host, Vector3 world)
    {
        host.Input.Press(Camera.Main!.WorldToScreenPoint(world).XY());
        host.Step();
        host.Input.Release();
        host.Step();
    }

    [Fact]
    public void A_press_on_a_player_logs_the_hit_holds_it_and_tells_the_subscribers_without_spin()
    {
        using var stage = Start();
        var (host, box, _) = stage;
        int clicks = 0;
        FRayCast.instance!.onPlayerClicked.AddListener(() => clicks++);

        // The finger stays down here because a release would end the hold checked below. The point
        // lies within the unit box centred on (0, 2).
        host.Input.Press(Camera.Main!.WorldToScreenPoint(new Vector3(0.2f, 2.1f, 0)).XY());
        host.Step();

        Assert.True(host.Memory.Contains("hit Box"));
        Assert.True(box.isClicked);
        Assert.False(box.isAddForce, "the 3D pick never switches spinning on");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_on_anything_else_is_logged_at_most()
    {
        using var stage = Start();
        var (host, box, crate) = stage;
        int clicks = 0;
        FRayCast.instance!.onPlayerClicked.AddListener(() => clicks++);

        PressAt(host, new Vector3(0, -2, 0));  // not a player
        PressAt(host, new Vector3(3, 0, 0));   // nothing there

        // Two presses and two release frames give a single hit line, so neither the miss nor a
        // frame without a press logs one.
        Assert.Equal(1, host.Memory.Count("hit "));
        Assert.True(host.Memory.Contains("hit Crate"));
        Assert.False(crate.isClicked);
        Assert.False(box.isClicked);
        Assert.Equal(0, clicks);
    }
}
