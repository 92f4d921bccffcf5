using System.Runtime.CompilerServices;

namespace Vorthane.Engine;

/// <summary>
/// A log line with values in it, written as an interpolated string (<c>Log.Info($"Dis:{d}")</c>),
/// put together in a buffer the log reuses instead of in a new string. The values are formatted
/// as string interpolation formats them (the current culture unless a provider is given), so a line
/// reads exactly as the same interpolation or concatenation would.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    /// <summary>Above this a buffer is not kept for the next line: one runaway line must not pin its size.</summary>
    private const int KeptChars = 4096;

    // One per thread, taken while a line is being put together, so a line formatted while another
    // is (a value whose ToString logs) gets a buffer of its own rather than writing into the first.
    [ThreadStatic] private static char[]? spare;

    private readonly IFormatProvider? provider;
    private char[] chars;
    private int length;

    public LogLine(int literalLength, int formattedCount) : this(literalLength, formattedCount, null) { }

    public LogLine(int literalLength, int formattedCount, IFormatProvider? provider)
    {
        this.provider = provider;
        int guess = literalLength + 16 * formattedCount;
        chars = spare is { } kept && kept.Length >= guess ? kept : new char[Math.Max(guess, 256)];
        if (ReferenceEquals(chars, spare)) spare = null;
        length = 0;
    }

    /// <summary>The line so far; valid until <see cref="Release"/>.</summary>
    public readonly ReadOnlySpan<char> Text => chars.AsSpan(0, length);

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        if (value.Length > chars.Length - length) Grow(value.Length);
        value.CopyTo(chars.AsSpan(length));
        length += value.Length;
    }

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format)
    {
        if (value is ISpanFormattable)
        {
            int written;
            // A value type is called in place here, not boxed: the cast is on a generic argument.
            while (!((ISpanFormattable)value).TryFormat(chars.AsSpan(length), out written, format, provider)) Grow(chars.Length);
            length += written;
            return;
        }
        string? text = value is IFormattable formattable ? formattable.ToString(format, provider) : value?.ToString();
        AppendFormatted(text.AsSpan());
    }

    public void AppendFormatted<T>(T value, int alignment) => AppendFormatted(value, alignment, null);

    public void AppendFormatted<T>(T value, int alignment, string? format)
    {
        int start = length;
        AppendFormatted(value, format);
        Pad(start, alignment);
    }

    public void AppendFormatted(string? value, int alignment = 0, string? format = null)
    {
        _ = format; // a string has no format of its own, as in string interpolation
        int start = length;
        AppendFormatted(value.AsSpan());
        Pad(start, alignment);
    }

    /// <summary>Lets the buffer go for the next line. The line's text is gone with it.</summary>
    public void Release()
    {
        if (chars.Length <= KeptChars && (spare is null || spare.Length < chars.Length)) spare = chars;
        chars = [];
        length = 0;
    }

    /// <summary>Right-aligns (positive) or left-aligns (negative) what was written since <paramref name="start"/> in a field that wide.</summary>
    private void Pad(int start, int alignment)
    {
        int written = length - start;
        int padding = Math.Abs(alignment) - written;
        if (padding <= 0) return;
        if (padding > chars.Length - length) Grow(padding);
        if (alignment > 0)
        {
            chars.AsSpan(start, written).CopyTo(chars.AsSpan(start + padding));
            chars.AsSpan(start, padding).Fill(' ');
        }
        else chars.AsSpan(length, padding).Fill(' ');
        length += padding;
    }

    private void Grow(int atLeast)
    {
        var larger = new char[Math.Max(chars.Length * 2, length + atLeast)];
        chars.AsSpan(0, length).CopyTo(larger);
        chars = larger;
    }
}
