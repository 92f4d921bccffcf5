using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.UI;

namespace Vorthane.Shell;

/// <summary>
/// The main menu: one button per toy in a vertical scroll view, the options button and two video
/// buttons. Each toy is locked until unlocked for the day by a rewarded video; a daily check clears
/// every flag on the day after the last check. Every toy tap is also sent to analytics.
/// </summary>
public sealed partial class MainPanel : BaseUI
{
    public const string TodaySecondTimeKey = "todaySecondTime";
    public const string ScrollPositionKey = "scrollRectVerticPos";

    public enum SceneType
    {
        throw_bricks = 0,
        gravity_steel_ball = 1,
        pea = 2,
        pileStones = 3,
        pinchBubbles = 4,
        findLater = 5,
        cutSoap = 6,
        tumbling = 7,
        ballGlass = 8,
        gravityMaze = 9,
        fingertipScopperil = 10,
        switchBtn = 11,
        numberPlace = 12,
        bumpingBeads = 13,
    }

    /// <summary>One row of the game catalogue.</summary>
    public readonly record struct Entry(SceneType Type, string SceneName, string FlagKey, int AnalyticsIndex, string Label, string EventId);

    /// <summary>The game catalogue, in <see cref="SceneType"/> order; "音阶" is not in it.</summary>
    public static IReadOnlyList<Entry> Catalogue { get; } =
    [
        new(SceneType.throw_bricks, SceneInfo.THROW_BRICKS, "throw_bricks_ad_loaded", 1, "丢砖块", "Zhuankuai.CK"),
        new(SceneType.gravity_steel_ball, SceneInfo.GRAVITY_STEEL_BALL, "gravity_steel_ball_ad_loaded", 2, "钢珠", "Gangzhu.CK"),
        new(SceneType.pea, SceneInfo.PEA, "pea_ad_loaded", 3, "豌豆", "Wandou.CK"),
        new(SceneType.pileStones, SceneInfo.PILE_STONES, "pileStones_ad_loaded", 4, "叠石头", "Shitou.CK"),
        new(SceneType.pinchBubbles, SceneInfo.PINCH_BUBBLES, "pinchBubbles_ad_loaded", 5, "捏气泡", "Qipao.CK"),
        new(SceneType.findLater, SceneInfo.FIND_LATER, "findLater_ad_loaded", 6, "找信", "Zhaoxin.CK"),
        new(SceneType.cutSoap, SceneInfo.CUT_SOAP, "cutSoap_ad_loaded", 0, "切肥皂", "Feizao.CK"),
        new(SceneType.tumbling, SceneInfo.TUMBLING, "tumbling_ad_loaded", 7, "翻翻乐", "Fanfan.CK"),
        new(SceneType.ballGlass, SceneInfo.BALL_GLASS, "ballGlass_ad_loaded", 8, "球杯", "Qiubei.CK"),
        new(SceneType.gravityMaze, SceneInfo.GRAVITY_MAZE, "gravityMaze_ad_loaded", 9, "重力迷宫", "Migong.CK"),
        new(SceneType.fingertipScopperil, SceneInfo.FINGERTIP_SCOPPERIL, "fingertipScopperil_ad_loaded", 10, "指尖陀螺", "Tuoluo.CK"),
        new(SceneType.switchBtn, SceneInfo.SWITCH, "switchl_ad_loaded", 11, "开关", "Kaiguan.CK"),
        new(SceneType.numberPlace, SceneInfo.NUMBERPLACE, "numberPlace_ad_loaded", 12, "数字华容道", "Huarongdao.CK"),
        new(SceneType.bumpingBeads, SceneInfo.BUMPINGBEADS, "bumpingBeads_ad_loaded", 13, "撞珠子", "Zhuangzhuzi.CK"),
    ];

    public static MainPanel? instance;

    public SceneType sceneType;
    public string currentClickGame = "";

    // The toy buttons, named after their kinds; set by the scene.
    public Button? throw_bricks, gravity_steel_ball, pea, pileStones, pinchBubbles, findLater, cutSoap,
        tumbling, ballGlass, gravityMaze, fingertipScopperil, switchBtn, numberPlace, bumpingBeads;

    /// <summary>The fifteenth toy; the panel binds nothing to it (the scene does).</summary>
    public Button? musicalScale;
    public Button? optionBtn, showVidioBtn, loadVidioBtn;
    public ScrollRect? scrollRect;

    // Copies of the unlock flags: 0 locked for the day, anything else unlocked. Refreshed by Get.
    public int throw_bricks_ad_loaded, gravity_steel_ball_ad_loaded, pea_ad_loaded, pileStones_ad_loaded,
        pinchBubbles_ad_loaded, findLater_ad_loaded, cutSoap_ad_loaded, tumbling_ad_loaded, ballGlass_ad_loaded,
        gravityMaze_ad_loaded, fingertipScopperil_ad_loaded, switchl_ad_loaded, numberPlace_ad_loaded, bumpingBeads_ad_loaded;

    public List<Dictionary<string, object>> dictList = [];
    public string todayTime = "";
    public string todaySecondTime = "";

    /// <summary>Raised after every <c>Get</c>, so the menu's lock badges follow the flags just read.</summary>
    public event Action? FlagsRead;

    protected override void OnCreate()
    {
        base.OnCreate();
        instance = this;
        Get();
        InitScrollRectVerticalPos();
        InitDict();
        BindButtons();
    }

    protected override void OnDestroy()
    {
        if (scrollRect.Exists()) Preferences.SetFloat(ScrollPositionKey, scrollRect.verticalNormalizedPosition);
    }

    private void BindButtons()
    {
        foreach (var entry in Catalogue)
        {
            var type = entry.Type;
            ButtonOf(type)?.onClick.AddListener(() => OnToyTapped(type));
        }
        optionBtn?.onClick.AddListener(() => OptionPanel.Create());
        showVidioBtn?.onClick.AddListener(() => Ads()?.ShowVideo());
        loadVidioBtn?.onClick.AddListener(() => Ads()?.LoadVideo());
    }

    /// <summary>What a tap on a toy's button does (also callable by code, as a click is).</summary>
    public void OnToyTapped(SceneType type)
    {
        var entry = Catalogue[(int)type];
        Get();
        sceneType = type;
        var flag = Flag(type);
        currentClickGame = entry.SceneName;
        Load(flag);
        Evnt(entry.AnalyticsIndex);
    }

    /// <summary>Whether a toy has been tapped, so a closed video has a toy to unlock.</summary>
    public bool HasTappedToy => currentClickGame.Length > 0;

    /// <summary>
    /// The ad manager's answer when a video closes: 1 stores the unlock for the toy tapped last and
    /// opens it, 0 stores 0 and stays.
    /// </summary>
    public void Save(int index)
    {
        Log.Error("当前游戏类型:" + sceneType);
        if (!HasTappedToy)
        {
            // A video shown straight from the show-video button before any toy was tapped: there
            // is no toy to unlock, so the default kind is not unlocked by accident.
            Log.Warning("No toy has been tapped yet; the video's result is not stored.");
            return;
        }
        if (sceneType is >= SceneType.throw_bricks and <= SceneType.bumpingBeads)
        {
            var key = Catalogue[(int)sceneType].FlagKey;
            if (index == 1 && Preferences.GetInt(key) == 0) MenuCelebration.Unlocked(currentClickGame);
            Preferences.SetInt(key, index);
        }
        if (index == 1) OnSwichScene(currentClickGame);
    }

    public void OnSwichScene(string sceneName)
    {
        if (GameManager.instance is { } manager) manager.LoadScene(sceneName);
        else Log.Error($"No game manager to open \"{sceneName}\".");
    }

    private void Load(int index)
    {
        if (index != 0) OnSwichScene(currentClickGame);
        else Ads()?.LoadVideo();
    }

    private void Evnt(int index)
    {
        var eventId = dictList[index].Values.First().ToString() ?? "";
        Log.Info("Event:" + eventId);
        ToyboxServices.Analytics.TrackEvent(eventId);
    }

    private void InitDict()
    {
        for (int i = 0; i < Catalogue.Count; i++) dictList.Add([]);
        foreach (var entry in Catalogue) dictList[entry.AnalyticsIndex][entry.Label] = entry.EventId;
    }

    private void InitScrollRectVerticalPos()
    {
        // A first start has no stored place: it opens at the top of the list (1), not at the
        // bottom that the 0.0 of an absent key would give in this engine.
        if (scrollRect.Exists()) scrollRect.verticalNormalizedPosition = Preferences.HasKey(ScrollPositionKey) ? Preferences.GetFloat(ScrollPositionKey) : 1f;
    }

    private void Get()
    {
        InitTime();
        foreach (var entry in Catalogue) Flag(entry.Type) = Preferences.GetInt(entry.FlagKey);
        FlagsRead?.Invoke();
    }

    private void InitTime()
    {
        todayTime = GameClock.DayText(GameClock.Today);
        RefreshAd();
    }

    /// <summary>
    /// The daily check: all flags are cleared on the day after the last check (the stored
    /// "todaySecondTime"), and the stored day always moves on to tomorrow. A first check, or one
    /// after a skipped day, clears nothing.
    /// </summary>
    private void RefreshAd()
    {
        todaySecondTime = Preferences.GetString(TodaySecondTimeKey, "");
        Log.Info("存档第二天时间:" + todaySecondTime);
        Log.Info("今天时间:" + todayTime);
        var tomorrow = GameClock.DayText(GameClock.Today.AddDays(1));
        if (todaySecondTime == todayTime)
        {
            AllSave(0);
            Log.Info("刷新广告...");
            Preferences.SetString(TodaySecondTimeKey, tomorrow);
        }
        else
        {
            Preferences.SetString(TodaySecondTimeKey, tomorrow);
            Log.Info("不刷新广告...");
        }
    }

    private static void AllSave(int index)
    {
        foreach (var entry in Catalogue) Preferences.SetInt(entry.FlagKey, index);
    }

    private static AdVideoManager? Ads()
    {
        if (AdVideoManager.instance is { } ads) return ads;
        Log.Error("No ad manager in this scene; no video can be asked for.");
        return null;
    }

    /// <summary>The flag field of a toy kind.</summary>
    public ref int Flag(SceneType type)
    {
        switch (type)
        {
            case SceneType.throw_bricks: return ref throw_bricks_ad_loaded;
            case SceneType.gravity_steel_ball: return ref gravity_steel_ball_ad_loaded;
            case SceneType.pea: return ref pea_ad_loaded;
            case SceneType.pileStones: return ref pileStones_ad_loaded;
            case SceneType.pinchBubbles: return ref pinchBubbles_ad_loaded;
            case SceneType.findLater: return ref findLater_ad_loaded;
            case SceneType.cutSoap: return ref cutSoap_ad_loaded;
            case SceneType.tumbling: return ref tumbling_ad_loaded;
            case SceneType.ballGlass: return ref ballGlass_ad_loaded;
            case SceneType.gravityMaze: return ref gravityMaze_ad_loaded;
            case SceneType.fingertipScopperil: return ref fingertipScopperil_ad_loaded;
            case SceneType.switchBtn: return ref switchl_ad_loaded;
            case SceneType.numberPlace: return ref numberPlace_ad_loaded;
            case SceneType.bumpingBeads: return ref bumpingBeads_ad_loaded;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, "not a toy of the catalogue");
        }
    }

    /// <summary>The button field of a toy kind.</summary>
    public Button? ButtonOf(SceneType type) => type switch
    {
        SceneType.throw_bricks => throw_bricks,
        SceneType.gravity_steel_ball => gravity_steel_ball,
        SceneType.pea => pea,
        SceneType.pileStones => pileStones,
        SceneType.pinchBubbles => pinchBubbles,
        SceneType.findLater => findLater,
        SceneType.cutSoap => cutSoap,
        SceneType.tumbling => tumbling,
        SceneType.ballGlass => ballGlass,
        SceneType.gravityMaze => gravityMaze,
        SceneType.fingertipScopperil => fingertipScopperil,
        SceneType.switchBtn => switchBtn,
        SceneType.numberPlace => numberPlace,
        SceneType.bumpingBeads => bumpingBeads,
        _ => null,
    };
}
