using Vorthane.Engine;

namespace Vorthane.Services;

/// <summary>
/// The one rewarded-video listener of the process. It writes every event to the log and passes two
/// of them on: whether a video loaded, and whether a closed video earned its reward.
/// </summary>
public sealed class AdCallbackListener : IRewardedVideoListener, IRewardRecipient
{
    public Action<bool>? onIsLoded;
    public Action<bool>? onIsClosed;

    /// <summary>Asked whether a reward would unlock something; none set means every closed handler takes it.</summary>
    public Func<bool>? hasRewardTarget;

    /// <summary>A reward reaches someone only if a close handler listens and it has something to unlock.</summary>
    public bool HasRewardRecipient => onIsClosed is not null && (hasRewardTarget?.Invoke() ?? true);

    public void OnRewardedVideoAdLoaded(string placementId)
    {
        Log.Info("Developer onRewardedVideoAdLoaded------");
        onIsLoded?.Invoke(true);
    }

    public void OnRewardedVideoAdLoadFail(string placementId, string code, string message)
    {
        Log.Info("Developer onRewardedVideoAdLoadFail------:code" + code + "--message:" + message);
        onIsLoded?.Invoke(false);
    }

    public void OnRewardedVideoAdPlayStart(string placementId, AdCallbackInfo info) =>
        Log.Info("Developer onRewardedVideoAdPlayStart------");

    public void OnRewardedVideoAdPlayEnd(string placementId, AdCallbackInfo info) =>
        Log.Info("Developer onRewardedVideoAdPlayEnd------");

    public void OnRewardedVideoAdPlayFail(string placementId, string code, string message) =>
        Log.Info("Developer onRewardedVideoAdPlayFail------code:" + code + "---message:" + message);

    public void OnRewardedVideoAdClosed(string placementId, bool isReward, AdCallbackInfo info)
    {
        Log.Info("Developer onRewardedVideoAdPlayClosed------isReward:" + (isReward ? "True" : "False"));
        onIsClosed?.Invoke(isReward);
    }

    public void OnRewardedVideoAdPlayClicked(string placementId, AdCallbackInfo info) =>
        Log.Info("Developer onRewardVideoAdPlayClicked------");

    public void OnReward(string placementId, AdCallbackInfo info) =>
        Log.Info("Developer onReward------");
}
