/*
 * Checks how TextLayout.Lay breaks, sizes and places text, from the lines, segments, bounds and
 * font size it returns. Each test builds a Text with Label, sets the overflow, best fit or rich
 * text fields it needs before the call, and passes a width, a height and a scale that multiplies
 * the font size into pixels. Where the right answer depends on the font, Height and Em measure it
 * with a font from TextLayout.NewFont. The tests share no state, so they can run in any order.
 */
using Vorthane.Desktop.Rendering;
using Vorthane.Engine;

namespace Vorthane.Desktop.Tests;

/// <summary>How labels are laid out: wrapping, best fit, truncation, alignment and colour tags.</summary>
public sealed class TextLayoutTests
{
    private static Text Label(string text, int size = 40, TextAnchor alignment = TextAnchor.UpperLeft) =>
        new() { text = text, fontSize = size, alignment = alignment, color = Color.White };

    /// <summary>
    /// Joins the segments of each line, so a change of colour or weight inside a line does not show
    /// and only the breaks are compared.
    /// </summary>
    private static string[] Lines(TextLayoutResult layout) =>
        layout.Lines.Select(l => string.Concat(l.Segments.Select(s => s.Text))).ToArray();

    [Fact]
    public void Chinese_wraps_between_any_two_characters_and_latin_only_between_words()
    {
        var chinese = TextLayout.Lay(Label("解压玩具箱翻翻乐"), "解压玩具箱翻翻乐", 130, 400, 1);
        var latin = TextLayout.Lay(Label("memory cards"), "memory cards", 170, 400, 1);

        Assert.All(chinese.Lines, l => Assert.True(l.Width <= 130.5f, $"a line of {l.Width} px in 130"));
        Assert.Equal("解压玩具箱翻翻乐", string.Concat(Lines(chinese)));
        // At about 40 px a character, three fit in 130 px, so eight characters take lines of
        // three, three and two.
        Assert.True(chinese.Lines.Count >= 3);
        // The space at the break belongs to neither line.
        Assert.Equal(["memory", "cards"], Lines(latin));
    }

    [Fact]
    public void Overflowing_text_stays_on_one_line_and_its_bounds_reach_past_the_rectangle()
    {
        var label = Label("翻翻乐翻翻乐翻翻乐");
        label.horizontalOverflow = HorizontalWrapMode.Overflow;

        var layout = TextLayout.Lay(label, label.text, 100, 60, 1);

        Assert.Single(layout.Lines);
        // Nine characters of about 40 px come to some 360 px, so 300 leaves a margin for the font
        // while staying well past the 100 px rectangle.
        Assert.True(layout.Bounds.Width > 300, $"the ink is wider than the rectangle: {layout.Bounds}");
    }

    [Fact]
    public void Truncation_drops_the_lines_that_do_not_fit_but_never_the_first()
    {
        var label = Label("一\n二\n三\n四", 40);

        var roomy = TextLayout.Lay(label, label.text, 200, 1000, 1);
        // 110 px has room for two lines of 40 px text but not for a third; the 5 px below is less
        // than a single line.
        var tight = TextLayout.Lay(label, label.text, 200, 110, 1);
        var tiny = TextLayout.Lay(label, label.text, 200, 5, 1);
        // The label is changed only after the three truncating layouts are done, since they need
        // the default overflow.
        label.verticalOverflow = VerticalWrapMode.Overflow;
        var overflow = TextLayout.Lay(label, label.text, 200, 5, 1);

        Assert.Equal(4, roomy.Lines.Count);
        Assert.Equal(["一", "二"], Lines(tight));
        Assert.Equal(["一"], Lines(tiny));
        Assert.Equal(4, overflow.Lines.Count);
    }

    [Theory]
    [InlineData(600, 200, 40)] // room enough: the largest size
    [InlineData(50, 20, 10)]   // no room at all: the smallest size
    public void Best_fit_takes_the_largest_size_that_fits_between_the_bounds(float width, float height, int expected)
    {
        var label = Label("点一下翻开卡片", 14);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 10;
        label.resizeTextMaxSize = 40;

        var layout = TextLayout.Lay(label, label.text, width, height, 2);

        // The font size of 14 plays no part once best fit is on; at scale 2 the bounds of 40 and
        // 10 come out as 80 and 20 pixels.
        Assert.Equal(expected * 2, layout.FontPixels, 3);
    }

    [Fact]
    public void Best_fit_in_between_fits_and_one_size_larger_would_not()
    {
        var label = Label("点一下翻开卡片，找出一样的两张", 14);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 10;
        label.resizeTextMaxSize = 80;
        const float width = 300, height = 120;

        int chosen = (int)TextLayout.Lay(label, label.text, width, height, 1).FontPixels;

        // Strictly inside the bounds of 10 and 80, so the size was not just clamped, and one size
        // larger was still open to the search.
        Assert.InRange(chosen, 11, 79);
        Assert.True(Height(label.text, chosen, width) <= height, "the chosen size fits");
        Assert.True(Height(label.text, chosen + 1, width) > height, "one size larger would not");
    }

    /// <summary>The height the text takes at a fixed size, wrapped to the width and never truncated.</summary>
    private static float Height(string text, int size, float width)
    {
        var label = Label(text, size);
        // Without this the height of 1 passed below would cut the text to its first line and the
        // count would be wrong.
        label.verticalOverflow = VerticalWrapMode.Overflow;
        var layout = TextLayout.Lay(label, text, width, 1, 1);
        using var font = TextLayout.NewFont(size, false);
        var m = font.Metrics;
        // Ascent is negative, being measured upwards from the baseline, so subtracting it adds to
        // the line height.
        return layout.Lines.Count * (m.Descent - m.Ascent + m.Leading);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f)]
    public void Alignment_places_the_line_across_and_down_the_rectangle(TextAnchor alignment, float fraction)
    {
        var layout = TextLayout.Lay(Label("步数", 40, alignment), "步数", 400, 300, 1);

        var line = layout.Lines[0];
        Assert.Equal((400 - line.Width) * fraction, line.Segments[0].X, 1);
        Assert.True(fraction == 0 ? line.Baseline < 60 : fraction == 1 ? line.Baseline > 260 : line.Baseline is > 140 and < 180,
            $"baseline {line.Baseline} for {alignment}");
    }

    [Fact]
    public void Colour_tags_colour_their_text_and_are_not_drawn()
    {
        var label = Label("<color=#FF0000>红</color>白<color=yellow>黄</color><b>粗</b>");

        var segments = TextLayout.Lay(label, label.text, 600, 100, 1).Lines[0].Segments;

        Assert.Equal(["红", "白", "黄", "粗"], segments.Select(s => s.Text));
        Assert.Equal(Color.Red, segments[0].Color);
        // After the closing tag the text returns to the label's own colour, which Label sets to
        // white.
        Assert.Equal(Color.White, segments[1].Color);
        Assert.Equal(Color.FromBytes(255, 255, 0), segments[2].Color);
        Assert.True(segments[3].Bold && !segments[1].Bold);
    }

    [Fact]
    public void Without_rich_text_the_tags_are_shown_as_written()
    {
        var label = Label("<color=red>x</color>");
        label.supportRichText = false;

        var layout = TextLayout.Lay(label, label.text, 2000, 100, 1);

        Assert.Equal(["<color=red>x</color>"], Lines(layout));
    }

    /// <summary>
    /// The width of one full-width character, so that a test can give its line width in characters
    /// whatever the font.
    /// </summary>
    private static float Em(int size) { using var font = TextLayout.NewFont(size, false); return font.MeasureText("中"); }

    [Theory]
    [InlineData("一二三四五，六七", "一二三四|五，六七")]     // a comma that would begin a line takes the character before it along
    [InlineData("一二三四。」六七", "一二三|四。」六七")]   // a break between two closing marks moves back past both
    [InlineData("一二三四（五六七", "一二三四|（五六七")]   // an opening bracket does not stay at the end
    [InlineData("一二三四《五》六", "一二三四|《五》六")]
    [InlineData("一二三四五六七八", "一二三四五|六七八")]   // plain text breaks where it is full
    [InlineData("，，，，，，，，", "，，，，，|，，，")]     // nothing but punctuation: the rule gives way
    public void Chinese_punctuation_keeps_to_its_side_of_a_line_break(string text, string expected)
    {
        int size = 40;
        // Five characters fit, with a pixel to spare for rounding, and a sixth does not; each
        // expected break is therefore the fifth position or an earlier one the punctuation forced.
        var layout = TextLayout.Lay(Label(text, size), text, Em(size) * 5 + 1, 400, 1);
        Assert.Equal(expected, string.Join("|", Lines(layout)));
    }

    /// <summary>
    /// The widths hold roughly 22, 17, 16 and 8 full-width characters, so the breaks fall at
    /// different places in the same texts.
    /// </summary>
    [Theory]
    [InlineData(36, 800)]
    [InlineData(36, 640)]
    [InlineData(30, 500)]
    [InlineData(40, 333)]
    public void No_line_of_the_agreement_or_the_privacy_page_starts_with_closing_or_ends_with_opening_punctuation(int size, float width)
    {
        foreach (var text in new[] { Vorthane.Shell.ShellTemplates.UserAgreementText, Vorthane.Shell.ShellTemplates.PrivacyPolicyText, Vorthane.Shell.ShellTemplates.ReminderText })
        {
            var label = Label(text, size);
            label.verticalOverflow = VerticalWrapMode.Overflow;
            var lines = Lines(TextLayout.Lay(label, text, width, 2000, 1));
            // Line breaks are consumed by the layout, so they are taken out before comparing; any
            // other character lost, even a space dropped at a wrap, fails here.
            Assert.Equal(text.Replace("\n", "", StringComparison.Ordinal), string.Concat(lines));
            // A blank line has no first or last character to look at, and indexing it would throw.
            foreach (var line in lines.Where(l => l.Length > 0))
            {
                Assert.False(TextLayout.NoLineStart.Contains(line[0]), $"a line starts with \"{line[0]}\": {line}");
                Assert.False(TextLayout.NoLineEnd.Contains(line[^1]), $"a line ends with \"{line[^1]}\": {line}");
            }
        }
    }
}
