namespace Vorthane.Engine;

/// <summary>Something drawn on a canvas: a colour and whether the pointer can hit it.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    /// <summary>Whether the UI ray cast can hit this element (and so take pointer events).</summary>
    public bool raycastTarget = true;

    /// <summary>
    /// A multiplier a widget lays over the colour for its own state (a button darkens while pressed),
    /// so the colour the game chose is never overwritten. Draw with <see cref="DisplayColor"/>.
    /// </summary>
    [NonSerialized] public Color tint = Color.White;

    public RectTransform RectTransform => SceneObject.RectTransform ?? throw new InvalidOperationException($"'{Name}' is not a UI object");

    /// <summary>The canvas this element is drawn on, or null.</summary>
    public Canvas? Canvas => SceneObject.GetBehaviourInParent<Canvas>();

    /// <summary>The colour to draw: <see cref="color"/> times <see cref="tint"/>.</summary>
    public Color DisplayColor => new(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A);

    public bool IsVisible => IsActiveAndEnabled && DisplayColor.A > 0;
}
