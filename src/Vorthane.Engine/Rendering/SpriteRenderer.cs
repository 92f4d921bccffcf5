namespace Vorthane.Engine;

/// <summary>Draws a sprite at its object's transform in the world, tinted by a colour; higher sorting orders draw on top.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? sprite;
    public Color color = Color.White;
    public int sortingOrder;
    public bool flipX;
    public bool flipY;

    public bool IsVisible => sprite is not null && IsActiveAndEnabled && color.A > 0;
}
