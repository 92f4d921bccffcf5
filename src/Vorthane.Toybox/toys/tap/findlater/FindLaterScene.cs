using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Common;
using static Vorthane.UI.UiParts;

namespace Vorthane.Toys.Tap.FindLater;

/// <summary>
/// The scene "找信": a hundred envelopes heaped on a desk, one of them the envelope shown at the
/// top of the screen. Shaking scatters the heap; tapping the one envelope deals a new heap.
/// </summary>
public static class FindLaterScene
{
    public const string MarkSprite = "Sprites/Latters/mark";
    public const string BackgroundSprite = "Sprites/Latters/background";

    /// <summary>The letters' layer: they lie on one another without pushing, but still meet the walls.</summary>
    public const int LetterLayer = 9;

    /// <summary>Letter size in world units (the sprite is painted at 100 pixels to the unit).</summary>
    public static readonly Vector2 LetterSize = new(1.2f, 0.84f);

    /// <summary>
    /// A shake is one frame's push, acting over a single physics step; this much sends a letter off
    /// at about four units a second, and the letters' drag brings it to rest a unit or two away.
    /// </summary>
    public const float ShakeForce = 12000f;

    // The room the letters may be shaken about in: the screen of the portrait reference, below the in-game bar.
    private const float HalfWidth = 2.8f;
    private const float Top = 4.1f;
    private const float Bottom = -4.9f;
    private const float Wall = 0.5f;

    /// <summary>Letters found, kept across sessions.</summary>
    public const string RecordKey = "findLater_lettersFound";

    public static readonly Color Background = Color.FromBytes(236, 226, 210);
    private static readonly Color Ink = Color.FromBytes(120, 92, 70);

    public static void Register()
    {
        for (int i = 0; i < FindLater.Pictures; i++)
        {
            int picture = i;
            Resources.RegisterSprite(FindLater.SpritePath + i, () => LetterArt.Letter(picture));
        }
        Resources.RegisterSprite(MarkSprite, LetterArt.Mark);
        Resources.RegisterSprite(BackgroundSprite, LetterArt.Background);
    }

    public static void Build(Scene scene)
    {
        FindLaterSounds.Prepare();
        var furniture = ToyScene.Furnish(scene, Background);
        Physics2D.IgnoreLayerCollision(LetterLayer, LetterLayer);

        var desk = new SceneObject("Desk");
        var deskPicture = desk.AddBehaviour<SpriteRenderer>();
        deskPicture.sprite = Resources.LoadSprite(BackgroundSprite);
        deskPicture.sortingOrder = -100;

        AddWall("TopWall", new Vector2(0, Top + Wall / 2), new Vector2(HalfWidth * 2 + Wall * 2, Wall));
        AddWall("BottomWall", new Vector2(0, Bottom - Wall / 2), new Vector2(HalfWidth * 2 + Wall * 2, Wall));
        AddWall("LeftWall", new Vector2(-HalfWidth - Wall / 2, (Top + Bottom) / 2), new Vector2(Wall, Top - Bottom));
        AddWall("RightWall", new Vector2(HalfWidth + Wall / 2, (Top + Bottom) / 2), new Vector2(Wall, Top - Bottom));

        var pile = new SceneObject("FindLater");
        var findLater = pile.AddBehaviour<FindLater>();
        findLater.LaterGo = MakeLetterTemplate(pile.Transform);

        // The envelope to find sits in the bar's slot; keep its shape there rather than squaring it.
        if (furniture.Panel.laterSprite is { } slot) slot.preserveAspect = true;
        var canvas = furniture.Canvas.Transform;
        Label("Hint", canvas, Vorthane.UI.UiParts.Bottom, new Vector2(0, 70), new Vector2(760, 60), "摇一摇（空格键），找出和上面一样的信", 34, Ink);
        findLater.record = ToyRecord.Add(canvas, RecordKey, RecordKind.Total, "已找到 {0} 封", Vorthane.UI.UiParts.Top, new Vector2(0, -250), Ink);
        findLater.celebration = Celebration.Add(canvas);
        furniture.Panel.Transform.SetAsLastSibling();
        TiltIndicator.Add(canvas);
    }

    /// <summary>
    /// The letter the pile copies: hidden, on the letters' layer, with a body the shake pushes, a box
    /// the finger presses, and a first child, the target's mark, hidden until the letter is dealt as the target.
    /// </summary>
    private static SceneObject MakeLetterTemplate(Transform parent)
    {
        var letter = new SceneObject("Later", parent) { Layer = LetterLayer };
        var picture = letter.AddBehaviour<SpriteRenderer>();
        picture.sprite = Resources.LoadSprite(FindLater.SpritePath + 0);

        var mark = new SceneObject("Mark", letter.Transform);
        mark.Transform.LocalPosition = new Vector3(-LetterSize.X / 2 + 0.16f, LetterSize.Y / 2 - 0.14f, 0);
        var markPicture = mark.AddBehaviour<SpriteRenderer>();
        markPicture.sprite = Resources.LoadSprite(MarkSprite);
        markPicture.sortingOrder = 1; // over its own letter, under every other
        mark.SetActive(false);

        var body = letter.AddBehaviour<Rigidbody2D>();

        body.interpolation = RigidbodyInterpolation.Interpolate; // drawn smoothly between physics steps
        body.gravityScale = 0;
        body.linearDrag = 2.5f;
        body.angularDrag = 3f;
        letter.AddBehaviour<BoxCollider2D>().Size = LetterSize;

        var later = letter.AddBehaviour<Later>();
        later.spriteRenderer = picture;
        later.force = ShakeForce;
        letter.SetActive(false);
        return letter;
    }

    private static void AddWall(string name, Vector2 at, Vector2 size)
    {
        var wall = new SceneObject(name) { Tag = name };
        wall.Transform.Position = new Vector3(at, 0);
        wall.AddBehaviour<BoxCollider2D>().Size = size;
    }
}
