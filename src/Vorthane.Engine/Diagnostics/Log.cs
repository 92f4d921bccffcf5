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
/// dropped from that one line rather than taking the caller down with it. A message longer than
/// <see cref="MaxMessageChars"/> is cut there, with a note of how much was cut: one runaway line
/// (a whole file echoed into it) must not outgrow the log file it goes to.
/// </summary>
public static class Log
{
    public const int MaxMessageChars = 16 * 1024;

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

    /// <summary>Lets every sink go; a sink that cannot flush its last lines (a full disk) does not stop the others.</summary>
    public static void ClearSinks()
    {
        lock (sinks)
        {
            foreach (var sink in sinks)
            {
                try { (sink as IDisposable)?.Dispose(); }
                catch (Exception) { /* the lines it held are lost; the exit is not */ }
            }
            sinks.Clear();
        }
    }

    /// <summary>The level as the lines spell it; constant strings, so a line costs no more than its own text.</summary>
    public static string Name(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        LogLevel.Error => "ERROR",
        _ => level.ToString().ToUpperInvariant(),
    };

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, Cap(message ?? ""), DateTime.Now);
        lock (sinks)
        {
            foreach (var sink in sinks)
            {
                try { sink.Write(entry); }
                catch (Exception) { /* a broken sink must not break the game */ }
            }
        }
    }

    private static string Cap(string message)
    {
        if (message.Length <= MaxMessageChars) return message;
        int keep = MaxMessageChars;
        if (char.IsHighSurrogate(message[keep - 1])) keep--; // never split a character in two
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{message.AsSpan(0, keep)} … [{message.Length - keep} more characters cut]");
    }
}

/// <summary>
/// Lines on standard output (errors on standard error). Info lines are buffered and flushed a few
/// times a second, as the file's are: a terminal that takes a line per physics step would cost a
/// toy its frame rate. While the sink lives, it is also <see cref="Console.Out"/>, so whatever else
/// the process prints (a measurement at exit) goes through the same buffer in order, never into
/// the middle of a log line.
/// </summary>
public sealed class ConsoleLogSink : ILogSink, IDisposable
{
    private const long FlushMilliseconds = 250;
    private readonly TextWriter output;
    private readonly TextWriter previousOut;
    private long lastFlush;

    public ConsoleLogSink()
    {
        previousOut = Console.Out;
        output = TextWriter.Synchronized(new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false)) { AutoFlush = false });
        Console.SetOut(output);
    }

    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var line = $"[{Log.Name(entry.Level)}] {entry.Message}";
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

    public void Dispose()
    {
        try { output.Flush(); }
        catch (IOException) { /* standard output is gone or full: nothing to tell it */ }
        finally
        {
            if (ReferenceEquals(Console.Out, output)) Console.SetOut(previousOut);
        }
    }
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
/// A log file in the data directory that rolls over to numbered copies before it would grow past
/// a size, so a long session cannot fill the disk. A file that cannot be written (a full disk) is
/// said once on standard error and then left alone for the session; the game goes on.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private const long FlushMilliseconds = 250;
    private static readonly System.Text.UTF8Encoding Utf8 = new(false);
    private readonly string path;
    private readonly long maxBytes;
    private readonly int keep;
    private StreamWriter? writer;
    private long size;
    private long lastFlush;
    private bool broken;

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
        if (broken) return;
        // The line is written in its pieces (the time formatted on the stack), so a line costs
        // nothing beyond the message it carries: some toys log every frame.
        Span<char> head = stackalloc char[48];
        var level = Log.Name(entry.Level);
        if (!entry.Time.TryFormat(head, out int stamp, "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)) stamp = 0;
        int used = stamp;
        head[used++] = ' ';
        head[used++] = '[';
        level.AsSpan().CopyTo(head[used..]);
        used += level.Length;
        head[used++] = ']';
        head[used++] = ' ';
        try
        {
            // The size is counted here rather than asked of the file: unflushed lines are not in it yet.
            long bytes = used + Utf8.GetByteCount(entry.Message) + 1;
            writer ??= Open();
            if (size > 0 && size + bytes > maxBytes)
            {
                writer.Dispose();
                writer = null;
                Roll();
                writer = Open();
            }
            writer.Write(head[..used]);
            writer.Write(entry.Message);
            writer.Write('\n');
            size += bytes;
            // A toy may log every physics step; pushing each line to the disk would cost more than the
            // step. Info lines are flushed a few times a second, warnings and errors at once.
            long now = Environment.TickCount64;
            if (entry.Level != LogLevel.Info || now - lastFlush >= FlushMilliseconds)
            {
                writer.Flush();
                lastFlush = now;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private StreamWriter Open()
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        size = stream.Length;
        return new StreamWriter(stream, Utf8);
    }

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

    private void Fail(Exception e)
    {
        broken = true;
        Close();
        try { Console.Error.WriteLine($"[ERROR] The log file {path} cannot be written ({e.Message}); the rest of this session is not logged to it."); }
        catch (IOException) { }
    }

    private void Close()
    {
        var w = writer;
        writer = null;
        try { w?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the buffered lines are lost with the disk */ }
    }

    public void Dispose()
    {
        var w = writer;
        writer = null;
        try { w?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!broken) Fail(e);
        }
    }
}
