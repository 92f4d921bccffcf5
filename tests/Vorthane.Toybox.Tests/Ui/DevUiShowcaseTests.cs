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
        game.Input.Tap(close.Center);
        game.Step(2);
        Assert.Empty(scene.FindBehaviours<DevShowcasePanel>());
    }
}
