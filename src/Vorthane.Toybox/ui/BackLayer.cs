using Vorthane.Engine;

namespace Vorthane.UI;

/// <summary>
/// Something on top that the back key closes before anything under it: a panel, one of its pages,
/// a dialog. Closing it presses its own close button, so Esc, the gamepad's B and a tap on its
/// dimmed backdrop all do exactly what that button does (and whatever other panels added to it).
/// </summary>
public sealed class BackLayer : Behaviour, IPointerClickHandler
{
    /// <summary>The button that closes this layer.</summary>
    public Button? closeButton;

    /// <summary>Whether a tap on the layer's own backdrop (not on anything laid over it) closes it.</summary>
    public bool closeOnBackdrop = true;

    /// <summary>Open, and not already on its way out.</summary>
    public bool IsOpen =>
        IsActiveAndEnabled && SceneObject.GetBehaviourInParent<BaseUI>() is not { IsClosing: true }
        && SceneObject.GetBehaviour<PanelTransition>() is not { IsGoingOut: true };

    public void Dismiss()
    {
        if (closeButton.Exists()) closeButton.Click();
        else Log.Warning($"\"{SceneObject.Name}\" has no close button to press.");
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // The click reaches this object from anything on the layer; only the backdrop itself closes it.
        if (closeOnBackdrop && eventData.RawPointerPress == SceneObject && IsOpen) Dismiss();
    }

    /// <summary>The open layer drawn on top in the open scene, or null: by canvas order, then hierarchy order.</summary>
    public static BackLayer? Top()
    {
        if (SceneManager.ActiveScene is not { } scene) return null;
        BackLayer? top = null;
        int topOrder = int.MinValue;
        foreach (var root in scene.RootObjects) Walk(root, int.MinValue, ref top, ref topOrder);
        return top;
    }

    /// <summary>Closes the top layer; false when nothing was open.</summary>
    public static bool DismissTop()
    {
        if (Top() is not { } top) return false;
        top.Dismiss();
        return true;
    }

    private static void Walk(SceneObject obj, int canvasOrder, ref BackLayer? top, ref int topOrder)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return;
        if (canvasOrder == int.MinValue && obj.GetBehaviour<Canvas>() is { } canvas) canvasOrder = canvas.sortingOrder;
        // Later in the walk at the same or a higher canvas order is drawn later, so it is on top.
        if (obj.GetBehaviour<BackLayer>() is { IsOpen: true } layer && canvasOrder >= topOrder)
        {
            top = layer;
            topOrder = canvasOrder;
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, canvasOrder, ref top, ref topOrder);
    }
}
