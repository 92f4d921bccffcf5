/*
 * Drives keyboard focus over six buttons through a simulated stage. Each test queues an input on
 * stage.Input, runs stage.Step so the navigator can act on it, and then reads nav.Focused,
 * nav.RingShown or the click list. Grid builds the shared layout, and its numbering (B0 to B2
 * above B3 to B5) is what the expected indexes rest on.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Toybox.Tests.Ui;

public class FocusNavigatorTests
{
    /// <summary>Six buttons in two rows of three around the canvas centre, 300 apart, each noting its clicks.</summary>
    private static (FocusNavigator Nav, Button[] Grid, List<string> Clicks) Grid(UiStage stage)
    {
        // Shared by the six listeners, so the list shows which button was pressed and in what
        // order.
        var clicks = new List<string>();
        var grid = new Button[6];
        for (int i = 0; i < 6; i++)
        {
            // Declared inside the loop so each listener captures its own name; capturing i instead
            // would make them all see 6.
            var name = "B" + i;
            grid[i] = UiParts.Button(name, stage.Canvas, UiParts.Centre, new Vector2((i % 3 - 1) * 300, i < 3 ? 300 : 0), new Vector2(200, 200), name, Color.Gray);
            grid[i].onClick.AddListener(() => clicks.Add(name));
        }
        var nav = new SceneObject("Focus").AddBehaviour<FocusNavigator>();
        nav.firstFocus = () => grid[0];
        return (nav, grid, clicks);
    }

    [Fact]
    public void Arrows_move_a_visible_ring_to_the_next_button_that_way_and_enter_presses_it()
    {
        using var stage = new UiStage();
        var (nav, grid, clicks) = Grid(stage);
        stage.Step();
        Assert.Null(nav.Focused);

        stage.Input.Navigate(0, -1);
        stage.Step();
        Assert.Same(grid[0], nav.Focused); // the first step lands on the first button
        Assert.True(nav.RingShown);
        Assert.Same(grid[0].Transform, SceneObject.Find(FocusNavigator.RingName)!.Transform.Parent);

        // Each step starts from the button the last one reached: 0, 1, 2, 5, 5, 4, 1. The second
        // down has no row below B5, so the focus stays.
        foreach (var (dx, dy, expected) in new[] { (1, 0, 1), (1, 0, 2), (0, -1, 5), (0, -1, 5), (-1, 0, 4), (0, 1, 1) })
        {
            stage.Input.Navigate(dx, dy);
            stage.Step();
            Assert.Same(grid[expected], nav.Focused);
        }

        stage.Input.Submit();
        stage.Step();
        Assert.Equal(["B1"], clicks);

        // The finger takes over: the ring goes until the next arrow.
        stage.Input.Tap(new Vector2(10, 10));
        stage.Step();
        Assert.False(nav.RingShown);
        stage.Input.Navigate(-1, 0);
        stage.Step();
        Assert.Same(grid[0], nav.Focused);
        Assert.True(nav.RingShown);
    }

    [Fact]
    public void While_a_layer_is_open_only_its_buttons_take_the_focus()
    {
        using var stage = new UiStage();
        var (nav, grid, clicks) = Grid(stage);
        stage.Step();
        // With nothing focused yet, the direction does not matter: right lands on the first
        // button, not on B1.
        stage.Input.Navigate(1, 0);
        stage.Step();
        Assert.Same(grid[0], nav.Focused);

        var layer = UiParts.Stretched("Layer", stage.Canvas);
        UiParts.Image(layer, Color.Black.WithAlpha(0.5f));
        var close = UiParts.Button("Close", layer.Transform, UiParts.Centre, new Vector2(0, -400), new Vector2(200, 100), "×", Color.Gray);
        close.onClick.AddListener(() => layer.SetActive(false));
        layer.AddBehaviour<BackLayer>().closeButton = close;
        stage.Step();
        Assert.Null(nav.Focused); // the button under the layer is out of reach

        stage.Input.Navigate(0, 1);
        stage.Step();
        Assert.Same(close, nav.Focused);
        stage.Input.Submit();
        stage.Step();
        Assert.False(layer.ActiveSelf);

        stage.Input.Navigate(0, 1);
        stage.Step();
        Assert.NotNull(nav.Focused);
        // Which grid button gets the focus back is left open; it only has to be one of the six.
        Assert.Contains(grid, b => b == nav.Focused);
        Assert.Empty(clicks);
    }
}
