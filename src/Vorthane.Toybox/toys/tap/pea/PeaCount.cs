using System.Globalization;
using Vorthane.Engine;

namespace Vorthane.Toys.Tap.Pea;

/// <summary>The number of pods emptied since the scene opened, shown at the bottom of the screen.</summary>
public class PeaCount : Behaviour
{
    public static PeaCount? instance;

    public Text? bottomCountTxt;
    public int count;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        if (bottomCountTxt.Exists()) bottomCountTxt.text = count.ToString(CultureInfo.InvariantCulture);
    }
}
