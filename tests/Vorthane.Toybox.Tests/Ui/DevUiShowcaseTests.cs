/*
 * Runs the developer showcase scene without a window and checks its widgets as a user would meet
 * them. One test looks for the panel, tip, bar and slider and closes the panel through its button;
 * the other follows the bar through three rounds of filling, hiding and returning.
 */
using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Toybox.Tests.Ui;

public class DevUiShowcaseTests
{
    [Fact]
    public void The_showcase_puts_a_panel_a_tip_and_a_bar_on_the_canvas_without_an_error()
    {
        using var game = new HeadlessGame(DevUiShowcase.SceneName);
        game.Step(60);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
        var scene = SceneManager.ActiveScene!;
        Assert.Single(scene.FindBehaviours<DevShowcasePanel>());
        Assert.Single(scene.FindBehaviours<FBar>());
        Assert.Single(scene.FindBehaviours<FSlider>());
        Assert.Contains(scene.FindBehaviours<Text>(), t => t.Name == "TipText");

        // The panel's close button closes it.
        var close = scene.Find("Close")!.RectTransform!.WorldRect;
        // The button's rectangle on the canvas is used directly as a screen point for the tap.
        game.Input.Tap(close.Center);
        game.Step(2);
        Assert.Empty(scene.FindBehaviours<DevShowcasePanel>());
    }

    [Fact]
    public void The_showcase_bar_goes_as_it_fills_and_comes_back_empty_as_the_same_bar()
    {
        using var game = new HeadlessGame(DevUiShowcase.SceneName);
        game.Step(2);
        var bar = Assert.Single(SceneManager.ActiveScene!.FindBehaviours<FBar>());

        for (int round = 0; round < 3; round++)
        {
            Assert.True(game.Host.StepUntil(() => !bar.SceneObject.ActiveSelf, 200), "the bar goes once it has filled");
            // Read while the bar is hidden, so its size must not be reset until it comes back.
            Assert.True(bar.fbar!.size > 0.95f, $"it went at {bar.fbar.size}, not before it had filled");
            game.Host.StepSeconds(DevShowcaseDriver.BarPause / 2);
            Assert.False(bar.SceneObject.ActiveSelf, "it stays away a moment");
            Assert.True(game.Host.StepUntil(() => bar.SceneObject.ActiveSelf, 60), "and comes back");
            game.Step();
            // The bar may already have begun to fill in the step just taken, hence a small range
            // instead of exactly zero.
            Assert.InRange(bar.fbar.size, 0f, 0.05f);
        }
        Assert.Same(bar, Assert.Single(SceneManager.ActiveScene!.AllObjects().Select(o => o.GetBehaviour<FBar>()).OfType<FBar>()));
        Assert.False(bar.isFinished);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
