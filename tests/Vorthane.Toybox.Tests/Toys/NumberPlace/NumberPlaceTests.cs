/*
 * Drives the sliding number puzzle through a simulated finger and arrow keys, with the physics
 * running. The tests cover the deal, dragging, the walls, arrow moves, a lost pointer, and when
 * the board counts as solved. Most wait 0.2 seconds first, by which time the tiles are dealt and
 * the tray is active. Cells are 1.1 apart: dragging tests use world positions, where the
 * bottom-left cell is at (-1.7, -0.45), while LayInOrder and At use the tiles' local positions,
 * where that cell is at (0, 0).
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Tap.NumberPlace;
using Tile = Vorthane.Toys.Tap.NumberPlace.NumberPlace;

namespace Vorthane.Toybox.Tests.Toys.NumberPlace;

public class NumberPlaceTests
{
    private static NumberPlaceController Board() => SceneManager.ActiveScene!.FindBehaviour<NumberPlaceController>()!;

    private static List<Tile> Tiles() => SceneManager.ActiveScene!.FindBehaviours<Tile>();

    [Fact]
    public void Fifteen_tiles_are_dealt_once_each_with_the_top_right_slot_empty_and_the_tray_follows()
    {
        using var game = new HeadlessGame(SceneInfo.NUMBERPLACE);
        var board = Board();
        // The tray is still hidden before the first frame and is switched on only after the tiles
        // are dealt.
        Assert.False(board.env!.ActiveSelf);
        game.Step();
        var tiles = Tiles();
        Assert.Equal(15, tiles.Count);
        // Sorted, the drawn numbers must be exactly 0 to 14, which rules out both a repeat and a
        // gap.
        Assert.Equal(Enumerable.Range(0, 15), board.randomIDList.Order());
        Assert.Equal(15, game.Log.Count("ID:"));
        Assert.All(tiles, t => Assert.Equal("Player", t.SceneObject.Tag));

        // Rounded to two decimals so that computed positions can be looked up by the literal
        // coordinates below.
        var places = tiles.Select(t => (X: MathF.Round(t.Transform.Position.X, 2), Y: MathF.Round(t.Transform.Position.Y, 2))).ToHashSet();
        float[] xs = [-1.7f, -0.6f, 0.5f, 1.6f];
        float[] ys = [-0.45f, 0.65f, 1.75f, 2.85f];
        // Of the 16 combinations only (1.6, 2.85) may be missing, so 15 tiles in 15 places also
        // means no two share a slot.
        foreach (var x in xs)
            foreach (var y in ys)
                Assert.Equal(!(x == 1.6f && y == 2.85f), places.Contains((x, y)));

        // Tile k of the deal (bottom line first, left to right) shows the k-th drawn number.
        var bottomLeft = tiles.Single(t => MathF.Abs(t.Transform.Position.X + 1.7f) < 0.01f && MathF.Abs(t.Transform.Position.Y + 0.45f) < 0.01f);
        Assert.Same(Resources.LoadSprite(NumberPlaceController.SpritePath + board.randomIDList[0]), bottomLeft.spriteRenderer!.sprite);

        game.Host.StepSeconds(0.05f);
        Assert.True(board.env.ActiveSelf, "the tray shows just after the deal");
    }

    [Fact]
    public void A_held_tile_is_pulled_toward_the_finger_and_any_release_lets_every_tile_go()
    {
        using var game = new HeadlessGame(SceneInfo.NUMBERPLACE);
        game.Host.StepSeconds(0.2f);
        // Takes the bottom-left tile, which has the tray's lower wall directly beneath it.
        var tile = Tiles().OrderBy(t => t.Transform.Position.Y).ThenBy(t => t.Transform.Position.X).First();
        var start = tile.Transform.Position;

        game.Input.Press(HeadlessGame.ScreenOf(start));
        game.Step();
        Assert.True(tile.isDrag);
        game.Input.MoveTo(HeadlessGame.ScreenOf(start + new Vector3(0, -3, 0))); // down, out of the tray: the wall stops it
        game.Host.StepSeconds(1);
        Assert.True(tile.isDrag, "still held while the finger is down");

        // Lifted far from the tile and outside the tray, since a release must end the drag
        // wherever it happens.
        game.Input.Release(HeadlessGame.ScreenOf(new Vector3(2.5f, 4.5f, 0)));
        game.Step();
        Assert.All(Tiles(), t => Assert.False(t.isDrag));
        // The tile's edge is 0.52 from its centre and the wall's face is at -1.0.
        Assert.True(tile.Transform.Position.Y > -0.5f, $"the wall keeps the tile in the tray, at {tile.Transform.Position.Y}");
    }

    [Fact]
    public void A_pulled_tile_slides_into_the_empty_slot()
    {
        using var game = new HeadlessGame(SceneInfo.NUMBERPLACE);
        game.Host.StepSeconds(0.2f);
        // The tile left of the empty top-right slot.
        var tile = Tiles().Single(t => MathF.Abs(t.Transform.Position.X - 0.5f) < 0.01f && MathF.Abs(t.Transform.Position.Y - 2.85f) < 0.01f);
        game.Input.Press(HeadlessGame.ScreenOf(tile.Transform.Position));
        game.Step();
        game.Input.MoveTo(HeadlessGame.ScreenOf(new Vector3(1.6f, 2.85f, 0)));
        game.Host.StepSeconds(1.5f);
        // The tile starts at x = 0.5 and the slot is at 1.6, so this range is reached only by a
        // real slide.
        Assert.InRange(tile.Transform.Position.X, 1.3f, 1.7f);
        Assert.InRange(tile.Transform.Position.Y, 2.7f, 3.0f);
    }

    [Theory]
    [InlineData(2.5f, 4.6f)]   // empty space above the tray
    [InlineData(-2.4f, 1.2f)]  // the tray's left wall
    public void A_press_off_the_tiles_starts_no_drag(float x, float y)
    {
        using var game = new HeadlessGame(SceneInfo.NUMBERPLACE);
        game.Host.StepSeconds(0.2f);
        game.Input.Press(HeadlessGame.ScreenOf(new Vector3(x, y, 0)));
        game.Step();
        Assert.All(Tiles(), t => Assert.False(t.isDrag));
    }

    [Fact]
    public void A_held_tile_crosses_a_slot_in_a_fraction_of_a_second_and_keeps_close_behind_a_moving_finger()
    {
        using var game = new HeadlessGame(SceneInfo.NUMBERPLACE);
        game.Host.StepSeconds(0.2f);
        var tile = Tiles().Single(t => MathF.Abs(t.Transform.Position.X - 0.5f) < 0.01f && MathF.Abs(t.Transform.Position.Y - 2.85f) < 0.01f);
        var slot = new Vector3(1.6f, 2.85f, 0);
        game.Input.Press(HeadlessGame.ScreenOf(tile.Transform.Position));
        game.Step();
        game.Input.MoveTo(HeadlessGame.ScreenOf(slot));
        int frames = 0;
        // The cap of 120 frames ends the loop if the tile never arrives; the assertion then fails
        // instead of the test hanging. The limit of 15 frames is a quarter of a second.
        while (Vector3.Distance(tile.Transform.Position, slot) > 0.1f && frames < 120) { game.Step(); frames++; }
        Assert.True(frames <= 15, $"the tile took {frames} frames to cross the slot");

        // Back across at a brisk hand's pace, 3 units a second: the tile keeps within a fifth of a slot.
        var from = slot;
        var to = new Vector3(0.5f, 2.85f, 0);
        float worst = 0;
        // The way back is 1.1 units in 22 frames, or 0.05 a frame, which makes 3 units a second at
        // 60 frames.
        for (int i = 1; i <= 22; i++)
        {
            var finger = Vector3.Lerp(from, to, i / 22f);
            game.Input.MoveTo(HeadlessGame.ScreenOf(finger));
            game.Step();
            // The first four frames are left out, as the tile needs a moment to pick up speed.
            if (i > 4) worst = MathF.Max(worst, Vector3.Distance(tile.Transform.Position, finger));
        }
        Assert.True(worst < 0.22f, $"the tile fell {worst:0.00} behind the finger");
    }

    /// <summary>Lays every tile at rest in the cell of its number (or of <paramref name="swap"/>ped numbers).</summary>
    private static void LayInOrder(NumberPlaceController board, (int A, int B)? swap = null, Vector2 offset = default)
    {
        // Places tiles directly, without sliding, so any arrangement can be set up whatever the
        // random deal was.
        foreach (var tile in board.Tiles)
        {
            int n = tile.number;
            // Without a swap the pattern does not match and n stays the tile's own number.
            if (swap is var (a, b)) n = n == a ? b : n == b ? a : n;
            // Numbers run from 1 along the top row. Number 6 gives column 1, row 1 and lands at
            // (1.1, 2.2); number 15 gives column 2, row 3 and lands at (2.2, 0). The bottom-right
            // cell stays empty.
            int col = (n - 1) % 4, row = (n - 1) / 4;
            tile.Transform.LocalPosition = new Vector3(new Vector2(col * 1.1f, (3 - row) * 1.1f) + offset, 0);
            // Speed left over from the deal or an earlier pull would carry the tile out of the
            // cell it was just given.
            tile.rb2D!.Velocity = Vector2.Zero;
        }
    }

    [Fact]
    public void Tiles_at_rest_in_order_are_a_solved_puzzle_celebrated_once_until_the_order_is_broken_and_made_again()
    {
        Toys.Common.Sessions.Twice(SceneInfo.NUMBERPLACE, game =>
        {
            game.Host.StepSeconds(0.2f);
            var board = Board();
            Assert.False(board.IsSolved);

            LayInOrder(board, swap: (14, 15));
            // Much longer than the two frames that suffice for a solve below, so a false result
            // here is not merely an early look.
            game.Host.StepSeconds(0.3f);
            Assert.False(board.IsSolved, "14 and 15 the wrong way round is not solved");

            LayInOrder(board);
            game.Step(2);
            Assert.True(board.IsSolved);
            Assert.Equal(1, board.celebration!.Count);
            Assert.Equal(1, board.record!.Value);
            Assert.Equal(1, game.Log.Count("solved"));

            // A touch of a tile of the solved board is not a second solve.
            var one = board.Tiles.Single(t => t.number == 1);
            // The board stays in order during this tap, so neither the celebration nor the record
            // may go up.
            game.TapWorld(one.Transform.Position);
            game.Host.StepSeconds(0.5f);
            Assert.Equal(1, board.celebration.Count);

            // The order has to be seen broken for a while, hence the two frames, before making it
            // again can count as a new solve.
            LayInOrder(board, swap: (1, 2));
            game.Step(2);
            Assert.False(board.IsSolved);
            LayInOrder(board);
            game.Step(2);
            Assert.Equal(2, board.celebration.Count);
            Assert.Equal(2, board.record.Value);
        }, game =>
        {
            game.Host.StepSeconds(0.2f);
            // Both solves of the first session are expected here, before anything is solved in
            // this one.
            Assert.Equal(2, Board().record!.Value);
            Assert.Equal("已排好 2 次", Board().record!.label!.text);
        });
    }

    /// <summary>
    /// With rows 1.1 apart, a shift of 0.45 leaves a tile 0.45 from its own cell's middle and 0.65
    /// from the next.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, true)]    // a little off the middle of every cell still reads as in order
    [InlineData(0f, 0.45f, false)]  // halfway between two rows is in no cell
    public void A_tile_counts_as_in_its_cell_only_near_the_cells_middle(float dx, float dy, bool solved)
    {
        using var game = new HeadlessGame(SceneInfo.NUMBERPLACE);
        game.Host.StepSeconds(0.2f);
        var board = Board();
        foreach (var tile in board.Tiles) tile.rb2D!.bodyType = RigidbodyType2D.Kinematic; // held where they are put
        LayInOrder(board, offset: new Vector2(dx, dy));
        game.Step(2);
        Assert.Equal(solved, board.IsSolved);
    }

    /// <summary>
    /// Finds a tile by where it is now, so call it before the tile moves. Rows count from the
    /// bottom here, as in Gap, whereas LayInOrder counts them from the top. Single throws if the
    /// cell is empty; the tolerance of 0.15 is far below the spacing of 1.1, so neighbours cannot
    /// match.
    /// </summary>
    private static Tile At(NumberPlaceController board, int col, int row) =>
        board.Tiles.Single(t => Vector3.Distance(t.Transform.LocalPosition, new Vector3(col * 1.1f, row * 1.1f, 0)) < 0.15f);

    /// <summary>
    /// The last two numbers are the cell of the tile that should move, and -1 means that no tile
    /// should.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2, 3)]   // right: the tile left of the gap slides right into it
    [InlineData(0, 1, 3, 2)]   // up: the tile under the gap slides up
    [InlineData(-1, 0, -1, -1)] // left: nothing lies right of the top-right gap
    [InlineData(0, -1, -1, -1)] // down: nothing lies above it
    public void An_arrow_key_slides_the_tile_beside_the_gap_into_it(int dx, int dy, int fromCol, int fromRow)
    {
        using var game = new HeadlessGame(SceneInfo.NUMBERPLACE);
        game.Host.StepSeconds(0.2f);
        var board = Board();
        Assert.Equal((3, 3), board.Gap());
        // Kept in the order of board.Tiles, because the comparison below pairs old and new
        // positions by index.
        var before = board.Tiles.Select(t => t.Transform.LocalPosition).ToList();
        var mover = fromCol >= 0 ? At(board, fromCol, fromRow) : null;

        game.Input.Navigate(dx, dy);
        game.Host.StepSeconds(0.3f);

        if (mover is null)
        {
            Assert.Equal((3, 3), board.Gap());
            // Small shifts up to 0.05 are accepted, since the tiles are physics bodies and may
            // settle slightly.
            Assert.All(board.Tiles.Zip(before), p => Assert.True(Vector3.Distance(p.First.Transform.LocalPosition, p.Second) < 0.05f));
            return;
        }
        Assert.True(Vector3.Distance(mover.Transform.LocalPosition, new Vector3(3.3f, 3.3f, 0)) < 0.05f, $"in the gap: {mover.Transform.LocalPosition}");
        // The gap must now be exactly where the moved tile came from.
        Assert.Equal((fromCol, fromRow), board.Gap());

        // The opposite arrow sends it back.
        game.Input.Navigate(-dx, -dy);
        game.Host.StepSeconds(0.3f);
        Assert.Equal((3, 3), board.Gap());
        Assert.True(Vector3.Distance(mover.Transform.LocalPosition, new Vector3(fromCol * 1.1f, fromRow * 1.1f, 0)) < 0.05f);
    }

    [Fact]
    public void A_finger_lost_without_a_release_lets_go_of_the_tile_and_the_next_press_elsewhere_does_not_pull_it()
    {
        using var game = new HeadlessGame(SceneInfo.NUMBERPLACE);
        game.Host.StepSeconds(0.2f);
        var tile = Tiles().Single(t => MathF.Abs(t.Transform.Position.X - 0.5f) < 0.01f && MathF.Abs(t.Transform.Position.Y - 2.85f) < 0.01f);
        game.Input.Press(HeadlessGame.ScreenOf(tile.Transform.Position));
        game.Step();
        Assert.True(tile.isDrag);

        // The window loses focus: the finger is gone, and no release ever comes.
        game.Input.Release();
        // No frame runs between these two calls, so the tile's next update already finds the
        // pointer gone.
        game.Host.ReleasePointer();
        game.Step();
        Assert.False(tile.isDrag, "the hold ends with the finger");

        var resting = tile.Transform.Position;
        game.Input.Press(HeadlessGame.ScreenOf(new Vector3(2.5f, 4.6f, 0))); // empty space above the tray
        game.Step();
        // Aims at the empty slot right beside the tile. A hold that had survived would have a free
        // way to pull it there, so staying put proves that it ended.
        game.Input.MoveTo(HeadlessGame.ScreenOf(new Vector3(1.6f, 2.85f, 0)));
        game.Host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(resting, tile.Transform.Position) < 0.05f, $"the tile stayed put, at {tile.Transform.Position}");
    }
}
