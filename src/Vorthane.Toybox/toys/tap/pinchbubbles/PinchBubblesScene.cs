using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.UI;
using static Vorthane.UI.UiParts;

namespace Vorthane.Toys.Tap.PinchBubbles;

/// <summary>
/// The scene "捏气泡": a sheet of bubble wrap on a warm table, with the number of bubbles popped
/// above it.
/// </summary>
public static class PinchBubblesScene
{
    /// <summary>Bubbles popped, kept across sessions.</summary>
    public const string RecordKey = "pinchBubbles_bubblesPopped";

    public static readonly Color Background = Color.FromBytes(247, 222, 204);
    private static readonly Color Ink = Color.FromBytes(120, 84, 70);

    public static void Register()
    {
        for (int s = 1; s <= PinchBubbles.Styles; s++)
        {
            int style = s;
            Resources.RegisterSprite(PinchBubbles.BubbleSpritePath + s, () => PinchBubblesArt.Bubble(style));
            Resources.RegisterSprite(PinchBubbles.InnerSpritePath + s, () => PinchBubblesArt.Inner(style));
        }
        Resources.RegisterSprite("Sprites/Bubbles/Sheet", PinchBubblesArt.Sheet);
        Resources.RegisterTemplate(PinchBubbles.BubblePath, BuildBubble);
    }

    public static void Build(Scene scene)
    {
        PinchBubblesSounds.Prepare();
        var furniture = ToyScene.Furnish(scene, Background);
        var canvas = furniture.Canvas.Transform;

        // The film under the bubbles: a sibling of the sheet, so a finished sheet does not take it along.
        var wrapCentre = PinchBubbles.SheetPosition + new Vector2(350, -600);
        var wrap = Element("Wrap", canvas, Centre, wrapCentre, new Vector2(PinchBubblesArt.SheetWidth, PinchBubblesArt.SheetHeight));
        Image(wrap, Color.White, Resources.LoadSprite("Sprites/Bubbles/Sheet"), raycast: false);

        Label("CountCaption", canvas, Centre, new Vector2(0, 725), new Vector2(600, 60), "已捏破", 40, Ink);
        var count = Label("CountTxt", canvas, Centre, new Vector2(0, 625), new Vector2(600, 120), "0", 96, Ink, style: FontStyle.Bold);

        // Placed where its first bubble goes; the bubbles' positions are relative to that point.
        var sheet = Element("PinchBubbles", canvas, Centre, PinchBubbles.SheetPosition, Vector2.Zero);
        var sheetBehaviour = sheet.AddBehaviour<PinchBubbles>();
        sheetBehaviour.countTxt = count;
        sheetBehaviour.record = Vorthane.Toys.Common.ToyRecord.Add(canvas, RecordKey, Vorthane.Toys.Common.RecordKind.Total, "一共捏破了 {0} 个",
            Vorthane.UI.UiParts.Bottom, new Vector2(0, 110), Ink);
        sheetBehaviour.celebration = Vorthane.Toys.Common.Celebration.Add(canvas);

        // The in-game panel stays on top of everything the toy adds.
        furniture.Panel.Transform.SetAsLastSibling();
    }

    /// <summary>One bubble in its cell: the dome shown, the popped film hidden beneath it.</summary>
    private static SceneObject BuildBubble()
    {
        var bubble = Element("Bubble", null, Centre, Vector2.Zero, new Vector2(PinchBubbles.Pitch, PinchBubbles.Pitch));
        // The cell itself catches the finger, so the gaps between the round domes pop too.
        Image(bubble, Color.Clear);

        var inner = Stretched("InnerImg", bubble.Transform);
        var innerImg = Image(inner, Color.White, Resources.LoadSprite(PinchBubbles.InnerSpritePath + 1), raycast: false);
        inner.SetActive(false);

        var dome = Stretched("BubbleImg", bubble.Transform);
        var bubbleImg = Image(dome, Color.White, Resources.LoadSprite(PinchBubbles.BubbleSpritePath + 1), raycast: false);

        var behaviour = bubble.AddBehaviour<Bubble>();
        behaviour.bubbleImg = bubbleImg;
        behaviour.innerImg = innerImg;
        return bubble;
    }
}
