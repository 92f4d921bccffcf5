/*
 * Pins down two grouping queries over repeated keys: one yields every member of a repeated group,
 * the other skips each group's first member.
 */
using Vorthane.Tool;

namespace Vorthane.Toybox.Tests.Tool;

public class ExtentionTests
{
    /// <summary>
    /// Names items by position: "1 2 1" becomes a=1, b=2, c=1.
    /// </summary>
    private static (string Name, int Key)[] Items(string keys) =>
        keys.Split(' ').Select((k, i) => ($"{(char)('a' + i)}", int.Parse(k))).ToArray();

    /// <summary>
    /// In the last case the groups are a d, b c and e f; dropping each first leaves d c f.
    /// </summary>
    [Theory]
    [InlineData("1 2 1 3 1", "a c e", "c e")]
    [InlineData("2 1 2 1", "a c b d", "c d")]
    [InlineData("1 2 3", "", "")]
    [InlineData("5 5 5 5", "a b c d", "b c d")]
    [InlineData("1 2 2 1 3 3", "a d b c e f", "d c f")]
    public void Repeats_come_by_group_in_order_of_first_key_and_in_input_order_within(string keys, string all, string later)
    {
        var items = Items(keys);
        Assert.Equal(all, string.Join(' ', items.GetAllRepeated(x => x.Key).Select(x => x.Name)));
        Assert.Equal(later, string.Join(' ', items.GetMoreThanOnceRepeated(x => x.Key).Select(x => x.Name)));
    }

    [Fact]
    public void The_queries_run_only_when_walked()
    {
        var source = new List<string> { "x", "y" };
        var all = source.GetAllRepeated(s => s);
        var later = source.GetMoreThanOnceRepeated(s => s);
        // Added after both queries were built, yet both see it.
        source.Add("x");
        Assert.Equal(["x", "x"], all);
        Assert.Equal(["x"], later);
    }

    [Fact]
    public void Keys_compare_by_value_including_an_absent_key()
    {
        // The constructed string is a separate instance, so comparing references would miss the
        // pair.
        string?[] words = ["a", null, new string('a', 1), null];
        Assert.Equal(["a", "a", null, null], words.GetAllRepeated(w => w));
    }
}
