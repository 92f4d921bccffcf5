using System.Numerics;

namespace Vorthane.Engine;

public sealed partial class UiEventSystem
{
    private readonly List<Canvas> canvases = [];

    /// <summary>
    /// The top-most ray-cast target under a screen point, in draw order: canvases by sorting order
    /// (ties in hierarchy order), then each canvas's hierarchy depth first, later on top. A target
    /// counts when it is active and enabled, its rectangle holds the point, and every
    /// <see cref="RectMask2D"/> above it holds the point too. Its colour does not matter: a clear
    /// image still catches the pointer, as a hit area should; untick <see cref="Graphic.raycastTarget"/>
    /// to let the pointer through. Every call looks afresh (a walk of the canvases, no allocation), so
    /// a panel opened or hidden a moment ago is already taken into account.
    /// </summary>
    public Graphic? Raycast(Vector2 screen)
    {
        canvases.Clear();
        var roots = Scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) CollectCanvases(roots[i], canvases);
        // Insertion sort: stable, allocation-free, and there are one or two canvases.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].sortingOrder > c.sortingOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }

        Graphic? hit = null;
        var clip = new Rect(-1e9f, -1e9f, 2e9f, 2e9f); // no mask yet: everywhere
        foreach (var c in canvases)
        {
            // The walk carries each element's world matrix and rectangle down to its children, so
            // an element costs one matrix product, not a climb to the top for each (a sheet of
            // bubble wrap is some three hundred elements, looked at once a frame or more while a
            // finger is down). The products are taken in the order the transforms take them, so
            // every element is where its own properties say, to the bit.
            var t = c.Transform;
            var parent = t.Parent;
            Visit(c.SceneObject, screen, clip, ref hit, parent?.WorldMatrix ?? Matrix4x4.Identity, parent is not null, (parent as RectTransform)?.Rect);
        }
        canvases.Clear();
        return hit;
    }

    /// <summary>The outermost canvases in hierarchy order, the order they are drawn in when their sorting orders tie.</summary>
    private static void CollectCanvases(SceneObject obj, List<Canvas> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.GetBehaviour<Canvas>() is { } canvas)
        {
            if (canvas.Enabled) into.Add(canvas);
            return; // a canvas inside it is drawn as part of it
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectCanvases(children[i].SceneObject, into);
    }

    private static void Visit(SceneObject obj, Vector2 screen, Rect clip, ref Graphic? hit, in Matrix4x4 parentWorld, bool hasParent, Rect? parentRect)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var t = obj.Transform;
        var rt = t as RectTransform;
        Rect? rect = rt?.RectWithin(parentRect);
        var local = t.LocalMatrixAt(rt is not null ? rt.LocalPositionWithin(parentRect) : t.LocalPosition);
        var world = hasParent ? local * parentWorld : local;
        var behaviours = obj.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is RectMask2D mask && mask.Enabled && rect is { } r)
                clip = Intersect(clip, RectTransform.Bounds(r, world));
        }
        bool inClip = screen.X >= clip.X && screen.X <= clip.XMax && screen.Y >= clip.Y && screen.Y <= clip.YMax;
        if (inClip && rect is { } own)
        {
            for (int i = 0; i < behaviours.Count; i++)
                if (behaviours[i] is Graphic { raycastTarget: true } g && g.Enabled && !g.IsDestroyed && Contains(world, own, screen)) hit = g;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject, screen, clip, ref hit, world, true, rect);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Whether the screen point lies in an element's rectangle, rotation and scale included.</summary>
    private static bool Contains(in Matrix4x4 world, Rect rect, Vector2 screen)
    {
        if (!InReach(world, rect, screen)) return false;
        if (!Matrix4x4.Invert(world, out var inverse)) return false; // scaled to nothing
        var local = Vector3.Transform(new Vector3(screen, 0), inverse);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>
    /// Whether the point lies in the screen box that holds the element's corners, widened by far
    /// more than a float's rounding: almost every element of a screen is nowhere near the finger,
    /// and this tells so without inverting its matrix. It never turns away a point the exact test
    /// would take, so what is hit is as before. An element turned out of the screen's plane (a
    /// card flipping about its upright) is read by the exact test through its depth as well, so
    /// it is left to that test.
    /// </summary>
    private static bool InReach(in Matrix4x4 m, Rect r, Vector2 p)
    {
        if (m.M31 != 0 || m.M32 != 0 || m.M14 != 0 || m.M24 != 0 || m.M34 != 0) return true;
        float ax = r.X * m.M11, bx = r.XMax * m.M11, ay = r.X * m.M12, by = r.XMax * m.M12;
        float cx = r.Y * m.M21, dx = r.YMax * m.M21, cy = r.Y * m.M22, dy = r.YMax * m.M22;
        float minX = MathF.Min(ax, bx) + MathF.Min(cx, dx) + m.M41, maxX = MathF.Max(ax, bx) + MathF.Max(cx, dx) + m.M41;
        float minY = MathF.Min(ay, by) + MathF.Min(cy, dy) + m.M42, maxY = MathF.Max(ay, by) + MathF.Max(cy, dy) + m.M42;
        float pad = 1e-4f + 1e-5f * (MathF.Abs(m.M41) + MathF.Abs(m.M42) + MathF.Abs(ax) + MathF.Abs(bx) + MathF.Abs(ay) + MathF.Abs(by)
            + MathF.Abs(cx) + MathF.Abs(dx) + MathF.Abs(cy) + MathF.Abs(dy));
        // Not a finite box (a matrix gone to NaN or infinity): leave it to the exact test.
        if (!float.IsFinite(pad)) return true;
        return p.X >= minX - pad && p.X <= maxX + pad && p.Y >= minY - pad && p.Y <= maxY + pad;
    }
}
