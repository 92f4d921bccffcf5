namespace Vorthane.Engine;

/// <summary>
/// An opacity laid over a whole branch of the UI: every image and label below it is drawn with its
/// own alpha times this one (and times any group above). Panels fade in and out through it without
/// touching the colours their elements were given.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;

    /// <summary>The opacity an element is drawn with: the product of every enabled group from it up to the root.</summary>
    public static float AlphaAt(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        float a = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            foreach (var b in t.SceneObject.Behaviours)
                if (b is CanvasGroup { Enabled: true } g) a *= Math.Clamp(g.alpha, 0f, 1f);
        return a;
    }
}
