/*
 * Builds the maze toy from seeds, using each seed twice: once to paint a layout's picture and once
 * to place its wall colliders. Register must run before Build, because Build loads its sprites by
 * the names Register gave them. Build makes the board, hangs all layouts on it hidden, adds the
 * ball, and hands both to the controller, which shows one layout when its first frame comes. World
 * positions become pixels at 100 to the unit, and both halves take their geometry from MazeLayout,
 * which keeps picture and colliders aligned.
 */
using System.Numerics;
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Sound;
using Vorthane.Toys.Common;

namespace Vorthane.Toys.Physics.GravityMaze;

/// <summary>The scene "重力迷宫": a steel ball in a wooden maze, one of three layouts at a time.</summary>
public static class GravityMazeScene
{
    /// <summary>
    /// One layout per seed. The array's length drives both the sprite registration and the building
    /// of maps, so adding a seed is enough to add a maze.
    /// </summary>
    public static readonly int[] LayoutSeeds = [11, 23, 37];
    public const string BallSprite = "Sprites/GravityMaze/ball";
    public const float WallThickness = 0.12f;
    public const float BallRadius = 0.22f;
    private const float Margin = 0.2f;

    // The maze is laid out with its entrance where the ball starts, near the top of a 10-unit view;
    // the board holding it is shrunk a little and lowered so the in-game bar covers none of it.
    private const float BoardScale = 0.9f;
    /// <summary>
    /// In board units the picture's top is at 4.85 + 0.2 = 5.05; scaled and lowered it lands at
    /// 5.05 * 0.9 - 0.445 = 4.1, and the bottom, -4.15, at -4.18.
    /// </summary>
    private const float BoardDrop = -0.445f;

    public static readonly Color Background = Color.FromBytes(58, 44, 36);

    public static void Register()
    {
        for (int i = 0; i < LayoutSeeds.Length; i++)
        {
            // The lambda needs its own copy: a for loop has a single variable shared by its
            // closures, and a painter run after the loop would see 3, past the last seed.
            int index = i;
            Resources.RegisterSprite(MapSprite(i), () => LayoutSprite(index));
        }
        // The diameter in pixels: 2 * 0.22 units * 100 = 44.
        Resources.RegisterSprite(BallSprite, () => SpriteArt.Sprite("maze-ball", BallRadius * 200, BallRadius * 200, c => SteelBallArt.Paint(c, BallRadius * 200)));
    }

    private static string MapSprite(int index) => $"Sprites/GravityMaze/map{index}";

    public static void Build(Scene scene)
    {
        var furniture = ToyScene.Furnish(scene, Background);
        Physics2D.Gravity = Vector2.Zero; // the ball rolls by the tilt alone
        GravityMazeSounds.Prepare();

        var board = new SceneObject("Board");
        board.Transform.LocalPosition = new Vector3(0, BoardDrop, 0);
        board.Transform.LocalScale = new Vector3(BoardScale, BoardScale, 1);

        var controllerObject = new SceneObject("GravityMaze");
        var controller = controllerObject.AddBehaviour<GravityMazeController>();
        // The list has to be filled before the controller's first frame, when it draws an index
        // from the list's count.
        for (int i = 0; i < LayoutSeeds.Length; i++) controller.mapList.Add(MakeLayout(i, board.Transform));
        controller.stellBall = MakeBall(board.Transform);

        var canvas = furniture.Canvas.Transform;
        TiltIndicator.Add(canvas);
        controller.record = ToyRecord.Add(canvas, RecordKey, RecordKind.Total, "已走出 {0} 个迷宫", Vorthane.UI.UiParts.Top, new Vector2(0, -InGamePanelLayout.BarHeight / 2), RecordInk);
        controller.celebration = Celebration.Add(canvas);
        // Moved last among its siblings once the indicator, record and celebration are on the
        // canvas, so that none of them comes after the panel.
        furniture.Panel.Transform.SetAsLastSibling();
    }

    /// <summary>Mazes solved, kept across sessions.</summary>
    public const string RecordKey = "gravityMaze_mazesSolved";

    private static readonly Color RecordInk = Color.FromBytes(236, 222, 200);

    private static SceneObject MakeLayout(int index, Transform board)
    {
        var layout = new MazeLayout(LayoutSeeds[index]);
        var map = new SceneObject("Map" + index, board);
        // The map's origin is the grid's centre, (0, 0.45) on the board, so the picture sits
        // centred on it; walls and goal subtract the same centre to become local to the map.
        map.Transform.LocalPosition = new Vector3(MazeLayout.Centre, 0);
        var picture = map.AddBehaviour<SpriteRenderer>();
        picture.sprite = Resources.LoadSprite(MapSprite(index));
        picture.sortingOrder = 0;

        foreach (var segment in layout.Segments)
        {
            var wall = new SceneObject("Wall", map.Transform) { Tag = "Wall" };
            wall.Transform.LocalPosition = new Vector3(segment.Centre - MazeLayout.Centre, 0);
            var box = wall.AddBehaviour<BoxCollider2D>();
            float length = segment.Length + WallThickness; // overlap at the corners so no gap lets the ball through
            // A wall one cell long gets a box 0.8 + 0.12 = 0.92 long, reaching 0.06 past each end.
            box.Size = segment.Horizontal ? new Vector2(length, WallThickness) : new Vector2(WallThickness, length);
        }

        // The ball and its sound both recognise the goal by this tag alone.
        var goal = new SceneObject("Goal", map.Transform) { Tag = StellBall.GoalTag };
        goal.Transform.LocalPosition = new Vector3(MazeLayout.GoalCentre - MazeLayout.Centre, 0);
        var trigger = goal.AddBehaviour<CircleCollider2D>();
        // Ball and trigger first touch when their centres are 0.18 + 0.22 = 0.4 apart, in board
        // units.
        trigger.Radius = 0.18f;
        trigger.IsTrigger = true;
        // Every map starts hidden; RandomMap later activates the chosen one.
        map.SetActive(false);
        return map;
    }

    private static StellBall MakeBall(Transform board)
    {
        // A child of the board, not of a map, so the ball stays active when layouts are switched,
        // and Entrance can be used as its local position.
        var ball = new SceneObject("StellBall", board);
        ball.Transform.LocalPosition = GravityMazeController.Entrance;
        var sprite = ball.AddBehaviour<SpriteRenderer>();
        sprite.sprite = Resources.LoadSprite(BallSprite);
        sprite.sortingOrder = 5;
        var body = ball.AddBehaviour<Rigidbody2D>();
        body.interpolation = RigidbodyInterpolation.Interpolate; // drawn smoothly between physics steps
        body.linearDrag = 0.6f;
        // Walls are only 0.12 thick; with discrete checks a fast ball could pass through one
        // between two steps.
        body.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        var circle = ball.AddBehaviour<CircleCollider2D>();
        circle.Radius = BallRadius;
        circle.sharedMaterial = new PhysicsMaterial2D(friction: 0.1f, bounciness: 0.3f);
        var knock = ball.AddBehaviour<ImpactSound>();
        knock.material = ImpactMaterial.Wood;
        knock.fullSpeed = GravityMazeSounds.FullKnockSpeed;
        ball.AddBehaviour<MazeBallSound>();
        return ball.AddBehaviour<StellBall>();
    }

    /// <summary>A layout's picture: a wooden board, grooved walls with a soft shadow, and the goal hole.</summary>
    private static Sprite LayoutSprite(int index)
    {
        var layout = new MazeLayout(LayoutSeeds[index]);
        // Six cells of 0.8 plus a margin on both sides make 5.2 units, 520 pixels; the eleven rows
        // make 920.
        float width = (MazeLayout.Columns * MazeLayout.Cell + 2 * Margin) * 100;
        float height = (MazeLayout.Rows * MazeLayout.Cell + 2 * Margin) * 100;
        return SpriteArt.Sprite($"maze-{index}", width, height, canvas => Paint(canvas, layout, width, height));
    }

    /// <summary>
    /// Paints from the bottom up: board, goal hole, entrance mark, then the walls, so later strokes
    /// cover earlier ones.
    /// </summary>
    private static void Paint(SKCanvas canvas, MazeLayout layout, float width, float height)
    {
        // World → sprite pixels: origin at the grid's top-left corner plus the margin, y down.
        SKPoint P(Vector2 w) => new((w.X - MazeLayout.Origin.X + Margin) * 100, (MazeLayout.Origin.Y - w.Y + Margin) * 100);

        using var board = new SKPaint { IsAntialias = true };
        board.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height),
            [new SKColor(0xE9, 0xC9, 0x98), new SKColor(0xD2, 0xA8, 0x72)], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(new SKRect(0, 0, width, height), 30, 30, board);

        var goal = P(MazeLayout.GoalCentre);
        using var hole = new SKPaint { IsAntialias = true };
        hole.Shader = SKShader.CreateRadialGradient(goal, 30, [new SKColor(0x1B, 0x12, 0x0B), new SKColor(0x4A, 0x33, 0x20)], SKShaderTileMode.Clamp);
        canvas.DrawCircle(goal, 28, hole);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(0xF2, 0xB1, 0x3C) };
        canvas.DrawCircle(goal, 33, ring);

        // The centre of cell (0, 0) is the ball's entrance, (-2, 4.45), which P maps to pixel (60,
        // 60).
        var entrance = P(MazeLayout.CellCentre(0, 0));
        using var start = new SKPaint { IsAntialias = true, Color = new SKColor(0x7A, 0xB8, 0x6A, 120) };
        canvas.DrawCircle(entrance, 30, start);

        using var shadow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = WallThickness * 100 + 4, Color = new SKColor(0x5A, 0x3A, 0x1E, 90) };
        using var wall = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = WallThickness * 100, Color = new SKColor(0x7B, 0x4F, 0x2A) };
        using var top = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = 3, Color = new SKColor(0xB9, 0x85, 0x52) };
        // Shadows, walls and highlights each get a full pass over the segments; in a single pass,
        // one wall's shadow would darken a neighbour already drawn.
        foreach (var s in layout.Segments)
        {
            var a = P(s.From);
            var b = P(s.To);
            canvas.DrawLine(a.X + 3, a.Y + 4, b.X + 3, b.Y + 4, shadow);
        }
        foreach (var s in layout.Segments) canvas.DrawLine(P(s.From), P(s.To), wall);
        foreach (var s in layout.Segments)
        {
            var a = P(s.From);
            var b = P(s.To);
            canvas.DrawLine(a.X - 1, a.Y - 2, b.X - 1, b.Y - 2, top);
        }
    }
}
