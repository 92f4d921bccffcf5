using System.Globalization;
using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Services;

/// <summary>
/// The simulated rewarded video: a full-screen layer on its own canvas above every other canvas,
/// with a countdown to the reward, a progress bar, a "了解详情" button and a close button that works
/// at all times. Play start is reported when it opens; play end and the reward when the countdown
/// runs out; closed (with the reward flag true only if the countdown finished) when the player
/// closes it. It runs on real time, so a paused game does not stop the video. It says the reward
/// was earned only when someone will receive it; a video played with nothing to unlock just ends.
/// </summary>
public sealed partial class VideoOverlay : Behaviour
{
    public const int SortingOrder = 1000;
    public const string ObjectName = "RewardedVideoOverlay";

    public const string RewardedText = "奖励已获得";
    public const string EndedText = "视频已播完";

    /// <summary>What the overlay tells the network, and how it asks whether a reward would reach anyone.</summary>
    public readonly record struct Reports(Action Started, Action Ended, Action Rewarded, Action Clicked, Action<bool> Closed, Func<bool> HasRecipient);

    /// <summary>The overlay on show, or null (reads as empty once closed).</summary>
    public static VideoOverlay? Current => current.Exists() && !current.closed ? current : null;

    private static VideoOverlay? current;

    public float duration = 5f;
    public Text? countdownText;
    public Image? progressFill;
    public RectTransform? heroArt;
    public Button? closeButton;
    public Button? moreButton;

    [NonSerialized] private Reports reports;
    [NonSerialized] private float elapsed;
    [NonSerialized] private bool finished;
    [NonSerialized] private bool closed;
    [NonSerialized] private bool started;
    [NonSerialized] private bool rewardReceived;

    public bool IsFinished => finished;

    /// <summary>The countdown ran out and someone was there to receive the reward.</summary>
    public bool RewardReceived => rewardReceived;
    public float Remaining => MathF.Max(0, duration - elapsed);

    /// <summary>Puts the overlay over the open scene and reports the play start.</summary>
    public static VideoOverlay Open(float seconds, Reports reports)
    {
        var overlay = Build(seconds);
        overlay.reports = reports;
        current = overlay;
        overlay.started = true;
        overlay.Refresh();
        reports.Started();
        return overlay;
    }

    protected override void OnFrame()
    {
        if (closed) return;
        if (Input.BackPressed) { Close(); return; }
        if (!finished)
        {
            elapsed += Time.UnscaledDeltaTime;
            if (elapsed >= duration)
            {
                finished = true;
                rewardReceived = reports.HasRecipient();
                if (rewardReceived) Shell.ShellSounds.RewardChime.Play(0.9f); // no chime for a reward no one gets
                reports.Ended();
                reports.Rewarded();
            }
        }
        Animate();
        Refresh();
    }

    /// <summary>The close button: ends the video, earned or not.</summary>
    public void Close()
    {
        if (closed) return;
        Shell.ShellSounds.Tap.Play();
        closed = true;
        Destroy(SceneObject);
        reports.Closed(finished);
    }

    /// <summary>The "了解详情" button: only the network hears of it.</summary>
    public void ClickThrough()
    {
        if (!closed) reports.Clicked();
    }

    protected override void OnDestroy()
    {
        // Gone with its scene (the game is quitting) rather than closed by the player: nobody is
        // left to tell, so nothing is reported.
        if (started && !closed) Log.Warning("Simulated video ended with its scene; no close reported.");
    }

    [NonSerialized] private int shownSeconds = -1;

    private void Refresh()
    {
        // The text changes once a second; rewriting it every frame would make garbage for nothing.
        int seconds = finished ? 0 : (int)MathF.Ceiling(Remaining);
        if (countdownText.Exists() && (seconds != shownSeconds || countdownText.text.Length == 0))
        {
            shownSeconds = seconds;
            countdownText.text = finished ? (rewardReceived ? RewardedText : EndedText) : "奖励倒计时 " + seconds.ToString(CultureInfo.InvariantCulture) + " 秒";
        }
        if (progressFill.Exists())
            progressFill.fillAmount = duration <= 0 ? 1 : Math.Clamp(elapsed / duration, 0, 1);
    }

    private void Animate()
    {
        if (!heroArt.Exists()) return;
        float t = (float)Time.UnscaledElapsed;
        heroArt.AnchoredPosition = new Vector2(0, 120 + 28 * MathF.Sin(t * 2.4f));
        heroArt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.06f * MathF.Sin(t * 1.7f));
    }
}
