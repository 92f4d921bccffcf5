using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.PileStones;

/// <summary>A stone that can fade out (the opening pile) or grow in (a new stone at the top).</summary>
public class Stone : Behaviour
{
    public SpriteRenderer? spriteRenderer;
    public bool isFade;
    public float fadeSpeed = 0.5f;
    public float a;
    public bool isScale;
    public Vector3 originScale;
    public float scaleX;
    public float scaleY;
    public float scaleZ;
    public float scaleSpeed = 5f;
    /// <summary>Fading out of a pile grown past what the tray holds; unlike the opening's fade, it tells the controller nothing.</summary>
    public bool isRetiring;

    /// <summary>Starts the stone fading away; it is destroyed once it is clear.</summary>
    public void Retire()
    {
        if (isRetiring) return;
        isRetiring = true;
        isScale = false;
        spriteRenderer ??= GetBehaviour<SpriteRenderer>();
        a = spriteRenderer?.color.A ?? 1f;
    }

    protected override void OnCreate() => originScale = Transform.LocalScale;

    protected override void OnBeforeFirstFrame()
    {
        spriteRenderer = GetBehaviour<SpriteRenderer>();
        a = spriteRenderer?.color.A ?? 1f;
    }

    protected override void OnFrame()
    {
        Fade();
        Scale();
    }

    private void Fade()
    {
        if (isRetiring)
        {
            a -= fadeSpeed * Time.DeltaTime;
            if (spriteRenderer is not null) spriteRenderer.color = spriteRenderer.color.WithAlpha(MathF.Max(a, 0f));
            if (a <= 0) SceneObject.Destroy();
            return;
        }
        if (!isFade) return;
        if (a <= 0)
        {
            isFade = false;
            SceneObject.Destroy();
            if (PileStonesController.instance is { } controller) controller.Count = controller.Count - 1;
        }
        a -= fadeSpeed * Time.DeltaTime;
        if (spriteRenderer is not null) spriteRenderer.color = spriteRenderer.color.WithAlpha(a);
    }

    private void Scale()
    {
        if (!isScale) return;
        float step = Time.DeltaTime * scaleSpeed;
        if (scaleX < originScale.X) scaleX += step;
        if (scaleY < originScale.Y) scaleY += step;
        if (scaleZ < originScale.Z) scaleZ += step;
        // Grown, the size no longer changes: setting it again anyway would mark every stone's
        // transform moved each frame, and the physics would look at every one of them again.
        var size = new Vector3(scaleX, scaleY, scaleZ);
        if (Transform.LocalScale != size) Transform.LocalScale = size;
    }
}
