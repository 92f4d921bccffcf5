/*
 * Registers the puzzle's sprites and assembles its scene. Register has to run before Build,
 * because Build loads the tray picture at once and the controller loads the tile pictures when it
 * deals. Build makes only one tile, a template; NumberPlaceController clones it on its first
 * frame, then shows the tray that was handed over as env.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Common;

namespace Vorthane.Toys.Tap.NumberPlace;

/// <summary>The scene "数字华容道": a wooden tray with fifteen sliding tiles.</summary>
public static class NumberPlaceScene
{
    public const int Tiles = 15;

    /// <summary>Puzzles put in order, kept across sessions.</summary>
    public const string RecordKey = "numberPlace_puzzlesSolved";

    private static readonly Color Ink = Color.FromBytes(120, 90, 60);

    public static readonly Color Background = Color.FromBytes(244, 236, 224);

    // The tray's inside, in world units: the tiles' centres span x -1.7 .. 1.6 and y -0.45 .. 2.85.
    private static readonly Vector2 WellCentre = new(-0.05f, 1.2f);
    /// <summary>
    /// Four cells of the controller's 1.1 spacing. With the board's origin at x -1.7, the first
    /// cell's left edge (-1.7 - 0.55) meets the well's left edge (-0.05 - 2.2) at -2.25.
    /// </summary>
    private const float WellSize = 4.4f;
    private const float Wall = 0.3f;

    public static void Register()
    {
        for (int i = 0; i < Tiles; i++)
        {
            // A copy for each pass: the lambdas would otherwise share the loop variable and, if
            // run after the loop, paint number 16 on every tile.
            int number = i;
            Resources.RegisterSprite(NumberPlaceController.SpritePath + i, () => NumberPlaceArt.Tile(number));
        }
        Resources.RegisterSprite("Sprites/NumberPlace/tray", NumberPlaceArt.Tray);
    }

    public static void Build(Scene scene)
    {
        NumberPlaceSounds.Prepare();
        var furniture = ToyScene.Furnish(scene, Background);
        var canvas = furniture.Canvas.Transform;

        var board = new SceneObject("Board");
        var controller = board.AddBehaviour<NumberPlaceController>();
        controller.numberPlace = MakeTileTemplate(board.Transform);
        controller.env = MakeTray();
        controller.record = ToyRecord.Add(canvas, RecordKey, RecordKind.Total, "已排好 {0} 次", Vorthane.UI.UiParts.Bottom, new Vector2(0, 200), Ink, 44);
        controller.celebration = Celebration.Add(canvas);
        furniture.Panel.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// The template has no collider, since the controller adds one to each clone once its sprite is
    /// known. The tag matters too: a press on anything tagged otherwise is ignored.
    /// </summary>
    private static NumberPlace MakeTileTemplate(Transform parent)
    {
        var tile = new SceneObject("NumberPlace", parent) { Tag = NumberPlaceController.TileTag };
        var sprite = tile.AddBehaviour<SpriteRenderer>();
        sprite.sortingOrder = 2;
        var body = tile.AddBehaviour<Rigidbody2D>();
        body.interpolation = RigidbodyInterpolation.Interpolate; // drawn smoothly between physics steps
        // Without gravity the tiles stay where they are left, drag alone slows a released one, and
        // locked rotation keeps them square to the grid.
        body.gravityScale = 0;
        body.linearDrag = 6f;
        body.freezeRotation = true;
        body.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        var place = tile.AddBehaviour<NumberPlace>();
        // The controller sets a clone's picture straight after instantiating it, and skips that
        // step if this field is null.
        place.spriteRenderer = sprite;
        return place;
    }

    /// <summary>The tray: its picture and four walls around the four-by-four well; hidden until the deal is done.</summary>
    private static SceneObject MakeTray()
    {
        var env = new SceneObject("env");
        env.Transform.Position = new Vector3(WellCentre, 0);
        var picture = env.AddBehaviour<SpriteRenderer>();
        picture.sprite = Resources.LoadSprite("Sprites/NumberPlace/tray");
        picture.sortingOrder = 0;

        // Wall centres lie 2.2 + 0.15 = 2.35 from the middle, so their inner faces sit on the
        // well's edge. Top and bottom are 5 long to close the corners; the sides fit between them.
        float half = WellSize / 2 + Wall / 2;
        AddWall(env, "Top", new Vector2(0, half), new Vector2(WellSize + 2 * Wall, Wall));
        AddWall(env, "Bottom", new Vector2(0, -half), new Vector2(WellSize + 2 * Wall, Wall));
        AddWall(env, "Left", new Vector2(-half, 0), new Vector2(Wall, WellSize));
        AddWall(env, "Right", new Vector2(half, 0), new Vector2(Wall, WellSize));
        // Switched off only once complete, walls included; the controller's Wait routine turns it
        // back on shortly after the deal.
        env.SetActive(false);
        return env;
    }

    private static void AddWall(SceneObject env, string name, Vector2 at, Vector2 size)
    {
        var wall = new SceneObject(name, env.Transform) { Tag = "Wall" };
        wall.Transform.LocalPosition = new Vector3(at, 0);
        wall.AddBehaviour<BoxCollider2D>().Size = size;
    }
}
