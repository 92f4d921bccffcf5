/*
 * Gives the executable bad arguments, unusable paths, damaged replays and a full disk, and checks
 * what the user would see. The table-driven test turns placeholders into real paths under the
 * test's temporary folder, adds the arguments a case left out, then reads the exit code and both
 * streams of the process. The last two tests stay inside this process: one reads a very long
 * replay through InputEventFile, the other lets an InputRecorder run out of room while an
 * EngineHost keeps stepping. Dispose removes the temporary folder.
 */
using Vorthane.Desktop.Input;
using Vorthane.Engine;

namespace Vorthane.Desktop.Tests;

/// <summary>
/// Bad command lines and unusable paths, as a careless or hostile user gives them: each ends in
/// one clear line on the error stream and a non-zero exit, never a stack trace, and nothing starts.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string folder = GameProcess.NewFolder();

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each case: the arguments, with {file} a plain file, {dir} a folder, {data} a fresh data
    /// folder and {replay:NAME} one of the damaged replays below; then what the one line must say.
    /// </summary>
    public static TheoryData<string[], string> BadLines => new()
    {
        { ["--frames", "abc"], "--frames wants a whole number" },
        { ["--frames", "99999999999"], "--frames wants a whole number" },
        { ["--frames", "-1"], "--frames wants a whole number" },
        { ["--seed", "abc"], "--seed wants a whole number" },
        { ["--seed", "99999999999"], "--seed wants a whole number" },
        { ["--size", "5x5"], "--size wants WIDTHxHEIGHT" },
        { ["--no-such-option"], "--no-such-option" },
        { ["--data-dir", "{file}"], "is a file, not a folder" },
        { ["--data-dir", "{file}/under"], "on its way is a file" },
        { ["--data-dir", ""], "no folder was named" },
        { ["--data-dir", "/proc/vorthane-cannot-be-made"], "cannot be made" },
        { ["--record", "{dir}"], "it is a folder" },
        { ["--record", "{file}/under.jsonl"], "cannot record to" },
        { ["--record", "/dev/full"], "cannot record to \"/dev/full\"" },
        { ["--screenshot", "{file}/shot.png"], "cannot save the screenshot" },
        { ["--audio-out", "{dir}"], "cannot write the sound to" },
        { ["--replay", "/dev/zero"], "/dev/zero:1: the line is longer than" },
        { ["--replay", "{dir}"], "cannot replay" },
        { ["--replay", "{folder}/missing.jsonl"], "cannot replay" },
        { ["--replay", "{replay:huge-x}"], "huge-x.jsonl:2: x of" },
        { ["--replay", "{replay:huge-tilt}"], "huge-tilt.jsonl:2: x of" },
        { ["--replay", "{replay:infinite}"], "infinite.jsonl:3: y of" },
        { ["--replay", "{replay:nan}"], "nan.jsonl:2: not an input event" },
        { ["--replay", "{replay:long-line}"], "long-line.jsonl:2: the line is longer than" },
        { ["--replay", "{replay:big-frame}"], "big-frame.jsonl:1: not an input event" },
    };

    private static readonly Dictionary<string, string> Replays = new()
    {
        ["huge-x"] = "{\"frame\":1,\"type\":\"pointerDown\",\"x\":10,\"y\":10}\n{\"frame\":2,\"type\":\"pointerMove\",\"x\":1e39,\"y\":10}\n",
        ["huge-tilt"] = "# notes count as lines\n{\"frame\":2,\"type\":\"tilt\",\"x\":3e38,\"y\":0}\n",
        ["infinite"] = "\n{\"frame\":1,\"type\":\"pointerDown\",\"x\":10,\"y\":10}\n{\"frame\":2,\"type\":\"pointerMove\",\"x\":10,\"y\":-1e400}\n",
        ["nan"] = "{\"frame\":1,\"type\":\"tilt\",\"x\":0,\"y\":0}\n{\"frame\":2,\"type\":\"tilt\",\"x\":NaN,\"y\":0}\n",
        ["long-line"] = "{\"frame\":1,\"type\":\"tilt\",\"x\":0,\"y\":0}\n{\"frame\":2,\"type\":\"tilt\",\"x\":0" + new string(' ', 5000) + ",\"y\":0}\n",
        ["big-frame"] = "{\"frame\":99999999999,\"type\":\"pointerCancel\"}\n",
    };

    /// <summary>
    /// Runs once per argument and makes the file and the folder again each time, which is harmless:
    /// the file is overwritten with the same text and an existing folder is accepted. Arguments
    /// without a placeholder come back unchanged.
    /// </summary>
    private string Expand(string arg)
    {
        var file = Path.Combine(folder, "a-file");
        var dir = Path.Combine(folder, "a-folder");
        File.WriteAllText(file, "not a folder");
        Directory.CreateDirectory(dir);
        if (arg.StartsWith("{replay:", StringComparison.Ordinal))
        {
            // Cuts the prefix and the closing brace, so "{replay:nan}" gives "nan" and the file
            // nan.jsonl, the name the expected message starts with. A name missing from Replays
            // throws here, before any process starts.
            var name = arg["{replay:".Length..^1];
            var path = Path.Combine(folder, name + ".jsonl");
            File.WriteAllText(path, Replays[name]);
            return path;
        }
        return arg.Replace("{file}", file, StringComparison.Ordinal).Replace("{dir}", dir, StringComparison.Ordinal)
            .Replace("{folder}", folder, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_command_line_or_path_is_one_clear_line_and_a_non_zero_exit(string[] args, string says)
    {
        // As an example, --record {dir} becomes --record with the path of a-folder, then
        // --data-dir with a fresh folder, --frames 5 and --headless.
        string[] full = [.. args.Select(Expand)];
        // A data folder of its own unless the case names one, so a bad case cannot touch a player's.
        if (!args.Contains("--data-dir")) full = [.. full, "--data-dir", Path.Combine(folder, "data")];
        // The small frame count ends the run soon even if a bad case is wrongly accepted, so it
        // fails on its exit code instead of waiting for the process timeout.
        if (!args.Contains("--frames")) full = [.. full, "--frames", "5"];
        if (!args.Contains("--screenshot")) full = [.. full, "--headless"]; // the window's own case runs with no display
        var run = GameProcess.Run(null, full);

        // Empty entries are dropped so that the final line break does not count as a second line.
        // The length is checked before errors[0] is read, so an empty error stream fails with a
        // readable message.
        var errors = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(run.ExitCode != 0, $"a non-zero exit for {string.Join(' ', full)}");
        Assert.True(errors.Length == 1, $"one line on the error stream, not:\n{run.Errors}");
        Assert.Contains(says, errors[0], StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain(run.Output, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Output, l => l.Contains("今天时间", StringComparison.Ordinal)); // the game did not start
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_said_once_and_the_run_still_ends_cleanly()
    {
        if (!File.Exists("/dev/full")) return; // only Linux has a device that is always full
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // Opening the device succeeds and writing to it fails, so through this link the log breaks
        // while it is being written, not when it is opened. The preferences in the same folder go
        // to a real file, which is how the test can tell that saving still worked.
        File.CreateSymbolicLink(Path.Combine(data, "log.txt"), "/dev/full");
        var run = GameProcess.Run(null, "--headless", "--frames", "30", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Errors);
        var errors = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(errors);
        Assert.Contains("cannot be written", line, StringComparison.Ordinal);
        Assert.Contains(run.Output, l => l.Contains("今天时间", StringComparison.Ordinal)); // the game played
        Assert.Contains("todaySecondTime", File.ReadAllText(Path.Combine(data, "preferences.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_of_hours_of_play_still_reads_and_the_limits_leave_room_for_real_recordings()
    {
        var path = Path.Combine(folder, "long.jsonl");
        // The writer is closed at the end of this statement, before the file is opened again to
        // append the last event.
        using (var w = new StreamWriter(path))
            for (int f = 0; f < 200_000; f++) w.WriteLine(InputEventFile.Format(new InputEvent(f, InputEventKind.Tilt, -15.5f, 12f)));
        // A pointer far outside any window must still be accepted, unlike the huge values in
        // Replays. The expected count is 200,000 tilts plus this move; that it equals the move's
        // frame number is a coincidence, as frame 200,000 has no event.
        File.AppendAllText(path, InputEventFile.Format(new InputEvent(200_001, InputEventKind.PointerMove, -5000f, 40_000f)) + "\n");
        var events = InputEventFile.Read(path);
        Assert.Equal(200_001, events.Count);
        Assert.Equal(new System.Numerics.Vector2(-5000f, 40_000f), events[^1].Position);
    }

    [Fact]
    public void A_full_disk_while_recording_stops_the_recording_with_one_error_and_the_game_plays_on()
    {
        var memory = new MemoryLogSink();
        // One move on each of the frames 0 to 49. Together they need far more than the 300 bytes
        // of room, so the recording breaks while events are still arriving.
        var moves = Enumerable.Range(0, 50).Select(f => new InputEvent(f, InputEventKind.PointerMove, 100 + f, 200)).ToList();
        var input = new EventInput(new ReplayEvents(moves));
        var disk = new FillingStream(room: 300);
        using var recorder = new InputRecorder("recording.jsonl", disk);
        // Set before the first step so that the recorder receives the events from frame 0 on.
        input.Listener = recorder.Write;
        // The error is read back from the memory sink, as console and file logging are off.
        // Declared after the recorder, the host is disposed before it.
        using var host = new EngineHost(new EngineOptions
        {
            DataDirectory = Path.Combine(folder, "data"), Input = input, LogToConsole = false, LogToFile = false, ExtraSinks = [memory],
        });
        for (int frame = 0; frame < 60; frame++) host.Step(1f / 60f);

        Assert.True(recorder.Failed);
        // More moves arrive after the failed write, so a single error shows that the recorder gave
        // up after the first failure and did not try and complain again for every event.
        var error = Assert.Single(memory.Lines(LogLevel.Error));
        Assert.Contains("Recording to recording.jsonl stopped at frame", error, StringComparison.Ordinal);
        Assert.True(disk.Written is > 100 and <= 300, $"the events before the disk filled are kept ({disk.Written} bytes)");
        Assert.Equal(60, input.Frame); // every frame ran
    }

    /// <summary>A stream that takes so many bytes and then fails as a full disk does.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        public long Written { get; private set; }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Checked before anything is stored, so a write that does not fit is refused whole.
            // With 280 bytes written and 50 more offered, 330 exceeds 300: it throws and Written
            // stays 280, which is why the test accepts a range and not exactly 300.
            if (Written + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
            Written += count;
        }

        /// <summary>
        /// Passes spans on to the array overload so that both share one check and one count.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
    }
}
