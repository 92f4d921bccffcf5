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

    private static readonly Vector2 LeftFlight = new(0.5f, -0.5f);
    private static readonly Vector2 RightFlight = new(1f, 0f);

    /// <summary>The loose pea, shown once popped.</summary>
    public SceneObject? peaInner;
    public float moveSpeed = 200f;
    public Pea? pea;
    public bool isMouse;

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
