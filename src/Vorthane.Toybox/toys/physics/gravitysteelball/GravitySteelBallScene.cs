using System.Numerics;
using SkiaSharp;
using Vorthane.Art;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Common;

namespace Vorthane.Toys.Physics.GravitySteelBall;

/// <summary>The scene "重力钢珠": a felt-lined box of steel balls rolled by tilting.</summary>
public static class GravitySteelBallScene
{
    public const string BallSprite = "Sprites/GravitySteelBall/ball";
    public const string BoxSprite = "Sprites/GravitySteelBall/box";

    /// <summary>The ball picture is drawn big and the ball scaled down, so its grown collider (1.55) matches it.</summary>
    public const float BallPixels = 320f;
    public const float BallScale = 0.15f;

    // The inside of the box in world units.
    private const float HalfWidth = 2.55f;
    private const float Bottom = -4.1f;
    private const float Top = 3.9f;
    private const float Wall = 0.5f;

    public static readonly Color Background = Color.FromBytes(34, 52, 60);
    /// <summary>Across the tilt level, in canvas units (other toys show a small one in the in-game bar).</summary>
    public const float LevelSize = 260f;

    public static void Register()
    {
        Resources.RegisterSprite(BallSprite, () => SpriteArt.Sprite("steel-ball", BallPixels, BallPixels, c => SteelBallArt.Paint(c, BallPixels)));
        Resources.RegisterSprite(BoxSprite, () => SpriteArt.Sprite("steel-ball-box", (HalfWidth * 2 + 0.3f) * 100, (Top - Bottom + 0.3f) * 100, PaintBox));
    }

    public static void Build(Scene scene)
    {
        var furniture = ToyScene.Furnish(scene, Background);
        Physics2D.Gravity = Vector2.Zero; // the tilt is the gravity here
        GravitySteelBallSounds.Prepare();

        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0, (Top + Bottom) / 2, 0);
        var picture = box.AddBehaviour<SpriteRenderer>();
        picture.sprite = Resources.LoadSprite(BoxSprite);
        picture.sortingOrder = -1;
        float height = Top - Bottom, midY = (Top + Bottom) / 2;
        AddWall("LeftWall", new Vector2(-HalfWidth - Wall / 2, midY), new Vector2(Wall, height + 2 * Wall));
        AddWall("RightWall", new Vector2(HalfWidth + Wall / 2, midY), new Vector2(Wall, height + 2 * Wall));
        AddWall("TopWall", new Vector2(0, Top + Wall / 2), new Vector2(HalfWidth * 2 + 2 * Wall, Wall));
        AddWall("BottomWall", new Vector2(0, Bottom - Wall / 2), new Vector2(HalfWidth * 2 + 2 * Wall, Wall));

        var marbles = new SceneObject("GravityMarbles");
        marbles.AddBehaviour<GravityMarbles>().marble = MakeBall(marbles.Transform);
        marbles.AddBehaviour<MarblesRollSound>();

        // The tilt is the whole toy here: a level large enough to be seen at a glance, and at the
        // first open a word on the keys that tip the box.
        TiltIndicator.Add(furniture.Canvas.Transform, LevelSize);
        if (TiltKeyHint.Due) TiltKeyHint.Add(furniture.Canvas.Transform);
    }

    private static SceneObject MakeBall(Transform parent)
    {
        var ball = new SceneObject("Marble", parent) { Tag = GravityMarbles.BallTag };
        ball.Transform.LocalScale = new Vector3(BallScale, BallScale, 1);
        ball.AddBehaviour<SpriteRenderer>().sprite = Resources.LoadSprite(BallSprite);
        var body = ball.AddBehaviour<Rigidbody2D>();
        body.interpolation = RigidbodyInterpolation.Interpolate; // drawn smoothly between physics steps
        body.mass = 0.05f;
        // Steel on felt rolls far: a little drag, so a ball let be comes to rest in a second or two.
        body.linearDrag = 0.35f;
        body.angularDrag = 0.5f;
        // A polished ball shows the room's light in the same place however it rolls: its picture does not turn.
        body.freezeRotation = true;
        var circle = ball.AddBehaviour<CircleCollider2D>();
        circle.Radius = 0.5f;
        // Polished steel: balls slip past each other and click apart, rather than locking into a block.
        circle.sharedMaterial = new PhysicsMaterial2D(friction: 0.05f, bounciness: 0.45f);
        ball.AddBehaviour<GravitySensor>();
        GravitySteelBallSounds.Clink(ball);
        return ball;
    }

    private static void AddWall(string name, Vector2 at, Vector2 size)
    {
        var wall = new SceneObject(name) { Tag = "Wall" };
        wall.Transform.Position = new Vector3(at, 0);
        wall.AddBehaviour<BoxCollider2D>().Size = size;
    }

    private static void PaintBox(SKCanvas canvas)
    {
        var outer = new SKRect(0, 0, (HalfWidth * 2 + 0.3f) * 100, (Top - Bottom + 0.3f) * 100);
        using var rim = new SKPaint { IsAntialias = true };
        rim.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, outer.Bottom),
            [new SKColor(0x8C, 0x9A, 0xA3), new SKColor(0x4F, 0x5B, 0x63)], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(outer, 40, 40, rim);
        var felt = new SKRect(15, 15, outer.Right - 15, outer.Bottom - 15);
        using var cloth = new SKPaint { IsAntialias = true };
        cloth.Shader = SKShader.CreateRadialGradient(new SKPoint(felt.MidX, felt.MidY * 0.8f), felt.Height * 0.7f,
            [new SKColor(0x2F, 0x6B, 0x5E), new SKColor(0x1C, 0x43, 0x3B)], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(felt, 28, 28, cloth);
        using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(0, 0, 0, 60) };
        canvas.DrawRoundRect(new SKRect(felt.Left + 3, felt.Top + 3, felt.Right - 3, felt.Bottom - 3), 26, 26, inner);
    }
}
