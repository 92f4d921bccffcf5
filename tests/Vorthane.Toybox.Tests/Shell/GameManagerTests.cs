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
        Assert.False(manager.Exists(), "its scene is gone");
        Assert.Same(manager, GameManager.instance);

        manager.LoadLastScene();
        game.Step();
        Assert.Equal(SceneInfo.TUMBLING, SceneManager.ActiveScene!.Name);
        Assert.Equal("elsewhere", manager.lastSceneName);
    }

    [Fact]
    public void Loading_the_last_scene_before_any_load_asks_for_an_empty_name_and_stays()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        var late = new SceneObject("late manager").AddBehaviour<GameManager>();
        Assert.Equal("", late.GetLastSceneName());
        late.LoadLastScene();
        game.Step();
        Assert.Equal(SceneInfo.TUMBLING, SceneManager.ActiveScene!.Name);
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
        Assert.Equal(0, Time.TimeScale);
        manager.ResumeGame();
        Assert.Equal(1, Time.TimeScale);
    }
}
