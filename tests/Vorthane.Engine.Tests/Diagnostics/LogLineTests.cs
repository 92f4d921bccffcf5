/*
 * Tests of how the log turns interpolated strings into text and how MemoryLogSink stores the
 * result. Most go through the static Log with a fresh memory sink added for the occasion and
 * compare the stored message with what plain interpolation gives. Because the sinks and the
 * current culture outlive a test, each is put back in a finally block. The last test writes to a
 * sink directly, to check which lines it keeps once its room for info lines is used up.
 */
using System.Globalization;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Diagnostics;

/// <summary>
/// Lines with values in them are put together in a reused buffer; they must read exactly as the
/// same string interpolation would, and the in-memory log must give back what was written.
/// </summary>
public class LogLineTests
{
    /// <summary>
    /// Runs the action with a temporary sink and returns the message it logged. The action must log
    /// exactly one line, or Assert.Single fails.
    /// </summary>
    private static string Logged(Action write)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try { write(); }
        finally { Log.RemoveSink(sink); }
        return Assert.Single(sink.Entries).Message;
    }

    [Fact]
    public void A_line_with_values_reads_as_string_interpolation_would()
    {
        var d = 0.37f;
        int n = -42;
        // A null adds no text, so the line that uses it ends in "soap 3, .".
        string? none = null;
        var name = "soap 3";
        var big = new string('x', 3000);
        var level = LogLevel.Warning;
        (string Logged, string Expected)[] lines =
        [
            (Logged(() => Log.Info($"Dis:{d}")), $"Dis:{d}"),
            (Logged(() => Log.Info($"ID:{n} of {name}, {none}.")), $"ID:{n} of {name}, {none}."),
            (Logged(() => Log.Info($"[{n,6}|{d,-8:F2}|{name,10}]")), $"[{n,6}|{d,-8:F2}|{name,10}]"),
            (Logged(() => Log.Info($"{level} {new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc):yyyy-MM-dd HH:mm}")), $"{level} {new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc):yyyy-MM-dd HH:mm}"),
            // Longer than any buffer the log starts with, and a second line after it that is short.
            (Logged(() => Log.Info($"{big}{n}{big}")), $"{big}{n}{big}"),
            (Logged(() => Log.Info($"after {n}")), $"after {n}"),
            (Logged(() => Log.Write(level, $"{level}: {n:X4}")), $"{level}: {n:X4}"),
        ];
        foreach (var (logged, expected) in lines) Assert.Equal(expected, logged);
    }

    [Fact]
    public void Values_follow_the_current_culture_unless_a_provider_is_given()
    {
        var before = CultureInfo.CurrentCulture;
        // German writes the decimal comma, so 1.5 becomes "1,5" unless the call names another
        // culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            float y = 1.5f;
            Assert.Equal("Y:1,5", Logged(() => Log.Info($"Y:{y}")));
            Assert.Equal("Dis:1.5", Logged(() => Log.Info(CultureInfo.InvariantCulture, $"Dis:{y}")));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void A_line_formatted_while_another_is_being_formatted_keeps_its_own_text()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        // Formatting the value logs a whole line of its own while "outer " is already in the
        // buffer. The inner line is finished first and so is stored first, and the outer one must
        // not lose its beginning.
        try { Log.Info($"outer {new Chatty()} end"); }
        finally { Log.RemoveSink(sink); }
        Assert.Equal(["inner 7", "outer chatty end"], sink.Lines());
    }

    /// <summary>A value whose text is made by logging first.</summary>
    private sealed class Chatty
    {
        public override string ToString()
        {
            int seven = 7;
            Log.Info($"inner {seven}");
            return "chatty";
        }
    }

    [Fact]
    public void The_memory_log_keeps_every_warning_and_the_last_info_lines_in_the_order_written()
    {
        // The capacity limits info lines only; warnings and errors do not use it up.
        var sink = new MemoryLogSink(infoCapacity: 3);
        void Write(LogLevel level, string text) => sink.Write(level, text.AsSpan(), DateTime.Now);

        Write(LogLevel.Info, "one");
        Write(LogLevel.Error, "broke early");
        Write(LogLevel.Info, "two");
        Assert.Equal(["one", "broke early", "two"], sink.Lines()); // read before the slots are reused
        // The lines grow from 30 to 60 exclamation marks, so a reused slot has to take a text of
        // another length than it held before.
        for (int i = 3; i <= 6; i++) Write(LogLevel.Info, "line " + i + new string('!', i * 10));
        Write(LogLevel.Warning, "late");
        Write(LogLevel.Info, "7");

        Assert.Equal(["broke early", "line 5" + new string('!', 50), "line 6" + new string('!', 60), "late", "7"], sink.Lines());
        Assert.Equal(4, sink.DroppedInfoLines);
        Assert.Equal(1, sink.Count("line 5"));
        Assert.True(sink.Contains("broke", LogLevel.Error));
        Assert.False(sink.Contains("one"));

        sink.Clear();
        Write(LogLevel.Info, "fresh");
        Assert.Equal(["fresh"], sink.Lines());
    }
}
