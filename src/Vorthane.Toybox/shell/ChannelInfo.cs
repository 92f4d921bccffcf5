namespace Vorthane.Shell;

/// <summary>The store channel ids, one per app store this game is built for.</summary>
public static class ChannelInfo
{
    public const string HUAWEI = "huawei";
    public const string OPPO = "oppo";
    public const string VIVO = "vivo";
    public const string BAIDU = "baidu";
    public const string XIAOMI = "xiaomi";
    public const string Q360 = "q360";
    public const string YYB = "YYB";
    public const string SOUGO = "sougo";
    public const string JINLI = "jinli";
    public const string MEIZU = "meizu";
    public const string SAMSUNG = "samsung";
    public const string LENOVO = "lenovo";
    public const string ALI = "ali";
}
