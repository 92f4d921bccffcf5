using System.Globalization;
using Vorthane.Engine;
using Vorthane.UI;
using Vorthane.Toys.Common;

namespace Vorthane.Toys.Tap.Pea;

/// <summary>The number of pods emptied since the scene opened, shown at the bottom of the screen.</summary>
public class PeaCount : Behaviour
{
    public static PeaCount? instance;

    public Text? bottomCountTxt;
    public int count;
    /// <summary>Pods emptied, across sessions; set by the scene.</summary>
    public ToyRecord? record;

    [NonSerialized] private int recorded;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        // The pods add to count directly; what is new since the last frame goes into the record.
        if (count > recorded)
        {
            if (record.Exists()) record.Add(count - recorded);
            recorded = count;
        }
        if (bottomCountTxt.Exists()) UiParts.ShowNumber(bottomCountTxt, count);
    }
}
