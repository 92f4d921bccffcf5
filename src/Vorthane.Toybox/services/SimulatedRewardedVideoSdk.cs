using Vorthane.Engine;

namespace Vorthane.Services;

/// <summary>
/// The ad network of the desktop: nothing leaves the machine. A load answers after the setting's
/// delay (or fails, when the settings say the network fails or is offline); a show puts the
/// full-screen <see cref="VideoOverlay"/> over everything with its countdown and close button.
/// Like a real network, it shows only what it has loaded: a show with no loaded video (or with
/// nobody listening, so nobody would hear of the reward) fails the show and plays nothing, and each
/// loaded video is shown once.
/// Every event is raised from a behaviour's step, so it arrives on the main thread like the real
/// SDK's. Work still pending when its scene closes is dropped with a log line: a video must not pop
/// up over a toy the player has already opened.
/// </summary>
public sealed class SimulatedRewardedVideoSdk : IRewardedVideoSdk
{
    public const string NetworkName = "desktop-simulation";
    public const string NoFillCode = "3001";
    public const string OfflineCode = "2002";
    public const string NotLoadedCode = "4001";
    public const string AlreadyPlayingCode = "4002";

    private IRewardedVideoListener? listener;

    /// <summary>Placements whose loaded event was heard and that have not been shown since.</summary>
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);

    /// <summary>Whether a video is loaded for the placement and waits to be shown.</summary>
    public bool IsLoaded(string placementId) => loaded.Contains(placementId);

    public bool DebugLog { get; private set; }

    /// <summary>The overlay on show, or null.</summary>
    public VideoOverlay? Showing => VideoOverlay.Current;

    public void SetDebugLog(bool enabled) => DebugLog = enabled;

    public void Init(string appId, string appKey, ISdkInitListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        bool wellFormed = !string.IsNullOrEmpty(appId) && !string.IsNullOrEmpty(appKey);
        SimulatedAdNetwork.Get().After(0, () =>
        {
            if (wellFormed) listener.OnSuccess();
            else listener.OnFail("app id or app key missing");
        });
    }

    public void SetRewardedVideoListener(IRewardedVideoListener listener) =>
        this.listener = listener ?? throw new ArgumentNullException(nameof(listener));

    public void LoadRewardedVideo(string placementId, IReadOnlyDictionary<string, string> extras)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        ArgumentNullException.ThrowIfNull(extras);
        var settings = ToyboxSettings.Current;
        SimulatedAdNetwork.Get().After(settings.AdLoadSeconds, () =>
        {
            switch (settings.AdLoad)
            {
                case SimulatedAdLoad.Succeed:
                    // A video nobody heard of cannot be asked for: it counts as loaded only when told.
                    if (listener is null) break;
                    loaded.Add(placementId);
                    listener.OnRewardedVideoAdLoaded(placementId);
                    break;
                case SimulatedAdLoad.Offline: listener?.OnRewardedVideoAdLoadFail(placementId, OfflineCode, "network unavailable"); break;
                default: listener?.OnRewardedVideoAdLoadFail(placementId, NoFillCode, "no video to fill this placement"); break;
            }
        });
    }

    public void ShowRewardedVideo(string placementId)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        var settings = ToyboxSettings.Current;
        if (listener is null)
        {
            Log.Warning("Simulated ad network: a show was asked with no listener set; no video plays, as no one would hear of its reward.");
            return;
        }
        if (VideoOverlay.Current.Exists())
        {
            var busy = listener;
            SimulatedAdNetwork.Get().After(0, () => busy.OnRewardedVideoAdPlayFail(placementId, AlreadyPlayingCode, "a video is already playing"));
            return;
        }
        if (!loaded.Remove(placementId))
        {
            var failing = listener;
            SimulatedAdNetwork.Get().After(0, () => failing.OnRewardedVideoAdPlayFail(placementId, NotLoadedCode, "no video loaded for this placement"));
            return;
        }
        var info = new AdCallbackInfo(placementId, NetworkName);
        // The listener is taken now: a video reports to whoever was listening when it started.
        var to = listener;
        VideoOverlay.Open(settings.AdVideoSeconds, new VideoOverlay.Reports(
            Started: () => to.OnRewardedVideoAdPlayStart(placementId, info),
            Ended: () => to.OnRewardedVideoAdPlayEnd(placementId, info),
            Rewarded: () => to.OnReward(placementId, info),
            Clicked: () => to.OnRewardedVideoAdPlayClicked(placementId, info),
            Closed: rewarded => to.OnRewardedVideoAdClosed(placementId, rewarded, info),
            HasRecipient: () => to is not IRewardRecipient r || r.HasRewardRecipient));
    }
}

/// <summary>The simulated network's clock: answers queued by the SDK, run from its per-frame step on real (unscaled) time.</summary>
public sealed class SimulatedAdNetwork : Behaviour
{
    private readonly List<(double At, Action Answer)> pending = [];

    private static SimulatedAdNetwork? current;

    /// <summary>The network object of the open scene, made when first needed.</summary>
    public static SimulatedAdNetwork Get()
    {
        if (current.Exists() && current.SceneObject.Scene == SceneManager.ActiveScene) return current;
        current = new SceneObject(nameof(SimulatedAdNetwork)).AddBehaviour<SimulatedAdNetwork>();
        return current;
    }

    public int PendingCount => pending.Count;

    public void After(float seconds, Action answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        pending.Add((Time.UnscaledElapsed + Math.Max(0, seconds), answer));
    }

    protected override void OnFrame()
    {
        if (pending.Count == 0) return;
        var now = Time.UnscaledElapsed;
        if (AnyDue(now)) RunDue(now); // most frames are spent waiting, and make nothing
    }

    private void RunDue(double now)
    {
        // Answers may queue more answers; those wait at least until the next frame.
        var due = pending.Where(p => p.At <= now + 1e-9).ToList();
        pending.RemoveAll(p => p.At <= now + 1e-9);
        foreach (var (_, answer) in due)
        {
            try { answer(); }
            catch (Exception e) { Log.Error($"Simulated ad network: an event handler failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    private bool AnyDue(double now)
    {
        foreach (var (at, _) in pending)
            if (at <= now + 1e-9) return true;
        return false;
    }

    protected override void OnDestroy()
    {
        if (pending.Count > 0) Log.Warning($"Simulated ad network: {pending.Count} pending answer(s) dropped, their scene closed.");
        pending.Clear();
    }
}
