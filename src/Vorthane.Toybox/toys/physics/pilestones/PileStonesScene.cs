/*
 * Supplies the stone toy's pictures, stone templates and scene layout. Register files factories
 * under resource paths; Build then loads the ground and cairn pictures by those paths, and
 * PileStonesController later instantiates templates by them, so registration has to come first.
 * Build sets out the ground, two side walls, the spawn zone, the opening cairn and a hidden hint.
 * It hands the last two to the controller, which takes over from its first frame.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.UI;

namespace Vorthane.Toys.Physics.PileStones;

/// <summary>The scene "堆石头": a cairn that fades away, then stone after stone to stack on the sand.</summary>
public static class PileStonesScene
{
    public const string Hint = "按住石头，拖到想放的地方，松手让它落下";
    private const float GroundTop = -4.1f;

    public static readonly Color Background = Color.FromBytes(206, 228, 236);

    public static void Register()
    {
        for (int i = 0; i < StoneArt.Count; i++)
        {
            // The factories run later and would share the loop's single i, by then equal to
            // StoneArt.Count; a copy per pass keeps each one's own kind.
            int kind = i;
            Resources.RegisterSprite($"Sprites/Stones/Stone_{i}", () => StoneArt.Sprite(kind));
            // The same path names the stone's template: a picture, a body and a pointer.
            Resources.RegisterTemplate(PileStonesController.TemplatePath + i, () => StoneTemplate(kind));
        }
        Resources.RegisterSprite("Sprites/Stones/ground", () => StoneArt.Ground(6.4f, 1.2f));
    }

    private static SceneObject StoneTemplate(int kind)
    {
        // PileStonesController brings the next stone only when something with this tag leaves the
        // zone, so an untagged stone would end the supply.
        var stone = new SceneObject($"Stone_{kind}") { Tag = FRayCast.PlayerTag };
        var sprite = stone.AddBehaviour<SpriteRenderer>();
        sprite.sprite = Resources.LoadSprite($"Sprites/Stones/Stone_{kind}");
        sprite.sortingOrder = 3;
        stone.AddBehaviour<PolygonCollider2D>().sharedMaterial = new PhysicsMaterial2D(friction: 0.9f, bounciness: 0.05f);
        var body = stone.AddBehaviour<Rigidbody2D>();
        body.interpolation = RigidbodyInterpolation.Interpolate; // drawn smoothly between physics steps
        // Keeps a new stone hanging until it is pressed. The controller also recognises a waiting
        // stone by this exact 0, and sets it to 1 on release.
        body.gravityScale = 0;
        body.mass = 1f;
        body.linearDrag = 2f;
        body.angularDrag = 2f;
        body.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        stone.AddBehaviour<SweptWhenFast>();
        stone.AddBehaviour<Stone>();
        var pointer = stone.AddBehaviour<Pointer>();
        pointer.speed = 9000f;
        pointer.rotateSpeed = 90f;
        stone.AddBehaviour<Grip>().damping = 16f; // held, it follows the finger without swinging round it
        PileStonesSounds.Knock(stone);
        return stone;
    }

    public static void Build(Scene scene)
    {
        var furniture = ToyScene.Furnish(scene, Background);
        PileStonesSounds.Prepare();
        new SceneObject("FRayCast").AddBehaviour<FRayCast>().isRotate = false;

        var ground = new SceneObject("Ground") { Tag = Pointer.WallTag };
        // The centre lies half the 1.2 height below GroundTop: -4.1 - 0.6 = -4.7 puts the upper
        // face at -4.1, where the cairn stands.
        ground.Transform.Position = new Vector3(0, GroundTop - 0.6f, 0);
        var groundPicture = ground.AddBehaviour<SpriteRenderer>();
        groundPicture.sprite = Resources.LoadSprite("Sprites/Stones/ground");
        groundPicture.sortingOrder = 1;
        ground.AddBehaviour<BoxCollider2D>().Size = new Vector2(6.4f, 1.2f);
        AddSide(-3.05f);
        AddSide(3.05f);

        // The spawn zone is a trigger only: on the ignore-ray-cast layer, so a press goes to the stone in it.
        var controllerObject = new SceneObject("PileStones") { Layer = SceneObject.IgnoreRaycastLayer };
        controllerObject.Transform.Position = PileStonesController.SpawnPoint;
        var zone = controllerObject.AddBehaviour<BoxCollider2D>();
        // Centred on SpawnPoint (0, 4.5), the zone spans -1.8 to 1.8 across and 3.6 to 5.4 up. It
        // shares the controller's object, whose trigger handlers track stones entering and
        // leaving.
        zone.Size = new Vector2(3.6f, 1.8f);
        zone.IsTrigger = true;
        var controller = controllerObject.AddBehaviour<PileStonesController>();
        controller.stonesList = MakeCairn();
        controller.stoneTxt = MakeHint(furniture.Canvas.Transform);
    }

    /// <summary>
    /// A wall 0.5 thick centred at 3.05 has its inner face at 2.8, so the two leave 5.6 between
    /// them. Centred at height 4 and 20 tall, each runs from -6, below the sand's surface, up to
    /// 14.
    /// </summary>
    private static void AddSide(float x)
    {
        var side = new SceneObject("Side") { Tag = Pointer.WallTag };
        side.Transform.Position = new Vector3(x, 4, 0);
        side.AddBehaviour<BoxCollider2D>().Size = new Vector2(0.5f, 20);
    }

    /// <summary>The opening pile: stones balanced one on another, pictures only.</summary>
    private static SceneObject MakeCairn()
    {
        var cairn = new SceneObject("stonesList");
        (int Kind, float X, float Y, float Angle)[] stack =
        [
            (2, 0.00f, GroundTop + 0.31f, 0f),
            (0, -0.05f, GroundTop + 0.98f, 3f),
            (1, 0.05f, GroundTop + 1.80f, -4f),
            (0, 0.00f, GroundTop + 2.60f, 6f),
            (3, -0.02f, GroundTop + 3.30f, -3f),
        ];
        foreach (var (kind, x, y, angle) in stack)
        {
            var s = new SceneObject($"Opening {kind}", cairn.Transform);
            s.Transform.Position = new Vector3(x, y, 0);
            s.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
            var sprite = s.AddBehaviour<SpriteRenderer>();
            sprite.sprite = Resources.LoadSprite($"Sprites/Stones/Stone_{kind}");
            sprite.sortingOrder = 2;
            // The controller counts the cairn's children and each Stone takes one off as it fades
            // out. A child without this would hold the count above zero, and the first playable
            // stone would not come.
            s.AddBehaviour<Stone>();
        }
        return cairn;
    }

    private static Text MakeHint(Transform canvas)
    {
        var text = UiParts.Label("StoneTxt", canvas, UiParts.Top, new Vector2(0, -560), new Vector2(900, 120), Hint, 44, Color.FromBytes(60, 86, 98), pivot: UiParts.Centre);
        var hint = text.SceneObject;
        var animator = hint.AddBehaviour<Animator>();
        // Played on a press: the hint swells to 1.1 by 0.1 s, shrinks to nothing by 0.3 s, and
        // only then is switched off.
        animator.AddState(new AnimationClip(PileStonesController.CloseState, 0.3f)
            .Track("", AnimatedProperty.LocalScale,
                new Keyframe(0, new Vector4(1, 1, 1, 0)),
                new Keyframe(0.1f, new Vector4(1.1f, 1.1f, 1, 0)),
                new Keyframe(0.3f, new Vector4(0, 0, 1, 0)))
            .Track("", AnimatedProperty.Active,
                new Keyframe(0, new Vector4(1, 0, 0, 0)),
                new Keyframe(0.3f, new Vector4(0, 0, 0, 0))));
        // Stays hidden until the last opening stone has faded, when the controller switches it on.
        hint.SetActive(false);
        return text;
    }
}
