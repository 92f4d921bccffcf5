using System.Numerics;
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;

namespace Vorthane.UI;

/// <summary>
/// Keyboard and gamepad use of a screen of buttons. An arrow (the d-pad, the stick) moves a
/// visible focus ring to the nearest button (or slider) that way; Enter (A) presses the focused
/// button, and left and right move a focused slider a tenth of its range; the back key (B) is the
/// scene's own. Only the buttons of what is on top take part: an open video,
/// else the top panel or dialog, else the whole screen. A button in a scroll view is scrolled into
/// view when it takes the focus. The ring shows from the first arrow and hides when the finger is
/// used, so a mouse player never sees it.
/// </summary>
public sealed class FocusNavigator : Behaviour
{
    public const string RingName = "FocusRing";
    /// <summary>How far the ring stands out around the focused button, in canvas units.</summary>
    public const float RingMargin = 10f;

    /// <summary>The button the first step lands on, if it takes part; else the top-left one.</summary>
    public Func<Behaviour?>? firstFocus;

    /// <summary>How far one arrow moves a focused slider, as a part of its range.</summary>
    public const float SliderStep = 0.1f;

    /// <summary>The root whose buttons alone take part while it is open (the video overlay), or null.</summary>
    public Func<SceneObject?>? modalRoot;

    [NonSerialized] private Behaviour? focused;
    [NonSerialized] private SceneObject? ring;

    private static Sprite? ringSprite;

    /// <summary>The focused <see cref="Button"/> or <see cref="Slider"/>, or null.</summary>
    public Behaviour? Focused => focused.Exists() && IsCandidate(focused, Scope()) ? focused : null;
    public bool RingShown => ring.Exists() && ring.ActiveSelf && Focused is not null;

    protected override void OnFrame()
    {
        if (Input.PointerPresent) { HideRing(); return; }
        // A player of the mouse never asks: nothing to look for, frame after frame.
        if (Input.Navigate == Vector2.Zero && !Input.SubmitPressed && !focused.Exists()) return;
        var scope = Scope();
        if (focused.Exists() && !IsCandidate(focused, scope)) focused = null;
        if (Input.Navigate != Vector2.Zero) Move(Input.Navigate, scope);
        else if (Input.SubmitPressed && Focused is Button button)
        {
            ShowRing(button);
            button.Click();
        }
        if (Focused is { } now && ring.Exists() && ring.ActiveSelf && ring.Transform.Parent != now.Transform) ShowRing(now);
        else if (Focused is null) HideRing();
    }

    /// <summary>Moves the focus one step; with nothing focused, the first step lands on the first button.</summary>
    public void Move(Vector2 direction, SceneObject? scope = null)
    {
        scope ??= Scope();
        var candidates = Candidates(scope);
        if (candidates.Count == 0) return;
        if (Focused is Slider slider && direction.X != 0 && IsAcross(slider))
        {
            // Along a slider the arrows move its value; only up and down leave it.
            float sign = slider.direction == SliderDirection.RightToLeft ? -direction.X : direction.X;
            slider.normalizedValue = Math.Clamp(slider.normalizedValue + sign * SliderStep, 0f, 1f);
            ShowRing(slider);
            return;
        }
        Behaviour? next;
        if (Focused is not { } from)
        {
            var first = firstFocus?.Invoke();
            next = first is not null && candidates.Contains(first) ? first : candidates.OrderByDescending(b => Centre(b).Y).ThenBy(b => Centre(b).X).First();
        }
        else next = Nearest(from, direction, candidates) ?? from;
        focused = next;
        if (next.SceneObject.GetBehaviourInParent<ScrollRect>() is { } scroll && next.SceneObject.RectTransform is { } rt)
            scroll.ScrollIntoView(rt, RingMargin * 3);
        ShowRing(next);
    }

    /// <summary>
    /// The button that way from <paramref name="from"/>: ahead of it (within 60° of the direction),
    /// the one nearest once sideways distance counts double, so a step goes straight before it goes
    /// round; failing that, the nearest anywhere that way.
    /// </summary>
    private static bool IsAcross(Slider s) => s.direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private static Behaviour? Nearest(Behaviour from, Vector2 direction, List<Behaviour> candidates) =>
        Nearest(from, direction, candidates, cone: true) ?? Nearest(from, direction, candidates, cone: false);

    /// <summary>Without the cone, anything at all that way will do: up from the top row reaches a button in a corner.</summary>
    private static Behaviour? Nearest(Behaviour from, Vector2 direction, List<Behaviour> candidates, bool cone)
    {
        var origin = Centre(from);
        var d = Vector2.Normalize(direction);
        Behaviour? best = null;
        float bestCost = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == from) continue;
            var to = Centre(b) - origin;
            float ahead = Vector2.Dot(to, d);
            if (ahead <= 1f || (cone && ahead < to.Length() * 0.5f)) continue;
            float aside = MathF.Abs(to.X * d.Y - to.Y * d.X);
            float cost = ahead + 2 * aside;
            if (cost < bestCost) { bestCost = cost; best = b; }
        }
        return best;
    }

    private static Vector2 Centre(Behaviour b) => b.SceneObject.RectTransform?.WorldRect.Center ?? b.Transform.Position.XY();

    /// <summary>What is on top: the video, else the top panel or dialog, else the whole scene (null).</summary>
    private SceneObject? Scope() => modalRoot?.Invoke() ?? BackLayer.Top()?.SceneObject;

    private static bool IsCandidate(Behaviour b, SceneObject? scope)
    {
        bool interactable = b switch { Button button => button.interactable, Slider slider => slider.interactable, _ => false };
        if (!interactable || !b.IsActiveAndEnabled || b.SceneObject.RectTransform is null) return false;
        if (scope is null) return true;
        for (var t = b.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == scope) return true;
        return false;
    }

    private static List<Behaviour> Candidates(SceneObject? scope)
    {
        IEnumerable<Behaviour> all = scope is null
            ? [.. SceneManager.ActiveScene?.FindBehaviours<Button>() ?? [], .. SceneManager.ActiveScene?.FindBehaviours<Slider>() ?? []]
            : [.. scope.GetBehavioursInChildren<Button>(), .. scope.GetBehavioursInChildren<Slider>()];
        return all.Where(b => IsCandidate(b, scope)).ToList();
    }

    private void ShowRing(Behaviour target)
    {
        if (!ring.Exists()) ring = MakeRing();
        ring.Transform.SetParent(target.Transform, worldPositionStays: false);
        var rt = ring.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(2 * RingMargin);
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalScale = Vector3.One;
        ring.Transform.SetAsLastSibling(); // over the button's own pictures
        ring.SetActive(true);
    }

    private void HideRing()
    {
        if (ring.Exists() && ring.ActiveSelf) ring.SetActive(false);
    }

    private static SceneObject MakeRing()
    {
        var obj = SceneObject.CreateUi(RingName);
        var image = obj.AddBehaviour<Image>();
        image.sprite = ringSprite ??= new Sprite("focus-ring", 160, 160, new SpriteArt(PaintRing)) { Border = new Vector4(70) };
        image.type = ImageType.Sliced;
        image.color = Color.White;
        image.raycastTarget = false;
        return obj;
    }

    /// <summary>A rounded ring: a dark line inside a white one, so it shows on light and dark buttons alike.</summary>
    private static void PaintRing(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        paint.StrokeWidth = 14;
        paint.Color = new SKColor(255, 255, 255);
        c.DrawRoundRect(new SKRect(7, 7, 153, 153), 56, 56, paint);
        paint.StrokeWidth = 7;
        paint.Color = new SKColor(74, 52, 92);
        c.DrawRoundRect(new SKRect(16, 16, 144, 144), 48, 48, paint);
    }
}
