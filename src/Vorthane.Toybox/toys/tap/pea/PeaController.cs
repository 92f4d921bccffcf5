using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Tap.Pea;

/// <summary>
/// One pea in its pod. A finger entering it pops it: the loose pea shows and flies off, is counted
/// against its pod half a second later and is gone after a second.
/// </summary>
public class PeaController : Behaviour, IPointerEnterHandler
{
    public const float CountDelay = 0.5f;
    public const float LifeTime = 1f;
    /// <summary>The last part of a popped pea's flight, in which it fades to nothing rather than blinking out.</summary>
    public const float FadeSeconds = 0.45f;

    private static readonly Vector2 LeftFlight = new(0.5f, -0.5f);
    private static readonly Vector2 RightFlight = new(1f, 0f);

    /// <summary>The loose pea, shown once popped.</summary>
    public SceneObject? peaInner;
    public float moveSpeed = 200f;
    public Pea? pea;
    public bool isMouse;

    [NonSerialized] private float poppedFor;
    [NonSerialized] private List<Image>? pictures;
    [NonSerialized] private float[]? opacity;

    public void OnPointerEnter(PointerEventData eventData) => OnMouse();

    public void OnMouse()
    {
        if (!isMouse)
        {
            float x = SceneObject.RectTransform?.WorldRect.Center.X ?? Screen.Width / 2f;
            PeaSounds.Pop.Play(0.9f, Audio.PanOf(x));
        }
        isMouse = true;
        if (peaInner.Exists()) peaInner.SetActive(true);
        if (pictures is null)
        {
            pictures = SceneObject.GetBehavioursInChildren<Image>();
            opacity = new float[pictures.Count];
            for (int i = 0; i < opacity.Length; i++) opacity[i] = pictures[i].color.A;
        }
        Invoke(AddIndex, CountDelay);
        Invoke(Destroy, LifeTime);
    }

    protected override void OnPhysicsStep()
    {
        if (!isMouse || SceneObject.RectTransform is not { } rt) return;
        // A left pod's peas spill down and to the right, a right pod's straight off to the right.
        var direction = pea.Exists() && pea.peaType == Pea.PeaType.Left ? LeftFlight : RightFlight;
        rt.AnchoredPosition += direction * moveSpeed * Time.FixedDeltaTime;
    }

    protected override void OnFrame()
    {
        if (!isMouse || pictures is null) return;
        poppedFor += Time.DeltaTime;
        float fade = Math.Clamp((LifeTime - poppedFor) / FadeSeconds, 0f, 1f);
        for (int i = 0; i < pictures.Count; i++)
            if (pictures[i].Exists()) pictures[i].color = pictures[i].color.WithAlpha(opacity![i] * fade);
    }

    private void AddIndex()
    {
        if (pea.Exists()) pea.Index++;
    }

    private new void Destroy()
    {
        isMouse = false;
        SceneObject.Destroy();
    }
}
