using System.Globalization;
using System.Text;
using Vorthane.Shell;

namespace Vorthane.Bench;

/// <summary>
/// Writes the replay of a tour of the toys for the window (see tour-memory.sh): from the menu,
/// tap each toy's card in menu order, play it for a few seconds, go back with Esc. Positions are
/// in the 1080 × 1920 reference canvas, so the same replay serves every window size. The cards of
/// the first three rows are tapped with the menu scrolled to the top, the last rows with it
/// scrolled to the bottom.
/// </summary>
internal static class TourMode
{
    public const int FramesPerToy = 300;

    public static int Run(string[] args)
    {
        var positional = Cli.Positional(args, "--tours");
        if (positional.Count == 0) { Console.Error.WriteLine("tour-replay needs the file to write"); return 2; }
        int tours = Cli.Int(args, "--tours", 1);
        var lines = new StringBuilder("# a tour of the toys, written by the benchmark's tour-replay mode\n");
        int frame = 30;
        for (int tour = 0; tour < tours; tour++)
            foreach (var (toy, index) in MenuScene.MenuOrder.Select((t, i) => (t, i)))
            {
                int row = index / MenuScene.Columns, column = index % MenuScene.Columns;
                bool bottom = row >= 3;
                float x = 1080f / 2 + (column - 1) * (MenuScene.CardWidth + MenuScene.Gap);
                int rows = (MenuScene.MenuOrder.Count + MenuScene.Columns - 1) / MenuScene.Columns;
                float viewport = 1920 - MenuScene.HeaderHeight - MenuScene.FooterHeight;
                float content = rows * MenuScene.CardHeight + (rows + 1) * MenuScene.Gap;
                float y = 1920 - MenuScene.HeaderHeight - (MenuScene.Gap + MenuScene.CardHeight / 2 + row * (MenuScene.CardHeight + MenuScene.Gap))
                          + (bottom ? content - viewport : 0);
                Add(lines, frame, "scroll", bottom ? -20 : 20);
                // A tap on a list still moving from the wheel only stops it; wait for it to come to rest.
                Tap(lines, frame + 40, x, y);
                // Play: presses and drags over the toy, below the in-game bar.
                for (int press = 0; press < 6; press++)
                {
                    int at = frame + 80 + press * 30;
                    float px = 200 + press % 3 * 340, py = 500 + press / 3 * 600;
                    Add(lines, at, "pointerDown", px, py);
                    for (int m = 1; m <= 10; m++) Add(lines, at + m, "pointerMove", px + m * 14, py - m * 9);
                    Add(lines, at + 12, "pointerUp", px + 140, py - 90);
                }
                Add(lines, frame + 270, "keyDown", key: "Escape");
                Add(lines, frame + 272, "keyUp", key: "Escape");
                lines.Append(CultureInfo.InvariantCulture, $"# {toy} from frame {frame}\n");
                frame += FramesPerToy;
            }
        File.WriteAllText(positional[0], lines.ToString());
        Console.WriteLine(frame + 60); // the frames the tour needs
        return 0;
    }

    private static void Tap(StringBuilder into, int frame, float x, float y)
    {
        Add(into, frame, "pointerDown", x, y);
        Add(into, frame + 3, "pointerUp", x, y);
    }

    private static void Add(StringBuilder into, int frame, string type, float x = float.NaN, float y = float.NaN, string? key = null)
    {
        into.Append(CultureInfo.InvariantCulture, $"{{\"frame\":{frame},\"type\":\"{type}\"");
        if (key is not null) into.Append(CultureInfo.InvariantCulture, $",\"key\":\"{key}\"");
        if (!float.IsNaN(x)) into.Append(CultureInfo.InvariantCulture, $",\"x\":{x:0.#}");
        if (!float.IsNaN(y)) into.Append(CultureInfo.InvariantCulture, $",\"y\":{y:0.#}");
        into.Append("}\n");
    }
}
