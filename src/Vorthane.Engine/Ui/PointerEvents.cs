using System.Numerics;

namespace Vorthane.Engine;

/// <summary>
/// What the UI event system knows about the pointer while it delivers an event: where it is, where
/// it went down, and which objects took the press, the hover and the drag.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>0 for the primary pointer (the mouse acting as a finger).</summary>
    public int PointerId { get; internal set; }
    /// <summary>Screen pixels, y up.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel notches this frame (positive: away from the player, content moves down).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The top-most ray-cast target under the pointer this frame.</summary>
    public SceneObject? Target { get; internal set; }
    /// <summary>The object that took the press (a down or click handler), until release or a drag takes over.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The top-most target when the pointer went down.</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    /// <summary>The object that will get (or gets) the drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>The deepest object the pointer is inside.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }
    /// <summary>A release on the pressed object is a click only while this holds; a drag clears it.</summary>
    public bool EligibleForClick { get; set; }
    /// <summary>Drag handlers that want to follow the finger from the first pixel (sliders) clear this.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; internal set; }

    /// <summary>Set by a handler that has dealt with the event.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;

    public override string ToString() => $"Pointer({PointerId} at {Position}, target {Target?.Name}, press {PointerPress?.Name}, drag {PointerDrag?.Name})";
}

// Handlers of UI pointer events. A behaviour implements the ones it wants; the event goes to the
// nearest object up the hierarchy from the target that has a handler for it (enter and exit go
// to every object the pointer enters or leaves).

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>The pointer went down on something that could be dragged; the drag may or may not start.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
