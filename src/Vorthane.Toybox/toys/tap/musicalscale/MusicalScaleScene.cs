using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using static Vorthane.UI.UiParts;

namespace Vorthane.Toys.Tap.MusicalScale;

/// <summary>
/// The scene "音阶": eight keys side by side, one for each note of the scale, each in its own
/// colour of the rainbow. A bar climbs a key while the finger rests on it (higher for a finger
/// held higher) and slips back down once the finger lets go. At the start the bars stand as a
/// staircase, the scale they are named for, and settle away.
/// </summary>
public static class MusicalScaleScene
{
    public const int Keys = 8;
    /// <summary>Rising and sinking speeds the keys are set to: quick enough to follow a finger, slow enough to watch sink.</summary>
    public const float UpSpeed = 450f;
    public const float DownSpeed = 120f;
    private const float BarHeight = 2200f;
    private const float Gap = 10f;

    private static readonly string[] Notes = ["do", "re", "mi", "fa", "sol", "la", "si", "do"];

    private static readonly Color[] Colours =
    [
        Color.FromBytes(0xEE, 0x6A, 0x6A), Color.FromBytes(0xF2, 0x93, 0x4A), Color.FromBytes(0xF0, 0xC0, 0x3E), Color.FromBytes(0x7C, 0xC4, 0x62),
        Color.FromBytes(0x45, 0xB8, 0xA8), Color.FromBytes(0x4F, 0x96, 0xE0), Color.FromBytes(0x76, 0x72, 0xDA), Color.FromBytes(0xB2, 0x72, 0xD8),
    ];

    public static readonly Color Background = Color.FromBytes(250, 246, 240);

    /// <summary>Notes struck, kept across sessions.</summary>
    public const string RecordKey = "musicalScale_notesPlayed";

    public static void Build(Scene scene)
    {
        MusicalSounds.Prepare();
        var furniture = ToyScene.Furnish(scene, Background);

        // The keys share the width of the portrait reference and run its height below the in-game
        // bar, so no key lies under a button; the bars measure from the keys' middle. The board
        // clips what it holds, so a bar at rest stays out of sight in a window taller than the
        // reference too.
        var board = Span("Keys", furniture.Canvas.Transform, Bottom, Top, new Vector2(0, -InGamePanelLayout.BarHeight / 2),
            new Vector2(Canvas.DefaultReference.X - 2 * Gap, -InGamePanelLayout.BarHeight));
        board.AddBehaviour<RectMask2D>();
        var record = Vorthane.Toys.Common.ToyRecord.Add(furniture.Canvas.Transform, RecordKey, Vorthane.Toys.Common.RecordKind.Total, "一共弹了 {0} 个音",
            Top, new Vector2(0, -InGamePanelLayout.BarHeight - 40), Color.FromBytes(120, 110, 100));
        for (int i = 0; i < Keys; i++) MakeKey(board.Transform, i).record = record;
        furniture.Panel.Transform.SetAsLastSibling();
    }

    private static Musical MakeKey(Transform board, int index)
    {
        var colour = Colours[index];
        // A column of the board, a gap narrower than its share on each side.
        var key = Span("Musical" + index, board, new Vector2((float)index / Keys, 0), new Vector2((float)(index + 1) / Keys, 1), Vector2.Zero, new Vector2(-2 * Gap, 0));
        Image(key, Color.Lerp(colour, Color.White, 0.84f), cornerRadius: 26);

        // The bar: the key's first child, a tall column whose top stands at the key's middle plus
        // its anchored y; at the rest height it is out of sight below the screen.
        var bar = Span("Bar", key.Transform, Left, Right, new Vector2(0, -820f + index * 110f), new Vector2(-14, BarHeight), pivot: Top);
        Image(bar, colour, cornerRadius: 50, raycast: false);
        var shine = Element("Shine", bar.Transform, TopLeft, new Vector2(14, -22), new Vector2(16, 160));
        Image(shine, Color.White.WithAlpha(0.35f), cornerRadius: 8, raycast: false);

        // The note's name in a white bead near the foot of the key, over the bar.
        var bead = Element("Note", key.Transform, Bottom, new Vector2(0, 60), new Vector2(96, 96));
        Image(bead, Color.White.WithAlpha(0.92f), cornerRadius: 48, raycast: false);
        Label("Name", bead.Transform, Centre, Vector2.Zero, new Vector2(96, 96), Notes[index], 34, Color.Lerp(colour, Color.Black, 0.25f), style: FontStyle.Bold);

        var musical = key.AddBehaviour<Musical>();
        musical.upSpeed = UpSpeed;
        musical.note = index;
        musical.downSpeed = DownSpeed;
        return musical;
    }
}
