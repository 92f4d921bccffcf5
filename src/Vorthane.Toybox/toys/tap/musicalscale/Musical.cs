using System.Globalization;
using System.Numerics;
using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Toys.Tap.MusicalScale;

/// <summary>
/// One key of the scale. While the finger rests on it, its bar (the key's first child) rises
/// toward a ceiling set by how high up the key the finger is; once the finger leaves, the bar
/// sinks slowly back out of sight. Heights are the bar's anchored y, in UI units. The press and
/// the release are only logged, as every pointer event is by the base class.
/// </summary>
public class Musical : BaseIPointer
{
    /// <summary>Where a sinking bar comes to rest.</summary>
    public const float RestY = -1100f;

    /// <summary>The bar's current anchored y.</summary>
    public float y;
    /// <summary>True while the finger is on the key.</summary>
    public bool isEnter;
    /// <summary>Rising speed, UI units a second.</summary>
    public float upSpeed = 100f;
    /// <summary>Sinking speed, UI units a second.</summary>
    public float downSpeed = 50f;
    /// <summary>Which note of the scale the key plays, 0 for the lowest.</summary>
    public int note;
    /// <summary>Notes struck on every key, across sessions; set by the scene.</summary>
    public Vorthane.Toys.Common.ToyRecord? record;

    [NonSerialized] private RectTransform? bar;

    /// <summary>
    /// How high the bar may rise for a finger at height <paramref name="v"/> up the key (0 its foot, 1 its top):
    /// below 0 in the lower half, then steps up at the middle and again at nine tenths.
    /// </summary>
    public static float Ceiling(float v) => v switch
    {
        < 0.5f => 500f * v - 500f,
        < 0.9f => 600f * v,
        _ => 900f * v,
    };

    protected override void OnBeforeFirstFrame()
    {
        bar = Transform.ChildCount > 0 ? Transform.GetChild(0) as RectTransform : null;
        if (bar is null)
        {
            Log.Error($"{Name}: a key needs a bar, a UI element, as its first child");
            return;
        }
        y = bar.AnchoredPosition.Y;
        Log.Error(CultureInfo.InvariantCulture, $"Y:{y}");
    }

    protected override void OnFrame()
    {
        if (!bar.Exists()) return;
        // Measured up the key itself, so the steps sit at the same place on the keys at every window shape.
        var keyRect = SceneObject.RectTransform is { } rt ? rt.WorldRect : default;
        float v = keyRect.Height > 0 ? (Input.MousePosition.Y - keyRect.Y) / keyRect.Height : 0f;
        bool changed = false;
        if (isEnter)
        {
            // A finger held lower only stops the rise; the bar never moves down while touched.
            if (y < Ceiling(v))
            {
                y += upSpeed * Time.DeltaTime;
                changed = true;
            }
        }
        else if (y > RestY)
        {
            y -= downSpeed * Time.DeltaTime;
            changed = true;
        }
        if (changed) bar.AnchoredPosition = new Vector2(0, y);
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        // The finger reaching the key strikes its note; resting on it does not strike again.
        if (!isEnter)
        {
            MusicalSounds.Bars.PlayTake(note, 0.9f, Audio.PanOf(eventData.Position.X));
            if (record.Exists()) record.Add();
        }
        isEnter = true;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        isEnter = true;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        isEnter = false;
    }
}
