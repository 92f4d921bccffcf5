using System.Numerics;
using Vorthane.Engine;
using Vorthane.Tool;
using Vorthane.Toys.Common;

namespace Vorthane.Toys.Physics.CutSoap;

/// <summary>
/// The toy's referee: counts the slices the knife frees, ends a layer when a layer's worth are
/// free, and after three layers swaps the bar for a new one further along x and glides the camera there.
/// </summary>
public class CutSoapControl : Behaviour
{
    public static CutSoapControl? instance;

    /// <summary>Bars made so far by the move to a new bar; 0 while the scene's own first bar is in use.</summary>
    public int enableIndex;
    public int modelTotalCount;
    /// <summary>Raised when a layer is finished; each knife adds itself.</summary>
    public Action? onCollisonFinished;
    /// <summary>Raised when the third layer of a bar is finished.</summary>
    public Action? onAllCollisonFinished;
    public int collisonCount;
    /// <summary>Layers finished on the current bar, 0..2.</summary>
    public int index;
    /// <summary>Where the next bar goes along x.</summary>
    public float soapModelX = 15f;
    /// <summary>The reward for a bar cut right through, sounding the bar's own chord; set by the scene.</summary>
    public Celebration? celebration;
    /// <summary>Bars cut over every session; set by the scene.</summary>
    public ToyRecord? record;

    public const string TemplatePath = "Models/Soaps/Soap";
    public const int TemplateCount = 3;
    public const int LayersPerBar = 3;
    public const float SwapDelay = 1.5f;
    public const float CameraGlide = 0.8f;

    public int ModelTotalCount
    {
        get => modelTotalCount;
        set => modelTotalCount = value;
    }

    public int CollisonCount
    {
        get => collisonCount;
        set
        {
            collisonCount = value;
            if (value >= modelTotalCount)
            {
                collisonCount = 0;
                onCollisonFinished?.Invoke();
                index++;
            }
            if (index >= LayersPerBar)
            {
                onAllCollisonFinished?.Invoke();
                index = 0;
            }
        }
    }

    public bool IsOk() => collisonCount >= modelTotalCount;

    protected override void OnCreate()
    {
        instance = this;
        onAllCollisonFinished += OnAllCollisonFinished;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnAllCollisonFinished()
    {
        if (record.Exists()) record.Add();
        if (celebration.Exists())
        {
            var at = SoapModel.instance.Exists() ? SoapModel.instance!.Transform.Position : Transform.Position;
            celebration.PlayAt(at, record?.label, CutSoapSounds.BarDone);
        }
        StartRoutine(CameraMove());
    }

    private IEnumerator<Wait> CameraMove()
    {
        yield return Wait.Seconds(SwapDelay);
        if (SoapModel.instance.Exists()) SoapModel.instance!.SceneObject.Destroy();
        // Counted before the bar is made, so its knife carrier knows it must wait for the camera.
        enableIndex++;
        Log.Info("相机移动...");
        var n = GameRandom.Range(0, TemplateCount);
        var template = Resources.LoadTemplate(TemplatePath + n)
            ?? throw new InvalidOperationException($"no bar template at {TemplatePath}{n}");
        var bar = SceneObject.Instantiate(template);
        var p = bar.Transform.Position;
        bar.Transform.Position = new Vector3(soapModelX, p.Y, p.Z);
        soapModelX += 15f;
        if (CameraControl.instance.Exists())
        {
            var camera = CameraControl.instance!.Transform;
            camera.MoveTo(new Vector3(bar.Transform.Position.X, camera.Position.Y, camera.Position.Z), CameraGlide);
        }
        Log.Info("Finish...");
    }
}
