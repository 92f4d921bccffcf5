using System.Numerics;

namespace Vorthane.Engine;

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A handle of <see cref="size"/> (a fraction of the bar, 0..1) sliding along the bar by
/// <see cref="value"/> (0..1). A scroll view drives it; the finger can drag the handle. With
/// value 0 it also serves as a progress bar: the handle grows from the start as the size rises.
/// </summary>
public sealed class Scrollbar : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? handleRect;
    public ScrollbarDirection direction = ScrollbarDirection.LeftToRight;
    public bool interactable = true;
    public SceneEvent<float> onValueChanged = new();

    private float current;
    private float handleSize = 0.2f;
    [NonSerialized] private float grabOffset;

    /// <summary>The handle's share of the bar, kept within 0..1.</summary>
    public float size
    {
        get => handleSize;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == handleSize) return;
            handleSize = v;
            UpdateVisuals();
        }
    }

    /// <summary>Where the handle is along the free part of the bar, kept within 0..1.</summary>
    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        if (v == current) return;
        current = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnCreate() => UpdateVisuals();

    private int Axis => direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;
    private bool Reversed => direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    public void UpdateVisuals()
    {
        if (handleRect is null || !handleRect.Exists()) return;
        float start = current * (1 - handleSize);
        float end = start + handleSize;
        if (Reversed) (start, end) = (1 - end, 1 - start);
        var aMin = handleRect.AnchorMin;
        var aMax = handleRect.AnchorMax;
        if (Axis == 0) { aMin.X = start; aMax.X = end; }
        else { aMin.Y = start; aMax.Y = end; }
        handleRect.AnchorMin = aMin;
        handleRect.AnchorMax = aMax;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        // On the handle: keep the grip where it is. On the bar: the handle jumps under the finger.
        grabOffset = 0;
        if (Along(eventData.Position) is not { } at) return;
        float start = current * (1 - handleSize);
        float pos = Reversed ? 1 - at : at;
        if (pos >= start && pos <= start + handleSize) grabOffset = pos - (start + handleSize / 2);
        else MoveTo(pos);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (Along(eventData.Position) is not { } at) return;
        MoveTo((Reversed ? 1 - at : at) - grabOffset);
    }

    private void MoveTo(float handleCentre)
    {
        if (!interactable || handleSize >= 1) return;
        value = (handleCentre - handleSize / 2) / (1 - handleSize);
    }

    /// <summary>The screen point as a fraction along the bar's own rectangle.</summary>
    private float? Along(Vector2 screen)
    {
        var area = handleRect?.Parent as RectTransform ?? SceneObject.RectTransform;
        if (area is null || !Matrix4x4.Invert(area.WorldMatrix, out var inverse)) return null;
        var local = Vector3.Transform(new Vector3(screen, 0), inverse);
        var r = area.Rect;
        float f = Axis == 0 ? (local.X - r.X) / r.Width : (local.Y - r.Y) / r.Height;
        return float.IsFinite(f) ? f : null;
    }
}
