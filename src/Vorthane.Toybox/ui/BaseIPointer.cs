using Vorthane.Engine;

namespace Vorthane.UI;

/// <summary>
/// A behaviour that hears the UI pointer events on its element and logs each one. Toys derive from
/// it and override the handlers they need.
/// </summary>
public class BaseIPointer : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler
{
    public virtual void OnPointerClick(PointerEventData eventData) => Log.Info("PointerClick...");
    public virtual void OnPointerDown(PointerEventData eventData) => Log.Info("PointerDown...");
    public virtual void OnPointerEnter(PointerEventData eventData) => Log.Info("PointerEnter...");
    public virtual void OnPointerExit(PointerEventData eventData) => Log.Info("PointerExit...");
    public virtual void OnPointerUp(PointerEventData eventData) => Log.Info("PointerUp...");
}
