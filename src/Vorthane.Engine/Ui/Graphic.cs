namespace Vorthane.Engine;

/// <summary>Something drawn on a canvas: a colour and whether the pointer can hit it.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    /// <summary>Whether the UI ray cast can hit this element (and so take pointer events).</summary>
    public bool raycastTarget = true;

    public RectTransform RectTransform => SceneObject.RectTransform ?? throw new InvalidOperationException($"'{Name}' is not a UI object");

    /// <summary>The canvas this element is drawn on, or null.</summary>
    public Canvas? Canvas => SceneObject.GetBehaviourInParent<Canvas>();

    public bool IsVisible => IsActiveAndEnabled && color.A > 0;
}
