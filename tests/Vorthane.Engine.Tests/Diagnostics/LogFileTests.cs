/*
 * Tests of the log on disk: when lines reach the file, how the file rolls over to numbered copies,
 * how an overlong line is cut, and what a failing sink may cost. Some tests write straight to a
 * RollingFileLogSink; the others go through the static Log, whose sinks are shared by the whole
 * process, and so set up a host or clear the sinks first. The text is then read back from the file
 * or from a memory sink. xUnit makes a new instance for each test, so each gets its own directory,
 * which Dispose deletes.
 */
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Diagnostics;

public class LogFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vorthane-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that returned before making the
        // directory still ends cleanly.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static string Read(string path)
    {
        // The sink may still hold the file open for writing, so this reader has to share write
        // access or Windows would refuse to open it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void A_warning_or_error_is_on_disk_at_once_and_info_lines_by_the_time_the_sink_closes()
    {
        var sink = new RollingFileLogSink(dir);
        sink.Write(new LogEntry(LogLevel.Info, "first", DateTime.Now));
        sink.Write(new LogEntry(LogLevel.Info, "chatter", DateTime.Now));
        sink.Write(new LogEntry(LogLevel.Error, "it broke", DateTime.Now));
        // Read while the sink is still open, so only the write of the error itself can have
        // brought the line to disk.
        Assert.Contains("[ERROR] it broke", Read(sink.FilePath), StringComparison.Ordinal);
        // No error follows this line, so it depends on Dispose to reach the file.
        sink.Write(new LogEntry(LogLevel.Info, "last words", DateTime.Now));
        sink.Dispose();
        var text = Read(sink.FilePath);
        Assert.Contains("[INFO] chatter", text, StringComparison.Ordinal);
        Assert.Contains("[INFO] last words", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_hosts_first_line_heads_the_log_even_when_loading_the_preferences_has_something_to_say()
    {
        Directory.CreateDirectory(dir);
        // Text that cannot be parsed makes the preferences log a warning while the host is still
        // being built, which is the moment that could push the first line down.
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), "{ not json");
        var memory = new MemoryLogSink();
        using (new EngineHost(new EngineOptions { DataDirectory = dir, LogToConsole = false, ExtraSinks = [memory], FirstLogLine = "Game 1.2.3 on test-x64" }))
        {
            Assert.True(memory.Contains("moved it to", LogLevel.Warning), "the unreadable preferences were reported");
            Assert.Equal("Game 1.2.3 on test-x64", memory.Entries[0].Message);
        }
        // Read after the host has closed, since File.ReadLines does not share the file with a
        // writer.
        Assert.Contains("Game 1.2.3 on test-x64", File.ReadLines(Path.Combine(dir, "log.txt")).First(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_rolls_over_to_numbered_copies_and_keeps_only_a_few()
    {
        using var sink = new RollingFileLogSink(dir, maxBytes: 2000, keep: 3);
        // Each line has at least 47 characters, so 400 of them come to more than 18,000, well past
        // the 6000 that three files of 2000 hold; the oldest lines have to go.
        for (int i = 0; i < 400; i++) sink.Write(new LogEntry(LogLevel.Warning, $"line {i} " + new string('x', 40), DateTime.Now));
        var files = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)!).Order().ToArray();
        // The live file counts towards keep, so 3 means log.txt and two numbered copies.
        Assert.Equal(["log.txt", "log.txt.1", "log.txt.2"], files);
        Assert.All(Directory.GetFiles(dir), f => Assert.True(new FileInfo(f).Length < 2200));
        Assert.Contains("line 399", Read(Path.Combine(dir, "log.txt")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(LogLevel.Info, 400)]
    [InlineData(LogLevel.Warning, 400)]
    [InlineData(LogLevel.Info, 3)] // a few lines, each larger than the file may grow
    public void The_roll_over_holds_for_unflushed_lines_and_for_lines_larger_than_the_file(LogLevel level, int lines)
    {
        // The separate file name keeps this sink's files apart from whatever else is written to
        // the directory, so the pattern below counts only them.
        using (var sink = new RollingFileLogSink(dir, "roll.txt", maxBytes: 4000, keep: 3))
        {
            using var host = new HeadlessHost(dir);
            Log.AddSink(sink);
            // The line count picks the case: 400 lines of 40 characters fill a file bit by bit,
            // while each of 3 lines of 50,000 is by itself larger than the 4000 bytes allowed.
            var text = lines > 10 ? new string('x', 40) : new string('y', 50_000);
            for (int i = 0; i < lines; i++) Log.Write(level, $"line {i} {text}");
        }
        // A line longer than the file may hold is first cut by the log itself; such a line then
        // has a file to itself. Every other file stays within its size.
        long limit = lines > 10 ? 4000 : Log.MaxMessageChars + 200;
        var files = Directory.GetFiles(dir, "roll.txt*");
        Assert.Equal(3, files.Length);
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= limit, $"{Path.GetFileName(f)} holds {new FileInfo(f).Length} bytes"));
        Assert.Contains($"line {lines - 1} ", Read(Path.Combine(dir, "roll.txt")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_runaway_line_is_cut_with_a_note_of_how_much_was_cut()
    {
        using var host = new HeadlessHost(dir);
        var huge = "echo:" + new string('z', 5_000_000);
        Log.Info(huge);
        Log.Info("short line");
        var lines = host.Memory.Lines().ToList();
        var cut = Assert.Single(lines, l => l.StartsWith("echo:", StringComparison.Ordinal));
        Assert.True(cut.Length < Log.MaxMessageChars + 100);
        // The count covers the whole message, prefix included: 5,000,005 characters less the
        // limit.
        Assert.EndsWith($"[{huge.Length - Log.MaxMessageChars} more characters cut]", cut, StringComparison.Ordinal);
        Assert.Contains("short line", lines);
    }

    [Fact]
    public void A_full_disk_costs_the_log_file_and_nothing_else_not_even_at_exit()
    {
        if (!File.Exists("/dev/full")) return; // only Linux has a device that is always full
        Directory.CreateDirectory(dir);
        // Through the link the log file opens normally, but data that reaches the device is
        // refused for lack of space.
        File.CreateSymbolicLink(Path.Combine(dir, "log.txt"), "/dev/full");
        var host = new HeadlessHost(dir);
        Log.Info("buffered, to be flushed at exit");
        // A warning is flushed as it is written, so the disk failure strikes here, in the middle
        // of the run, and must not reach the caller.
        Log.Warning("flushed at once");
        Preferences.SetInt("kept", 1);
        host.Dispose(); // flushing the last lines fails here
        Assert.True(host.Memory.Contains("flushed at once", LogLevel.Warning), "the other sinks still got the line");
        // A second host on the same directory reads the value back, which shows that the
        // preferences reached the disk although the log could not.
        using (new HeadlessHost(dir)) Assert.Equal(1, Preferences.GetInt("kept"));
    }

    [Fact]
    public void A_sink_that_fails_to_close_does_not_stop_the_others_from_closing()
    {
        var after = new RollingFileLogSink(dir);
        Log.ClearSinks();
        // Added ahead of the file sink, so that closing in the order of adding meets the failure
        // first.
        Log.AddSink(new ThrowingSink());
        Log.AddSink(after);
        Log.Info("last words");
        // Clearing also closes the sinks. The info line was not flushed when written, so finding
        // it in the file shows that the second sink was closed too.
        Log.ClearSinks();
        Assert.Contains("last words", Read(after.FilePath), StringComparison.Ordinal);
    }

    private sealed class ThrowingSink : ILogSink, IDisposable
    {
        public void Write(in LogEntry entry) { }
        public void Dispose() => throw new IOException("No space left on device");
    }
}
