using System.Numerics;

namespace Vorthane.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, shown by a fill image that stretches across its
/// area and a handle that sits at the value's place; the finger sets it by pressing or dragging.
/// The value is always kept in range; every change raises <see cref="onValueChanged"/>.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>Stretched from the start of its parent to the value's place.</summary>
    public RectTransform? fillRect;
    /// <summary>Anchored at the value's place within its parent (the handle slide area).</summary>
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public bool interactable = true;
    public SceneEvent<float> onValueChanged = new();

    private float min;
    private float max = 1f;
    private bool whole;
    private float current;

    public float minValue
    {
        get => min;
        set { if (min == value) return; min = value; Set(current); UpdateVisuals(); }
    }

    public float maxValue
    {
        get => max;
        set { if (max == value) return; max = value; Set(current); UpdateVisuals(); }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => whole;
        set { if (whole == value) return; whole = value; Set(current); UpdateVisuals(); }
    }

    public float value
    {
        get => current;
        set => Set(value);
    }

    /// <summary>Where the value lies between minimum and maximum, 0..1.</summary>
    public float normalizedValue
    {
        get => max == min ? 0f : Math.Clamp((current - min) / (max - min), 0f, 1f);
        set => Set(min + (max - min) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Sets the value without raising the event.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = min;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        return whole ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify = true)
    {
        v = Clamp(v);
        if (current == v) return;
        current = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnCreate() => UpdateVisuals();

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => Horizontal ? 0 : 1;

    /// <summary>Lays the fill and the handle out for the value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect is not null && fillRect.Exists())
        {
            var aMin = fillRect.AnchorMin;
            var aMax = fillRect.AnchorMax;
            if (Reversed) { Set(ref aMin, 1 - n); Set(ref aMax, 1); }
            else { Set(ref aMin, 0); Set(ref aMax, n); }
            fillRect.AnchorMin = aMin;
            fillRect.AnchorMax = aMax;
        }
        if (handleRect is not null && handleRect.Exists())
        {
            var aMin = handleRect.AnchorMin;
            var aMax = handleRect.AnchorMax;
            float at = Reversed ? 1 - n : n;
            Set(ref aMin, at);
            Set(ref aMax, at);
            handleRect.AnchorMin = aMin;
            handleRect.AnchorMax = aMax;
        }
    }

    private void Set(ref Vector2 v, float x)
    {
        if (Axis == 0) v.X = x; else v.Y = x;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;
    public void OnPointerDown(PointerEventData eventData) => FollowPointer(eventData);
    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    private void FollowPointer(PointerEventData eventData)
    {
        if (!interactable) return;
        var area = (handleRect?.Parent ?? fillRect?.Parent) as RectTransform ?? SceneObject.RectTransform;
        if (area is null || !Matrix4x4.Invert(area.WorldMatrix, out var inverse)) return;
        var local = Vector3.Transform(new Vector3(eventData.Position, 0), inverse);
        var r = area.Rect;
        float along = Axis == 0 ? (local.X - r.X) / r.Width : (local.Y - r.Y) / r.Height;
        if (!float.IsFinite(along)) return;
        normalizedValue = Reversed ? 1 - along : along;
    }
}
