using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.UI;

/// <summary>
/// A button behaviour whose fields and steps are open to derived buttons: the button widget and the
/// object's name are taken at creation; <see cref="OnClicked"/> records the button's place among its
/// siblings (bind it to the button's click where that is wanted).
/// </summary>
public class VorthaneButton : Behaviour
{
    protected Button? button;
    protected string buttonName = "";
    protected int clickedIndex;

    protected override void OnCreate()
    {
        button = GetBehaviour<Button>();
        buttonName = SceneObject.Name;
    }

    public virtual void OnClicked() => clickedIndex = selfIndex;

    protected override void OnFrame() { }

    public Vector3 localScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>This object's index among its siblings.</summary>
    public int selfIndex => Transform.GetSiblingIndex();
}
