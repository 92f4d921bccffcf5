using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using static Vorthane.UI.UiParts;

namespace Vorthane.Toys.Tap.SwitchBoard;

/// <summary>
/// The scene "开关": a light switch on a papered wall under a hanging lamp. Flick it off and the
/// room dims; flick it on and the light comes back in a flash. The flicks are counted below.
/// </summary>
public static class SwitchBoardScene
{
    public const string OnSprite = "Sprites/Switch/on";
    public const string OffSprite = "Sprites/Switch/off";
    public const string WallSprite = "Sprites/Switch/wall";
    public const string GlowSprite = "Sprites/Switch/glow";

    /// <summary>Flicks of the switch, kept across sessions.</summary>
    public const string RecordKey = "switchl_flicks";

    public static readonly Vector2 SwitchSize = new(SwitchArt.PlateWidth, SwitchArt.PlateHeight);
    public static readonly Color Background = Color.FromBytes(240, 230, 214);
    private static readonly Color Ink = Color.FromBytes(112, 88, 70);

    public static void Register()
    {
        Resources.RegisterSprite(OnSprite, () => SwitchArt.Switch(on: true));
        Resources.RegisterSprite(OffSprite, () => SwitchArt.Switch(on: false));
        Resources.RegisterSprite(WallSprite, SwitchArt.Wall);
        Resources.RegisterSprite(GlowSprite, SwitchArt.Glow);
    }

    public static void Build(Scene scene)
    {
        SwitchSounds.Prepare();
        var furniture = ToyScene.Furnish(scene, Background);
        var wall = new SceneObject("Wall").AddBehaviour<SpriteRenderer>();
        wall.sprite = Resources.LoadSprite(WallSprite);
        wall.sortingOrder = -100;
        var glow = new SceneObject("LampGlow", wall.Transform).AddBehaviour<SpriteRenderer>();
        glow.Transform.LocalPosition = new Vector3(SwitchArt.BulbOffset, 0);
        glow.sprite = Resources.LoadSprite(GlowSprite);
        glow.sortingOrder = -99;

        var root = Stretched("SwitchController", furniture.Canvas.Transform);
        var controller = root.AddBehaviour<SwitchController>();
        var canvas = root.Transform;
        // The off switch first, so the on switch is drawn over it and takes the press while shown.
        controller.closeBtn = SwitchButton("CloseBtn", canvas, OffSprite);
        controller.openBtn = SwitchButton("OpenBtn", canvas, OnSprite);

        Label("CountCaption", canvas, Bottom, new Vector2(0, 330), new Vector2(600, 60), "拨动次数", 40, Ink);
        var count = Label("CountTxt", canvas, Bottom, new Vector2(0, 200), new Vector2(600, 130), "0", 100, Ink, style: FontStyle.Bold);
        controller.countTxt = count;
        controller.lampGlow = glow;
        controller.record = Vorthane.Toys.Common.ToyRecord.Add(canvas, RecordKey, Vorthane.Toys.Common.RecordKind.Total, "一共拨了 {0} 下", Bottom, new Vector2(0, 110), Ink);

        // The veil covers the whole room, switch and all, but lets every press through to it;
        // the in-game panel is kept above it, so the way back never dims.
        var veil = ScreenCovering("Mask", canvas);
        controller.mask = Image(veil, Color.Clear, raycast: false);
    }

    private static Button SwitchButton(string name, Transform canvas, string sprite)
    {
        var obj = Element(name, canvas, Centre, new Vector2(0, 80), SwitchSize);
        Image(obj, Color.White, Resources.LoadSprite(sprite));
        return obj.AddBehaviour<Button>();
    }
}
