using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using static Vorthane.Toys.Physics.ThrowBricks.BrickArt;

namespace Vorthane.Toys.Physics.ThrowBricks;

/// <summary>
/// "扔砖块": a walled box filling the screen, a small running-bond wall of bricks on its floor, two
/// concrete shelves and a post to knock them against, and the picker. Bricks are dragged by
/// <see cref="Pointer"/> (steadied by <see cref="Grip"/> while held) and picked by <see cref="FRayCast"/>.
/// </summary>
public static class ThrowBricksScene
{
    /// <summary>How much of each wall shows on screen, in world units; the colliders reach far beyond it.</summary>
    public const float FrameWidth = 0.16f;
    /// <summary>Walls are this thick so that no flick can carry a brick through one in a physics step.</summary>
    public const float WallThickness = 2f;
    /// <summary>
    /// The box's inner corners are rounded to this radius. A brick cannot come to rest in a corner
    /// against a side wall, where the side wall's push would press it forever into the floor.
    /// </summary>
    public const float CornerRadius = 0.6f;
    private const int CornerSegments = 8;

    public const float BrickHeight = 0.32f;
    public const float FullBrick = 1f;
    public const float HalfBrick = 0.5f;
    public const float LongBrick = 1.3f;
    private const float Joint = 0.02f;

    // The feel of the toy. The pull is speed × distance × frame time, so over a second it acts like
    // a spring of about 0.02 × speed newtons per metre: at this speed a 1 kg brick hangs a few
    // hundredths below a still finger. The grip damps the swing a spring that stiff would have; the
    // air drag stays light so a thrown brick flies on and a dropped one falls like a brick. Gravity
    // is stronger than the earth's in world units because a brick here is a unit long, not 20 cm.
    public const float BrickMass = 1f;
    public const float DragSpeed = 20000f;
    public const float GripDamping = 16f;
    public const float BrickLinearDrag = 0.3f;
    public static readonly Vector2 Gravity = new(0, -20f);
    public const float BrickAngularDrag = 1f;
    /// <summary>
    /// The spin of a thrown brick. It turns only once let go, so a held brick keeps the angle it
    /// was picked at and the throw goes where the finger sent it; the spin is a third of the
    /// 540°/s it once had, a tumble the eye can follow rather than a whirl.
    /// </summary>
    public const float SpinDegreesPerSecond = 180f;
    /// <summary>
    /// The side walls' push, scaled for a brick of a unit's mass: at the shared strength a brick
    /// let go against a side wall gained 3.3 units/s each step it touched and was flung across
    /// the box; this one eases it off the wall.
    /// </summary>
    public const float SideBounce = 1200f;
    /// <summary>The top and bottom push starts here, so it steps down 7000, 4000, 1000 over repeated top hits.</summary>
    public const float TopBottomBounce = 10000f;

    private static readonly Color Background = Color.FromBytes(0x24, 0x31, 0x3D);

    private readonly record struct BrickSpec(float Width, Clay Clay);

    private static BrickSpec F(Clay c) => new(FullBrick, c);
    private static BrickSpec H(Clay c) => new(HalfBrick, c);

    /// <summary>
    /// The little wall on the floor, in running bond, bottom row first, so the first flick has
    /// something to knock down; then the two bricks that lie on the shelves.
    /// </summary>
    private static readonly BrickSpec[][] WallRows =
    [
        [F(Clay.Red), F(Clay.DeepRed), F(Clay.Red)],
        [H(Clay.Terracotta), F(Clay.Red), F(Clay.Engineering), H(Clay.DeepRed)],
        [H(Clay.Red), F(Clay.Stock), H(Clay.Terracotta)],
    ];

    private static readonly BrickSpec[] ShelfBricks = [new(LongBrick, Clay.DeepRed), F(Clay.Stock)];

    private static IEnumerable<BrickSpec> AllBricks => WallRows.SelectMany(r => r).Concat(ShelfBricks);

    public static void Register()
    {
        int number = 0;
        foreach (var kind in AllBricks)
        {
            var path = BrickPath(++number);
            int seed = number;
            Resources.RegisterSprite(path, () => Brick(path, kind.Width, BrickHeight, kind.Clay, seed));
        }
        Resources.RegisterSprite("Sprites/ThrowBricks/Shelf", () => Slab("Sprites/ThrowBricks/Shelf", 1.5f, 0.28f, 7));
        Resources.RegisterSprite("Sprites/ThrowBricks/Post", () => Post("Sprites/ThrowBricks/Post", 0.26f, 9));
    }

    /// <summary>Every brick has a face of its own.</summary>
    private static string BrickPath(int number) => $"Sprites/ThrowBricks/Brick_{number}";

    /// <summary>
    /// Half the width and height of the box: the world the camera fits on screen, so the box's drawn
    /// frame is where its walls are at every window shape (the camera's own view when it fits none).
    /// </summary>
    public static Vector2 HalfView(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.fitWorld is { } world ? world.Size / 2 : new(camera.orthographicSize * camera.Aspect, camera.orthographicSize);
    }

    public static void Build(Scene scene)
    {
        var furniture = ToyScene.Furnish(scene, Background);
        Physics2D.Gravity = Gravity;
        ThrowBricksSounds.Prepare();

        // The picker comes before the bricks so that it steps first: a press picks and drags in the same frame.
        new SceneObject("FRayCast").AddBehaviour<FRayCast>().isRotate = true;

        var half = HalfView(furniture.Camera);
        BuildBox(half);
        BuildObstacles(half);
        BuildBricks(half);
    }

    private static void BuildBox(Vector2 half)
    {
        var box = new SceneObject("Box");
        var backdrop = new SceneObject("Backdrop", box.Transform).AddBehaviour<SpriteRenderer>();
        backdrop.sprite = Box(half.X * 2, half.Y * 2, FrameWidth, CornerRadius);
        backdrop.sortingOrder = -10;

        var bouncy = new PhysicsMaterial2D(friction: 0.4f, bounciness: 0.35f);
        // The side walls push along the brick's own axis, which for a brick turned over points into
        // the wall; slippery, they let such a brick slide down to the rounded corner, off the wall,
        // instead of hanging on it by friction.
        var slippery = new PhysicsMaterial2D(friction: 0f, bounciness: 0.35f);
        float innerX = half.X - FrameWidth, innerY = half.Y - FrameWidth;
        float t = WallThickness;
        // Tall side walls and wide top and bottom so the corners stay closed whatever the screen's shape.
        Wall(box, Pointer.LeftWallTag, new Vector2(-innerX - t / 2, 0), new Vector2(t, innerY * 2 + t * 2), slippery);
        Wall(box, Pointer.RightWallTag, new Vector2(innerX + t / 2, 0), new Vector2(t, innerY * 2 + t * 2), slippery);
        Wall(box, Pointer.TopWallTag, new Vector2(0, innerY + t / 2), new Vector2(innerX * 2 + t * 2, t), bouncy);
        Wall(box, Pointer.BottomWallTag, new Vector2(0, -innerY - t / 2), new Vector2(innerX * 2 + t * 2, t), new PhysicsMaterial2D(0.6f, 0.15f));
        foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            Fillet(box, new Vector2(sx * innerX, sy * innerY), sx, sy, bouncy);
    }

    /// <summary>The rounded corner: the piece between the corner and a quarter circle, a plain wall.</summary>
    private static void Fillet(SceneObject box, Vector2 corner, int sx, int sy, PhysicsMaterial2D material)
    {
        var fillet = new SceneObject("Corner", box.Transform) { Tag = Pointer.WallTag };
        var centre = corner - new Vector2(sx, sy) * CornerRadius;
        var points = new List<Vector2> { corner - centre };
        for (int i = 0; i <= CornerSegments; i++)
        {
            float a = MathF.PI / 2 * i / CornerSegments;
            points.Add(new Vector2(sx * MathF.Cos(a), sy * MathF.Sin(a)) * CornerRadius);
        }
        fillet.Transform.LocalPosition = centre.ToVector3();
        var collider = fillet.AddBehaviour<PolygonCollider2D>();
        collider.SetPath(points);
        collider.sharedMaterial = material;
    }

    private static void Wall(SceneObject box, string tag, Vector2 centre, Vector2 size, PhysicsMaterial2D material)
    {
        var wall = new SceneObject(tag, box.Transform) { Tag = tag };
        wall.Transform.LocalPosition = centre.ToVector3();
        var collider = wall.AddBehaviour<BoxCollider2D>();
        collider.Size = size;
        collider.sharedMaterial = material;
    }

    private static void BuildObstacles(Vector2 half)
    {
        var concrete = new PhysicsMaterial2D(friction: 0.5f, bounciness: 0.2f);
        var shelf = Resources.LoadSprite("Sprites/ThrowBricks/Shelf")!;
        foreach (var (name, at, degrees) in Shelves(half))
        {
            var box = Obstacle(name, at, degrees, shelf).AddBehaviour<BoxCollider2D>();
            box.Size = shelf.WorldSize;
            box.sharedMaterial = concrete;
        }
        var post = Resources.LoadSprite("Sprites/ThrowBricks/Post")!;
        var circle = Obstacle("Post", new Vector2(half.X * 0.18f, half.Y * 0.55f), 0f, post).AddBehaviour<CircleCollider2D>();
        circle.Radius = post.WorldSize.X / 2;
        circle.sharedMaterial = concrete;
    }

    private static (string Name, Vector2 At, float Degrees)[] Shelves(Vector2 half) =>
    [
        ("Shelf Left", new Vector2(-half.X * 0.45f, half.Y * 0.22f), -6f),
        ("Shelf Right", new Vector2(half.X * 0.42f, -half.Y * 0.18f), 8f),
    ];

    private static SceneObject Obstacle(string name, Vector2 at, float degrees, Sprite sprite)
    {
        var o = new SceneObject(name) { Tag = Pointer.WallTag };
        o.Transform.LocalPosition = at.ToVector3();
        o.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        var renderer = o.AddBehaviour<SpriteRenderer>();
        renderer.sprite = sprite;
        return o;
    }

    private static void BuildBricks(Vector2 half)
    {
        float floor = -half.Y + FrameWidth;
        float rowPitch = BrickHeight + Joint;
        int n = 0;
        for (int r = 0; r < WallRows.Length; r++)
        {
            var row = WallRows[r];
            float width = row.Sum(b => b.Width) + Joint * (row.Length - 1);
            float x = -width / 2;
            float y = floor + Joint + BrickHeight / 2 + r * rowPitch;
            foreach (var kind in row)
            {
                MakeBrick(++n, new Vector2(x + kind.Width / 2, y), 0);
                x += kind.Width + Joint;
            }
        }
        var shelves = Shelves(half);
        for (int i = 0; i < ShelfBricks.Length; i++)
            MakeBrick(++n, OnShelf(shelves[i]), shelves[i].Degrees);
    }

    /// <summary>Just above a shelf's top face, tilted with it.</summary>
    private static Vector2 OnShelf((string Name, Vector2 At, float Degrees) shelf)
    {
        var up = new Vector2(-MathF.Sin(shelf.Degrees * MathUtil.Deg2Rad), MathF.Cos(shelf.Degrees * MathUtil.Deg2Rad));
        return shelf.At + up * (0.14f + BrickHeight / 2 + Joint);
    }

    private static void MakeBrick(int number, Vector2 at, float degrees)
    {
        var sprite = Resources.LoadSprite(BrickPath(number))!;
        var brick = new SceneObject($"Brick {number}") { Tag = FRayCast.PlayerTag };
        brick.Transform.LocalPosition = at.ToVector3();
        brick.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);

        var renderer = brick.AddBehaviour<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = 1;

        var body = brick.AddBehaviour<Rigidbody2D>();

        body.interpolation = RigidbodyInterpolation.Interpolate; // drawn smoothly between physics steps
        body.mass = BrickMass;
        body.linearDrag = BrickLinearDrag;
        body.angularDrag = BrickAngularDrag;
        body.collisionDetectionMode = CollisionDetectionMode2D.Continuous;

        var collider = brick.AddBehaviour<BoxCollider2D>();
        collider.Size = sprite.WorldSize;
        collider.sharedMaterial = new PhysicsMaterial2D(friction: 0.55f, bounciness: 0.2f);

        var pointer = brick.AddBehaviour<Pointer>();
        pointer.speed = DragSpeed;
        pointer.rotateSpeed = SpinDegreesPerSecond;
        pointer.spinWhileHeld = false;
        pointer.sideBounceForce = SideBounce;
        pointer.isDragMove = true;
        pointer.isBounce = true;
        pointer.bounceForce = TopBottomBounce;

        var grip = brick.AddBehaviour<Grip>();
        grip.damping = GripDamping;
        grip.steadying = GripDamping; // a held brick keeps the angle it is aimed at
        ThrowBricksSounds.Knock(brick);
    }
}
