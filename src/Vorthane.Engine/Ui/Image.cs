namespace Vorthane.Engine;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain colour when there is none) filling its rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public bool preserveAspect;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0..1, for filled images: how much of the picture shows.</summary>
    public float fillAmount = 1f;
    /// <summary>Rounded corners in canvas units for a plain-colour panel (drawn by the renderer).</summary>
    public float cornerRadius;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        RectTransform.SetSize(new System.Numerics.Vector2(sprite.Width, sprite.Height));
    }
}
