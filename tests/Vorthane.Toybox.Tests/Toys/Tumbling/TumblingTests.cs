using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Tap.Tumbling;

namespace Vorthane.Toybox.Tests.Toys.Tumbling;

public class TumblingTests
{
    private static TumblingController Board() => SceneManager.ActiveScene!.FindBehaviour<TumblingController>()!;

    private static Vorthane.Toys.Tap.Tumbling.Tumbling Card(int row, int col) => Board().tumblingList[row * 3 + col];

    /// <summary>Two face-down cards that do not match, from the top row.</summary>
    private static (Vorthane.Toys.Tap.Tumbling.Tumbling, Vorthane.Toys.Tap.Tumbling.Tumbling) Mismatch() => (Card(0, 0), Card(0, 1));

    private static void Press(HeadlessGame game, Vorthane.Toys.Tap.Tumbling.Tumbling card) => game.TapWorld(card.Transform.Position);

    [Fact]
    public void The_deal_lays_eighteen_cards_on_the_grid_and_card_k_matches_card_k_plus_nine()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        var board = Board();
        Assert.Equal(18, board.tumblingList.Count);
        float[] xs = [-1.4f, 0f, 1.4f];
        float[] ys = [4.2f, 2.8f, 1.4f, 0f, -1.4f, -2.8f];
        for (int r = 0; r < 6; r++)
            for (int c = 0; c < 3; c++)
            {
                var p = Card(r, c).Transform.Position;
                Assert.Equal(xs[c], p.X, 3);
                Assert.Equal(ys[r], p.Y, 3);
                Assert.Equal(TumblingController.PickLayer, Card(r, c).SceneObject.Layer);
            }
        Assert.Equal(Enumerable.Range(0, 9), board.randomIDList.Order());
        for (int k = 0; k < 9; k++)
        {
            Assert.Equal(board.tumblingList[k].id, board.tumblingList[k + 9].id);
            Assert.Equal(Card(k / 3, k % 3).id, Card(k / 3 + 3, k % 3).id);
        }
        Assert.Equal(18, game.Log.Count("Colone:"));
        Assert.False(board.tumbling!.ActiveSelf, "the template is hidden");
    }

    [Fact]
    public void A_press_turns_the_card_and_counts_but_empty_space_and_face_up_cards_do_not()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        game.Step();
        var board = Board();

        game.TapWorld(new Vector3(2.3f, -4.5f, 0)); // between and below the cards
        Assert.Equal(0, board.step);

        var card = Card(2, 1);
        Press(game, card);
        Assert.Equal(1, board.step);
        Assert.Equal(TumblingController.OpenLayer, card.SceneObject.Layer);
        Assert.True(card.inner!.ActiveSelf);
        Assert.True(game.Log.Contains("click ID:" + card.id));
        Assert.Same(card, board.firstTumbing);

        Press(game, card); // already face up: off the pick layer
        Assert.Equal(1, board.step);
        Assert.Null(board.secondTumbing);
        Assert.Equal("1", board.stepTxt!.text);
    }

    [Fact]
    public void The_first_pair_is_judged_after_a_tenth_of_a_second_and_every_later_pair_after_a_second()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        game.Step();
        var board = Board();
        var (a, b) = Mismatch();
        Assert.NotEqual(a.id, b.id);

        Press(game, a);
        var second = HeadlessGame.ScreenOf(b.Transform.Position);
        game.Input.Press(second);
        game.Step(); // the second card turns in this frame
        Assert.Same(b, board.secondTumbing);
        game.Input.Release(second);
        game.Host.StepSeconds(0.06f);
        Assert.Same(b, board.secondTumbing);
        game.Host.StepSeconds(0.06f);
        Assert.Null(board.secondTumbing);
        Assert.Equal(TumblingController.PickLayer, a.SceneObject.Layer);
        Assert.False(a.inner!.ActiveSelf, "a mismatched card turns back");
        Assert.True(game.Log.Contains("firstTumbing.id :" + a.id));
        Assert.True(game.Log.Contains("secondTumbing.id :" + b.id));

        Press(game, a);
        game.Input.Press(second);
        game.Step();
        game.Input.Release(second);
        game.Host.StepSeconds(0.9f);
        Assert.Same(b, board.secondTumbing);
        game.Host.StepSeconds(0.15f);
        Assert.Null(board.secondTumbing);
    }

    [Fact]
    public void Presses_while_two_cards_are_open_are_ignored_even_on_face_down_cards()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        game.Step();
        var board = Board();
        var (a, b) = Mismatch();
        Press(game, a);
        Press(game, b);
        var third = Card(1, 0);
        game.TapWorld(third.Transform.Position);
        Assert.Equal(2, board.step);
        Assert.Equal(TumblingController.PickLayer, third.SceneObject.Layer);
        Assert.False(third.inner!.ActiveSelf);
    }

    [Fact]
    public void Finding_every_pair_deals_again_with_all_cards_face_down_and_the_step_label_at_zero()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        game.Step();
        var board = Board();
        var before = board.tumblingList.Select(c => c.id).ToArray();
        for (int k = 0; k < 9; k++)
        {
            Press(game, board.tumblingList[k]);
            Press(game, board.tumblingList[k + 9]);
            game.Host.StepSeconds(k == 0 ? 0.15f : 1.05f);
        }
        Assert.Equal(1, game.Log.Count("Finish..."));
        Assert.Equal(0, board.step);
        Assert.Equal("0", board.stepTxt!.text);
        Assert.Equal(0, board.countIndex);
        Assert.All(board.tumblingList, c =>
        {
            Assert.Equal(TumblingController.PickLayer, c.SceneObject.Layer);
            Assert.False(c.inner!.ActiveSelf);
        });
        Assert.Equal(36, game.Log.Count("Colone:"));
        for (int k = 0; k < 9; k++) Assert.Equal(board.tumblingList[k].id, board.tumblingList[k + 9].id);
        Assert.Equal(Enumerable.Range(0, 9), board.randomIDList.Order());
        _ = before;
    }

    [Fact]
    public void A_board_of_a_single_pair_can_be_dealt_again()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        var board = Board();
        // The repeat rule of the shuffle (never the same number twice running) cannot be met with
        // one picture; the deal must still finish.
        board.maxRow = 1;
        board.maxCol = 2;
        board.countIndex = 1;
        game.Step();
        Assert.Equal(1, game.Log.Count("Finish..."));
        Assert.Equal([0], board.randomIDList);
    }

    [Fact]
    public void Each_card_face_shows_its_picture()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        foreach (var card in Board().tumblingList)
        {
            var face = card.inner!.GetBehaviour<SpriteRenderer>()!;
            Assert.Same(Resources.LoadSprite("Sprites/Tumblings/" + card.id), face.sprite);
        }
    }
}
