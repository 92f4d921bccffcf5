namespace Vorthane.Engine;

/// <summary>
/// A clickable element: a press and a release on it (with no drag between) raise
/// <see cref="onClick"/>. While not <see cref="interactable"/> it takes the press (so nothing under
/// it is clicked) but raises nothing. Its look is its <see cref="targetGraphic"/> (the image on the
/// same object unless set), tinted darker while pressed and faded while not interactable.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public static readonly Color DefaultPressedTint = new(0.78f, 0.78f, 0.78f);
    public static readonly Color DefaultDisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    public Graphic? targetGraphic;
    public bool interactable = true;
    public SceneEvent onClick = new();
    public Color pressedTint = DefaultPressedTint;
    public Color disabledTint = DefaultDisabledTint;

    [NonSerialized] private bool pressed;
    [NonSerialized] private bool inside;

    /// <summary>True between press and release while the finger is still on the button.</summary>
    public bool IsPressed => pressed && inside;

    protected internal override void OnCreate()
    {
        if (!targetGraphic.Exists()) targetGraphic = SceneObject.GetBehaviour<Graphic>();
        ApplyTint();
    }

    protected internal override void OnFrame() => ApplyTint();

    protected internal override void OnActiveChanged()
    {
        if (!SceneObject.ActiveInHierarchy) pressed = inside = false;
        ApplyTint();
    }

    /// <summary>Raises the click as if the player had tapped the button (if it is interactable).</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        onClick.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData) { pressed = true; inside = true; ApplyTint(); }
    public void OnPointerUp(PointerEventData eventData) { pressed = false; ApplyTint(); }
    public void OnPointerEnter(PointerEventData eventData) { inside = true; ApplyTint(); }
    public void OnPointerExit(PointerEventData eventData) { inside = false; ApplyTint(); }
    public void OnPointerClick(PointerEventData eventData) => Click();

    private void ApplyTint()
    {
        if (!targetGraphic.Exists()) return;
        targetGraphic.tint = !interactable ? disabledTint : IsPressed ? pressedTint : Color.White;
    }
}
