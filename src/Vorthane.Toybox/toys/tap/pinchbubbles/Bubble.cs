using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Toys.Tap.PinchBubbles;

/// <summary>One bubble of the wrap: it pops the moment a finger enters it, once.</summary>
public class Bubble : BaseIPointer
{
    /// <summary>The whole bubble, shown until it pops.</summary>
    public Image? bubbleImg;
    /// <summary>The flattened bubble, shown once popped.</summary>
    public Image? innerImg;

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        AddCount();
        SetActive();
    }

    private void AddCount()
    {
        if (!bubbleImg.Exists() || !bubbleImg.SceneObject.ActiveSelf) return;
        Log.Info("Pointer Enter...");
        float x = SceneObject.RectTransform?.WorldRect.Center.X ?? Screen.Width / 2f;
        PinchBubblesSounds.Pop.Play(0.9f, Audio.PanOf(x));
        if (PinchBubbles.instance.Exists()) PinchBubbles.instance.Count = PinchBubbles.instance.count + 1;
    }

    private void SetActive()
    {
        if (bubbleImg.Exists()) bubbleImg.SceneObject.SetActive(false);
        if (innerImg.Exists()) innerImg.SceneObject.SetActive(true);
    }
}
