using System.Numerics;

namespace Vorthane.Engine;

/// <summary>
/// Turns the primary pointer into UI events, once a frame in the pointer stage. The target is the
/// top-most ray-cast target under the pointer in draw order; events go to the nearest handler up
/// the hierarchy from it. The pointer is a finger: it exists only while held (and on the frame it
/// is lifted), so enter comes with the press, exit with the release, and hover follows a dragging
/// finger. A drag that starts on something draggable (a scroll view) takes the press away from the
/// button under it, so a scroll never clicks.
/// Every scene with a canvas has one; the canvas asks for it when it is created.
/// </summary>
public sealed partial class UiEventSystem : SceneModule
{
    /// <summary>How far a finger moves, in pixels of the 1080 × 1920 reference, before a press becomes a drag.</summary>
    public const float DragThresholdReference = 12f;

    /// <summary>
    /// A finger that travels further than this in one frame (reference pixels) is followed along its
    /// path, so it passes over what lies between, as a real finger does: a fast swipe across bubble
    /// wrap pops every bubble on the way.
    /// </summary>
    public const float SweepSpacingReference = 30f;
    private const int MaxSweepSteps = 48;

    // One delegate for the input hook, made once: setting it each frame costs nothing.
    private static readonly Func<int, bool> overUiHook = static finger => SceneManager.ActiveScene?.FindModule<UiEventSystem>()?.IsPointerOverUi(finger) ?? false;

    private readonly PointerEventData pointer = new();
    private readonly List<SceneObject> hovered = [];
    private readonly List<SceneObject> chain = [];
    private Vector2 lastPosition;

    /// <summary>Runs before world collider pointer events, which skip a pointer that is over UI.</summary>
    public override int Order => 100;

    /// <summary>The open scene's event system, if it has one.</summary>
    public static UiEventSystem? Current => SceneManager.ActiveScene?.FindModule<UiEventSystem>();

    /// <summary>The primary pointer's state as of this frame's dispatch.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>Press-to-drag distance in screen pixels: the reference threshold at the window's scale.</summary>
    public static float DragThreshold => DragThresholdReference * MathF.Max(ReferenceCanvas.Scale, 0.25f);

    protected internal override void DispatchPointer()
    {
        Input.PointerOverUi = overUiHook;
        pointer.Reset();

        float wheel = Input.ScrollDelta;
        if (!Input.PointerPresent)
        {
            if (hovered.Count > 0) ExitAll();
            if (wheel != 0) DispatchWheel(Input.HoverPosition, wheel);
            return;
        }

        var position = Input.MousePosition;
        pointer.PointerId = 0;
        pointer.Delta = Input.State.PointerWentDown ? Vector2.Zero : position - lastPosition;
        var target = Raycast(position)?.SceneObject;
        if (!Input.State.PointerWentDown && Sweep(lastPosition, position, target))
            target = Raycast(position)?.SceneObject; // what the finger passed over may have changed the scene
        pointer.Position = position;
        lastPosition = position;
        pointer.Target = target;

        if (Input.State.PointerWentDown) Press(target);
        if (Input.State.PointerWentUp)
        {
            Release(target);
        }
        else
        {
            UpdateHover(target);
            UpdateDrag();
        }
        if (wheel != 0) DispatchWheel(position, wheel);
    }

    /// <summary>
    /// Moves the hover over the points between two frames' positions. What lies under the end point
    /// is left to the frame's own hover, so the path enters it once, last. True when the path
    /// entered or left anything.
    /// </summary>
    private bool Sweep(Vector2 from, Vector2 to, SceneObject? end)
    {
        float spacing = SweepSpacingReference * MathF.Max(ReferenceCanvas.Scale, 0.25f);
        int steps = Math.Min((int)(Vector2.Distance(from, to) / spacing), MaxSweepSteps);
        bool moved = false;
        for (int i = 1; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)(steps + 1));
            var over = Raycast(at)?.SceneObject;
            if (over == end || over == pointer.PointerEnter) continue;
            pointer.Position = at;
            UpdateHover(over);
            moved = true;
        }
        return moved;
    }

    private void Press(SceneObject? target)
    {
        pointer.EligibleForClick = true;
        pointer.Dragging = false;
        pointer.UseDragThreshold = true;
        pointer.PressPosition = pointer.Position;
        pointer.Delta = Vector2.Zero;
        UpdateHover(target);

        var pressed = ExecuteHierarchy<IPointerDownHandler>(target, pointer, static (h, d) => h.OnPointerDown(d));
        pressed ??= GetEventHandler<IPointerClickHandler>(target);
        pointer.PointerPress = pressed;
        pointer.RawPointerPress = target;
        pointer.ClickCount = 1;

        pointer.PointerDrag = GetEventHandler<IDragHandler>(target);
        if (pointer.PointerDrag is { } drag) Execute<IInitializePotentialDragHandler>(drag, pointer, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Release(SceneObject? target)
    {
        if (pointer.PointerPress.Exists())
        {
            var press = pointer.PointerPress;
            Execute<IPointerUpHandler>(press, pointer, static (h, d) => h.OnPointerUp(d));
            var clickHandler = GetEventHandler<IPointerClickHandler>(target);
            if (pointer.EligibleForClick && clickHandler == press)
                Execute<IPointerClickHandler>(press, pointer, static (h, d) => h.OnPointerClick(d));
        }
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.RawPointerPress = null;

        if (pointer.Dragging && pointer.PointerDrag.Exists())
            Execute<IEndDragHandler>(pointer.PointerDrag, pointer, static (h, d) => h.OnEndDrag(d));
        pointer.Dragging = false;
        pointer.PointerDrag = null;

        // The finger has left the screen: it is over nothing any more.
        ExitAll();
    }

    private void UpdateDrag()
    {
        var drag = pointer.PointerDrag;
        if (!drag.Exists()) { pointer.PointerDrag = null; pointer.Dragging = false; return; }

        if (!pointer.Dragging)
        {
            float moved = Vector2.Distance(pointer.PressPosition, pointer.Position);
            if (pointer.UseDragThreshold && moved < DragThreshold) return;
            if (!pointer.UseDragThreshold && pointer.Delta == Vector2.Zero) return;
            Execute<IBeginDragHandler>(drag, pointer, static (h, d) => h.OnBeginDrag(d));
            pointer.Dragging = true;
        }

        // Whatever was pressed is not going to be clicked now: tell it the press is over.
        if (pointer.PointerPress is { } press && press != drag)
        {
            if (press.Exists()) Execute<IPointerUpHandler>(press, pointer, static (h, d) => h.OnPointerUp(d));
            pointer.EligibleForClick = false;
            pointer.PointerPress = null;
            pointer.RawPointerPress = null;
        }

        if (pointer.Delta != Vector2.Zero && drag.Exists())
            Execute<IDragHandler>(drag, pointer, static (h, d) => h.OnDrag(d));
    }

    private void DispatchWheel(Vector2 position, float wheel)
    {
        pointer.ScrollDelta = wheel;
        var target = Raycast(position)?.SceneObject;
        ExecuteHierarchy<IScrollHandler>(target, pointer, static (h, d) => h.OnScroll(d));
        pointer.ScrollDelta = 0;
    }

    /// <summary>
    /// Moves the hover to <paramref name="target"/>: every object the pointer is no longer inside
    /// hears exit (deepest first), every object it is newly inside hears enter (outermost first).
    /// </summary>
    private void UpdateHover(SceneObject? target)
    {
        chain.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent) chain.Add(t.SceneObject);

        for (int i = 0; i < hovered.Count; i++)
        {
            var o = hovered[i];
            if (chain.Contains(o)) continue;
            if (o.Exists()) Execute<IPointerExitHandler>(o, pointer, static (h, d) => h.OnPointerExit(d));
        }
        pointer.PointerEnter = target;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var o = chain[i];
            if (hovered.Contains(o)) continue;
            Execute<IPointerEnterHandler>(o, pointer, static (h, d) => h.OnPointerEnter(d));
        }
        hovered.Clear();
        hovered.AddRange(chain);
    }

    private void ExitAll() => UpdateHover(null);

    /// <summary>Whether a press at this screen point would land on a UI ray-cast target.</summary>
    internal bool LandsOnUi(Vector2 screen) => Raycast(screen) is not null;

    /// <summary>Whether the pointer (-1 or 0) or touch <paramref name="fingerId"/> is over a UI ray-cast target now.</summary>
    public bool IsPointerOverUi(int fingerId = -1)
    {
        if (fingerId <= 0)
            return Input.PointerPresent && Raycast(Input.MousePosition) is not null;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == fingerId) return Raycast(touches[i].Position) is not null;
        return false;
    }

    protected internal override void Dispose()
    {
        hovered.Clear();
        chain.Clear();
        pointer.PointerPress = pointer.PointerDrag = pointer.PointerEnter = pointer.RawPointerPress = pointer.Target = null;
    }

    // ---- delivering ----

    /// <summary>Calls every enabled <typeparamref name="T"/> on <paramref name="obj"/>; true if there was one.</summary>
    public static bool Execute<T>(SceneObject obj, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(call);
        bool any = false;
        var list = obj.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is not T handler || !b.IsActiveAndEnabled) continue;
            any = true;
            // The step guard, written out: a closure here would cost an allocation per event.
            try { call(handler, data); }
            catch (Exception e) { b.LogFailure(typeof(T).Name, e); }
            if (i >= list.Count || list[i] != b) break; // a handler changed the object's behaviours
        }
        return any;
    }

    /// <summary>The nearest object from <paramref name="start"/> up the hierarchy with an enabled <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!o.Exists()) return null;
            var list = o.Behaviours;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>Delivers to the nearest handler up the hierarchy and returns the object that took it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var handler = GetEventHandler<T>(start);
        if (handler is not null) Execute(handler, data, call);
        return handler;
    }
}
