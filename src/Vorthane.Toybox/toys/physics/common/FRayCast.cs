using System.Numerics;
using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.Toys.Physics;

/// <summary>
/// The scene's picker: on the frame the primary button goes down it finds the body under the
/// pointer and, when that body is tagged "Player" and carries a <see cref="Pointer"/>, hands it the
/// press. One per scene; the toys that use it (throw bricks, pile stones, ball and cups) reach it
/// through <see cref="instance"/>.
/// </summary>
public class FRayCast : Behaviour
{
    public const string PlayerTag = "Player";

    public static FRayCast? instance;

    /// <summary>Raised when the picked body is a resting one (gravity scale exactly 0): a stone still held at the top.</summary>
    public NonParametersEvent onPlayerClicked = new();

    /// <summary>Whether a picked body has its spinning switched on.</summary>
    public bool isRotate = true;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        // A picker of the next scene may already have taken the slot; leave it be.
        if (instance == this) instance = null;
    }

    protected override void OnFrame() => RayCast2D();

    /// <summary>The press pick for 2D bodies: a point test at the pointer's world point.</summary>
    public void RayCast2D()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var point = camera.ScreenToWorldPoint(Input.MousePosition).XY();
        // A zero direction makes the cast a point test: it finds the collider lying at the point.
        var hit = Physics2D.Raycast(point, Vector2.Zero);
        if (!hit || hit.SceneObject!.Tag != PlayerTag) return;
        var pointer = hit.SceneObject.GetBehaviour<Pointer>();
        if (pointer is null) return;

        pointer.isClicked = true;
        if (isRotate) pointer.isAddForce = true;
        if (hit.SceneObject.GetBehaviour<Rigidbody2D>() is { gravityScale: 0 })
            onPlayerClicked.Invoke();
    }

    /// <summary>
    /// The press pick for 3D bodies, for scenes that bind it: a ray from the main camera through
    /// the pointer. A hit is logged by name; a "Player" with a <see cref="Pointer"/> is held and
    /// the subscribers are told, with no gravity test and no spin.
    /// </summary>
    public void RayCast3D()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var camera = Camera.Main;
        if (camera is null) return;
        if (!Engine.Physics.Raycast(camera.ScreenPointToRay(Input.MousePosition), out var hit)) return;
        var target = hit.SceneObject!;
        Log.Info($"hit {target.Name}");
        if (target.Tag != PlayerTag || target.GetBehaviour<Pointer>() is not { } pointer) return;
        pointer.isClicked = true;
        onPlayerClicked.Invoke();
    }
}
