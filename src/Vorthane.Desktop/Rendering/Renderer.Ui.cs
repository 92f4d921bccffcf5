using System.Numerics;
using Vorthane.Engine;
using EngineColor = Vorthane.Engine.Color;
using Rect = Vorthane.Engine.Rect;

namespace Vorthane.Desktop.Rendering;

/// <summary>The UI half of the renderer: images, labels and masks under a canvas, whose world space is screen pixels.</summary>
public sealed partial class Renderer
{
    /// <summary>Draws an element and its children; <paramref name="alpha"/> is the opacity of the groups above it.</summary>
    private void DrawUi(SceneObject obj, float alpha = 1f)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return;
        var rt = obj.RectTransform;
        foreach (var b in obj.Behaviours)
            if (b is CanvasGroup { Enabled: true } group) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0) return; // a branch faded right out draws nothing, children included
        bool masked = false;
        foreach (var b in obj.Behaviours)
        {
            if (!b.Enabled || rt is null) continue;
            switch (b)
            {
                case RectMask2D:
                    PushMask(rt.WorldRect);
                    masked = true;
                    break;
                case Image image when image.IsVisible: DrawImage(image, rt, alpha); break;
                case Text text when text.IsVisible: DrawText(text, rt, alpha); break;
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) DrawUi(t.GetChild(i).SceneObject, alpha);
        if (masked) PopMask();
    }

    private static EngineColor Faded(EngineColor c, float alpha) => alpha >= 1f ? c : c with { A = c.A * alpha };

    private void PushMask(Rect r)
    {
        if (masks.Count > 0) r = Intersect(masks.Peek(), r);
        masks.Push(r);
        Gpu.Scissor(r);
    }

    private void PopMask()
    {
        masks.Pop();
        if (masks.Count > 0) Gpu.Scissor(masks.Peek());
        else Gpu.NoScissor();
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Screen pixels per canvas unit at this element (the canvas's scale times any of its own).</summary>
    private static float PixelsPerUnit(RectTransform rt)
    {
        var s = rt.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    private static void Corners(in Matrix4x4 m, float x0, float y0, float x1, float y1, Span<Vector2> c)
    {
        c[0] = Vector3.Transform(new Vector3(x0, y0, 0), m).XY();
        c[1] = Vector3.Transform(new Vector3(x0, y1, 0), m).XY();
        c[2] = Vector3.Transform(new Vector3(x1, y1, 0), m).XY();
        c[3] = Vector3.Transform(new Vector3(x1, y0, 0), m).XY();
    }

    private void DrawImage(Image image, RectTransform rt, float alpha)
    {
        var r = rt.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var m = rt.WorldMatrix;
        float ppu = PixelsPerUnit(rt);
        var tint = Gpu.Premultiply(Faded(image.DisplayColor, alpha));
        var sprite = image.sprite;

        if (sprite is null)
        {
            float radius = MathF.Min(image.cornerRadius, MathF.Min(r.Width, r.Height) / 2);
            if (radius * ppu >= 0.5f && image.type != ImageType.Filled)
            {
                int px = (int)MathF.Round(radius * ppu);
                var corner = sprites.RoundedCorner(px);
                // The corner texture carries a pixel of edge beyond the radius; on a pill (radius
                // half the height) that pixel would make the two halves overlap, a dark seam
                // through a translucent colour. So the borders never pass the middle.
                float border = (px + 1) / ppu;
                float bx = MathF.Min(border, r.Width / 2), by = MathF.Min(border, r.Height / 2);
                float ux = bx * ppu / corner.Width, uy = by * ppu / corner.Height;
                Sliced(corner.Id, m, r, new Vector4(bx, by, bx, by), new Vector4(ux, uy, ux, uy), tint);
                return;
            }
            Filled(image, Gpu.WhiteTexture, m, r, tint);
            return;
        }

        if (image.type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            var texture = sprites.Get(sprite, ppu);
            if (texture.IsEmpty) return;
            var b = sprite.Border; // left, bottom, right, top in sprite pixels = canvas units
            float shrink = MathF.Min(1f, MathF.Min(r.Width / MathF.Max(1e-3f, b.X + b.Z), r.Height / MathF.Max(1e-3f, b.Y + b.W)));
            var uvs = new Vector4(b.X / sprite.Width, b.Y / sprite.Height, b.Z / sprite.Width, b.W / sprite.Height);
            Sliced(texture.Id, m, r, b * shrink, uvs, tint);
            return;
        }

        if (image.preserveAspect)
        {
            float aspect = sprite.Width / sprite.Height;
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            r = new Rect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
        var painted = sprites.Get(sprite, MathF.Max(r.Width * ppu / sprite.Width, r.Height * ppu / sprite.Height));
        if (painted.IsEmpty) return;
        Filled(image, painted.Id, m, r, tint);
    }

    /// <summary>
    /// Nine pieces: the corners keep their size, the edges stretch one way, the middle both.
    /// <paramref name="border"/> is left, bottom, right, top in the rectangle's units and
    /// <paramref name="uv"/> the same borders as fractions of the texture.
    /// </summary>
    private static void Sliced(uint texture, in Matrix4x4 m, Rect r, Vector4 border, Vector4 uv, Raylib_cs.Color tint)
    {
        Span<float> xs = [r.X, r.X + border.X, r.XMax - border.Z, r.XMax];
        Span<float> ys = [r.Y, r.Y + border.Y, r.YMax - border.W, r.YMax];
        Span<float> us = [0, uv.X, 1 - uv.Z, 1];
        Span<float> vs = [1, 1 - uv.Y, uv.W, 0]; // texture rows run top down
        Span<Vector2> c = stackalloc Vector2[4];
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 0) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0) continue;
                Corners(m, xs[i], ys[j], xs[i + 1], ys[j + 1], c);
                Gpu.Quad(texture, c, new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), tint);
            }
        }
    }

    /// <summary>A simple image, or the part of a filled one that its fill amount shows.</summary>
    private static void Filled(Image image, uint texture, in Matrix4x4 m, Rect r, Raylib_cs.Color tint)
    {
        float fill = image.type == ImageType.Filled ? Math.Clamp(image.fillAmount, 0f, 1f) : 1f;
        if (fill <= 0) return;
        Span<Vector2> c = stackalloc Vector2[4];
        if (fill >= 1 || image.fillMethod == FillMethod.Horizontal)
        {
            Corners(m, r.X, r.Y, r.X + r.Width * fill, r.YMax, c);
            Gpu.Quad(texture, c, new Vector2(0, 1), new Vector2(fill, 0), tint);
            return;
        }
        if (image.fillMethod == FillMethod.Vertical)
        {
            Corners(m, r.X, r.Y, r.XMax, r.Y + r.Height * fill, c);
            Gpu.Quad(texture, c, new Vector2(0, 1), new Vector2(1, 1 - fill), tint);
            return;
        }
        Radial(texture, m, r, fill, tint);
    }

    /// <summary>A radial fill: clockwise from the bottom, as a fan of triangles that meets the rectangle's corners exactly.</summary>
    private static void Radial(uint texture, in Matrix4x4 m, Rect r, float fill, Raylib_cs.Color tint)
    {
        const float start = -MathF.PI / 2;
        float sweep = fill * MathF.Tau;
        Span<float> angles = stackalloc float[6];
        int n = 0;
        angles[n++] = start;
        // The corners sit at 45° + k·90°; a fan edge must stop at each one the sweep passes.
        for (int k = 0; k < 4; k++)
        {
            float corner = -MathF.PI * 3 / 4 - k * MathF.PI / 2; // clockwise from the bottom: bottom left first
            float travelled = start - corner;
            if (travelled > 0 && travelled < sweep) angles[n++] = corner;
        }
        angles[n++] = start - sweep;
        Span<Vector2> points = stackalloc Vector2[15];
        Span<Vector2> uvs = stackalloc Vector2[15];
        int p = 0;
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i + 1 < n; i++)
        {
            foreach (var f in (ReadOnlySpan<Vector2>)[centre, OnSquare(angles[i]), OnSquare(angles[i + 1])])
            {
                points[p] = Vector3.Transform(new Vector3(r.X + f.X * r.Width, r.Y + f.Y * r.Height, 0), m).XY();
                uvs[p] = new Vector2(f.X, 1 - f.Y);
                p++;
            }
        }
        Gpu.Triangles(texture, points[..p], uvs[..p], tint);

        static Vector2 OnSquare(float angle)
        {
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            return new Vector2(0.5f, 0.5f) + d * (0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)));
        }
    }

    private void DrawText(Text text, RectTransform rt, float alpha)
    {
        var r = rt.Rect;
        float ppu = PixelsPerUnit(rt);
        if (ppu <= 0) return;
        var painted = texts.Get(text, r.Width * ppu, r.Height * ppu, ppu);
        if (painted.Id == 0) return;
        var b = painted.Bounds; // pixels from the rectangle's top left, y down
        var m = rt.WorldMatrix;
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(m, r.X + b.Left / ppu, r.YMax - b.Bottom / ppu, r.X + b.Right / ppu, r.YMax - b.Top / ppu, c);
        Gpu.Quad(painted.Id, c, new Vector2(0, 1), new Vector2(1, 0), Gpu.Premultiply(Faded(painted.Tint, alpha)));
    }
}
