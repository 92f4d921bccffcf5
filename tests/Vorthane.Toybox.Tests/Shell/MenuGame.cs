using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.Shell;

namespace Vorthane.Toybox.Tests.Shell;

/// <summary>A clock the test sets; local time is UTC so dates do not depend on the machine.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>An ad SDK that records what the game asks and lets the test raise the SDK's events.</summary>
public sealed class RecordingAdSdk : IRewardedVideoSdk
{
    public List<string> Calls { get; } = [];
    public IRewardedVideoListener? Listener { get; private set; }
    public ISdkInitListener? InitListener { get; private set; }

    public void SetDebugLog(bool enabled) => Calls.Add($"debug:{enabled}");
    public void Init(string appId, string appKey, ISdkInitListener listener) { Calls.Add($"init:{appId}:{appKey}"); InitListener = listener; }
    public void SetRewardedVideoListener(IRewardedVideoListener listener) { Calls.Add("listener"); Listener = listener; }
    public void LoadRewardedVideo(string placementId, IReadOnlyDictionary<string, string> extras) => Calls.Add($"load:{placementId}:{extras.Count}");
    public void ShowRewardedVideo(string placementId) => Calls.Add($"show:{placementId}");

    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    private static readonly AdCallbackInfo Info = new("p", "test");
    public void Loaded() => Listener!.OnRewardedVideoAdLoaded("p");
    public void LoadFailed() => Listener!.OnRewardedVideoAdLoadFail("p", "3001", "no fill");
    public void Closed(bool rewarded) => Listener!.OnRewardedVideoAdClosed("p", rewarded, Info);
}

public sealed class RecordingAnalytics : IAnalyticsSdk
{
    public List<string> Calls { get; } = [];
    public void StartSession(string appId, string channel) => Calls.Add($"start:{appId}:{channel}");
    public void StopSession() => Calls.Add("stop");
    public void TrackEvent(string eventId) => Calls.Add($"event:{eventId}");
    public List<string> Events => Calls.Where(c => c.StartsWith("event:", StringComparison.Ordinal)).Select(c => c[6..]).ToList();
}

/// <summary>
/// The game opened on the menu at a date the test chooses, with recording SDKs unless the test
/// asks for the desktop's own. What it sets process-wide is set after the host started (which
/// resets it all) and before the menu is built; the next host puts it back.
/// </summary>
public sealed class MenuGame : IDisposable
{
    public static readonly DateTimeOffset Day1 = new(2026, 3, 14, 10, 0, 0, TimeSpan.Zero);

    public HeadlessGame Game { get; }
    public FixedClock Clock { get; }
    public RecordingAdSdk? Ads { get; }
    public RecordingAnalytics Analytics { get; } = new();

    public MenuGame(string? channel = null, bool simulatedAds = false, DateTimeOffset? date = null, string? dataDirectory = null, string? settingsJson = null)
    {
        Clock = new FixedClock(date ?? Day1);
        if (!simulatedAds) Ads = new RecordingAdSdk();
        if (settingsJson is not null)
        {
            dataDirectory ??= ownedDirectory = Path.Combine(Path.GetTempPath(), "vorthane-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dataDirectory);
            File.WriteAllText(Path.Combine(dataDirectory, ToyboxSettings.FileName), settingsJson);
        }
        Game = new HeadlessGame(ToyboxGame.MainScene, dataDirectory: dataDirectory, beforeStart: () =>
        {
            GameClock.Provider = Clock;
            ToyboxGame.ChannelOverride = channel;
            if (Ads is not null) ToyboxServices.RewardedVideo = Ads;
            ToyboxServices.Analytics = Analytics;
        });
    }

    private readonly string? ownedDirectory;

    public MainPanel Panel => MainPanel.instance!;
    public HeadlessHost Host => Game.Host;
    public MemoryLogSink Log => Game.Log;
    public string SceneName => SceneManager.ActiveScene!.Name;

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Taps a toy's button and lets the frame end.</summary>
    public void Tap(MainPanel.SceneType type)
    {
        Panel.ButtonOf(type)!.Click();
        Step();
    }

    /// <summary>Where an element shows on the screen: the centre of its rectangle.</summary>
    public static System.Numerics.Vector2 ScreenCentre(SceneObject element) => element.RectTransform!.WorldRect.Center;

    /// <summary>A finger tap on an element, as the player would: a press and a release on it, then one frame.</summary>
    public void TapOn(SceneObject element)
    {
        Game.Input.Tap(ScreenCentre(element));
        Step();
    }

    public static int Flag(MainPanel.SceneType type) => Preferences.GetInt(MainPanel.Catalogue[(int)type].FlagKey);

    public static string DayText(DateTimeOffset day) => GameClock.DayText(day.UtcDateTime.Date);

    public void Dispose()
    {
        Game.Dispose();
        if (ownedDirectory is not null)
        {
            try { Directory.Delete(ownedDirectory, recursive: true); }
            catch (IOException) { }
        }
    }
}
