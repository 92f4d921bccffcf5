using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;

namespace Vorthane.Toybox.Tests.Shell;

/// <summary>The game's warm-up at start: it rehearses every toy in a game of its own and must leave no trace in the real one.</summary>
public class WarmUpTests
{
    /// <summary>A short game: the menu, then the toy, pressed and flicked at a few places and tilted both ways, then the menu again.</summary>
    private static (string[] Log, float[] Sound, string Scene) Play(string toy)
    {
        using var game = new HeadlessGame(ToyboxGame.MainScene, seed: 5);
        var capture = Vorthane.Toybox.Tests.Sound.Listening.Listen();
        game.Step(30);
        SceneManager.LoadScene(toy);
        game.Step(10);
        foreach (var at in new[] { new Vector2(540, 860), new Vector2(300, 1200), new Vector2(760, 600) })
        {
            game.Input.Press(at);
            game.Step(3);
            game.Input.MoveTo(at + new Vector2(120, -200));
            game.Step(3);
            game.Input.Release(at + new Vector2(240, -400));
            game.Step(40);
        }
        game.Input.Tilt(1f, -0.5f);
        game.Step(60);
        game.Input.Tilt(-1f, 0.5f);
        game.Step(60);
        SceneManager.LoadScene(ToyboxGame.MainScene);
        game.Step(20);
        return ([.. game.Log.Lines()], capture.Mono(), game.Host.Scene!.Name);
    }

    [Theory]
    [InlineData(SceneInfo.CUT_SOAP)]
    [InlineData(SceneInfo.PINCH_BUBBLES)]
    [InlineData(SceneInfo.GRAVITY_STEEL_BALL)]
    public void A_game_after_the_warm_up_plays_exactly_as_one_without_it(string toy)
    {
        var before = Play(toy);
        var warm = WarmUp.Run();
        Assert.Null(warm.Failure);
        var after = Play(toy);

        Assert.Equal(before.Scene, after.Scene);
        Assert.Equal(before.Log, after.Log);
        Assert.True(before.Sound.Length > 0 && before.Sound.Any(s => s != 0), "the short game makes some sound");
        Assert.True(before.Sound.SequenceEqual(after.Sound), "the game sounds different after the warm-up");
    }

    [Fact]
    public void The_warm_up_keeps_its_folder_to_itself_and_removes_it()
    {
        // A folder of this test's own: a game started meanwhile on the same machine (the window
        // tests start several) warms up under the shared temporary folder.
        var root = Path.Combine(Path.GetTempPath(), "warm-up-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var warm = WarmUp.Run(root);

            Assert.Null(warm.Failure);
            Assert.Empty(Directory.GetFileSystemEntries(root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
