namespace Vorthane.Engine;

/// <summary>
/// Pointer events on world objects, after the UI has had the pointer: the 2D collider under the
/// pointer's world point (through the main camera), or else the first 3D collider on the camera's
/// ray through the pointer, hears <see cref="Behaviour.OnPointerDownOnCollider"/>
/// when the finger goes down on it, <see cref="Behaviour.OnPointerOverCollider"/> on every held frame
/// it is under the finger, and the pressed object hears <see cref="Behaviour.OnPointerUpAfterPress"/>
/// when the finger lifts, wherever that is. A pointer over a UI element presses and hovers nothing
/// in the world, so a button over a toy does not also poke the toy.
/// Every scene with a collider has one; the collider asks for it when it is created.
/// </summary>
public sealed class ColliderPointerEvents : SceneModule
{
    private SceneObject? pressed;

    public override int Order => 110;

    protected internal override void DispatchPointer()
    {
        if (!Input.PointerPresent) { pressed = null; return; }

        SceneObject? hit = null;
        if (!Input.IsPointerOverUi() && Camera.Main is { } camera)
        {
            var world = camera.ScreenToWorldPoint(Input.MousePosition);
            hit = Physics2D.OverlapPoint(new System.Numerics.Vector2(world.X, world.Y))?.SceneObject;
            // No 2D collider there: the first 3D collider on the camera's ray through the pointer.
            if (hit is null && Scene.FindModule<Physics3DWorld>() is not null)
                hit = Physics.Raycast(camera.ScreenPointToRay(Input.MousePosition)).SceneObject;
        }

        if (Input.GetMouseButtonDown(0) && hit is not null)
        {
            pressed = hit;
            Send(pressed, Behaviour.Step.PointerDown);
        }
        if (Input.PointerHeld && hit.Exists())
            Send(hit, Behaviour.Step.PointerOver);
        if (Input.GetMouseButtonUp(0))
        {
            var was = pressed;
            pressed = null;
            if (was.Exists()) Send(was, Behaviour.Step.PointerUp);
        }
    }

    private static void Send(SceneObject obj, Behaviour.Step step)
    {
        var list = obj.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.IsActiveAndEnabled) b.Run(step);
            if (i >= list.Count || list[i] != b) break; // a callback changed the object's behaviours
        }
    }

    protected internal override void Dispose() => pressed = null;
}
