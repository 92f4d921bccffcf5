using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.Services;

/// <summary>
/// Opens the analytics session with the main scene and closes it with the scene, holds the build's
/// store channel, and drives the floating tip every frame. Twenty pointer releases anywhere show the
/// channel as a tip: a hidden check for testers of a store build.
/// </summary>
public sealed class AnalyticsManager : Behaviour
{
    public const int ReleasesForChannelTip = 20;

    private static string? id;

    /// <summary>
    /// The analytics app id: the open data directory's setting, read when first asked for after a
    /// host started (a new host, with its own settings.json, reads it again).
    /// </summary>
    public static string ID
    {
        get => id ??= ToyboxSettings.Current.AnalyticsAppId;
        set => id = value;
    }

    internal static void ForgetId() => id = null;

    public static AnalyticsManager? instance;

    public string channel = "空";

    private int index;

    public int ReleaseCount => index;

    protected override void OnCreate()
    {
        instance = this;
        Init();
    }

    private void Init() => ToyboxServices.Analytics.StartSession(ID, channel);

    protected override void OnFrame()
    {
        UITool.UpdateTextPosition();
        if (Input.PointerWentUp)
        {
            Log.Info("hh");
            index++;
        }
        if (index >= ReleasesForChannelTip)
        {
            UITool.ShowTipText(instance!.channel);
            index = 0;
        }
    }

    protected override void OnDestroy() => ToyboxServices.Analytics.StopSession();
}
