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
        Assert.False(board.env!.ActiveSelf);
        game.Step();
        var tiles = Tiles();
        Assert.Equal(15, tiles.Count);
        Assert.Equal(Enumerable.Range(0, 15), board.randomIDList.Order());
        Assert.Equal(15, game.Log.Count("ID:"));
        Assert.All(tiles, t => Assert.Equal("Player", t.SceneObject.Tag));

        var places = tiles.Select(t => (X: MathF.Round(t.Transform.Position.X, 2), Y: MathF.Round(t.Transform.Position.Y, 2))).ToHashSet();
        float[] xs = [-1.7f, -0.6f, 0.5f, 1.6f];
        float[] ys = [-0.45f, 0.65f, 1.75f, 2.85f];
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
        var tile = Tiles().OrderBy(t => t.Transform.Position.Y).ThenBy(t => t.Transform.Position.X).First();
        var start = tile.Transform.Position;

        game.Input.Press(HeadlessGame.ScreenOf(start));
        game.Step();
        Assert.True(tile.isDrag);
        game.Input.MoveTo(HeadlessGame.ScreenOf(start + new Vector3(0, -3, 0))); // down, out of the tray: the wall stops it
        game.Host.StepSeconds(1);
        Assert.True(tile.isDrag, "still held while the finger is down");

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

    private static Tile At(NumberPlaceController board, int col, int row) =>
        board.Tiles.Single(t => Vector3.Distance(t.Transform.LocalPosition, new Vector3(col * 1.1f, row * 1.1f, 0)) < 0.15f);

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
        var before = board.Tiles.Select(t => t.Transform.LocalPosition).ToList();
        var mover = fromCol >= 0 ? At(board, fromCol, fromRow) : null;

        game.Input.Navigate(dx, dy);
        game.Host.StepSeconds(0.3f);

        if (mover is null)
        {
            Assert.Equal((3, 3), board.Gap());
            Assert.All(board.Tiles.Zip(before), p => Assert.True(Vector3.Distance(p.First.Transform.LocalPosition, p.Second) < 0.05f));
            return;
        }
        Assert.True(Vector3.Distance(mover.Transform.LocalPosition, new Vector3(3.3f, 3.3f, 0)) < 0.05f, $"in the gap: {mover.Transform.LocalPosition}");
        Assert.Equal((fromCol, fromRow), board.Gap());

        // The opposite arrow sends it back.
        game.Input.Navigate(-dx, -dy);
        game.Host.StepSeconds(0.3f);
        Assert.Equal((3, 3), board.Gap());
        Assert.True(Vector3.Distance(mover.Transform.LocalPosition, new Vector3(fromCol * 1.1f, fromRow * 1.1f, 0)) < 0.05f);
    }
}
