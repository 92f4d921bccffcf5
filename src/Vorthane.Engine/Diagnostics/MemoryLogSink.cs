using System.Numerics;

namespace Vorthane.Engine;

/// <summary>
/// Keeps the lines in memory so tests can assert what the game wrote. Every warning and error is
/// kept; of the info lines, the last <see cref="InfoCapacity"/> (a soak run's chatter must not grow
/// without end). Info lines are copied into slots that are reused once the sink is full, and made
/// into strings only when they are read, so a toy that logs every frame costs the game nothing here.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    /// <summary>Info lines kept by default: far more than any test reads back, few enough to fill in a benchmark's warm-up.</summary>
    public const int DefaultInfoCapacity = 4096;

    private struct InfoLine
    {
        public long Order;
        public DateTime Time;
        public char[] Chars;
        public int Length;
        /// <summary>The line as a string, once someone has read it.</summary>
        public string? Text;
    }

    private readonly List<(long Order, LogEntry Entry)> notices = [];
    private InfoLine[] infos;
    /// <summary>Where the oldest info line is, once the slots have wrapped round.</summary>
    private int oldest;
    private int infoCount;
    private long written;

    public MemoryLogSink(int infoCapacity = DefaultInfoCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(infoCapacity, 1);
        InfoCapacity = infoCapacity;
        infos = new InfoLine[Math.Min(16, infoCapacity)];
    }

    public int InfoCapacity { get; }

    /// <summary>Info lines let go to make room for later ones.</summary>
    public long DroppedInfoLines { get; private set; }

    /// <summary>The lines kept, in the order they were written.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            var all = new List<LogEntry>(notices.Count + infoCount);
            int n = 0;
            for (int i = 0; i < infoCount; i++)
            {
                ref var info = ref infos[(oldest + i) % infos.Length];
                for (; n < notices.Count && notices[n].Order < info.Order; n++) all.Add(notices[n].Entry);
                all.Add(new LogEntry(LogLevel.Info, info.Text ??= new string(info.Chars, 0, info.Length), info.Time));
            }
            for (; n < notices.Count; n++) all.Add(notices[n].Entry);
            return all;
        }
    }

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Message, entry.Time);

    public void Write(LogLevel level, ReadOnlySpan<char> message, DateTime time)
    {
        long order = written++;
        if (level != LogLevel.Info)
        {
            notices.Add((order, new LogEntry(level, message.ToString(), time)));
            return;
        }
        ref var slot = ref NextSlot();
        if (slot.Chars is null || slot.Chars.Length < message.Length) slot.Chars = new char[Math.Max(32, (int)BitOperations.RoundUpToPowerOf2((uint)message.Length))];
        message.CopyTo(slot.Chars);
        slot.Length = message.Length;
        slot.Text = null;
        slot.Order = order;
        slot.Time = time;
    }

    public IEnumerable<string> Lines(LogLevel? level = null) =>
        Entries.Where(e => level is null || e.Level == level).Select(e => e.Message);

    public bool Contains(string text, LogLevel? level = null) => Lines(level).Any(l => l.Contains(text, StringComparison.Ordinal));

    public int Count(string text, LogLevel? level = null) => Lines(level).Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        notices.Clear();
        oldest = 0;
        infoCount = 0;
        DroppedInfoLines = 0;
    }

    /// <summary>The slot for the next info line: a new one while there is room, else the oldest line's.</summary>
    private ref InfoLine NextSlot()
    {
        if (infoCount < InfoCapacity)
        {
            // The slots fill in order from the first until the sink is full, so growing is a plain copy.
            if (infoCount == infos.Length) Array.Resize(ref infos, Math.Min(InfoCapacity, infos.Length * 2));
            return ref infos[(oldest + infoCount++) % infos.Length];
        }
        ref var slot = ref infos[oldest];
        oldest = (oldest + 1) % infos.Length;
        DroppedInfoLines++;
        return ref slot;
    }
}
