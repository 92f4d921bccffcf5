using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Diagnostics;

public class LogFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vorthane-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static string Read(string path)
    {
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
        Assert.Contains("[ERROR] it broke", Read(sink.FilePath), StringComparison.Ordinal);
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
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), "{ not json");
        var memory = new MemoryLogSink();
        using (new EngineHost(new EngineOptions { DataDirectory = dir, LogToConsole = false, ExtraSinks = [memory], FirstLogLine = "Game 1.2.3 on test-x64" }))
        {
            Assert.True(memory.Contains("moved it to", LogLevel.Warning), "the unreadable preferences were reported");
            Assert.Equal("Game 1.2.3 on test-x64", memory.Entries[0].Message);
        }
        Assert.Contains("Game 1.2.3 on test-x64", File.ReadLines(Path.Combine(dir, "log.txt")).First(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_rolls_over_to_numbered_copies_and_keeps_only_a_few()
    {
        using var sink = new RollingFileLogSink(dir, maxBytes: 2000, keep: 3);
        for (int i = 0; i < 400; i++) sink.Write(new LogEntry(LogLevel.Warning, $"line {i} " + new string('x', 40), DateTime.Now));
        var files = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["log.txt", "log.txt.1", "log.txt.2"], files);
        Assert.All(Directory.GetFiles(dir), f => Assert.True(new FileInfo(f).Length < 2200));
        Assert.Contains("line 399", Read(Path.Combine(dir, "log.txt")), StringComparison.Ordinal);
    }
}
