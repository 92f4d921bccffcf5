/*
 * Play hangs a temporary object on the card and poses it once through Apply. From then on OnFrame
 * advances the elapsed time, and Apply works out each star, the flash and the card's scale afresh
 * from that time alone. When the time is up the object destroys itself. The card's own scale is
 * written directly, so both the normal end and OnDestroy put it back to one.
 */
using System.Numerics;
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;

namespace Vorthane.UI;

/// <summary>
/// A short celebration on a card that has just been unlocked: a ring of little stars flies out
/// from its middle and fades while the card gives one small pop, all in a quarter of a second.
/// Nothing plays with reduced motion.
/// </summary>
public sealed class UnlockBurst : Behaviour
{
    public const string ObjectName = "UnlockBurst";
    public const float Seconds = 0.24f;
    public const int Stars = 10;
    /// <summary>The card's largest scale in its pop.</summary>
    public const float PopScale = 1.08f;

    public RectTransform? card;
    public List<RectTransform> stars = [];
    public Image? flash;
    public float reach = 200f;

    [NonSerialized] private float elapsed;

    public float Progress => Math.Clamp(elapsed / Seconds, 0f, 1f);

    /// <summary>
    /// Painted at the first burst and shared by later ones.
    /// </summary>
    private static Sprite? starSprite, flashSprite;

    /// <summary>Plays the burst over <paramref name="target"/>; null with reduced motion.</summary>
    public static UnlockBurst? Play(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Motion.Reduced) return null;
        var size = target.Rect.Size;
        var root = UiParts.Element(ObjectName, target, UiParts.Centre, Vector2.Zero, size);
        var burst = root.AddBehaviour<UnlockBurst>();
        burst.card = target;
        // A 200 by 300 card gives a reach of 186, past its half height of 150, so the larger stars
        // end outside its edge.
        burst.reach = MathF.Max(size.X, size.Y) * 0.62f;

        var glow = UiParts.Element("Flash", root.Transform, UiParts.Centre, Vector2.Zero, new Vector2(MathF.Min(size.X, size.Y)));
        burst.flash = glow.AddBehaviour<Image>();
        burst.flash.sprite = flashSprite ??= SpriteArt.Sprite("burst-flash", 128, 128, PaintFlash);
        burst.flash.raycastTarget = false;
        for (int i = 0; i < Stars; i++)
        {
            var star = UiParts.Element("Star" + i, root.Transform, UiParts.Centre, Vector2.Zero, new Vector2(i % 2 == 0 ? 58 : 40));
            var image = star.AddBehaviour<Image>();
            image.sprite = starSprite ??= SpriteArt.Sprite("burst-star", 64, 64, PaintStar);
            // Size alternates by two and colour by three, so the same pairing returns every six
            // stars.
            image.color = i % 3 == 0 ? Color.FromBytes(255, 214, 90) : i % 3 == 1 ? Color.FromBytes(255, 150, 120) : Color.FromBytes(140, 220, 160);
            image.raycastTarget = false;
            burst.stars.Add(star.RectTransform!);
        }
        root.Transform.SetAsLastSibling();
        // Sets the starting pose now; otherwise the stars would sit stacked at the centre until
        // the first OnFrame.
        burst.Apply();
        return burst;
    }

    protected override void OnFrame()
    {
        // Unscaled time keeps the burst running while the game is paused, and the cap makes it
        // last at least eight frames after a stall.
        elapsed += Math.Clamp(Time.UnscaledDeltaTime, 0f, 1f / 30f);
        Apply();
        if (elapsed < Seconds) return;
        if (card.Exists()) card.LocalScale = Vector3.One;
        SceneObject.Destroy();
    }

    private void Apply()
    {
        float t = Progress;
        float outward = Easing.Evaluate(Ease.OutCubic, t);
        float fade = 1 - Easing.Evaluate(Ease.InQuad, t);
        for (int i = 0; i < stars.Count; i++)
        {
            if (!stars[i].Exists()) continue;
            float a = i * MathF.Tau / stars.Count + 0.3f;
            // With a reach of 186, even stars travel from about 28 to 186 and odd ones from about
            // 22 to 145.
            float r = reach * (0.15f + 0.85f * outward) * (i % 2 == 0 ? 1f : 0.78f);
            stars[i].AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            stars[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * 2.5f);
            if (stars[i].SceneObject.GetBehaviour<Image>() is { } image) image.tint = new Color(1, 1, 1, fade);
        }
        if (flash.Exists())
        {
            float s = 0.4f + 1.1f * outward;
            flash.RectTransform.LocalScale = new Vector3(s, s, 1);
            flash.tint = new Color(1, 1, 1, 0.9f * fade);
        }
        // One pop: up to the top scale at a third of the way, back to rest at the end.
        if (card.Exists())
        {
            // Both branches give 1 at a third; at a sixth and at two thirds pop is 0.5, a scale of
            // 1.04.
            float pop = t < 1f / 3 ? t * 3 : (1 - t) * 1.5f;
            float s = 1 + (PopScale - 1) * Math.Clamp(pop, 0, 1);
            card.LocalScale = new Vector3(s, s, 1);
        }
    }

    protected override void OnDestroy()
    {
        // Covers a burst removed midway, which would otherwise leave the card enlarged.
        if (card.Exists()) card.LocalScale = Vector3.One;
    }

    private static void PaintStar(SKCanvas c)
    {
        using var paint = Paint.Fill(SKColors.White);
        Paint.Star(c, paint, 32, 32, 30, 13);
    }

    private static void PaintFlash(SKCanvas c)
    {
        // Alpha reaches zero at the circle's radius, so the glow has no hard rim.
        using var paint = Paint.Radial(new SKPoint(64, 64), 64, new SKColor(255, 250, 220, 220), new SKColor(255, 240, 200, 0));
        c.DrawCircle(64, 64, 64, paint);
    }
}
