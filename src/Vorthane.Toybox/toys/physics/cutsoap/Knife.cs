using System.Numerics;
using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.Toys.Physics.CutSoap;

/// <summary>The blade: frees the slices it touches and, once a layer is done, steps down at the end of its next stroke.</summary>
public class Knife : Behaviour, ICollisionEnterHandler<Collision>
{
    public const string FinishTag = "Finish";
    /// <summary>How far the knife goes down per finished layer, along its carrier's z.</summary>
    public const float StepDown = 2f;

    public static Knife? instance;

    public bool isDrop;
    /// <summary>Raised when the knife steps down.</summary>
    public NonParametersEvent onCollisionFinished = new();

    /// <summary>The controller the knife added itself to, so it leaves the same one.</summary>
    [NonSerialized] private CutSoapControl? subscribedTo;

    protected override void OnBeforeFirstFrame()
    {
        instance = this;
        subscribedTo = CutSoapControl.instance!;
        subscribedTo.onCollisonFinished += OnCollisonFinished;
        SceneObject.Tag = Soap.KnifeTag;
    }

    public void OnCollisonFinished()
    {
        Log.Info("下移...");
        isDrop = true;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != FinishTag || !isDrop) return;
        Log.Info("监听...");
        onCollisionFinished.Invoke();
        isDrop = false;
        Coll();
    }

    public void Coll()
    {
        Log.Info("移");
        var p = Transform.LocalPosition;
        Log.Info($"Y:{p.Z}");
        Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z - StepDown);
    }

    protected override void OnDestroy()
    {
        if (subscribedTo.Exists()) subscribedTo!.onCollisonFinished -= OnCollisonFinished;
        onCollisionFinished.RemoveAllListeners();
        if (instance == this) instance = null;
    }
}
