namespace Vorthane.Services;

/// <summary>
/// The outside services the game talks to, behind their boundaries. Every host starts with the local
/// substitutes (<see cref="UseDefaults"/>); tests put recording fakes in once their host has started.
/// </summary>
public static class ToyboxServices
{
    public static IRewardedVideoSdk RewardedVideo { get; set; } = new SimulatedRewardedVideoSdk();
    public static IAnalyticsSdk Analytics { get; set; } = new LocalAnalyticsSdk();
    public static IHostBridge HostBridge { get; set; } = new DesktopHostBridge();

    public static void UseDefaults()
    {
        RewardedVideo = new SimulatedRewardedVideoSdk();
        Analytics = new LocalAnalyticsSdk();
        HostBridge = new DesktopHostBridge();
    }
}
