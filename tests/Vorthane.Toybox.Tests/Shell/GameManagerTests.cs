/*
 * Checks how GameManager keeps the names of the current and the last scene, and how long a manager
 * lives. A load is only asked for by LoadScene and happens in the next Step, after which the
 * manager moves its names on. The static instance outlives the scene it was built in: toy scenes
 * leave it in place, while a return to the menu puts a new manager there. The later tests use that
 * to check that a replaced manager stops listening and can be collected.
 */
using Vorthane.Engine;
using Vorthane.Shell;

namespace Vorthane.Toybox.Tests.Shell;

public class GameManagerTests
{
    [Fact]
    public void A_manager_built_with_its_scene_hears_that_scene_load_and_follows_later_loads()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        var manager = GameManager.instance!;
        // The scene-loaded event for the very scene the manager came from: both names end up the same.
        Assert.Equal(SceneInfo.TUMBLING, manager.currentSceneName);
        Assert.Equal(SceneInfo.TUMBLING, manager.GetLastSceneName());

        // An empty scene is enough as a target. It builds no manager, so the one under test stays
        // the live instance.
        SceneManager.Register("elsewhere", _ => { });
        manager.LoadScene("elsewhere");
        game.Step();
        Assert.Equal(SceneInfo.TUMBLING, manager.lastSceneName);
        Assert.Equal("elsewhere", manager.currentSceneName);
        manager.LoadScene(SceneInfo.TUMBLING);
        game.Step();
        Assert.Equal("elsewhere", manager.lastSceneName);
        Assert.Equal(SceneInfo.TUMBLING, manager.currentSceneName);
        Assert.Equal(SceneInfo.TUMBLING, manager.GetCurrentSceneName());
    }

    [Fact]
    public void The_manager_outlives_its_scene_and_still_loads_scenes()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        var manager = GameManager.instance!;
        SceneManager.Register("elsewhere", _ => { });
        manager.LoadScene("elsewhere");
        game.Step();
        // Exists tells whether the scene object is still there; the C# object behind it can still
        // be called, and the static instance still points to it.
        Assert.False(manager.Exists(), "its scene is gone");
        Assert.Same(manager, GameManager.instance);

        // The last scene is tumbling at this point, so the manager goes back there and "elsewhere"
        // becomes the last name in turn.
        manager.LoadLastScene();
        game.Step();
        Assert.Equal(SceneInfo.TUMBLING, SceneManager.ActiveScene!.Name);
        Assert.Equal("elsewhere", manager.lastSceneName);
    }

    [Fact]
    public void Loading_the_last_scene_before_any_load_asks_for_an_empty_name_and_stays()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        // Added after the scene's load was announced, so this manager has heard of no scene and
        // has no last name to go back to.
        var late = new SceneObject("late manager").AddBehaviour<GameManager>();
        Assert.Equal("", late.GetLastSceneName());
        late.LoadLastScene();
        game.Step();
        Assert.Equal(SceneInfo.TUMBLING, SceneManager.ActiveScene!.Name);
        // An unknown name ends in a logged error, not an exception, and the active scene stays.
        Assert.True(game.Log.Contains("No scene named \"\"", LogLevel.Error));
    }

    [Fact]
    public void First_login_flag_reads_zero_until_stored_and_pause_and_resume_set_the_clock()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        var manager = GameManager.instance!;
        Assert.Equal(0, manager.GetIsFirstLogin());
        manager.SetIsFirstLogin(1);
        Assert.Equal(1, Preferences.GetInt("IsFirstLogin"));
        Assert.Equal(1, manager.GetIsFirstLogin());

        manager.PauseGame();
        // The clock is set within the call itself; no frame has to run first.
        Assert.Equal(0, Time.TimeScale);
        manager.ResumeGame();
        Assert.Equal(1, Time.TimeScale);
    }

    /// <summary>Menu, a toy and back again, each load asked for through the live manager as the panels do.</summary>
    private static void VisitToy(MenuGame menu)
    {
        // The instance is read again for each load, because the return to the menu replaces it;
        // the Step in between lets the first load happen before the second is asked for.
        GameManager.instance!.LoadScene(SceneInfo.TUMBLING);
        menu.Step();
        GameManager.instance!.LoadScene(ToyboxGame.MainScene);
        menu.Step();
    }

    [Fact]
    public void A_replaced_manager_stops_following_loads_while_the_live_one_keeps_its_names()
    {
        using var menu = new MenuGame();
        var first = GameManager.instance!;
        VisitToy(menu);
        var second = GameManager.instance!;
        Assert.NotSame(first, second);
        Assert.Equal(SceneInfo.TUMBLING, first.currentSceneName); // replaced before the menu's load was told

        GameManager.instance!.LoadScene(SceneInfo.SWITCH);
        menu.Step();
        Assert.Equal(SceneInfo.TUMBLING, first.currentSceneName);
        Assert.Same(second, GameManager.instance);
        Assert.False(second.Exists(), "the live manager's scene is gone");
        // With its own scene gone, the second manager still hears the load: the menu becomes its
        // last name and the toy its current one.
        Assert.Equal(ToyboxGame.MainScene, second.lastSceneName);
        Assert.Equal(SceneInfo.SWITCH, second.currentSceneName);
        second.LoadLastScene();
        menu.Step();
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);
    }

    [Fact]
    public void Visits_to_the_menu_do_not_keep_the_old_managers_and_their_scenes_alive()
    {
        using var menu = new MenuGame();
        // Only weak references are kept here, since a plain local holding the manager would itself
        // keep it alive and fail the test.
        var first = WeakOf(GameManager.instance!);
        // The first menu shows the reminder panel, and the panel cache keeps that one panel (and so
        // its scene) until it is asked for again; the menus after it are the ones that piled up.
        VisitToy(menu);
        var second = WeakOf(GameManager.instance!);
        // Three more menus come after the second, so whatever holds on to just the latest menu has
        // let go of the second by now.
        for (int visit = 0; visit < 3; visit++) VisitToy(menu);

        // The first pass queues objects that have finalizers, the wait runs those, and the second
        // pass frees what they still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.Manager.IsAlive, "the first menu's manager should be collected");
        Assert.False(second.Manager.IsAlive, "the second menu's manager should be collected");
        // Only the second menu's scene is checked, because the cached reminder panel may still
        // hold the first one.
        Assert.False(second.Scene.IsAlive, "the second menu's scene should be collected");
    }

    // Not inlined, so no strong reference stays behind in the test's own frame.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference Manager, WeakReference Scene) WeakOf(GameManager manager) =>
        (new WeakReference(manager), new WeakReference(manager.SceneObject.Scene));
}
