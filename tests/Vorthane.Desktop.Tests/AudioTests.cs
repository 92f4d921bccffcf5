/*
 * Plays one generated swipe through the game's executable twice, in a window and headless, and
 * compares the two sound files byte for byte; a second test gives an output path that cannot be
 * created and expects exit code 2. The replay, the sound files, the data folders and the
 * stand-alone home folder live under one temporary folder per test instance, which Dispose
 * removes. The display comes from the collection's fixture and is shared with other tests of that
 * collection.
 */
using Vorthane.Shell;

namespace Vorthane.Desktop.Tests;

/// <summary>The sound of the real executable: no sound card, and the file of what was mixed.</summary>
[Collection(DisplayCollection.Name)]
public sealed class AudioTests(Display display) : IDisposable
{
    private readonly string folder = GameProcess.NewFolder();

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A finger dragged along the sheet's first row of bubbles, one bubble a frame.</summary>
    private string SwipeReplay()
    {
        var path = Path.Combine(folder, "swipe.jsonl");
        // The finger goes down on frame 20 at x 190, moves on frames 21 to 27 in steps of 100 to x
        // 890, and lifts there on frame 28, well inside a run of 60 frames.
        var lines = new List<string> { """{"frame":20,"type":"pointerDown","x":190,"y":1410}""" };
        for (int i = 1; i < 8; i++) lines.Add($$"""{"frame":{{20 + i}},"type":"pointerMove","x":{{190 + 100 * i}},"y":1410}""");
        lines.Add("""{"frame":28,"type":"pointerUp","x":890,"y":1410}""");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// Both runs must agree on scene, size and seed for their sound to be comparable, while the
    /// data name ("w" or "h") keeps one run's saved files from reaching the other.
    /// </summary>
    private string[] Args(string data, params string[] more) =>
        ["--scene", SceneInfo.PINCH_BUBBLES, "--size", "540x960", "--data-dir", Path.Combine(folder, data), "--seed", "4", .. more];

    /// <summary>A home folder of its own, so no sound settings of the machine's user give the run a device.</summary>
    private Dictionary<string, string> NoSoundCard()
    {
        var home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);
        return new() { ["HOME"] = home };
    }

    [Fact]
    public void Without_a_sound_card_the_window_runs_as_ever_with_one_warning_and_writes_the_same_sound_as_a_headless_run()
    {
        var replay = SwipeReplay();
        var windowWav = Path.Combine(folder, "window.wav");
        var headlessWav = Path.Combine(folder, "headless.wav");

        var window = GameProcess.RunWith(display.Name, NoSoundCard(), Args("w", "--replay", replay, "--frames", "60", "--audio-out", windowWav));
        var headless = GameProcess.Run(null, Args("h", "--headless", "--replay", replay, "--frames", "60", "--audio-out", headlessWav));

        Assert.Equal(0, window.ExitCode);
        Assert.Equal(0, headless.ExitCode);
        var warnings = window.GameLines.Where(l => l.StartsWith("[WARNING]", StringComparison.Ordinal)).ToList();
        Assert.Equal(["[WARNING] No audio device: the game runs silent."], warnings);
        var everything = window.Errors + string.Join('\n', window.Output);
        Assert.DoesNotContain("ALSA", everything, StringComparison.Ordinal);
        Assert.DoesNotContain("AUDIO:", everything, StringComparison.Ordinal); // the window library's own report of it
        Assert.Contains(window.GameLines, l => l.Contains("Pointer Enter...", StringComparison.Ordinal));

        var a = File.ReadAllBytes(windowWav);
        var b = File.ReadAllBytes(headlessWav);
        // 192,044 bytes: 44 ahead of the sound, then 800 × 4 for each of the 60 frames. The next
        // check skips those 44, since they are not zero even when the sound is silent.
        Assert.Equal(44 + 60 * 800 * 4, a.Length);
        Assert.True(a.AsSpan(44).IndexOfAnyExcept((byte)0) >= 0, "the pops are in the file");
        Assert.True(a.AsSpan().SequenceEqual(b), "the window mixes exactly what a headless run of the same replay mixes");
    }

    [Fact]
    public void A_sound_file_that_cannot_be_made_stops_the_run_before_it_starts_with_the_reason()
    {
        // A path below a plain file cannot be created whatever rights the user has, so the failure
        // does not depend on who runs the test.
        var blocked = Path.Combine(folder, "file");
        File.WriteAllText(blocked, "");
        var run = GameProcess.Run(null, Args("h", "--headless", "--frames", "5", "--audio-out", Path.Combine(blocked, "out.wav")));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("cannot write the sound to", run.Errors, StringComparison.Ordinal);
    }
}
