using Vorthane.Engine;
using Vorthane.Services;

namespace Vorthane.Shell;

/// <summary>
/// Knows the store channel of this build, hands its id to the analytics manager and, for four
/// stores, shows the reminder notice until the first time this manager is destroyed; from then on
/// the preference "SaveIndex" keeps it away for good.
/// </summary>
public sealed class ChannelManager : Behaviour
{
    public const string SaveIndexKey = "SaveIndex";

    public enum ChannelType
    {
        HuaWei = 0,
        Oppo = 1,
        Vivo = 2,
        BaiDu = 3,
        XiaoMi = 4,
        Q360 = 5,
        YYB = 6,
        SouGo = 7,
        JinLi = 8,
        MeiZu = 9,
        SamSung = 10,
        Lenovo = 11,
        Ali = 12,
    }

    public ChannelType channelType = ChannelType.YYB;
    public int saveIndex;

    protected override void OnBeforeFirstFrame() => SetChannel();

    protected override void OnDestroy()
    {
        saveIndex = 1;
        Preferences.SetInt(SaveIndexKey, 1);
    }

    public void SetChannel()
    {
        var id = ChannelId(channelType);
        if (ShowsReminder(channelType)) CreateRemindPanel();
        if (AnalyticsManager.instance is { } analytics) analytics.channel = id;
    }

    public void CreateRemindPanel()
    {
        saveIndex = Preferences.GetInt(SaveIndexKey);
        if (saveIndex == 0) ReminderPanel.Create();
    }

    /// <summary>The channel id of a store; "" for a value that names no store.</summary>
    public static string ChannelId(ChannelType type) => type switch
    {
        ChannelType.HuaWei => ChannelInfo.HUAWEI,
        ChannelType.Oppo => ChannelInfo.OPPO,
        ChannelType.Vivo => ChannelInfo.VIVO,
        ChannelType.BaiDu => ChannelInfo.BAIDU,
        ChannelType.XiaoMi => ChannelInfo.XIAOMI,
        ChannelType.Q360 => ChannelInfo.Q360,
        ChannelType.YYB => ChannelInfo.YYB,
        ChannelType.SouGo => ChannelInfo.SOUGO,
        ChannelType.JinLi => ChannelInfo.JINLI,
        ChannelType.MeiZu => ChannelInfo.MEIZU,
        ChannelType.SamSung => ChannelInfo.SAMSUNG,
        ChannelType.Lenovo => ChannelInfo.LENOVO,
        ChannelType.Ali => ChannelInfo.ALI,
        _ => "",
    };

    public static bool ShowsReminder(ChannelType type) => type is ChannelType.YYB or ChannelType.JinLi or ChannelType.MeiZu or ChannelType.Ali;

    /// <summary>
    /// The channel a setting names, by its id (as the stores spell them, case-sensitive); a value
    /// that names no store, with a warning, so the build shows no notice rather than a wrong one.
    /// </summary>
    public static ChannelType FromSetting(string id)
    {
        foreach (var type in Enum.GetValues<ChannelType>())
            if (ChannelId(type) == id) return type;
        Log.Warning($"Store channel \"{id}\" is not one this game knows; no channel is set.");
        return (ChannelType)(-1);
    }
}
