/*
 * Plays the card-matching scene without a window. Each test starts a `HeadlessGame`, finds the
 * `TumblingController` in the active scene, taps cards at their world positions and steps frames
 * to see how the board answers. The helpers rest on the deal's rule that card k matches card k +
 * 9: `TurnPair` opens two cards and `ClearBoard` goes through all nine pairs. A non-null
 * `secondTumbing` means an open pair still waits to be judged, so the loops step until it is null.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Tap.Tumbling;

namespace Vorthane.Toybox.Tests.Toys.Tumbling;

public class TumblingTests
{
    private static TumblingController Board() => SceneManager.ActiveScene!.FindBehaviour<TumblingController>()!;

    /// <summary>
    /// The list runs row by row with three cards to a row, so `Card(2, 1)` is entry 7. The type is
    /// written in full because in this namespace the bare name `Tumbling` means the namespace.
    /// </summary>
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
        // Column and row centres lie 1.4 apart, with row 0 at the top: `Card(2, 1)` is expected at
        // (0, 1.4).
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
        // Sorted, the ids must be exactly 0 to 8, so each picture is dealt to one pair and none is
        // left out.
        Assert.Equal(Enumerable.Range(0, 9), board.randomIDList.Order());
        for (int k = 0; k < 9; k++)
        {
            Assert.Equal(board.tumblingList[k].id, board.tumblingList[k + 9].id);
            // The same rule seen on the grid: the match lies three rows down in the same column.
            // For k = 4, `Card(1, 1)` is entry 4 and `Card(4, 1)` is entry 13.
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
        // Turning a card moves it off the pick layer, which is what keeps a second press from
        // finding it.
        Assert.Equal(TumblingController.OpenLayer, card.SceneObject.Layer);
        Assert.True(card.inner!.ActiveSelf);
        Assert.True(game.Log.Contains("click ID:" + card.id));
        Assert.Same(card, board.firstTumbing);

        Press(game, card); // already face up: off the pick layer
        Assert.Equal(1, board.step);
        Assert.Null(board.secondTumbing);
        Assert.Equal("1", board.stepTxt!.text);
    }

    /// <summary>The card's width (its "Visual" child's x scale) and whether its face is drawn, fully.</summary>
    private static (float Width, bool FaceDrawn) Look(Vorthane.Toys.Tap.Tumbling.Tumbling card)
    {
        // The face counts as drawn only when it is active and fully opaque, so a half-faded
        // picture is reported as not drawn.
        var face = card.inner!.GetBehaviour<SpriteRenderer>()!;
        return (card.Transform.Find("Visual")!.LocalScale.X, card.inner.ActiveInHierarchy && face.color.A >= 1f);
    }

    /// <summary>Turns a pair: the first tapped, the second pressed (it turns in that frame) and let go on the next.</summary>
    private static void TurnPair(HeadlessGame game, Vorthane.Toys.Tap.Tumbling.Tumbling a, Vorthane.Toys.Tap.Tumbling.Tumbling b)
    {
        Press(game, a);
        // Press and release must use the same screen point. The release is left for the caller's
        // next step, so on return one frame has passed since the second press and the callers'
        // timings start from there.
        var second = HeadlessGame.ScreenOf(b.Transform.Position);
        game.Input.Press(second);
        game.Step();
        game.Input.Release(second);
    }

    [Fact]
    public void The_first_pair_is_judged_a_tenth_of_a_second_after_both_faces_are_up_and_every_later_pair_after_a_second()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        game.Step();
        var board = Board();
        var (a, b) = Mismatch();
        // Entries 0 and 1 have their matches at 9 and 10, and the nine ids differ, so this pair is
        // a miss in every shuffle.
        Assert.NotEqual(a.id, b.id);

        TurnPair(game, a, b);
        Assert.Same(b, board.secondTumbing);
        // The waits add up to 0.22, 0.28 and 0.38 seconds after the second press. The pair must
        // still be open at the second mark and judged by the third.
        game.Host.StepSeconds(0.22f); // the second card is still turning
        Assert.Same(b, board.secondTumbing);
        game.Host.StepSeconds(0.06f); // up, and a moment to look at it
        Assert.Same(b, board.secondTumbing);
        game.Host.StepSeconds(0.1f);
        Assert.Null(board.secondTumbing);
        // The card can be picked again as soon as the pair is judged, while it is still turning
        // back; its face is hidden by the end of the next wait.
        Assert.Equal(TumblingController.PickLayer, a.SceneObject.Layer);
        Assert.True(game.Log.Contains("firstTumbing.id :" + a.id));
        Assert.True(game.Log.Contains("secondTumbing.id :" + b.id));
        game.Host.StepSeconds(0.25f);
        Assert.False(a.inner!.ActiveSelf, "a mismatched card turns back");

        // The same two cards serve again because both are back on the pick layer. This time the
        // verdict must fall between 1.15 and 1.30 seconds, since the short wait belongs to the
        // first pair alone.
        TurnPair(game, a, b);
        game.Host.StepSeconds(1.15f);
        Assert.Same(b, board.secondTumbing);
        game.Host.StepSeconds(0.15f);
        Assert.Null(board.secondTumbing);
    }

    [Fact]
    public void The_first_miss_shows_its_second_picture_in_full_before_it_turns_back()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        game.Step();
        var board = Board();
        var (a, b) = Mismatch();
        TurnPair(game, a, b);
        int framesSeen = 0;
        // The limit of 60 frames ends the loop even if the pair is never judged; the null check
        // after it then fails the test.
        for (int frame = 0; frame < 60 && board.secondTumbing is not null; frame++)
        {
            var look = Look(b);
            // Counts only frames in which the card is at full width and its face fully opaque, so
            // frames of the turn itself add nothing.
            if (look.FaceDrawn && look.Width >= 0.999f) framesSeen++;
            game.Step();
        }
        Assert.Null(board.secondTumbing);
        Assert.True(framesSeen >= 5, $"the second card's picture was drawn whole for {framesSeen} frames before the pair was judged");
    }

    [Fact]
    public void A_miss_turns_back_in_one_smooth_flip_showing_its_face_until_the_card_is_edge_on()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        game.Step();
        var board = Board();
        var (a, b) = Mismatch();
        TurnPair(game, a, b);
        while (board.secondTumbing is not null) game.Step();

        // Recording starts once the pair has been judged, with one width for each of 30 frames.
        var widths = new List<float>();
        bool edgeOn = false;
        for (int frame = 0; frame < 30; frame++)
        {
            var (width, faceDrawn) = Look(b);
            bool faceOn = b.inner!.ActiveInHierarchy;
            widths.Add(width);
            // Stays true once set. The width is sampled once a frame and may never be seen at
            // exactly zero, so anything under 0.15 counts as edge-on. It is set before the checks,
            // so the face may go in that same frame.
            if (width < 0.15f) edgeOn = true;
            Assert.False(!faceOn && !edgeOn, $"frame {frame}: the face is gone while the card is still {width:0.00} wide (a snap to the back)");
            // Just past the edge a narrow face is tolerated; a drawn face on a card more than half
            // open is not.
            Assert.False(faceOn && edgeOn && faceDrawn && width > 0.5f, $"frame {frame}: the face shows again after the edge");
            game.Step();
        }
        // Splits the flip at its narrowest frame. For widths 1.00, 0.60, 0.10, 0.55, 1.00 the
        // split is at 2: up to there no width may grow, after it none may shrink, give or take
        // 0.0001.
        int turnAt = widths.IndexOf(widths.Min());
        for (int i = 1; i <= turnAt; i++) Assert.True(widths[i] <= widths[i - 1] + 1e-4f, $"the card narrows steadily (frame {i}: {widths[i - 1]:0.00} then {widths[i]:0.00})");
        for (int i = turnAt + 1; i < widths.Count; i++) Assert.True(widths[i] >= widths[i - 1] - 1e-4f, $"and then widens steadily (frame {i})");
        Assert.Equal(1f, widths[^1], 3);
        Assert.False(b.inner!.ActiveSelf);
        Assert.False(a.inner!.ActiveSelf);
    }

    [Fact]
    public void A_new_deal_never_shows_its_pictures_on_a_card_still_turning_back()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        game.Step();
        var board = Board();
        // Not settling is the point here: the last cards are still turning back when the new deal
        // has already given out its ids.
        ClearBoard(game, board, settle: false);
        // What the faces show now, against what the new ids call for. A visible face must keep the
        // first; by the end each face must hold the second.
        var shown = board.tumblingList.Select(c => c.inner!.GetBehaviour<SpriteRenderer>()!.sprite).ToArray();
        var dealt = board.tumblingList.Select(c => Resources.LoadSprite("Sprites/Tumblings/" + c.id)).ToArray();
        for (int frame = 0; frame < 30; frame++)
        {
            for (int k = 0; k < board.tumblingList.Count; k++)
            {
                var card = board.tumblingList[k];
                var face = card.inner!.GetBehaviour<SpriteRenderer>()!;
                // Only a visible face is held to its old picture; once the face is hidden, its
                // sprite may change at any frame.
                if (card.inner.ActiveInHierarchy) Assert.Same(shown[k], face.sprite);
            }
            game.Step();
        }
        for (int k = 0; k < board.tumblingList.Count; k++)
            Assert.Same(dealt[k], board.tumblingList[k].inner!.GetBehaviour<SpriteRenderer>()!.sprite);
    }

    /// <summary>Finds every pair in turn; with <paramref name="settle"/>, waits for the board to have turned back.</summary>
    private static void ClearBoard(HeadlessGame game, TumblingController board, bool settle = true)
    {
        for (int k = 0; k < 9; k++)
        {
            // The pair must be judged before the next one is pressed, because presses are ignored
            // while two cards are open. The limit of 120 frames keeps a stuck board from hanging
            // the test.
            TurnPair(game, board.tumblingList[k], board.tumblingList[k + 9]);
            for (int frame = 0; frame < 120 && board.secondTumbing is not null; frame++) game.Step();
        }
        if (settle) game.Host.StepSeconds(0.3f);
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
        // The count takes in turned cards alone, so the third press leaves it at 2.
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
        ClearBoard(game, board);
        Assert.Equal(1, game.Log.Count("Finish..."));
        // Eighteen presses were counted on the way, so zero shows that the new deal starts the
        // count afresh.
        Assert.Equal(0, board.step);
        Assert.Equal("0", board.stepTxt!.text);
        Assert.Equal(0, board.countIndex);
        Assert.All(board.tumblingList, c =>
        {
            Assert.Equal(TumblingController.PickLayer, c.SceneObject.Layer);
            Assert.False(c.inner!.ActiveSelf);
        });
        // A deal logs one line a card: 18 from the opening deal and 18 from the second.
        Assert.Equal(36, game.Log.Count("Colone:"));
        for (int k = 0; k < 9; k++) Assert.Equal(board.tumblingList[k].id, board.tumblingList[k + 9].id);
        Assert.Equal(Enumerable.Range(0, 9), board.randomIDList.Order());
    }

    [Fact]
    public void A_cleared_board_celebrates_and_counts_one_more_board_in_the_record_that_survives_a_restart()
    {
        // A directory of its own makes the record start at 0 and lets the second game read what
        // the first one saved. The first game is disposed of before the second starts.
        var directory = Directory.CreateTempSubdirectory("vorthane-tumbling-").FullName;
        try
        {
            using (var game = new HeadlessGame(SceneInfo.TUMBLING, dataDirectory: directory))
            {
                game.Step();
                var board = Board();
                Assert.Equal("已翻完 0 局", board.record!.label!.text);
                // Skips the settling wait so that the burst and the pop are still running when
                // they are checked.
                ClearBoard(game, board, settle: false);
                Assert.Equal(1, board.celebration!.Count);
                Assert.True(board.celebration.IsBursting);
                Assert.True(board.celebration.IsPopping);
                // The label is read after one more frame, by which time it must show the new count
                // and be enlarged.
                game.Step();
                Assert.Equal("已翻完 1 局", board.record.label.text);
                Assert.True(board.record.label.Transform.LocalScale.X > 1f, "the record pops");
            }
            using (var game = new HeadlessGame(SceneInfo.TUMBLING, dataDirectory: directory))
            {
                game.Step();
                Assert.Equal(1, Board().record!.Value);
                Assert.Equal("已翻完 1 局", Board().record!.label!.text);
            }
        }
        finally { Directory.Delete(directory, true); }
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
        // One row of two columns is a single pair, and a count of one found pair makes the board
        // complete. The next step therefore finishes it and deals again without a tap, leaving 0
        // as the sole picture number.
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
            // Compares by reference, so loading the same path twice has to give the same sprite
            // object.
            Assert.Same(Resources.LoadSprite("Sprites/Tumblings/" + card.id), face.sprite);
        }
    }
}
