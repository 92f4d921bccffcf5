/*
 * Builds the ball-and-cup scene and paints its pictures. Register ties each sprite key to a
 * painting method, and Build loads sprites by those keys, so registration has to come first. Build
 * makes the walls, bumpers, cup and ball, then hands the ball its cup, counter, record and
 * celebration; from there Ball runs the play. The size constants in world units feed the
 * colliders, the pictures (100 pixels to the unit) and Ball's own test for being in the cup, so a
 * changed size carries through them together.
 */
using System.Numerics;
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Common;

namespace Vorthane.Toys.Physics.BallGlass;

/// <summary>The scene "球杯": flick the ball from the bottom into the cup above; two bumpers guard the top.</summary>
public static class BallGlassScene
{
    public const string BallSprite = "Sprites/BallGlass/ball";
    public const string CupSprite = "Sprites/BallGlass/cup";
    public const string BumperSprite = "Sprites/BallGlass/bumper";
    public const string LineSprite = "Sprites/BallGlass/line";
    public const float BallRadius = 0.3f;
    public const float CupWidth = 1.2f;
    public const float CupHeight = 1.1f;
    /// <summary>
    /// Thickness of the cup's sides and bottom, taken from inside the outer size: 1.2 wide leaves
    /// an opening of 1.0 for a ball 0.6 across.
    /// </summary>
    private const float CupWall = 0.1f;

    public static readonly Color Background = Color.FromBytes(250, 240, 222);
    /// <summary>The player's record: balls landed in the cup over every session.</summary>
    public const string RecordKey = "record_ball_glass_cups";

    public static void Register()
    {
        Resources.RegisterSprite(BallSprite, () => SpriteArt.Sprite("ball", BallRadius * 200, BallRadius * 200, PaintBall));
        // 140 by 120 pixels: the cup's 120 by 110 plus a margin for the thick outline. The centred
        // pivot keeps the picture over the colliders, which are laid out around the cup's middle.
        Resources.RegisterSprite(CupSprite, () => SpriteArt.Sprite("cup", CupWidth * 100 + 20, CupHeight * 100 + 10, PaintCup, new Vector2(0.5f, 0.5f)));
        Resources.RegisterSprite(BumperSprite, () => SpriteArt.Sprite("bumper", 60, 60, PaintBumper));
        Resources.RegisterSprite(LineSprite, () => SpriteArt.Sprite("middle-line", 560, 10, PaintLine));
    }

    public static void Build(Scene scene)
    {
        var furniture = ToyScene.Furnish(scene, Background);
        new SceneObject("FRayCast").AddBehaviour<FRayCast>().isRotate = false;
        // Ball only switches its layer while rising; this pairing is what makes the switch count.
        // Without it a rising ball would strike the cup from below.
        Physics2D.IgnoreLayerCollision(Ball.InFrontLayer, Ball.CupLayer);
        BallGlassSounds.Prepare();

        // The inner faces lie at x = -2.8 and 2.8 (3.1 less half of 0.6), y = -4.9 and y = 5.0,
        // close to the edges of the toy's world. The walls overlap at the corners, leaving no gap
        // for the ball.
        AddWall("Floor", new Vector2(0, -5.2f), new Vector2(8, 0.6f));
        AddWall("Ceiling", new Vector2(0, 5.3f), new Vector2(8, 0.6f));
        AddWall("LeftWall", new Vector2(-3.1f, 0), new Vector2(0.6f, 12));
        AddWall("RightWall", new Vector2(3.1f, 0), new Vector2(0.6f, 12));
        // The middle line, where a held ball is let go: shown so the player knows how far to pull.
        var line = new SceneObject("MiddleLine");
        // The line stays at the origin because Ball lets go once its height reaches 0; move one
        // and the other must follow.
        var lineSprite = line.AddBehaviour<SpriteRenderer>();
        lineSprite.sprite = Resources.LoadSprite(LineSprite);
        lineSprite.sortingOrder = -1;

        AddBumper(new Vector2(-1.3f, 3.7f));
        AddBumper(new Vector2(1.3f, 3.7f));

        var cups = new SceneObject("Cups");
        var cup = MakeCup(cups.Transform);
        var ball = MakeBall();
        // Ball's physics step returns early without a cup, so its layer would not change and a
        // landed ball would not be slowed.
        ball.glassGo = cup;
        BallGlassSounds.Knock(ball.SceneObject, cup);
        ball.countTxt = CounterLabel.Add(furniture.Canvas.Transform, "CountTxt", "进杯", 390, Color.FromBytes(170, 120, 80), Color.FromBytes(214, 96, 64));
        ball.record = ToyRecord.Add(furniture.Canvas.Transform, RecordKey, RecordKind.Total, "累计进杯 {0}", Vorthane.UI.UiParts.Bottom, new Vector2(0, 320), Color.FromBytes(170, 120, 80));
        ball.celebration = Celebration.Add(furniture.Canvas.Transform);
    }

    private static Ball MakeBall()
    {
        var o = new SceneObject("Ball") { Tag = FRayCast.PlayerTag };
        o.Transform.LocalPosition = Ball.Start;
        var sprite = o.AddBehaviour<SpriteRenderer>();
        sprite.sprite = Resources.LoadSprite(BallSprite);
        sprite.sortingOrder = 4;
        var body = o.AddBehaviour<Rigidbody2D>();
        body.interpolation = RigidbodyInterpolation.Interpolate; // drawn smoothly between physics steps
        body.mass = 0.5f;
        body.linearDrag = 0.05f;
        body.angularDrag = 0.5f;
        // At ten units a second the ball crosses the 0.1 thickness of a cup wall in a hundredth of
        // a second, so checking only where each step ends could let it pass through.
        body.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        var circle = o.AddBehaviour<CircleCollider2D>();
        circle.Radius = BallRadius;
        circle.sharedMaterial = new PhysicsMaterial2D(friction: 0.3f, bounciness: 0.45f);
        var pointer = o.AddBehaviour<Pointer>();
        pointer.speed = 6000f;
        pointer.rotateSpeed = 200f;
        // Held, the ball moves with the finger, so it leaves the line at the flick's own speed.
        o.AddBehaviour<Grip>().damping = 16f;
        // Ball looks up Pointer and Rigidbody2D on its own object before the first frame, so both
        // belong here and not on a child.
        return o.AddBehaviour<Ball>();
    }

    /// <summary>An open cup: two sides and a bottom that hold the ball, and the scoring trigger inside.</summary>
    private static SceneObject MakeCup(Transform parent)
    {
        var cup = new SceneObject("Glass", parent) { Layer = Ball.CupLayer };
        // Place 0 matches the starting glassIndex. Ball advances the index before it moves the
        // cup, so the first score leads to place 1.
        var (x, y, tilt) = Ball.glassPos[0];
        cup.Transform.LocalPosition = new Vector3(x, y, 0);
        cup.Transform.LocalEulerAngles = new Vector3(0, 0, tilt);
        var picture = cup.AddBehaviour<SpriteRenderer>();
        picture.sprite = Resources.LoadSprite(CupSprite);
        // One above the ball's 4: the translucent glass is drawn over the ball, which shows
        // through it.
        picture.sortingOrder = 5;

        float halfW = CupWidth / 2, halfH = CupHeight / 2;
        // Each centre is pulled in by half a wall so the outer faces keep the cup's size: the left
        // side sits at -0.55 and spans -0.6 to -0.5. The top is left open.
        AddPart(cup, "Left", new Vector2(-halfW + CupWall / 2, 0), new Vector2(CupWall, CupHeight));
        AddPart(cup, "Right", new Vector2(halfW - CupWall / 2, 0), new Vector2(CupWall, CupHeight));
        AddPart(cup, "Bottom", new Vector2(0, -halfH + CupWall / 2), new Vector2(CupWidth, CupWall));

        var inside = new SceneObject("Inside", cup.Transform) { Tag = Ball.CupTag, Layer = Ball.CupLayer };
        // The centre falls at -0.25, so the trigger spans -0.4 to -0.1, just above the floor's top
        // at -0.45. A ball coming straight down an upright cup touches it once its centre is 0.2
        // above the cup's middle, already below the rim at 0.55.
        inside.Transform.LocalPosition = new Vector3(0, -halfH + CupWall + 0.2f, 0);
        var trigger = inside.AddBehaviour<BoxCollider2D>();
        // 0.9 wide, which leaves 0.05 free on either side so that the trigger stays clear of the
        // walls.
        trigger.Size = new Vector2(CupWidth - 2 * CupWall - 0.1f, 0.3f);
        trigger.IsTrigger = true;
        return cup;
    }

    /// <summary>
    /// Parts must be direct children of the cup: they move and tilt with it, and the knock sound
    /// picks glass by comparing a part's parent with the cup.
    /// </summary>
    private static void AddPart(SceneObject cup, string name, Vector2 at, Vector2 size)
    {
        var part = new SceneObject(name, cup.Transform) { Tag = Pointer.WallTag, Layer = Ball.CupLayer };
        part.Transform.LocalPosition = new Vector3(at, 0);
        part.AddBehaviour<BoxCollider2D>().Size = size;
    }

    private static void AddWall(string name, Vector2 at, Vector2 size)
    {
        var wall = new SceneObject(name) { Tag = Pointer.WallTag };
        wall.Transform.Position = new Vector3(at, 0);
        wall.AddBehaviour<BoxCollider2D>().Size = size;
    }

    /// <summary>A round bumper: solid, with a slightly larger ring that lets a held ball go on contact.</summary>
    private static void AddBumper(Vector2 at)
    {
        var bumper = new SceneObject("Obstacle") { Tag = Ball.ObstacleTag };
        bumper.Transform.Position = new Vector3(at, 0);
        bumper.AddBehaviour<SpriteRenderer>().sprite = Resources.LoadSprite(BumperSprite);
        var solid = bumper.AddBehaviour<CircleCollider2D>();
        // Matches the painted disc of 28 pixels. The ball touches the ring at 0.66 between centres
        // and the solid at 0.58, so a held ball is released before it hits.
        solid.Radius = 0.28f;
        solid.sharedMaterial = new PhysicsMaterial2D(friction: 0.1f, bounciness: 0.7f);
        var ring = bumper.AddBehaviour<CircleCollider2D>();
        ring.Radius = 0.36f;
        ring.IsTrigger = true;
    }

    private static void PaintBall(SKCanvas canvas)
    {
        float d = BallRadius * 200, r = d / 2;
        using var body = new SKPaint { IsAntialias = true };
        body.Shader = SKShader.CreateRadialGradient(new SKPoint(r * 0.7f, r * 0.6f), r * 1.2f,
            [new SKColor(0xFF, 0x9A, 0x7A), new SKColor(0xE8, 0x4A, 0x3A), new SKColor(0xA8, 0x25, 0x22)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
        canvas.DrawCircle(r, r, r - 1, body);
        using var stripe = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = d * 0.09f, Color = new SKColor(255, 255, 255, 220) };
        // Angles run clockwise from the right, so 200 to 340 passes over the top: a band bulging
        // upwards across the ball.
        canvas.DrawArc(new SKRect(d * 0.12f, d * 0.3f, d * 0.88f, d * 1.1f), 200, 140, false, stripe);
        using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 170) };
        canvas.DrawOval(new SKRect(r * 0.45f, r * 0.35f, r * 0.9f, r * 0.62f), shine);
    }

    private static void PaintCup(SKCanvas canvas)
    {
        float w = CupWidth * 100 + 20, h = CupHeight * 100 + 10;
        float left = 10, right = w - 10, top = 5, bottom = h - 5;
        // The path is left unclosed: filling joins its ends by itself, while the outline leaves
        // the mouth open.
        using var glass = new SKPath();
        glass.MoveTo(left, top);
        glass.LineTo(left + 4, bottom - 14);
        glass.QuadTo(left + 6, bottom, left + 20, bottom);
        glass.LineTo(right - 20, bottom);
        glass.QuadTo(right - 6, bottom, right - 4, bottom - 14);
        glass.LineTo(right, top);
        using var fill = new SKPaint { IsAntialias = true };
        fill.Shader = SKShader.CreateLinearGradient(new SKPoint(left, 0), new SKPoint(right, 0),
            [new SKColor(0x9F, 0xD8, 0xF0, 150), new SKColor(0xD8, 0xF2, 0xFC, 90), new SKColor(0x7F, 0xC4, 0xE6, 160)], SKShaderTileMode.Clamp);
        canvas.DrawPath(glass, fill);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(0x4C, 0x9E, 0xC8) };
        canvas.DrawPath(glass, edge);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(255, 255, 255, 200) };
        canvas.DrawLine(left + 14, top + 14, left + 18, bottom - 24, rim);
    }

    private static void PaintLine(SKCanvas canvas)
    {
        using var dash = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round, Color = new SKColor(0xD6, 0x60, 0x40, 70) };
        // Round caps add 2 pixels to both ends of a dash, so 18 on and 16 off show as 22 and 12.
        dash.PathEffect = SKPathEffect.CreateDash([18, 16], 0);
        canvas.DrawLine(10, 5, 550, 5, dash);
    }

    private static void PaintBumper(SKCanvas canvas)
    {
        using var ring = new SKPaint { IsAntialias = true };
        ring.Shader = SKShader.CreateRadialGradient(new SKPoint(24, 22), 34, [new SKColor(0x8C, 0xE0, 0xB8), new SKColor(0x2E, 0x9E, 0x78)], SKShaderTileMode.Clamp);
        canvas.DrawCircle(30, 30, 28, ring);
        using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 160) };
        canvas.DrawCircle(23, 22, 7, dot);
    }
}
