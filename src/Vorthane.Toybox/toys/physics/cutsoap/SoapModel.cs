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
        Log.Info("ModelCount:" + modelCount);
        CutSoapControl.instance!.modelTotalCount = modelCount;
    }

    private void SetMaterial()
    {
        RandomColor();
        modelMaterial!.SetColor(Material.MainColorProperty, color);
    }

    private void RandomColor()
    {
        var r = GameRandom.Range(0, 255);
        var g = GameRandom.Range(0, 255);
        var b = GameRandom.Range(0, 255);
        color = Color.FromBytes((byte)r, (byte)g, (byte)b, 255);
    }
}
