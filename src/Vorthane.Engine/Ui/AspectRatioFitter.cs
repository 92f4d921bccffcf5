/*
 * Fit derives the rectangle's size from the current mode and ratio, at creation and again on every
 * frame, and writes only values that differ. The side-driven modes start from the rectangle's own
 * size, while the parent modes also overwrite its anchors and position.
 */
using System.Numerics;

namespace Vorthane.Engine;

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>
/// Keeps its rectangle at <see cref="aspectRatio"/> (width over height): one side follows the other,
/// or the rectangle fits inside (or covers) its parent, centred. It refits every frame, so it follows
/// a window that changes shape.
/// </summary>
public sealed class AspectRatioFitter : Behaviour
{
    public AspectMode aspectMode = AspectMode.None;
    public float aspectRatio = 1f;

    protected internal override void OnCreate() => Fit();
    protected internal override void OnFrame() => Fit();

    public void Fit()
    {
        // NaN passes the <= 0 test, so IsFinite is what keeps it out of the arithmetic below.
        if (SceneObject.RectTransform is not { } rt || aspectRatio <= 0 || !float.IsFinite(aspectRatio)) return;
        var size = rt.Size;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                SetIfChanged(rt, new Vector2(size.X, size.X / aspectRatio));
                break;
            case AspectMode.HeightControlsWidth:
                SetIfChanged(rt, new Vector2(size.Y * aspectRatio, size.Y));
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                if (rt.Parent is not RectTransform parent) return;
                var p = parent.Rect.Size;
                if (p.X <= 0 || p.Y <= 0) return;
                bool parentWider = p.X / p.Y > aspectRatio;
                // In a 200 × 100 parent with ratio 1, parentWider is true: fitting goes by height
                // (100 × 100), enveloping by width (200 × 200).
                bool byHeight = aspectMode == AspectMode.FitInParent ? parentWider : !parentWider;
                var want = byHeight ? new Vector2(p.Y * aspectRatio, p.Y) : new Vector2(p.X, p.X / aspectRatio);
                if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
                if (rt.AnchorMax != Vector2.One) rt.AnchorMax = Vector2.One;
                if (rt.AnchoredPosition != Vector2.Zero) rt.AnchoredPosition = Vector2.Zero;
                // With anchors stretched to the parent's corners, SizeDelta is relative to the
                // parent's size: 100 × 100 in 200 × 100 gives (-100, 0).
                var delta = want - p;
                if (rt.SizeDelta != delta) rt.SizeDelta = delta;
                break;
        }
    }

    private static void SetIfChanged(RectTransform rt, Vector2 size)
    {
        // The squared threshold ignores differences up to about 0.001 units, so rounding does not
        // cause a write each frame.
        if (Vector2.DistanceSquared(rt.Size, size) > 1e-6f) rt.SetSize(size);
    }
}
