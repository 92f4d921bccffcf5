using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.UI;

namespace Vorthane.Shell;

/// <summary>
/// While the video for a tapped toy loads, a spinner turns on that toy's card, so the wait reads
/// as "coming" rather than as a tap that did nothing. It goes when the video shows or fails.
/// </summary>
public sealed class MenuSpinner : Behaviour
{
    public const float Size = 150f;

    public MainPanel? panel;
    /// <summary>The card of a toy, by its scene name.</summary>
    public Func<string, RectTransform?>? cardOf;

    [NonSerialized] private Spinner? spinner;
    [NonSerialized] private string? shownOn;

    /// <summary>The scene name of the card that shows the spinner, or null.</summary>
    public string? ShownOn => spinner.Exists() ? shownOn : null;

    protected override void OnFrame()
    {
        string? want = AdVideoManager.instance is { IsLoading: true } ads && ads.Exists() && panel.Exists() && panel.HasTappedToy
            ? panel.currentClickGame : null;
        if (want == ShownOn) return;
        if (spinner.Exists()) spinner.Transform.Parent!.SceneObject.Destroy();
        spinner = null;
        shownOn = null;
        if (want is null || cardOf?.Invoke(want) is not { } card) return;
        spinner = Spinner.Attach(card, Size);
        shownOn = want;
    }
}

/// <summary>
/// A toy unlocked by a video opens at once; when the player comes back to the menu, its card
/// gives a short burst, once, as the menu's fade ends. Nothing plays with reduced motion.
/// </summary>
public sealed class MenuCelebration : Behaviour
{
    /// <summary>The toy (scene name) unlocked since the menu was last shown, waiting for its burst.</summary>
    public static string? pending;

    public Func<string, RectTransform?>? cardOf;
    public ScrollRect? scroll;

    [NonSerialized] private UnlockBurst? burst;

    public UnlockBurst? Burst => burst.Exists() ? burst : null;

    /// <summary>Called when a video unlocks a toy.</summary>
    public static void Unlocked(string sceneName) => pending = sceneName;

    protected override void OnBeforeFirstFrame()
    {
        if (pending is null) return;
        if (Motion.Reduced) { pending = null; return; }
        StartRoutine(AfterTheFade(pending));
    }

    private IEnumerator<Wait> AfterTheFade(string sceneName)
    {
        yield return Wait.Seconds(Motion.TransitionSeconds);
        pending = null;
        if (cardOf?.Invoke(sceneName) is not { } card) yield break;
        if (scroll.Exists()) scroll.ScrollIntoView(card, 20);
        burst = UnlockBurst.Play(card);
    }
}
