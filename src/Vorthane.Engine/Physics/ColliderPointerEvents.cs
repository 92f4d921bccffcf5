namespace Vorthane.Engine;

/// <summary>
/// Pointer events on world objects, after the UI has had the pointer: the 2D collider under the
/// pointer's world point (through the main camera), or else the first 3D collider on the camera's
/// ray through the pointer, hears <see cref="IColliderPointerDownHandler"/>
/// when the finger goes down on it, <see cref="IColliderPointerOverHandler"/> on every held frame
/// it is under the finger, and the pressed object hears <see cref="IColliderPointerUpHandler"/>
/// when the finger lifts, wherever that is. A pointer over a UI element presses and hovers nothing
/// in the world, so a button over a toy does not also poke the toy. Where 2D colliders overlap, the
/// finger is on the one the player sees: a solid collider before a trigger, then the one drawn on
/// top (highest sprite sorting order, then later in the hierarchy, as the renderer draws them).
/// Every scene with a collider has one; the collider asks for it when it is created.
/// </summary>
public sealed class ColliderPointerEvents : SceneModule
{
    private SceneObject? pressed;
    private readonly List<Collider2D> hits = [];

    public override int Order => 110;

    protected internal override void DispatchPointer()
    {
        // A touch that began on UI is the UI's to its end, even where it slides over a collider.
        if (!Input.PointerPresent || Input.PointerTakenByUi) { pressed = null; return; }

        SceneObject? hit = null;
        if (!Input.IsPointerOverUi() && Camera.Main is { } camera)
        {
            var world = camera.ScreenToWorldPoint(Input.MousePosition);
            hit = Pick(new System.Numerics.Vector2(world.X, world.Y))?.SceneObject;
            // No 2D collider there: the first 3D collider on the camera's ray through the pointer.
            if (hit is null && Scene.FindModule<Physics3DWorld>() is not null)
                hit = Physics.Raycast(camera.ScreenPointToRay(Input.MousePosition)).SceneObject;
        }

        if (Input.GetMouseButtonDown(0) && hit is not null)
        {
            pressed = hit;
            Send(pressed, static b => (b as IColliderPointerDownHandler)?.OnPointerDownOnCollider(), "PointerDown");
        }
        if (Input.PointerHeld && hit.Exists())
            Send(hit, static b => (b as IColliderPointerOverHandler)?.OnPointerOverCollider(), "PointerOver");
        if (Input.GetMouseButtonUp(0))
        {
            var was = pressed;
            pressed = null;
            if (was.Exists()) Send(was, static b => (b as IColliderPointerUpHandler)?.OnPointerUpAfterPress(), "PointerUp");
        }
    }

    private Collider2D? Pick(System.Numerics.Vector2 point)
    {
        hits.Clear();
        Scene.FindModule<Physics2DWorld>()?.OverlapPointAll(point, Physics2D.DefaultRaycastLayers, hits);
        Collider2D? best = null;
        foreach (var c in hits)
            if (best is null || IsAbove(c, best)) best = c;
        hits.Clear();
        return best;
    }

    private static bool IsAbove(Collider2D a, Collider2D b)
    {
        if (a.IsTrigger != b.IsTrigger) return !a.IsTrigger;
        int orderA = DrawOrder(a), orderB = DrawOrder(b);
        if (orderA != orderB) return orderA > orderB;
        return CompareHierarchy(a.Transform, b.Transform) > 0;
    }

    /// <summary>The sorting order of the sprite that shows the collider's object; nothing drawn sorts below everything.</summary>
    private static int DrawOrder(Collider2D c) =>
        c.SceneObject.GetBehaviourInChildren<SpriteRenderer>() is { IsVisible: true } sprite ? sprite.sortingOrder : int.MinValue;

    /// <summary>Depth-first hierarchy order: negative when <paramref name="a"/> comes first.</summary>
    private static int CompareHierarchy(Transform a, Transform b)
    {
        int depthA = Depth(a), depthB = Depth(b);
        var x = a;
        var y = b;
        while (depthA > depthB) { x = x.Parent!; depthA--; }
        while (depthB > depthA) { y = y.Parent!; depthB--; }
        if (x == y) return Depth(a).CompareTo(Depth(b)); // one holds the other: the parent comes first
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());

        static int Depth(Transform t)
        {
            int d = 0;
            for (var p = t.Parent; p is not null; p = p.Parent) d++;
            return d;
        }
    }

    private static void Send(SceneObject obj, Action<Behaviour> call, string what)
    {
        var list = obj.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.IsActiveAndEnabled)
            {
                try { call(b); }
                catch (Exception e) { b.LogFailure(what, e); }
            }
            if (i >= list.Count || list[i] != b) break; // a callback changed the object's behaviours
        }
    }

    protected internal override void Dispose() => pressed = null;
}
