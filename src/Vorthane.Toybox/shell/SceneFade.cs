using Vorthane.Engine;
using Vorthane.UI;
using static Vorthane.UI.UiParts;

namespace Vorthane.Shell;

/// <summary>
/// A scene that replaces another comes up out of its own background colour in a fifth of a second,
/// instead of cutting hard from the last frame of the old one. The first scene of a run, and every
/// scene with reduced motion, just appears. The veil takes no pointer: the new scene can be used at once.
/// While the window still covers the scene (its pictures are being painted) the fade waits, so the
/// player sees all of it and never a picture arriving under a veil already half gone.
/// </summary>
public sealed class SceneFade : Behaviour
{
    public const string ObjectName = "SceneFade";
    /// <summary>Over everything of the scene, under the video overlay.</summary>
    public const int SortingOrder = 900;

    public Image? veil;

    [NonSerialized] private float elapsed;

    public float Alpha => veil.Exists() ? veil.color.A : 0;

    /// <summary>
    /// Adds the fade to the scene being built when it replaces another scene. The game manager
    /// outlives its scene, so while the next one is built it tells whether one was open before.
    /// </summary>
    public static SceneFade? AddIfChanging(Color background)
    {
        if (GameManager.instance is null || Motion.Reduced) return null;
        var root = SceneObject.CreateUi(ObjectName);
        root.AddBehaviour<Canvas>().sortingOrder = SortingOrder;
        var image = Image(Stretched("Veil", root.Transform), background with { A = 1 }, raycast: false);
        var fade = root.AddBehaviour<SceneFade>();
        fade.veil = image;
        return fade;
    }

    protected override void OnFrame()
    {
        if (Screen.Covered) return;
        // Real time: the first frames of a scene can be long, and they must not eat the fade.
        elapsed += Math.Clamp(Time.UnscaledDeltaTime, 0f, 1f / 30f);
        float t = Math.Clamp(elapsed / Motion.TransitionSeconds, 0f, 1f);
        if (veil.Exists()) veil.color = veil.color with { A = 1 - Easing.Evaluate(Ease.OutQuad, t) };
        if (t >= 1) SceneObject.Destroy();
    }
}
