using System.Numerics;
using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Toys.Physics.GravitySteelBall;

/// <summary>
/// The first time the box is opened, says how to tip it without a phone: on a desktop nothing
/// moves until a key is held, and a box of balls that just lies there gives no clue. The hint
/// goes once the player tilts, or after a few seconds, and is not shown again.
/// </summary>
public class TiltKeyHint : Behaviour
{
    public const string ShownKey = "gravity_steel_ball_tilt_hint";
    public const string Caption = "按方向键或 WASD 倾斜盒子";
    public const float ShowSeconds = 6f;
    public const float FadeSeconds = 0.5f;
    /// <summary>A tilt reading this far from level counts as the player having found the tilt.</summary>
    public const float Found = 0.2f;

    public Text? label;
    public Image? backing;

    [NonSerialized] private float shownFor;
    [NonSerialized] private float fading = -1;

    /// <summary>Whether the hint is still to be shown: the box has not been opened with it yet.</summary>
    public static bool Due => Preferences.GetInt(ShownKey) == 0;

    protected override void OnCreate() => Preferences.SetInt(ShownKey, 1);

    protected override void OnFrame()
    {
        shownFor += Time.DeltaTime;
        var a = Input.Acceleration;
        if (fading < 0 && (shownFor >= ShowSeconds || new Vector2(a.X, a.Y).Length() >= Found)) fading = 0;
        if (fading < 0) return;
        fading += Time.DeltaTime;
        float left = 1 - Math.Clamp(fading / FadeSeconds, 0, 1);
        if (label is not null) label.color = label.color.WithAlpha(left);
        if (backing is not null) backing.color = backing.color.WithAlpha(0.55f * left);
        if (left <= 0) SceneObject.SetActive(false);
    }

    /// <summary>Puts the hint above the bottom edge of the canvas, over the box.</summary>
    public static TiltKeyHint Add(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var box = UiParts.Element("TiltKeyHint", canvas, UiParts.Bottom, new Vector2(0, 400), new Vector2(760, 110), pivot: UiParts.Centre);
        var backing = UiParts.Image(box, new Color(0, 0, 0, 0.55f), cornerRadius: 55, raycast: false);
        var label = UiParts.Label(UiParts.Stretched("Label", box.Transform), Caption, 44, Color.White);
        label.raycastTarget = false;
        var hint = box.AddBehaviour<TiltKeyHint>();
        hint.label = label;
        hint.backing = backing;
        return hint;
    }
}
