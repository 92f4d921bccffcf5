using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.UI;

/// <summary>
/// The base of every panel: it finds the main canvas when it is created, and it can hide or close
/// itself. Panels that have their own creation step call this one from theirs.
/// </summary>
public class BaseUI : Behaviour
{
    /// <summary>The rectangle of the object tagged "MainCanvas", found at creation (a value on the template is replaced).</summary>
    public RectTransform? parent;

    [NonSerialized] private bool closing;

    /// <summary>Closed (or finished) this frame: the object goes at the end of the frame.</summary>
    public bool IsClosing => closing;

    protected override void OnCreate()
    {
        parent = SceneObject.FindWithTag(UiNames.MainCanvasTag)?.RectTransform;
    }

    /// <summary>Deactivates the panel; it stays cached and the next request shows it again as it was.</summary>
    public void Hide()
    {
        if (!IsAround) return;
        DebugTool.DebugCommon("面板隐藏", SceneObject.Name);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Destroys the panel; the next request makes a fresh copy. A panel with a
    /// <see cref="PanelTransition"/> first plays it out (a fifth of a second); it counts as gone at once.
    /// </summary>
    public void Close()
    {
        if (!IsAround) return;
        DebugTool.DebugCommon("面板销毁", SceneObject.Name);
        DestroyPanel();
    }

    /// <summary>Removes the panel without a debug line (a widget that has done its job).</summary>
    protected void DestroyPanel()
    {
        if (!IsAround) return;
        closing = true;
        if (SceneObject.GetBehaviour<PanelTransition>() is { IsActiveAndEnabled: true } transition)
            transition.PlayOut(() => SceneObject.Destroy());
        else SceneObject.Destroy();
    }

    private bool IsAround => !IsDestroyed && !closing && SceneObject.Exists();
}
