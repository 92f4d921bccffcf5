using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Tool;

namespace Vorthane.Services;

/// <summary>
/// The game's one link to the rewarded-video SDK: loads a video when the menu asks, shows it as soon
/// as it has loaded, and tells the menu whether the closed video earned its reward.
/// <para>
/// The SDK's listener lives for the whole process while a manager lives only with its main scene.
/// Each manager adds its handlers before its first frame and takes them off when destroyed, so one
/// closed video makes one <see cref="MainPanel.Save"/> however often the main scene was entered.
/// </para>
/// </summary>
public sealed class AdVideoManager : Behaviour
{
    public const string NotReadyTip = "广告还没有准备好哦...";

    public static AdVideoManager? instance;

    /// <summary>The one rewarded-video listener of the process.</summary>
    private static readonly AdCallbackListener callbackListener = new();

    public static string appId => ToyboxSettings.Current.AdAppId;
    public static string appKey => ToyboxSettings.Current.AdAppKey;

    private readonly InitListener sdkInitListener = new();

    public string rewardvideoId = ToyboxSettings.Current.RewardVideoPlacementId;

    [NonSerialized] private bool handlersAdded;

    /// <summary>A video was asked for and has neither loaded nor failed yet: the menu shows a spinner meanwhile.</summary>
    public bool IsLoading { get; private set; }

    internal static AdCallbackListener CallbackListener => callbackListener;

    private static IRewardedVideoSdk Sdk => ToyboxServices.RewardedVideo;

    protected override void OnCreate()
    {
        instance = this;
        Sdk.SetDebugLog(true);
        Sdk.Init(appId, appKey, sdkInitListener);
    }

    protected override void OnBeforeFirstFrame()
    {
        callbackListener.onIsLoded += OnShowVideo;
        callbackListener.onIsClosed += OnVideoClosed;
        callbackListener.hasRewardTarget = HasRewardTarget;
        handlersAdded = true;
    }

    protected override void OnDestroy()
    {
        if (!handlersAdded) return;
        callbackListener.onIsLoded -= OnShowVideo;
        callbackListener.onIsClosed -= OnVideoClosed;
        if (callbackListener.hasRewardTarget == HasRewardTarget) callbackListener.hasRewardTarget = null;
        handlersAdded = false;
    }

    public void LoadVideo()
    {
        Log.Info($"Developer init video....unitid:{rewardvideoId}");
        Sdk.SetRewardedVideoListener(callbackListener);
        IsLoading = true;
        Sdk.LoadRewardedVideo(rewardvideoId, new Dictionary<string, string>());
    }

    public void ShowVideo()
    {
        Log.Info("Developer show video....");
        Sdk.ShowRewardedVideo(rewardvideoId);
    }

    private void OnShowVideo(bool isLoaded)
    {
        IsLoading = false;
        if (isLoaded) ShowVideo();
        else UITool.ShowTipText(NotReadyTip);
    }

    private void OnVideoClosed(bool isRewarded) => MainPanel.instance?.Save(isRewarded ? 1 : 0);

    /// <summary>Whether a reward now would unlock a toy: the menu must have had a toy tapped.</summary>
    private static bool HasRewardTarget() => MainPanel.instance is { } panel && panel.HasTappedToy;

    /// <summary>Hears whether the SDK started; the result only reaches the log.</summary>
    public sealed class InitListener : ISdkInitListener
    {
        public void OnSuccess() => Log.Info("Developer Develop callback SDK initSuccess");
        public void OnFail(string message) => Log.Info($"Developer callback SDK initFail:{message}");
    }
}
