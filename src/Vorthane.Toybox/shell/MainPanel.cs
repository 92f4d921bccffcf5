using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.Toys;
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

    /// <summary>
    /// The game catalogue, in <see cref="SceneType"/> order, read from the toys' definitions; a toy
    /// that opens without a video (the musical scale) has no row.
    /// </summary>
    public static IReadOnlyList<Entry> Catalogue => catalogue ??=
    [
        .. from toy in ToyRegistry.Catalogue
           let row = toy.Row!.Value
           select new Entry(row.Type, toy.SceneName, row.FlagKey, row.AnalyticsIndex, row.Label, row.EventId),
    ];

    private static IReadOnlyList<Entry>? catalogue;

    public static MainPanel? instance;

    public SceneType sceneType;
    public string currentClickGame = "";

    // Every toy's button by scene name, set by the scene; the catalogue's are also reached by kind,
    // and by the names of MainPanel.Names.cs.
    private readonly Dictionary<string, Button> toyButtons = [];

    public Button? optionBtn, showVidioBtn, loadVidioBtn;
    public ScrollRect? scrollRect;

    // Copies of the unlock flags by kind: 0 locked for the day, anything else unlocked. Refreshed by Get.
    private readonly int[] flags = new int[Catalogue.Count];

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
        showVidioBtn?.onClick.AddListener(() => { ShellSounds.Tap.Play(); Ads()?.ShowVideo(); });
        loadVidioBtn?.onClick.AddListener(() => { ShellSounds.Tap.Play(); Ads()?.LoadVideo(); });
    }

    /// <summary>What a tap on a toy's button does (also callable by code, as a click is).</summary>
    public void OnToyTapped(SceneType type)
    {
        var entry = Catalogue[(int)type];
        Get();
        sceneType = type;
        var flag = Flag(type);
        if (flag == 0) ShellSounds.Locked.Play(0.9f); else ShellSounds.Tap.Play();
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
        Log.Error($"当前游戏类型:{sceneType}");
        if (!HasTappedToy)
        {
            // A video shown straight from the show-video button before any toy was tapped: there
            // is no toy to unlock, so the default kind is not unlocked by accident.
            Log.Warning("No toy has been tapped yet; the video's result is not stored.");
            return;
        }
        if (IsCatalogued(sceneType))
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
        Log.Info($"Event:{eventId}");
        ToyboxServices.Analytics.TrackEvent(eventId);
    }

    private void InitDict()
    {
        for (int i = 0; i < Catalogue.Count; i++) dictList.Add([]);
        foreach (var entry in Catalogue) dictList[entry.AnalyticsIndex][entry.Label] = entry.EventId;
    }

    /// <summary>
    /// The list opens where it was left. The stored position is a fraction of the list: a little
    /// past either end is an overscroll the list was left in and is taken back to the end; far
    /// outside (a hand-edited file) the list could not be laid out at all, so the key is read as
    /// unset, with a warning, and removed, and the list opens as on a first start.
    /// </summary>
    private void InitScrollRectVerticalPos()
    {
        // A first start has no stored place: it opens at the top of the list (1), not at the
        // bottom that the 0.0 of an absent key would give in this engine.
        if (!scrollRect.Exists()) return;
        float stored = Preferences.HasKey(ScrollPositionKey) ? Preferences.GetFloat(ScrollPositionKey) : 1f;
        if (stored is < -1f or > 2f)
        {
            Log.Warning($"Preference \"{ScrollPositionKey}\" holds {stored}, outside the list; it is read as unset and the list opens as on a first start.");
            Preferences.DeleteKey(ScrollPositionKey);
            stored = 1f;
        }
        scrollRect.verticalNormalizedPosition = Math.Clamp(stored, 0f, 1f);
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
        Log.Info($"存档第二天时间:{todaySecondTime}");
        Log.Info($"今天时间:{todayTime}");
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

    private static bool IsCatalogued(SceneType type) => (int)type >= 0 && (int)type < Catalogue.Count;

    /// <summary>The flag field of a toy kind.</summary>
    public ref int Flag(SceneType type)
    {
        if (!IsCatalogued(type)) throw new ArgumentOutOfRangeException(nameof(type), type, "not a toy of the catalogue");
        return ref flags[(int)type];
    }

    /// <summary>The button field of a toy kind.</summary>
    public Button? ButtonOf(SceneType type) => IsCatalogued(type) ? ButtonOf(Catalogue[(int)type].SceneName) : null;

    /// <summary>The button of a toy by its scene name, the ones outside the catalogue too.</summary>
    public Button? ButtonOf(string sceneName) => toyButtons.GetValueOrDefault(sceneName);

    /// <summary>Sets the button of a toy (by its scene name); the scene does it before the panel's creation step binds them.</summary>
    public void SetButton(string sceneName, Button? button)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        if (button is null) toyButtons.Remove(sceneName);
        else toyButtons[sceneName] = button;
    }

    private void SetButton(SceneType type, Button? button)
    {
        if (IsCatalogued(type)) SetButton(Catalogue[(int)type].SceneName, button);
    }
}
