/*
 * Tests that what one host leaves in static state does not reach the next. Each entry of a table
 * pairs an action that changes a static with a check that it is back; the test runs the action
 * under a first world, disposes it, starts a second and then checks. Other tests cover resets
 * registered through ProcessState, which run at host start, and the refusal of a host that has no
 * place for its data.
 */
namespace Vorthane.Engine.Tests.Hosting;

public class ProcessStateTests
{
    /// <summary>What one host can leave behind in a static, and how to tell it was put back.</summary>
    private static readonly Dictionary<string, (Action Dirty, Func<bool> IsClean)> Leftovers = new()
    {
        ["time scale"] = (() => Time.TimeScale = 0, () => Time.TimeScale == 1),
        ["2D query settings and layers"] = (() =>
        {
            Engine.Physics2D.QueriesHitTriggers = false;
            Engine.Physics2D.QueriesStartInColliders = false;
            Engine.Physics2D.IgnoreLayerCollision(3, 4);
        }, () => Engine.Physics2D.QueriesHitTriggers && Engine.Physics2D.QueriesStartInColliders && !Engine.Physics2D.GetIgnoreLayerCollision(3, 4)),
        ["3D query settings and layers"] = (() =>
        {
            Engine.Physics.QueriesHitTriggers = false;
            Engine.Physics.IgnoreLayerCollision(3, 4);
        }, () => Engine.Physics.QueriesHitTriggers && !Engine.Physics.GetIgnoreLayerCollision(3, 4)),
        ["preferences of another directory"] = (() => Preferences.SetInt("left-behind", 7), () => !Preferences.HasKey("left-behind")),
        ["quit request"] = (Platform.Quit, () => !Platform.QuitRequested),
        ["vibration"] = (() => Platform.Vibration = new CountingVibration(), () => Platform.Vibration is CountingVibration { Count: 0 }),
        ["UI hit test"] = (() => Input.PointerOverUi = _ => true, () => Input.PointerOverUi is null),
        ["scene-loaded listeners"] = (() => SceneManager.SceneLoaded += _ => throw new InvalidOperationException("a listener of the last host"), () => true),
    };

    /// <summary>
    /// The cases come from the table's keys, so a new entry there becomes a test without further
    /// work.
    /// </summary>
    public static TheoryData<string> LeftoverNames => [.. Leftovers.Keys];

    [Theory]
    [MemberData(nameof(LeftoverNames))]
    public void What_one_host_leaves_in_the_engines_statics_is_put_back_when_the_next_starts(string leftover)
    {
        var (dirty, isClean) = Leftovers[leftover];
        using (var first = new World(_ => new SceneObject("thing")))
        {
            // Done while the first host is running, so that nothing but its end and the start of
            // the second can undo it.
            dirty();
        }
        using var second = new World(_ => new SceneObject("thing"));
        second.Step();
        Assert.True(isClean(), $"the {leftover} should be back to its first value");
        // The check of the scene-loaded case returns true whatever happens, so that case rests on
        // this line: a surviving listener would throw when a scene loads, and the error would show
        // here.
        Assert.Empty(second.Log.Lines(LogLevel.Error));
    }

    private static int resets;
    private static bool sceneOpenAtReset;

    private static void CountReset()
    {
        resets++;
        // Notes whether a scene was still active at the moment of the reset, which could not be
        // told afterwards.
        sceneOpenAtReset = SceneManager.ActiveScene is not null;
    }

    [Fact]
    public void A_registered_reset_runs_once_at_each_host_start_after_the_engines_own()
    {
        ProcessState.Register(CountReset);
        // The same method is registered a second time on purpose; the count below must still rise
        // by one for each host, not by two.
        ProcessState.Register(CountReset);
        using (var world = new World(_ => new SceneObject("open")))
        {
            // Counted from here because starting the first world has already run the reset.
            int before = resets;
            world.Step();
            Assert.Equal(before, resets);
            // Started while the first world still has its scene open; otherwise the check on the
            // unloaded scene would prove nothing.
            using var next = new HeadlessHost();
            Assert.Equal(before + 1, resets);
            Assert.False(sceneOpenAtReset, "the last host's scene is unloaded before the registered resets run");
        }
    }

    [Fact]
    public void A_host_with_neither_a_data_directory_nor_the_games_folder_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => new EngineHost(new EngineOptions { LogToConsole = false, LogToFile = false }));
        Assert.Equal("options", e.ParamName);
        // The folder asked for is kept as the end of the user's path, with the separator of the
        // platform.
        Assert.EndsWith(Path.Combine("Vorthane", "Toybox"), DataDirectory.UserFolder(Path.Combine("Vorthane", "Toybox")), StringComparison.Ordinal);
    }
}
