using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Common;

namespace Vorthane.Toys.Tap.Tumbling;

/// <summary>The scene "翻翻乐": a board of eighteen face-down cards, nine pairs, and a step counter.</summary>
public static class TumblingScene
{
    public const string TurnState = "Tumbling";
    public const string ReturnState = "TumblingReturn";
    public const string BackSprite = "Sprites/Tumblings/back";
    public const string BackgroundSprite = "Sprites/Tumblings/background";
    public const int Pictures = 9;

    /// <summary>Boards cleared, kept across sessions.</summary>
    public const string RecordKey = "tumbling_boardsCleared";

    /// <summary>Card size in sprite pixels (100 to a world unit): 1.2 units, leaving a gap on the 1.4 grid.</summary>
    public const float CardPixels = 120f;

    /// <summary>Half a turn: the card narrows to nothing, then widens showing its other side.</summary>
    private const float HalfTurn = 0.12f;

    public static readonly Color Background = Color.FromBytes(232, 240, 236);

    public static void Register()
    {
        for (int i = 0; i < Pictures; i++)
        {
            int picture = i;
            Resources.RegisterSprite(TumblingController.SpritePath + i, () => FaceSprite(picture));
        }
        Resources.RegisterSprite(BackSprite, TumblingArt.Back);
        Resources.RegisterSprite(BackgroundSprite, TumblingArt.Background);
    }

    private static Sprite FaceSprite(int picture) => TumblingArt.Face(picture);

    public static void Build(Scene scene)
    {
        TumblingSounds.Prepare();
        var furniture = ToyScene.Furnish(scene, Background);

        var backdrop = new SceneObject("Background");
        var backdropRenderer = backdrop.AddBehaviour<SpriteRenderer>();
        backdropRenderer.sprite = Resources.LoadSprite(BackgroundSprite);
        backdropRenderer.sortingOrder = -100;

        var board = new SceneObject("Board");
        var controller = board.AddBehaviour<TumblingController>();
        controller.tumbling = MakeCardTemplate(board.Transform);
        var canvas = furniture.Canvas.Transform;
        controller.stepTxt = CounterLabel.Add(canvas, "StepText", "步数", 165, Color.FromBytes(96, 122, 110), Color.FromBytes(52, 84, 70));
        controller.record = ToyRecord.Add(canvas, RecordKey, RecordKind.Total, "已翻完 {0} 局", Vorthane.UI.UiParts.Bottom, new Vector2(0, 70), Color.FromBytes(96, 122, 110));
        controller.celebration = Celebration.Add(canvas);
        furniture.Panel.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// The card the board copies: on the pick layer, with its collider, its animator and a
    /// "Visual" child that turns (so the collider keeps its size while the card animates).
    /// </summary>
    private static SceneObject MakeCardTemplate(Transform parent)
    {
        var card = new SceneObject("Tumbling", parent) { Layer = TumblingController.PickLayer };
        var box = card.AddBehaviour<BoxCollider2D>();
        box.Size = new Vector2(CardPixels / Sprite.DefaultPixelsPerUnit);

        var visual = new SceneObject("Visual", card.Transform);
        var back = visual.AddBehaviour<SpriteRenderer>();
        back.sprite = Resources.LoadSprite(BackSprite);
        back.sortingOrder = 0;

        var inner = new SceneObject("inner", visual.Transform);
        inner.AddBehaviour<SpriteRenderer>().sortingOrder = 1;
        inner.SetActive(false);

        var outGo = new SceneObject("outGo", visual.Transform);
        var glow = outGo.AddBehaviour<SpriteRenderer>();
        glow.sortingOrder = 2;
        glow.color = Color.White.WithAlpha(0f);
        outGo.SetActive(false);

        var animator = card.AddBehaviour<Animator>();
        animator.AddState(TurnClip());
        animator.AddState(ReturnClip());

        var tumbling = card.AddBehaviour<Tumbling>();
        tumbling.inner = inner;
        tumbling.outGo = outGo;
        return card;
    }

    /// <summary>The card's width through a turn: it narrows to an edge and widens again showing its other side.</summary>
    private static AnimationClip Narrowing(string name) =>
        new AnimationClip(name, HalfTurn * 2)
            .Track("Visual", AnimatedProperty.LocalScale,
                new Keyframe(0, new Vector4(1, 1, 1, 0)),
                new Keyframe(HalfTurn, new Vector4(0, 1.06f, 1, 0)),
                new Keyframe(HalfTurn * 2, new Vector4(1, 1, 1, 0)));

    /// <summary>The turn up: the back narrows, and the face appears as the card widens again.</summary>
    private static AnimationClip TurnClip() =>
        Narrowing(TurnState)
            .Track("Visual/inner", AnimatedProperty.Color,
                new Keyframe(0, new Vector4(1, 1, 1, 0)),
                new Keyframe(HalfTurn - 0.001f, new Vector4(1, 1, 1, 0)),
                new Keyframe(HalfTurn, new Vector4(1, 1, 1, 1)));

    /// <summary>
    /// The turn back, the turn up run the other way: the face narrows, and at the edge the card
    /// hides its face, so the back widens out of it.
    /// </summary>
    private static AnimationClip ReturnClip() =>
        Narrowing(ReturnState)
            .Track("Visual/inner", AnimatedProperty.Color,
                new Keyframe(0, new Vector4(1, 1, 1, 1)),
                new Keyframe(HalfTurn - 0.001f, new Vector4(1, 1, 1, 1)),
                new Keyframe(HalfTurn, new Vector4(1, 1, 1, 0)))
            .Event(HalfTurn, card => card.GetBehaviour<Tumbling>()?.OnTurnedAway());

}
