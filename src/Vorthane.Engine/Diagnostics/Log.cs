using System.Runtime.CompilerServices;

namespace Vorthane.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>Where log lines go. Sinks are called on the main thread, one line at a time.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);

    /// <summary>
    /// A line whose text is lent for the call only: the log formats lines into a buffer it reuses,
    /// because some toys log every frame. A sink that keeps the text copies it; the sinks that write
    /// it out as it comes take it as it is, so a line costs them nothing. By default it becomes an entry.
    /// </summary>
    void Write(LogLevel level, ReadOnlySpan<char> message, DateTime time) => Write(new LogEntry(level, message.ToString(), time));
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

    // A line with values in it ($"Dis:{d}") is formatted into a reused buffer rather than into a
    // new string: a toy that logs as it is touched then costs the game no garbage.
    public static void Info(ref LogLine message) => Write(LogLevel.Info, ref message);
    public static void Warning(ref LogLine message) => Write(LogLevel.Warning, ref message);
    public static void Error(ref LogLine message) => Write(LogLevel.Error, ref message);

    /// <summary>A line whose values are formatted for <paramref name="provider"/> (the invariant culture, say).</summary>
    public static void Info(IFormatProvider? provider, [InterpolatedStringHandlerArgument(nameof(provider))] ref LogLine message) => Write(LogLevel.Info, ref message);
    public static void Warning(IFormatProvider? provider, [InterpolatedStringHandlerArgument(nameof(provider))] ref LogLine message) => Write(LogLevel.Warning, ref message);
    public static void Error(IFormatProvider? provider, [InterpolatedStringHandlerArgument(nameof(provider))] ref LogLine message) => Write(LogLevel.Error, ref message);

    public static void Write(LogLevel level, string message) => Write(level, (message ?? "").AsSpan());

    public static void Write(LogLevel level, ref LogLine message)
    {
        try { Write(level, message.Text); }
        finally { message.Release(); }
    }

    private static void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (message.Length > MaxMessageChars) Tell(level, Cap(message));
        else Tell(level, message);
    }

    private static void Tell(LogLevel level, ReadOnlySpan<char> message)
    {
        var time = DateTime.Now;
        lock (sinks)
        {
            foreach (var sink in sinks)
            {
                try { sink.Write(level, message, time); }
                catch (Exception) { /* a broken sink must not break the game */ }
            }
        }
    }

    private static string Cap(ReadOnlySpan<char> message)
    {
        int keep = MaxMessageChars;
        if (char.IsHighSurrogate(message[keep - 1])) keep--; // never split a character in two
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{message[..keep]} … [{message.Length - keep} more characters cut]");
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
    private char[] line = new char[256];
    private long lastFlush;

    public ConsoleLogSink()
    {
        previousOut = Console.Out;
        output = TextWriter.Synchronized(new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false)) { AutoFlush = false });
        Console.SetOut(output);
    }

    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Message, entry.Time);

    public void Write(LogLevel level, ReadOnlySpan<char> message, DateTime time)
    {
        if (level < MinimumLevel) return;
        // The line is put together in a buffer of the sink's own and written in one call, so it
        // reaches the terminal whole (the writer is shared with the rest of the process) at no cost.
        var name = Log.Name(level);
        int length = name.Length + message.Length + 3;
        if (line.Length < length) line = new char[Math.Max(length, 2 * line.Length)];
        line[0] = '[';
        name.CopyTo(line.AsSpan(1));
        line[name.Length + 1] = ']';
        line[name.Length + 2] = ' ';
        message.CopyTo(line.AsSpan(name.Length + 3));
        var text = line.AsSpan(0, length);
        if (level == LogLevel.Error)
        {
            output.Flush(); // keep the order of what went before
            Console.Error.WriteLine(text);
            return;
        }
        output.WriteLine(text);
        long now = Environment.TickCount64;
        if (level == LogLevel.Warning || now - lastFlush >= FlushMilliseconds)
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

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Message, entry.Time);

    public void Write(LogLevel level, ReadOnlySpan<char> message, DateTime time)
    {
        if (broken) return;
        // The line is written in its pieces (the time formatted on the stack), so a line costs
        // nothing beyond the message it carries: some toys log every frame.
        Span<char> head = stackalloc char[48];
        var name = Log.Name(level);
        if (!time.TryFormat(head, out int stamp, "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)) stamp = 0;
        int used = stamp;
        head[used++] = ' ';
        head[used++] = '[';
        name.AsSpan().CopyTo(head[used..]);
        used += name.Length;
        head[used++] = ']';
        head[used++] = ' ';
        try
        {
            // The size is counted here rather than asked of the file: unflushed lines are not in it yet.
            long bytes = used + Utf8.GetByteCount(message) + 1;
            writer ??= Open();
            if (size > 0 && size + bytes > maxBytes)
            {
                writer.Dispose();
                writer = null;
                Roll();
                writer = Open();
            }
            writer.Write(head[..used]);
            writer.Write(message);
            writer.Write('\n');
            size += bytes;
            // A toy may log every physics step; pushing each line to the disk would cost more than the
            // step. Info lines are flushed a few times a second, warnings and errors at once.
            long now = Environment.TickCount64;
            if (level != LogLevel.Info || now - lastFlush >= FlushMilliseconds)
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
