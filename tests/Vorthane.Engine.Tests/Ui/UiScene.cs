using System.Numerics;

namespace Vorthane.Engine.Tests.Ui;

/// <summary>
/// Builders for UI test scenes. The headless screen is 1080 × 1920, so canvas units are pixels;
/// boxes are placed by their bottom-left corner in screen pixels (y up), as a finger sees them.
/// </summary>
internal static class UiScene
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = SceneObject.CreateUi(name).AddBehaviour<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle at (x, y) of size (w, h), in its parent's space measured from the parent's bottom-left.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = SceneObject.CreateUi(name, parent).RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static Image ImageBox(string name, Transform parent, float x, float y, float w, float h)
    {
        var image = Box(name, parent, x, y, w, h).SceneObject.AddBehaviour<Image>();
        return image;
    }

    public static Image Image(RectTransform rt) => rt.SceneObject.AddBehaviour<Image>();

    /// <summary>A button with an image, and a journal of its pointer events.</summary>
    public static (Button Button, PointerJournal Journal) Button(string name, Transform parent, float x, float y, float w, float h, List<string> journal)
    {
        var image = ImageBox(name, parent, x, y, w, h);
        var button = image.SceneObject.AddBehaviour<Button>();
        button.onClick.AddListener(() => journal.Add(name + ":onClick"));
        var j = image.SceneObject.AddBehaviour<PointerJournal>();
        j.journal = journal;
        return (button, j);
    }
}

/// <summary>Writes every UI pointer event its object hears into a shared journal, as "name:event".</summary>
internal sealed class PointerJournal : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> journal = [];

    private void Note(string what) => journal.Add($"{Name}:{what}");

    public void OnPointerEnter(PointerEventData eventData) => Note("enter");
    public void OnPointerExit(PointerEventData eventData) => Note("exit");
    public void OnPointerDown(PointerEventData eventData) => Note("down");
    public void OnPointerUp(PointerEventData eventData) => Note("up");
    public void OnPointerClick(PointerEventData eventData) => Note("click");
}
