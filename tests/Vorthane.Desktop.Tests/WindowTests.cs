/*
 * Runs the game as a separate process and judges it by its exit code, log lines, saved preferences
 * and screenshot pixels. Input comes from replay files written here. Board positions go from world
 * to reference units for the presses, and on to picture pixels for reading colours, so pressing
 * and looking share one layout. Files live in a folder belonging to the test instance, which xUnit
 * creates anew for each case and disposes afterwards.
 */
using System.Globalization;
using System.Numerics;
using SkiaSharp;
using Vorthane.Shell;

namespace Vorthane.Desktop.Tests;

/// <summary>The real window under a display: the memory board played by a replay, then read back from its pixels.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowTests(Display display) : IDisposable
{
    private const int Width = 540, Height = 960;
    private readonly string folder = GameProcess.NewFolder();

    // The board: columns at world x -1.4, 0, 1.4; rows at y 4.2 down to -2.8, in the world the toy
    // declares, which its camera fits into the play area below the in-game bar.
    private static readonly float[] Columns = [-1.4f, 0f, 1.4f];
    private static readonly float[] Rows = [4.2f, 2.8f, 1.4f, 0f, -1.4f, -2.8f];

    /// <summary>
    /// Scales the world by the tighter of the two ratios, so it fits whole in the play area, and
    /// lays centre on centre. A world of 6 × 10 in an area of 1080 × 1500, say, would take min(180,
    /// 150) = 150. The result has y upward, as the replay's presses do.
    /// </summary>
    private static Vector2 WorldToReference(float x, float y)
    {
        var world = Vorthane.Toys.Tap.Tumbling.TumblingToy.Definition.World;
        var area = InGamePanelLayout.PlayArea;
        float scale = MathF.Min(area.Width / world.Width, area.Height / world.Height);
        return area.Center + (new Vector2(x, y) - world.Center) * scale;
    }

    /// <summary>The window is the reference at half scale (540 × 960), y down in the picture.</summary>
    private static (int X, int Y) WorldToPixel(float x, float y)
    {
        // 540 / 1080 halves the reference units, and y flips because a bitmap counts its rows from
        // the top: reference (540, 60) becomes pixel (270, 930).
        var at = WorldToReference(x, y) * (Width / 1080f);
        return ((int)MathF.Round(at.X), (int)MathF.Round(Height - at.Y));
    }

    /// <summary>
    /// Gives two JSON lines, a press and its release three frames later at the same point. The
    /// invariant culture keeps the decimal separator a dot, as JSON needs, whatever the machine's
    /// locale.
    /// </summary>
    private static string Press(int frame, Vector2 at) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"frame\":{frame},\"type\":\"pointerDown\",\"x\":{at.X},\"y\":{at.Y}}}\n{{\"frame\":{frame + 3},\"type\":\"pointerUp\",\"x\":{at.X},\"y\":{at.Y}}}\n");

    /// <summary>
    /// Presses name the row before the column, while WorldToReference takes x first, so the two
    /// swap places on the way.
    /// </summary>
    private string WriteReplay(string name, params (int Frame, int Row, int Column)[] presses)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, "# presses on cards, by row and column\n" + string.Concat(presses.Select(p => Press(p.Frame, WorldToReference(Columns[p.Column], Rows[p.Row])))));
        return path;
    }

    /// <summary>
    /// Runs within one test share the data folder and the seed, so they differ only in the options
    /// passed as more.
    /// </summary>
    private string[] Args(params string[] more) =>
        ["--scene", SceneInfo.TUMBLING, "--size", $"{Width}x{Height}", "--data-dir", Path.Combine(folder, "data"), "--seed", "7", .. more];

    [Fact]
    public void A_replay_turns_two_matching_cards_and_the_screenshot_shows_their_faces_on_the_board()
    {
        // The top-left card and the one three rows below it always carry the same picture.
        var replay = WriteReplay("two.jsonl", (30, 0, 0), (60, 3, 0));
        var shot = Path.Combine(folder, "board.png");

        // The run goes on for ninety frames after the second press, time for that card to turn.
        var run = GameProcess.Run(display.Name, Args("--replay", replay, "--frames", "150", "--screenshot", shot));

        Assert.True(run.ExitCode == 0, $"the game exits cleanly after its frames: {run.ExitCode}\n{run.Errors}");
        Assert.Equal(2, run.GameLines.Count(l => l.Contains("click ID:", StringComparison.Ordinal)));
        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        var backs = new List<SKColor>();
        SKColor first = default, second = default;
        for (int r = 0; r < Rows.Length; r++)
            for (int c = 0; c < Columns.Length; c++)
            {
                // Averaging a 40-pixel square evens out the detail of a picture, so one colour can
                // stand for a card.
                var mean = Mean(image, WorldToPixel(Columns[c], Rows[r]), 40);
                // The two pressed cards are set apart; the other sixteen of the eighteen must
                // still be face down.
                if (c == 0 && r == 0) first = mean;
                else if (c == 0 && r == 3) second = mean;
                else backs.Add(mean);
            }
        var back = backs[0];
        // x 0.7 is midway between columns 0 and 1.4, y 3.5 midway between rows 2.8 and 4.2; the
        // square is small so that it stays in the gap.
        var between = Mean(image, WorldToPixel(0.7f, 3.5f), 6); // the gap between four cards
        // A distance under 12 counts as the same colour and one over 60 as clearly different;
        // anything between fails either kind of check.
        Assert.All(backs, b => Assert.True(Distance(b, back) < 12, $"every face-down card looks the same: {b} against {back}"));
        Assert.True(Distance(back, between) > 60, $"the cards stand out from the background: {back} against {between}");
        Assert.True(Distance(first, back) > 60, $"the first turned card shows its face, not its back: {first}");
        Assert.True(Distance(second, back) > 60, $"the second turned card shows its face, not its back: {second}");
        Assert.True(Distance(first, second) < 12, $"the matched pair shows the same picture: {first} against {second}");
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_final_state()
    {
        // A mismatched pair (turned back after its judgement), then a matched one, then a press on nothing.
        var script = WriteReplay("script.jsonl", (20, 0, 0), (40, 0, 1), (150, 1, 2), (180, 4, 2));
        File.AppendAllText(script, Press(220, new Vector2(540, 60)));
        var recording = Path.Combine(folder, "recorded.jsonl");

        // The first run plays the script and records its input; the second sees only that
        // recording.
        var live = GameProcess.Run(display.Name, Args("--replay", script, "--record", recording, "--frames", "300"));
        var again = GameProcess.Run(display.Name, Args("--replay", recording, "--frames", "300"));

        Assert.True(live.ExitCode == 0 && again.ExitCode == 0, $"both runs end cleanly\n{live.Errors}\n{again.Errors}");
        // Four presses land on cards and log a click. The fifth logs none, yet it belongs in the
        // recording counted below.
        Assert.Equal(4, live.GameLines.Count(l => l.Contains("click ID:", StringComparison.Ordinal)));
        Assert.Contains(live.GameLines, l => l.Contains("firstTumbing.id", StringComparison.Ordinal));
        // The whole log is compared in order, so the runs must agree along the way and not just at
        // the end.
        Assert.Equal(live.GameLines, again.GameLines);
        // Five presses make ten events, a down and an up each; lines starting with # are comments.
        Assert.Equal(10, File.ReadAllLines(recording).Count(l => !l.StartsWith('#')));
    }

    [Fact]
    public void Escape_goes_back_from_a_toy_to_the_menu()
    {
        var replay = Path.Combine(folder, "back.jsonl");
        File.WriteAllText(replay, "{\"frame\":30,\"type\":\"keyDown\",\"key\":\"Escape\"}\n{\"frame\":34,\"type\":\"keyUp\",\"key\":\"Escape\"}\n");

        // The run without a key press is the control: it shows that the menu does not open by
        // itself within ninety frames.
        var stay = GameProcess.Run(display.Name, Args("--frames", "90"));
        var back = GameProcess.Run(display.Name, Args("--replay", replay, "--frames", "90"));

        // The menu's daily check writes today's date as it opens.
        Assert.DoesNotContain(stay.GameLines, l => l.Contains("今天时间:", StringComparison.Ordinal));
        Assert.Contains(back.GameLines, l => l.Contains("今天时间:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_window_comes_back_at_the_size_it_was_left()
    {
        var data = Path.Combine(folder, "kept");
        // Args is not used here because it passes --size, and a size given for one run keeps the
        // window from saving its own.
        var first = GameProcess.Run(display.Name, "--scene", SceneInfo.TUMBLING, "--data-dir", data, "--frames", "3");
        var preferences = Path.Combine(data, "preferences.json");
        Assert.True(first.ExitCode == 0, first.Errors);
        // Replace changes nothing when its text is absent, so this exact spelling has to be in the
        // file for the edit below to work.
        Assert.Contains("\"desktopWindowWidth\": 540", File.ReadAllText(preferences), StringComparison.Ordinal);

        // As if the player had dragged the window to 600 × 800 before quitting.
        File.WriteAllText(preferences, File.ReadAllText(preferences)
            .Replace("\"desktopWindowWidth\": 540", "\"desktopWindowWidth\": 600", StringComparison.Ordinal)
            .Replace("\"desktopWindowHeight\": 960", "\"desktopWindowHeight\": 800", StringComparison.Ordinal));
        var shot = Path.Combine(folder, "kept.png");
        var second = GameProcess.Run(display.Name, "--scene", SceneInfo.TUMBLING, "--data-dir", data, "--frames", "3", "--screenshot", shot);

        Assert.True(second.ExitCode == 0, second.Errors);
        using var image = SKBitmap.Decode(shot);
        Assert.Equal((600, 800), (image.Width, image.Height));
    }

    [Fact]
    public void The_first_window_fits_a_short_monitor()
    {
        // This monitor is 900 high, less than the 960 a first window takes when there is room.
        using var shortMonitor = new Display(800, 900, ownServer: true);
        var shot = Path.Combine(folder, "first.png");

        var run = GameProcess.Run(shortMonitor.Name, "--scene", SceneInfo.TUMBLING, "--data-dir", Path.Combine(folder, "fresh"), "--frames", "3", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.Errors);
        using var image = SKBitmap.Decode(shot);
        Assert.InRange(image.Height, 480, 800);
        // Both ratios are rounded to two decimals (0.5625 to 0.56), which leaves room for sizes in
        // whole pixels.
        Assert.Equal(9f / 16f, image.Width / (float)image.Height, 2);
    }

    [Theory]
    [InlineData(null, "no display")]
    [InlineData(":65000", "The display :65000 cannot be opened")] // set, but no server there: the window library would die on it
    public void Without_a_display_the_window_says_so_and_fails(string? name, string expected)
    {
        var run = GameProcess.Run(name, Args("--frames", "5"));

        // Exactly 1 is asked for, so that a crash in native code, which ends with another code,
        // does not pass for a refusal.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(expected, run.Errors, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("--size", "big", "--size")]
    [InlineData("--frames", "-3", "--frames")]
    [InlineData("--replay", "no-such-replay.jsonl", "cannot replay")]
    [InlineData("--replay", "bad.jsonl", "bad.jsonl:2:")]
    public void Bad_command_lines_are_refused_before_a_window_opens(string option, string value, string expected)
    {
        // The first line is valid and the second is not, so "bad.jsonl:2:" shows that the message
        // names the right line.
        File.WriteAllText(Path.Combine(folder, "bad.jsonl"), "{\"frame\":1,\"type\":\"pointerDown\",\"x\":1,\"y\":1}\nnot json\n");
        if (option == "--replay") value = Path.Combine(folder, value);

        // The --frames case must not also get a valid --frames. The others get five, so a run that
        // wrongly accepted its option would still end.
        string[] frames = option == "--frames" ? [] : ["--frames", "5"];
        var run = GameProcess.Run(display.Name, ["--data-dir", Path.Combine(folder, "data"), .. frames, option, value]);

        Assert.NotEqual(0, run.ExitCode);
        // The message may come on either stream, so both are searched.
        Assert.Contains(expected, run.Errors + string.Join('\n', run.Output), StringComparison.Ordinal);
    }

    /// <summary>
    /// Averages each channel over the pixels from size / 2 before the centre up to, but not
    /// including, size / 2 after it; a size of 40 reads 1,600. The size must be at least 2, since a
    /// smaller one covers no pixels and the division by n would fail.
    /// </summary>
    private static SKColor Mean(SKBitmap image, (int X, int Y) centre, int size)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = centre.Y - size / 2; y < centre.Y + size / 2; y++)
            for (int x = centre.X - size / 2; x < centre.X + size / 2; x++)
            {
                var p = image.GetPixel(x, y);
                r += p.Red; g += p.Green; b += p.Blue; n++;
            }
        return new SKColor((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    /// <summary>
    /// Straight-line distance in RGB, from 0 to about 441 (black against white); alpha plays no
    /// part.
    /// </summary>
    private static float Distance(SKColor a, SKColor b) =>
        MathF.Sqrt(MathF.Pow(a.Red - b.Red, 2) + MathF.Pow(a.Green - b.Green, 2) + MathF.Pow(a.Blue - b.Blue, 2));

    public void Dispose()
    {
        // A file that cannot be deleted yet must not turn a passed test into a failed one.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
