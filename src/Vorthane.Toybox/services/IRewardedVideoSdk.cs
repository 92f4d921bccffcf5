namespace Vorthane.Services;

/// <summary>What the ad network tells about one played video; the game does not read it.</summary>
public sealed record AdCallbackInfo(string PlacementId, string Network);

/// <summary>Hears whether the ad SDK started.</summary>
public interface ISdkInitListener
{
    void OnSuccess();
    void OnFail(string message);
}

/// <summary>Hears every rewarded-video event of the process.</summary>
public interface IRewardedVideoListener
{
    void OnRewardedVideoAdLoaded(string placementId);
    void OnRewardedVideoAdLoadFail(string placementId, string code, string message);
    void OnRewardedVideoAdPlayStart(string placementId, AdCallbackInfo info);
    void OnRewardedVideoAdPlayEnd(string placementId, AdCallbackInfo info);
    void OnRewardedVideoAdPlayFail(string placementId, string code, string message);
    void OnRewardedVideoAdClosed(string placementId, bool isReward, AdCallbackInfo info);
    void OnRewardedVideoAdPlayClicked(string placementId, AdCallbackInfo info);
    void OnReward(string placementId, AdCallbackInfo info);
}

/// <summary>
/// A listener that can tell the network whether a reward earned now would reach anyone. The
/// desktop's simulated video asks before it says the reward was earned; a listener that does not
/// implement it is taken to receive every reward.
/// </summary>
public interface IRewardRecipient
{
    bool HasRewardRecipient { get; }
}

/// <summary>
/// The rewarded-video ad SDK, as far as the game uses it. Events arrive on the main thread: after
/// a load, exactly one of loaded or load-failed; after a show, play events and then one closed
/// event carrying whether the reward was earned.
/// </summary>
public interface IRewardedVideoSdk
{
    void SetDebugLog(bool enabled);
    void Init(string appId, string appKey, ISdkInitListener listener);
    void SetRewardedVideoListener(IRewardedVideoListener listener);
    void LoadRewardedVideo(string placementId, IReadOnlyDictionary<string, string> extras);
    void ShowRewardedVideo(string placementId);
}
