namespace Vorthane.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>Where log lines go. Sinks are called on the main thread, one line at a time.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The game's log: info, warning and error lines fanned out to every sink. A sink that throws is
/// dropped from that one line rather than taking the caller down with it.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = [];

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (sinks) sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (sinks) sinks.Remove(sink);
    }

    public static void ClearSinks()
    {
        lock (sinks)
        {
            foreach (var sink in sinks) (sink as IDisposable)?.Dispose();
            sinks.Clear();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message ?? "", DateTime.Now);
        lock (sinks)
        {
            foreach (var sink in sinks)
            {
                try { sink.Write(entry); }
                catch (Exception) { /* a broken sink must not break the game */ }
            }
        }
    }
}

/// <summary>
/// Lines on standard output (errors on standard error). Info lines are buffered and flushed a few
/// times a second, as the file's are: a terminal that takes a line per physics step would cost a
/// toy its frame rate.
/// </summary>
public sealed class ConsoleLogSink : ILogSink, IDisposable
{
    private const long FlushMilliseconds = 250;
    private readonly StreamWriter output = new(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false)) { AutoFlush = false };
    private long lastFlush;

    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var line = $"[{entry.Level.ToString().ToUpperInvariant()}] {entry.Message}";
        if (entry.Level == LogLevel.Error)
        {
            output.Flush(); // keep the order of what went before
            Console.Error.WriteLine(line);
            return;
        }
        output.WriteLine(line);
        long now = Environment.TickCount64;
        if (entry.Level == LogLevel.Warning || now - lastFlush >= FlushMilliseconds)
        {
            output.Flush();
            lastFlush = now;
        }
    }

    public void Dispose() => output.Flush();
}

/// <summary>Keeps every line in memory so tests can assert what the game wrote.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(in LogEntry entry) => entries.Add(entry);

    public IEnumerable<string> Lines(LogLevel? level = null) =>
        entries.Where(e => level is null || e.Level == level).Select(e => e.Message);

    public bool Contains(string text, LogLevel? level = null) => Lines(level).Any(l => l.Contains(text, StringComparison.Ordinal));

    public int Count(string text, LogLevel? level = null) => Lines(level).Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Clear() => entries.Clear();
}

/// <summary>
/// A log file in the data directory that rolls over to numbered copies when it grows past a size,
/// so a long session cannot fill the disk.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private readonly string path;
    private readonly long maxBytes;
    private readonly int keep;
    private StreamWriter? writer;

    public RollingFileLogSink(string directory, string fileName = "log.txt", long maxBytes = 1 << 20, int keep = 3)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory.CreateDirectory(directory);
        path = Path.Combine(directory, fileName);
        this.maxBytes = maxBytes;
        this.keep = Math.Max(1, keep);
    }

    public string FilePath => path;

    public void Write(in LogEntry entry)
    {
        writer ??= Open();
        writer.WriteLine($"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} [{entry.Level.ToString().ToUpperInvariant()}] {entry.Message}");
        // A toy may log every physics step; pushing each line to the disk would cost more than the
        // step. Info lines are flushed a few times a second, warnings and errors at once.
        long now = Environment.TickCount64;
        if (entry.Level != LogLevel.Info || now - lastFlush >= FlushMilliseconds)
        {
            writer.Flush();
            lastFlush = now;
        }
        if (writer.BaseStream.Length > maxBytes)
        {
            writer.Dispose();
            writer = null;
            Roll();
        }
    }

    private const long FlushMilliseconds = 250;
    private long lastFlush;

    private StreamWriter Open() =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new System.Text.UTF8Encoding(false));

    private void Roll()
    {
        for (int i = keep - 1; i >= 1; i--)
        {
            var from = i == 1 ? path : $"{path}.{i - 1}";
            var to = $"{path}.{i}";
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
        if (keep == 1 && File.Exists(path)) File.Delete(path);
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
