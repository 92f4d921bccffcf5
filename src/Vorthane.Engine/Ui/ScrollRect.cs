using System.Numerics;

namespace Vorthane.Engine;

public enum ScrollMovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: <see cref="content"/> moves inside <see cref="viewport"/> (which carries a
/// <see cref="RectMask2D"/>) when the finger drags it, keeps gliding after a flick and slows down
/// (inertia), and is pulled back with a spring when dragged past an end (elastic). The mouse wheel
/// scrolls it too. <see cref="verticalNormalizedPosition"/> is 0 at the bottom and 1 at the top.
/// Movement runs on unscaled time, so a paused game still scrolls. The finger reaches it through
/// the ray-cast targets inside it (give the view a background image so the gaps between rows drag
/// too); a button inside keeps its click until the finger moves past the drag threshold.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Canvas units one wheel notch moves the content, times <see cref="scrollSensitivity"/>.</summary>
    public const float WheelNotchUnits = 100f;

    public RectTransform? content;
    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public ScrollMovementType movementType = ScrollMovementType.Elastic;
    /// <summary>Seconds the spring takes to pull an over-dragged content back (roughly).</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;
    public Scrollbar? verticalScrollbar;
    public Scrollbar? horizontalScrollbar;
    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public SceneEvent<Vector2> onValueChanged = new();

    [NonSerialized] private Vector2 glide;
    [NonSerialized] private bool dragging;
    [NonSerialized] private bool scrolling;
    [NonSerialized] private Vector2 pointerStart;
    [NonSerialized] private Vector2 contentStart;
    [NonSerialized] private Vector2 previousPosition;
    [NonSerialized] private bool hasPrevious;
    [NonSerialized] private bool updatingScrollbars;

    /// <summary>Canvas units per second the content is gliding at.</summary>
    public Vector2 velocity { get => glide; set => glide = value; }
    public bool IsDragging => dragging;

    private RectTransform? View => viewport.Exists() ? viewport : SceneObject.RectTransform;

    protected internal override void OnCreate()
    {
        verticalScrollbar?.onValueChanged.AddListener(v => { if (!updatingScrollbars) SetNormalized(1, v); });
        horizontalScrollbar?.onValueChanged.AddListener(v => { if (!updatingScrollbars) SetNormalized(0, v); });
    }

    protected internal override void OnActiveChanged()
    {
        if (!SceneObject.ActiveInHierarchy) { dragging = false; glide = Vector2.Zero; }
    }

    // ---- the content's place ----

    /// <summary>Both axes, 0..1: x from the left, y from the bottom.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 shows the bottom of the content, 1 its top.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var contentBox)) return 0;
        float hidden = Get(contentBox.Size, axis) - Get(view.Size, axis);
        float viewMin = Get(view.Min, axis), contentMin = Get(contentBox.Min, axis);
        if (hidden <= 0) return viewMin > contentMin + 0.001f ? 1 : 0;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (!Bounds(out var view, out var contentBox) || content is null) return;
        float hidden = Get(contentBox.Size, axis) - Get(view.Size, axis);
        float wantMin = Get(view.Min, axis) - value * hidden;
        float shift = wantMin - Get(contentBox.Min, axis);
        if (MathF.Abs(shift) <= 0.0001f) return;
        var p = content.AnchoredPosition;
        if (axis == 0) p.X += shift; else p.Y += shift;
        SetContentPosition(p);
        glide = axis == 0 ? glide with { X = 0 } : glide with { Y = 0 };
    }

    /// <summary>
    /// Moves the content the least that brings <paramref name="target"/> (an element inside it)
    /// wholly into the view, with <paramref name="margin"/> (in the view's units) to spare where
    /// there is room; nothing moves when it already shows.
    /// </summary>
    public void ScrollIntoView(RectTransform target, float margin = 0)
    {
        ArgumentNullException.ThrowIfNull(target);
        var v = View;
        if (v is null || content is null || !content.Exists()) return;
        var view = v.WorldRect;
        var box = target.WorldRect;
        var scale = content.Parent is { } parent ? parent.LossyScale : Vector3.One;
        float sx = MathF.Max(1e-6f, MathF.Abs(scale.X)), sy = MathF.Max(1e-6f, MathF.Abs(scale.Y));
        float mx = MathF.Min(margin * sx, MathF.Max(0, (view.Width - box.Width) / 2));
        float my = MathF.Min(margin * sy, MathF.Max(0, (view.Height - box.Height) / 2));
        static float Shift(float min, float max, float viewMin, float viewMax) =>
            max > viewMax ? viewMax - max : min < viewMin ? viewMin - min : 0; // a box taller than the view shows its top
        float dx = horizontal ? Shift(box.X - mx, box.XMax + mx, view.X, view.XMax) : 0;
        float dy = vertical ? Shift(box.Y - my, box.YMax + my, view.Y, view.YMax) : 0;
        if (dx == 0 && dy == 0) return;
        glide = Vector2.Zero;
        SetContentPosition(content.AnchoredPosition + new Vector2(dx / sx, dy / sy));
        // The margin never carries the content past its ends.
        for (int axis = 0; axis < 2; axis++)
        {
            float n = GetNormalized(axis);
            if (n < 0) SetNormalized(axis, 0);
            else if (n > 1) SetNormalized(axis, 1);
        }
    }

    private void SetContentPosition(Vector2 p)
    {
        if (content is null) return;
        var old = content.AnchoredPosition;
        if (!horizontal) p.X = old.X;
        if (!vertical) p.Y = old.Y;
        if (p == old) return;
        content.AnchoredPosition = p;
        UpdateScrollbars();
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>
    /// The viewport's rectangle and the content's, both in the viewport's space. Content shorter
    /// than the view counts as the view's size (grown about the content's pivot), so it rests at its
    /// place instead of wobbling between the ends.
    /// </summary>
    private bool Bounds(out Rect view, out Rect contentBox)
    {
        view = default;
        contentBox = default;
        var v = View;
        if (v is null || content is null || !content.Exists()) return false;
        view = v.Rect;
        if (!Matrix4x4.Invert(v.WorldMatrix, out var toView)) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            var l = Vector3.Transform(c, toView);
            minX = MathF.Min(minX, l.X); maxX = MathF.Max(maxX, l.X);
            minY = MathF.Min(minY, l.Y); maxY = MathF.Max(maxY, l.Y);
        }
        var size = new Vector2(maxX - minX, maxY - minY);
        var min = new Vector2(minX, minY);
        var pivot = content.Pivot;
        if (size.X < view.Width) { min.X -= (view.Width - size.X) * pivot.X; size.X = view.Width; }
        if (size.Y < view.Height) { min.Y -= (view.Height - size.Y) * pivot.Y; size.Y = view.Height; }
        contentBox = new Rect(min.X, min.Y, size.X, size.Y);
        return true;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit within the view.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (!Bounds(out var view, out var box) || movementType == ScrollMovementType.Unrestricted) return Vector2.Zero;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            float minGap = view.X - (box.X + delta.X), maxGap = view.XMax - (box.XMax + delta.X);
            if (minGap < -0.001f) offset.X = minGap; else if (maxGap > 0.001f) offset.X = maxGap;
        }
        if (vertical)
        {
            float minGap = view.Y - (box.Y + delta.Y), maxGap = view.YMax - (box.YMax + delta.Y);
            if (maxGap > 0.001f) offset.Y = maxGap; else if (minGap < -0.001f) offset.Y = minGap;
        }
        return offset;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>The pull of a rubber band: the further past the end, the less the content follows.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // ---- the finger and the wheel ----

    private bool LocalPoint(Vector2 screen, out Vector2 local)
    {
        local = default;
        var v = View;
        if (v is null || !Matrix4x4.Invert(v.WorldMatrix, out var inverse)) return false;
        var l = Vector3.Transform(new Vector3(screen, 0), inverse);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => glide = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || !LocalPoint(eventData.Position, out pointerStart)) return;
        contentStart = content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content is null || !LocalPoint(eventData.Position, out var local)) return;
        var position = contentStart + (local - pointerStart);
        var offset = Offset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == ScrollMovementType.Elastic && Bounds(out var view, out _))
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        // A wheel turned away from the player shows what is above: the content moves down.
        float units = -eventData.ScrollDelta * WheelNotchUnits * scrollSensitivity;
        var position = content.AnchoredPosition;
        if (vertical) position.Y += units;
        else if (horizontal) position.X -= units;
        if (movementType == ScrollMovementType.Clamped) position += Offset(position - content.AnchoredPosition);
        glide = Vector2.Zero;
        scrolling = true;
        SetContentPosition(position);
    }

    // ---- gliding and the spring, once a frame ----

    protected internal override void OnFrame()
    {
        if (content is null || !content.Exists()) return;
        float dt = Time.UnscaledDeltaTime;
        var offset = Offset(Vector2.Zero);
        var position = content.AnchoredPosition;

        if (!dragging && (offset != Vector2.Zero || glide != Vector2.Zero) && dt > 0)
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float off = Get(offset, axis);
                float speed = Get(glide, axis);
                float p = Get(position, axis);
                if (movementType == ScrollMovementType.Elastic && off != 0)
                {
                    float smooth = elasticity * (scrolling ? 3 : 1);
                    p = SmoothDamp(p, p + off, ref speed, smooth, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                }
                else if (inertia)
                {
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    p += speed * dt;
                }
                else speed = 0;
                if (axis == 0) { position.X = p; glide.X = speed; }
                else { position.Y = p; glide.Y = speed; }
            }
            if (movementType == ScrollMovementType.Clamped) position += Offset(position - content.AnchoredPosition);
            SetContentPosition(position);
        }

        if (dragging && inertia && dt > 0 && hasPrevious)
        {
            var now = (content.AnchoredPosition - previousPosition) / dt;
            glide = Vector2.Lerp(glide, now, MathF.Min(dt * 10, 1));
        }
        if (!dragging && offset == Vector2.Zero) scrolling = false;
        previousPosition = content.AnchoredPosition;
        hasPrevious = true;
        UpdateScrollbars();
    }

    /// <summary>A critically damped spring towards the target, as game tools have long eased with.</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0) == (result > target)) { result = target; speed = (result - target) / dt; }
        return result;
    }

    private void UpdateScrollbars()
    {
        if (verticalScrollbar is null && horizontalScrollbar is null) return;
        if (!Bounds(out var view, out var box)) return;
        updatingScrollbars = true;
        try
        {
            if (verticalScrollbar.Exists())
            {
                verticalScrollbar.size = box.Height > 0 ? Math.Clamp((view.Height - MathF.Abs(Offset(Vector2.Zero).Y)) / box.Height, 0, 1) : 1;
                verticalScrollbar.value = verticalNormalizedPosition;
            }
            if (horizontalScrollbar.Exists())
            {
                horizontalScrollbar.size = box.Width > 0 ? Math.Clamp((view.Width - MathF.Abs(Offset(Vector2.Zero).X)) / box.Width, 0, 1) : 1;
                horizontalScrollbar.value = horizontalNormalizedPosition;
            }
        }
        finally { updatingScrollbars = false; }
    }
}
