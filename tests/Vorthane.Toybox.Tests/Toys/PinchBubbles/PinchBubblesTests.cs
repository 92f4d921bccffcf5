/*
 * Plays the bubble sheet scene with a simulated finger and checks its layout, popping, counting,
 * refilling and lasting record. Most tests step once, pick bubbles by their laid order and pass
 * them to Slide, then read the sheet's Count, its text and the log. Count runs on from sheet to
 * sheet within a visit and starts at zero on the next, while the record carries over between
 * sessions. The helpers search the active scene on each call, so after a refill or a reload they
 * return the current sheet and bubbles.
 */
using Vorthane.Toybox.Tests.Toys.Common;
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Tap.PinchBubbles;
using Sheet = Vorthane.Toys.Tap.PinchBubbles.PinchBubbles;

namespace Vorthane.Toybox.Tests.Toys.PinchBubbles;

public class PinchBubblesTests
{
    private static Sheet TheSheet() => SceneManager.ActiveScene!.FindBehaviour<Sheet>()!;

    /// <summary>The bubbles of the live sheet, in the order they were laid (row by row, left to right).</summary>
    private static List<Bubble> Bubbles() =>
        [.. TheSheet().Transform.Children.Select(t => t.SceneObject).Where(o => !o.IsDestroyed).Select(o => o.GetBehaviour<Bubble>()!)];

    private static Vector2 ScreenOf(Bubble bubble) => bubble.SceneObject.RectTransform!.WorldRect.Center;

    /// <summary>
    /// Popping swaps two pictures, so both must have changed: the whole bubble hidden and the
    /// popped one shown.
    /// </summary>
    private static bool IsPopped(Bubble bubble) => !bubble.bubbleImg!.SceneObject.ActiveSelf && bubble.innerImg!.SceneObject.ActiveSelf;

    /// <summary>
    /// Compares whole lines, so a longer message that merely contains the word is not counted.
    /// </summary>
    private static int Finished(HeadlessGame game) => game.Log.Lines().Count(l => l == "finished");

    /// <summary>A finger put down on the first bubble, dragged over each of the others a frame apart, then lifted.</summary>
    /// <summary>
    /// Slides a finger through the bubbles in order. A held finger pops whatever it passes over, so
    /// where the next bubble is not a neighbour (the end of a row to the start of the next) the
    /// finger is lifted and put down again, as a player going back along the sheet would.
    /// </summary>
    private static void Slide(HeadlessGame game, IReadOnlyList<Bubble> path)
    {
        // All positions are read before the first press, because popping the last bubble of a
        // sheet destroys the bubbles in the path.
        var points = path.Select(ScreenOf).ToList();
        game.Input.Press(points[0]);
        game.Step();
        for (int i = 1; i < points.Count; i++)
        {
            // In layout units, neighbours in a row are 100 apart, while a row's end at (700, 0)
            // and the next row's start at (50, -100) are about 658 apart. The limit of 150 falls
            // between the two.
            if (Vector2.Distance(points[i - 1], points[i]) > 150)
            {
                game.Input.Release(points[i - 1]);
                // The lift gets a frame of its own, so the press that follows begins a new touch.
                game.Step();
                game.Input.Press(points[i]);
            }
            else game.Input.MoveTo(points[i]);
            game.Step();
        }
        game.Input.Release(points[^1]);
        game.Step();
    }

    [Fact]
    public void A_sheet_is_thirteen_staggered_rows_of_98_whole_bubbles_with_matching_popped_pictures()
    {
        using var game = new HeadlessGame(SceneInfo.PINCH_BUBBLES);
        game.Step();
        var sheet = TheSheet();
        var bubbles = Bubbles();

        Assert.Equal(98, bubbles.Count);
        Assert.Same(sheet, Sheet.instance);
        Assert.Equal(new Vector2(-350, 450), sheet.SceneObject.RectTransform!.AnchoredPosition);
        Assert.True(game.Log.Contains("Total:98"));
        int k = 0;
        for (int row = 0; row < 13; row++)
        {
            // Even rows hold 8 bubbles and odd rows 7, shifted by half a bubble's spacing: 7 rows
            // of 8 and 6 rows of 7 make 56 + 42 = 98.
            int cols = row % 2 == 0 ? 8 : 7;
            for (int col = 0; col < cols; col++, k++)
            {
                var at = bubbles[k].SceneObject.RectTransform!.AnchoredPosition;
                Assert.Equal(new Vector2((row % 2 == 0 ? 0 : 50) + 100 * col, -100 * row), at);
                Assert.True(bubbles[k].bubbleImg!.SceneObject.ActiveSelf);
                Assert.False(bubbles[k].innerImg!.SceneObject.ActiveSelf);
                // The last character of the sprite name tells the style, and the popped picture
                // must end in the same one.
                var style = bubbles[k].bubbleImg!.sprite!.Name.Last();
                Assert.Equal(style, bubbles[k].innerImg!.sprite!.Name.Last());
            }
        }
        Assert.True(bubbles.Select(b => b.bubbleImg!.sprite!.Name).Distinct().Count() > 1, "the styles are drawn at random");
        Assert.Equal("0", sheet.countTxt!.text);
    }

    [Fact]
    public void Sliding_across_a_row_pops_each_bubble_once_and_going_back_over_them_counts_nothing()
    {
        using var game = new HeadlessGame(SceneInfo.PINCH_BUBBLES);
        game.Step();
        var firstRow = Bubbles().Take(8).ToList();

        Slide(game, firstRow);
        Assert.All(firstRow, b => Assert.True(IsPopped(b)));
        Assert.Equal(8, TheSheet().Count);
        Assert.Equal("8", TheSheet().countTxt!.text);
        Assert.Equal(8, game.Log.Count("Pointer Enter..."));
        Assert.False(IsPopped(Bubbles()[8]), "the row below is untouched");

        // The way back crosses popped bubbles only, so the count and the number of logged entries
        // must both stay at 8.
        Slide(game, [.. Enumerable.Reverse(firstRow)]);
        Slide(game, [firstRow[3]]);
        Assert.Equal(8, TheSheet().Count);
        Assert.All(firstRow, b => Assert.True(IsPopped(b)));
        Assert.Equal(8, game.Log.Count("Pointer Enter..."));
    }

    [Fact]
    public void The_last_bubble_of_a_sheet_brings_a_fresh_sheet_and_the_count_runs_on()
    {
        using var game = new HeadlessGame(SceneInfo.PINCH_BUBBLES);
        game.Step();
        var first = Bubbles();

        // One bubble is left standing, to show that 97 pops do not finish the sheet and that the
        // last one alone does.
        Slide(game, first.Take(97).ToList());
        Assert.Equal(97, TheSheet().Count);
        Assert.Equal(0, Finished(game));

        Slide(game, [first[97]]);
        Assert.Equal(98, TheSheet().Count);
        Assert.Equal("98", TheSheet().countTxt!.text);
        Assert.Equal(1, Finished(game));
        Assert.All(first, b => Assert.False(b.SceneObject.Exists(), "the finished sheet is cleared away"));
        var second = Bubbles();
        Assert.Equal(98, second.Count);
        Assert.All(second, b => Assert.False(IsPopped(b)));
        // Counts the children without leaving out destroyed ones, so the old bubbles must also
        // have been detached from the sheet.
        Assert.Equal(98, TheSheet().SceneObject.Transform.Children.Count);
        Assert.True(game.Log.Contains("Total:196"));

        // Finishing the second sheet takes the count to 98 + 98 = 196 and lays a third, which the
        // last assertion expects untouched.
        Slide(game, second);
        Assert.Equal(196, TheSheet().Count);
        Assert.Equal(2, Finished(game));
        Assert.Equal(98, Bubbles().Count(b => !IsPopped(b)));
    }

    [Fact]
    public void The_count_lasts_while_the_scene_is_open_and_starts_from_nothing_on_the_next_visit()
    {
        using var game = new HeadlessGame(SceneInfo.PINCH_BUBBLES);
        game.Step();
        Slide(game, Bubbles().Take(5).ToList());
        Assert.Equal("5", TheSheet().countTxt!.text);

        // Loading the same scene again stands for leaving and coming back; TheSheet then finds the
        // new sheet, not the one that counted 5.
        SceneManager.LoadScene(SceneInfo.PINCH_BUBBLES);
        game.Step(2);
        Assert.Equal(0, TheSheet().Count);
        Assert.Equal("0", TheSheet().countTxt!.text);
        Assert.Equal(98, Bubbles().Count(b => !IsPopped(b)));
    }

    /// <summary>
    /// Sets Count directly instead of popping. Only multiples of 98 finish a sheet, so 294 = 3 × 98
    /// does and 99 does not. The event and the log line must agree on the number of finishes.
    /// </summary>
    [Theory]
    [InlineData(97, 0)]
    [InlineData(98, 1)]
    [InlineData(99, 0)]
    [InlineData(294, 1)]
    [InlineData(0, 1)] // a count written back to nothing starts a clean sheet too
    public void Writing_the_count_finishes_a_sheet_only_on_a_whole_number_of_sheets(int value, int finishes)
    {
        using var game = new HeadlessGame(SceneInfo.PINCH_BUBBLES);
        game.Step();
        var sheet = TheSheet();
        int raised = 0;
        // Subscribed before the write, because the event is expected to have been raised by the
        // time the setter returns.
        sheet.onFinished += _ => raised++;

        sheet.Count = value;
        Assert.Equal(value, sheet.Count);
        Assert.Equal(finishes, raised);
        Assert.Equal(finishes, Finished(game));
    }

    [Fact]
    public void A_finished_sheet_celebrates_and_every_pop_counts_in_a_record_kept_across_sessions()
    {
        // The first session pops 97, then 1, then 3 on the fresh sheet, which makes 101. The
        // second session must start its count at zero but still show 101 in the record.
        Sessions.Twice(SceneInfo.PINCH_BUBBLES, game =>
        {
            var sheet = TheSheet();
            Slide(game, Bubbles().Take(97).ToList());
            Assert.Equal(0, sheet.celebration!.Count);
            Slide(game, [Bubbles()[97]]);
            Assert.Equal(1, sheet.celebration.Count);
            Assert.True(sheet.celebration.IsBursting);
            Assert.Equal(98, sheet.record!.Value);
            Slide(game, Bubbles().Take(3).ToList());
            Assert.Equal("一共捏破了 101 个", sheet.record.label!.text);
        }, game =>
        {
            Assert.Equal(0, TheSheet().Count);
            Assert.Equal(101, TheSheet().record!.Value);
            Assert.Equal("一共捏破了 101 个", TheSheet().record!.label!.text);
        });
    }
}

/// <summary>
/// Checks that a finger's path between two frames pops bubbles, not just the points where it is
/// seen.
/// </summary>
public class FastSwipeTests
{
    [Fact]
    public void A_swipe_too_fast_to_be_seen_in_every_frame_still_pops_every_bubble_it_crosses()
    {
        using var game = new HeadlessGame(SceneInfo.PINCH_BUBBLES);
        game.Step();
        var sheet = SceneManager.ActiveScene!.FindBehaviour<Sheet>()!;
        // Rounding Y puts bubbles of one row into one group despite tiny float differences. The
        // group with the smallest Y is taken and sorted by X, so its two ends are the first and
        // last entries.
        var row = SceneManager.ActiveScene!.FindBehaviours<Bubble>()
            .GroupBy(b => MathF.Round(b.Transform.Position.Y))
            .OrderBy(g => g.Key)
            .First()
            .OrderBy(b => b.Transform.Position.X)
            .ToList();
        var from = row[0].Transform.Position.XY();
        var to = row[^1].Transform.Position.XY();
        // From the first bubble to the last of a row in a single frame.
        game.Input.Press(from);
        game.Step();
        // The finger is only ever reported at the two ends, so the bubbles between them can pop
        // only if the whole segment is tested.
        game.Input.MoveTo(to);
        game.Step();
        game.Input.Release(to);
        game.Step();
        // Equality also shows that the swipe popped nothing in the neighbouring row.
        Assert.Equal(row.Count, sheet.Count);
    }
}
