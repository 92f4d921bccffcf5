namespace Vorthane.Engine;

/// <summary>Clips the drawing (and the pointer) of everything under its object to its rectangle; a scroll view's viewport carries one.</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform RectTransform => SceneObject.RectTransform ?? throw new InvalidOperationException($"'{Name}' is not a UI object");
}
