using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Toys.Tap.Pea;

/// <summary>
/// One open pea pod on the main canvas. It rests while its peas are popped; after the sixth is
/// counted it falls off the bottom of the screen, sends a full pod of the same side sliding down
/// from the top into its place, and goes, adding one to the counter. Moves are fixed amounts per
/// frame.
/// </summary>
public class Pea : BaseUI
{
    public enum PeaType { Left = 0, Right = 1 }

    public const string LeftPath = "UI/Peas/PeaLeftGo";
    public const string RightPath = "UI/Peas/PeaRightGo";

    /// <summary>Where a pod comes to rest after sliding in, and where an emptied pod is out of sight.</summary>
    public const float RestY = -9f;
    public const float GoneY = -2000f;

    /// <summary>A pod's peas: the sixth popped one sends it away.</summary>
    public const int PeasPerPod = 6;

    public float topY = 2000f;
    public PeaType peaType;
    [NonSerialized] public Action<PeaType>? onFinished;
    [NonSerialized] public Action<bool>? onRestar;
    public bool isRestar;
    public int index;
    public bool isDrop;
    public bool isFinish;
    public float startY;
    public float endY;
    public float dropSpeed = 1f;

    /// <summary>True while a replacement slides in; setting it also sets where the next movement stops.</summary>
    public bool IsRestar
    {
        get => isRestar;
        set
        {
            isRestar = value;
            onRestar?.Invoke(value);
        }
    }

    /// <summary>Peas popped so far; the sixth sets the pod moving and starts the count again.</summary>
    public int Index
    {
        get => index;
        set
        {
            if (value > PeasPerPod - 1)
            {
                isDrop = true;
                index = 0;
            }
            else
            {
                index = value;
            }
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        startY = SceneObject.RectTransform?.AnchoredPosition.Y ?? 0;
        onFinished += OnFinished;
        onRestar += OnRestar;
        IsRestar = false;
    }

    protected override void OnDestroy()
    {
        onFinished -= OnFinished;
        onRestar -= OnRestar;
    }

    protected override void OnFrame()
    {
        if (isDrop) Drop();
        if (isFinish)
        {
            isFinish = false;
            onFinished?.Invoke(peaType);
            StartRoutine(Destroy());
        }
    }

    private void OnRestar(bool restar)
    {
        endY = restar ? RestY : GoneY;
        isDrop = restar;
    }

    private void Drop()
    {
        if (startY <= endY) return;
        startY -= dropSpeed;
        if (SceneObject.RectTransform is { } rt) rt.AnchoredPosition = new System.Numerics.Vector2(rt.AnchoredPosition.X, startY);
        if (startY > endY) return;
        if (isRestar)
        {
            IsRestar = false; // arrived: at rest, and the next movement is the fall
            PeaSounds.PodOpen.Play(0.8f, Audio.PanOf(SceneObject.RectTransform?.WorldRect.Center.X ?? Screen.Width / 2f));
        }
        else isFinish = true;           // fallen out of sight
    }

    /// <summary>The emptied pod is out of sight: a full pod of the same side starts sliding in above its place.</summary>
    private void OnFinished(PeaType side)
    {
        var path = side == PeaType.Left ? LeftPath : RightPath;
        var template = Resources.LoadTemplate(path);
        if (template is null)
        {
            Log.Error($"Pea: there is no template \"{path}\"; no pod replaces '{SceneObject.Name}'.");
            return;
        }
        if (!parent.Exists())
        {
            Log.Error($"Pea: '{SceneObject.Name}' found no object tagged \"{UiNames.MainCanvasTag}\"; no pod replaces it.");
            return;
        }
        var copy = Instantiate(template, parent);
        // Drawn above every other pod, as a fresh pod should be, but no higher: the counter and the
        // in-game panel stay over it, so neither a pod sliding in nor one falling out covers them.
        int top = -1;
        foreach (var sibling in parent.Children)
            if (sibling != copy.Transform && sibling.SceneObject.GetBehaviour<Pea>() is not null) top = Math.Max(top, sibling.GetSiblingIndex());
        if (top >= 0) copy.Transform.SetSiblingIndex(top + 1);
        var pod = copy.GetBehaviour<Pea>();
        if (pod is null || copy.RectTransform is not { } rt)
        {
            Log.Error($"Pea: the template \"{path}\" is not a UI pod; it is left as it is.");
            return;
        }
        float x = SceneObject.RectTransform?.AnchoredPosition.X ?? 0;
        rt.AnchoredPosition = new System.Numerics.Vector2(x, topY);
        pod.peaType = side;
        pod.IsRestar = true;
        pod.startY = topY;
    }

    /// <summary>The timed removal of an emptied pod, peas and all, counted a moment after it has gone.</summary>
    private new IEnumerator<Wait> Destroy()
    {
        IsRestar = false;
        yield return Wait.Seconds(0.1f);
        if (PeaCount.instance.Exists()) PeaCount.instance.count++;
        SceneObject.Destroy();
    }
}
