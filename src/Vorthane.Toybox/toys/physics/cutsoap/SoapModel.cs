using Vorthane.Engine;

namespace Vorthane.Toys.Physics.CutSoap;

/// <summary>The root of one bar of soap: tells the referee how many slices make a layer and gives the bar its colour.</summary>
public class SoapModel : Behaviour
{
    /// <summary>The bar that started last.</summary>
    public static SoapModel? instance;

    public int modelCount;
    /// <summary>One layer of the bar; only the number of its direct children is used.</summary>
    public SceneObject? floorGO;
    public Knife? knife;
    /// <summary>Shared by every slice of the bar.</summary>
    public Material? modelMaterial;
    public Color color;

    protected override void OnBeforeFirstFrame()
    {
        instance = this;
        SetModelCount();
        SetMaterial();
    }

    /// <summary>Paints the last started slice.</summary>
    public void SetSoapMaterial(Color color)
    {
        if (Soap.instance.Exists()) Soap.instance!.SetMaterial(color);
    }

    private void SetModelCount()
    {
        modelCount = floorGO!.Transform.ChildCount;
        Log.Info($"ModelCount:{modelCount}");
        CutSoapControl.instance!.modelTotalCount = modelCount;
    }

    private void SetMaterial()
    {
        RandomColor();
        modelMaterial!.SetColor(Material.MainColorProperty, color);
    }

    /// <summary>
    /// A soap's colour: a soft pastel, any hue, pale and milky (saturation a fifth to two fifths,
    /// brightness high but short of white), as soap is, never a toy block's full colour.
    /// </summary>
    private void RandomColor()
    {
        float hue = GameRandom.Range(0f, 360f);
        float saturation = GameRandom.Range(0.22f, 0.4f);
        float value = GameRandom.Range(0.88f, 0.97f);
        color = FromHsv(hue, saturation, value);
    }

    private static Color FromHsv(float hue, float saturation, float value)
    {
        float c = value * saturation, x = c * (1 - MathF.Abs(hue / 60f % 2 - 1)), m = value - c;
        var (r, g, b) = (hue / 60f) switch
        {
            < 1 => (c, x, 0f),
            < 2 => (x, c, 0f),
            < 3 => (0f, c, x),
            < 4 => (0f, x, c),
            < 5 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m, 1f);
    }
}
