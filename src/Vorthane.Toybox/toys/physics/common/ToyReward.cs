using System.Globalization;
using System.Numerics;
using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Toys.Physics;

/// <summary>
/// A toy's little reward and its player's record. When the player brings off what the toy is
/// about (a ball in the cup, a bar cut away) the toy's counter pops with a burst of stars, and
/// the record of all sessions, kept in the preferences under the toy's own key, goes up by one
/// and is shown in the toy under a caption of its own.
/// </summary>
public class ToyReward : Behaviour
{
    /// <summary>The preference the record is kept under.</summary>
    public string key = "";
    /// <summary>Put before the number, e.g. "累计进杯".</summary>
    public string caption = "";
    /// <summary>The counter that pops; the reward's own label when empty.</summary>
    public Text? counter;
    public Text? recordLabel;

    [NonSerialized] private int shown = -1;

    /// <summary>The record so far.</summary>
    public int Record => Preferences.GetInt(key);

    protected override void OnFrame()
    {
        int record = Record;
        if (record == shown || recordLabel is null) return;
        shown = record;
        recordLabel.text = caption + " " + record.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The player did it: the record goes up and the counter pops.</summary>
    public void Celebrate()
    {
        if (string.IsNullOrEmpty(key)) return;
        Preferences.SetInt(key, Record + 1);
        var target = (counter ?? recordLabel)?.RectTransform;
        if (target is not null) UnlockBurst.Play(target);
    }

    /// <summary>Adds the record's line to the canvas, <paramref name="height"/> canvas units above the bottom edge, under the toy's own counter.</summary>
    public static ToyReward Add(Transform canvas, string key, string caption, float height, Color colour, Text? counter = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentException.ThrowIfNullOrEmpty(key);
        var label = UiParts.Label("Record", canvas, UiParts.Bottom, new Vector2(0, height), new Vector2(600, 60), caption + " 0", 36, colour, pivot: UiParts.Centre);
        label.raycastTarget = false;
        var reward = label.SceneObject.AddBehaviour<ToyReward>();
        reward.key = key;
        reward.caption = caption;
        reward.counter = counter;
        reward.recordLabel = label;
        return reward;
    }
}
