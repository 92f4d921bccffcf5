namespace Vorthane.Shell;

/// <summary>
/// The scene names of the fifteen toys the game began with, for code that names one of them. The main
/// scene, "主场景", is not among them. The list of toys is <see cref="Vorthane.Toys.ToyRegistry"/>.
/// </summary>
public static class SceneInfo
{
    public const string THROW_BRICKS = "扔砖块";
    public const string GRAVITY_STEEL_BALL = "重力钢珠";
    public const string PEA = "豌豆";
    public const string PILE_STONES = "堆石头";
    public const string PINCH_BUBBLES = "捏气泡";
    public const string MUSICAL_SCALE = "音阶";
    public const string FIND_LATER = "找信";
    public const string CUT_SOAP = "切肥皂";
    public const string TUMBLING = "翻翻乐";
    public const string BALL_GLASS = "球杯";
    public const string GRAVITY_MAZE = "重力迷宫";
    public const string FINGERTIP_SCOPPERIL = "指尖陀螺";
    public const string SWITCH = "开关";
    public const string NUMBERPLACE = "数字华容道";
    public const string BUMPINGBEADS = "撞珠子";

}
