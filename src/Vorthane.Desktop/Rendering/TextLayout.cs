using System.Globalization;
using SkiaSharp;
using Vorthane.Engine;

namespace Vorthane.Desktop.Rendering;

/// <summary>A stretch of one line drawn in one colour and weight, at its pen position in pixels.</summary>
internal readonly record struct TextSegment(string Text, Color Color, bool Bold, float X, float Width);

internal sealed record TextLine(List<TextSegment> Segments, float Width, float Baseline);

/// <summary>
/// Where the glyphs of a label go, in pixels of its rectangle (origin top left, y down): the
/// wrapped lines, the font size chosen (best fit), and the bounds the ink may cover (beyond the
/// rectangle when the label lets its text overflow).
/// </summary>
internal sealed record TextLayoutResult(List<TextLine> Lines, float FontPixels, SKRect Bounds);

/// <summary>
/// Lays out a label's text the way its <see cref="Text"/> settings ask: rich-text colour and bold
/// tags, line breaks, wrapping at spaces between words and between any two Chinese characters
/// (but never with closing punctuation at the start of a line or opening punctuation at its end),
/// best fit between the minimum and maximum sizes, alignment, and vertical truncation.
/// </summary>
internal static class TextLayout
{
    private readonly record struct Styled(char C, Color Color, bool Bold);

    /// <summary>
    /// <paramref name="width"/> and <paramref name="height"/> are the rectangle in pixels;
    /// <paramref name="pixelsPerUnit"/> turns the label's font sizes (canvas units) into pixels.
    /// </summary>
    public static TextLayoutResult Lay(Text label, string text, float width, float height, float pixelsPerUnit) =>
        Lay(label, text, label.color, width, height, pixelsPerUnit);

    /// <summary>The same, with <paramref name="color"/> for the text outside colour tags.</summary>
    public static TextLayoutResult Lay(Text label, string text, Color color, float width, float height, float pixelsPerUnit)
    {
        var chars = Parse(text, color, label.supportRichText, label.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic);
        bool wrap = label.horizontalOverflow == HorizontalWrapMode.Wrap;
        int size = label.fontSize;
        if (label.resizeTextForBestFit)
        {
            int min = Math.Max(1, Math.Min(label.resizeTextMinSize, label.resizeTextMaxSize));
            int max = Math.Max(min, label.resizeTextMaxSize);
            // The largest size that fits; sizes only ever get taller and wider, so halve the range.
            while (min < max)
            {
                int mid = (min + max + 1) / 2;
                if (Fits(chars, label, mid * pixelsPerUnit, width, height, wrap)) min = mid;
                else max = mid - 1;
            }
            size = min;
        }
        float px = Math.Max(1f, size * pixelsPerUnit);
        using var font = NewFont(px, false);
        using var bold = NewFont(px, true);
        var lines = Break(chars, font, bold, wrap ? width : float.PositiveInfinity);
        float lineHeight = LineHeight(font, label.lineSpacing);
        if (label.verticalOverflow == VerticalWrapMode.Truncate)
        {
            // Lines that do not fit whole are dropped, but never the first: a label that rounds a
            // little short still says something.
            int fit = Math.Max(1, (int)MathF.Floor((height + 0.5f) / lineHeight));
            if (lines.Count > fit) lines.RemoveRange(fit, lines.Count - fit);
        }
        return Place(lines, label.alignment, font, lineHeight, width, height);
    }

    public static SKFont NewFont(float pixels, bool bold) =>
        new(GameFont.Typeface, pixels) { Subpixel = true, Edging = SKFontEdging.Antialias, Embolden = bold };

    private static float LineHeight(SKFont font, float lineSpacing)
    {
        var m = font.Metrics;
        return (m.Descent - m.Ascent + m.Leading) * (lineSpacing <= 0 ? 1f : lineSpacing);
    }

    private static bool Fits(List<Styled> chars, Text label, float px, float width, float height, bool wrap)
    {
        using var font = NewFont(px, false);
        using var bold = NewFont(px, true);
        var lines = Break(chars, font, bold, wrap ? width : float.PositiveInfinity);
        // A side that overflows has room for anything: best fit only keeps text inside the sides that clip or wrap.
        float h = lines.Count * LineHeight(font, label.lineSpacing);
        if (label.verticalOverflow == VerticalWrapMode.Truncate && h > height + 0.5f) return false;
        if (wrap)
            foreach (var line in lines)
                if (Measure(line, font, bold) > width + 0.5f) return false;
        return true;
    }

    private static List<Styled> Parse(string text, Color baseColor, bool rich, bool bold)
    {
        var result = new List<Styled>(text.Length);
        var colours = new Stack<Color>();
        int boldDepth = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (rich && c == '<' && TryTag(text, i, out int end, out var tag))
            {
                if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColour(tag[6..], out var colour))
                {
                    colours.Push(colour with { A = colour.A * baseColor.A });
                    i = end;
                    continue;
                }
                if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colours.Count > 0) colours.Pop(); i = end; continue; }
                if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { boldDepth++; i = end; continue; }
                if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { boldDepth = Math.Max(0, boldDepth - 1); i = end; continue; }
            }
            if (c == '\r') continue;
            result.Add(new Styled(c, colours.Count > 0 ? colours.Peek() : baseColor, bold || boldDepth > 0));
        }
        return result;
    }

    private static bool TryTag(string text, int start, out int end, out string tag)
    {
        end = text.IndexOf('>', start + 1);
        tag = end > start ? text[(start + 1)..end].Trim() : "";
        return end > start && tag.Length > 0 && tag.Length < 40;
    }

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Color.Red, ["green"] = Color.FromBytes(0, 128, 0), ["blue"] = Color.Blue, ["yellow"] = Color.FromBytes(255, 255, 0),
        ["white"] = Color.White, ["black"] = Color.Black, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = Color.FromBytes(255, 165, 0), ["cyan"] = Color.FromBytes(0, 255, 255), ["aqua"] = Color.FromBytes(0, 255, 255),
        ["magenta"] = Color.FromBytes(255, 0, 255), ["purple"] = Color.FromBytes(128, 0, 128), ["brown"] = Color.FromBytes(165, 42, 42),
        ["lime"] = Color.FromBytes(0, 255, 0), ["navy"] = Color.FromBytes(0, 0, 128), ["silver"] = Color.FromBytes(192, 192, 192),
    };

    private static bool TryColour(string value, out Color colour)
    {
        value = value.Trim().Trim('"', '\'');
        if (Named.TryGetValue(value, out colour)) return true;
        if (value.StartsWith('#') && value.Length is 7 or 9 && value.Skip(1).All(Uri.IsHexDigit))
        {
            colour = Color.FromHex(value);
            return true;
        }
        return false;
    }

    private static bool BreaksAnywhere(char c) =>
        c >= 0x2E80 && c <= 0x9FFF || c >= 0xF900 && c <= 0xFAFF || c >= 0xFF00 && c <= 0xFFEF || c >= 0x3000 && c <= 0x303F;

    private static float Advance(char c, bool isBold, SKFont font, SKFont bold) =>
        (isBold ? bold : font).MeasureText(c.ToString());

    /// <summary>Greedy line breaking: a line ends at '\n' or before the first character that would cross the width.</summary>
    private static List<List<Styled>> Break(List<Styled> chars, SKFont font, SKFont bold, float width)
    {
        var lines = new List<List<Styled>>();
        var line = new List<Styled>();
        float x = 0;
        int lastBreak = -1; // index in line after which a break is allowed
        foreach (var s in chars)
        {
            if (s.C == '\n')
            {
                lines.Add(line);
                line = [];
                x = 0;
                lastBreak = -1;
                continue;
            }
            float advance = Advance(s.C, s.Bold, font, bold);
            if (line.Count > 0 && x + advance > width + 0.5f && s.C != ' ')
            {
                int split = BreaksAnywhere(s.C) || lastBreak < 0 || lastBreak >= line.Count ? line.Count : lastBreak;
                split = KeepPunctuation(line, split, s.C);
                var rest = line.GetRange(split, line.Count - split);
                line.RemoveRange(split, line.Count - split);
                lines.Add(line);
                line = rest;
                while (line.Count > 0 && line[0].C == ' ') line.RemoveAt(0);
                x = 0;
                foreach (var r in line) x += Advance(r.C, r.Bold, font, bold);
                lastBreak = -1;
            }
            if (s.C == ' ') lastBreak = line.Count + 1;
            else if (BreaksAnywhere(s.C)) lastBreak = line.Count;
            line.Add(s);
            x += advance;
        }
        lines.Add(line);
        foreach (var l in lines)
            while (l.Count > 0 && l[^1].C == ' ') l.RemoveAt(l.Count - 1);
        return lines;
    }

    /// <summary>Punctuation that closes (a comma, a full stop, a closing bracket or quote): it must not begin a line.</summary>
    internal const string NoLineStart = "，。、；：？！）》」』】〉〕｝”’…—～%),.;:?!]}";
    /// <summary>Punctuation that opens (a bracket or an opening quote): it must not end a line.</summary>
    internal const string NoLineEnd = "（《「『【〈〔｛“‘([{";
    /// <summary>How many characters a break may move back to keep punctuation in its place; past that the rule gives way.</summary>
    private const int MostCarried = 3;

    /// <summary>
    /// Moves a break that would put closing punctuation first on the next line, or leave opening
    /// punctuation last on this one, back by a character or two: they go down to the next line
    /// together (the way Chinese is set). A line is never emptied for it.
    /// </summary>
    private static int KeepPunctuation(List<Styled> line, int split, char following)
    {
        int least = Math.Max(1, split - MostCarried);
        int k = split;
        while (k > least && (NoLineStart.Contains(k < line.Count ? line[k].C : following) || NoLineEnd.Contains(line[k - 1].C))) k--;
        bool fine = !NoLineStart.Contains(k < line.Count ? line[k].C : following) && !NoLineEnd.Contains(line[k - 1].C);
        return fine ? k : split;
    }

    private static float Measure(List<Styled> line, SKFont font, SKFont bold)
    {
        float w = 0;
        foreach (var s in line) w += Advance(s.C, s.Bold, font, bold);
        return w;
    }

    private static TextLayoutResult Place(List<List<Styled>> lines, TextAnchor alignment, SKFont font, float lineHeight, float width, float height)
    {
        using var boldFont = NewFont(font.Size, true);
        int column = (int)alignment % 3; // left, centre, right
        int row = (int)alignment / 3;    // upper, middle, lower
        float total = lines.Count * lineHeight;
        float top = row switch { 0 => 0, 1 => (height - total) / 2, _ => height - total };
        var m = font.Metrics;
        // Glyphs sit in their line box with the font's ascent above the baseline.
        float ascent = -m.Ascent + (lineHeight - (m.Descent - m.Ascent)) / 2;
        var placed = new List<TextLine>(lines.Count);
        var bounds = new SKRect(0, 0, width, height);
        for (int i = 0; i < lines.Count; i++)
        {
            var chars = lines[i];
            float lineWidth = Measure(chars, font, boldFont);
            float x = column switch { 0 => 0, 1 => (width - lineWidth) / 2, _ => width - lineWidth };
            float baseline = top + i * lineHeight + ascent;
            var segments = new List<TextSegment>();
            int start = 0;
            while (start < chars.Count)
            {
                int end = start + 1;
                while (end < chars.Count && chars[end].Color == chars[start].Color && chars[end].Bold == chars[start].Bold) end++;
                var sb = new System.Text.StringBuilder(end - start);
                for (int k = start; k < end; k++) sb.Append(chars[k].C);
                var str = sb.ToString();
                float w = (chars[start].Bold ? boldFont : font).MeasureText(str);
                segments.Add(new TextSegment(str, chars[start].Color, chars[start].Bold, x, w));
                x += w;
                start = end;
            }
            placed.Add(new TextLine(segments, lineWidth, baseline));
            float left = column switch { 0 => 0, 1 => (width - lineWidth) / 2, _ => width - lineWidth };
            bounds.Union(new SKRect(left - 2, top + i * lineHeight - 2, left + lineWidth + 2, top + (i + 1) * lineHeight + 2));
        }
        return new TextLayoutResult(placed, font.Size, bounds);
    }

    public static string Key(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
