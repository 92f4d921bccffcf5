/*
 * Builds a bare canvas with a counter, two records and a celebration, then drives them frame by
 * frame through a headless host, checking positions, scales, stored numbers and captured sound.
 * Each test makes a Stage, passes it to Open, which fills it while the scene is built, and then
 * steps the host, because motion, fading and timed saves only move on with frames. Stored values
 * pass between sessions through the data directory given to Open. The last test leaves the stage
 * aside and opens the registered toys themselves to compare their record keys.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Testing;
using Vorthane.Toys.Common;
using Vorthane.UI;

namespace Vorthane.Toybox.Tests.Toys.Common;

/// <summary>The shared reward: the celebration's burst and pop, and a toy's record across sessions.</summary>
public class RewardTests
{
    /// <summary>
    /// The builder lambda in Open assigns these fields, so they are null until Open has been called
    /// with this stage. A stage belongs to one host; a restart needs a new one.
    /// </summary>
    private sealed class Stage
    {
        public Celebration Celebration = null!;
        public Text Counter = null!;
        public ToyRecord Total = null!;
        public ToyRecord Best = null!;
    }

    /// <summary>
    /// Stored preferences and reduced motion have to be in place before the records and the
    /// celebration exist, so a test passes them in beforeBuild and does not set them after Open
    /// returns.
    /// </summary>
    private static HeadlessHost Open(Stage stage, string? dataDirectory = null, Action? beforeBuild = null) =>
        TestStage.Start("reward", _ =>
        {
            var canvas = UiParts.MainCanvas();
            stage.Counter = UiParts.Label("Counter", canvas.Transform, UiParts.Bottom, new Vector2(0, 200), new Vector2(300, 100), "0", 80, UiParts.Ink);
            stage.Total = ToyRecord.Add(canvas.Transform, "test_total", RecordKind.Total, "累计 {0}", UiParts.Top, new Vector2(0, -300), UiParts.Ink);
            stage.Best = ToyRecord.Add(canvas.Transform, "test_best", RecordKind.Best, "最好 {0}", UiParts.Top, new Vector2(0, -400), UiParts.Ink);
            stage.Celebration = Celebration.Add(canvas.Transform);
        }, dataDirectory, beforeStart: _ => beforeBuild?.Invoke());

    /// <summary>
    /// Pieces stay in the list when a burst ends and are only switched off, so the active ones are
    /// counted, not the length of the list.
    /// </summary>
    private static int Flying(Celebration c) => c.pieces.Count(p => p.SceneObject.ActiveInHierarchy);

    [Fact]
    public void A_burst_flies_out_from_its_point_fades_and_is_gone_while_the_counter_swells_and_settles()
    {
        var stage = new Stage();
        using var host = Open(stage);
        host.Step();
        Assert.Equal(0, Flying(stage.Celebration));

        var from = new Vector2(540, 900);
        stage.Celebration.Play(from, stage.Counter);
        // No frame has passed since Play, so this holds only if Play switches the pieces on
        // itself.
        Assert.Equal(Celebration.Pieces, Flying(stage.Celebration));
        host.Step(6);
        Assert.True(stage.Counter.Transform.LocalScale.X > 1.2f, $"the counter swells at first (scale {stage.Counter.Transform.LocalScale.X})");
        var spread = stage.Celebration.pieces.Select(p => Vector2.Distance(p.Transform.Position.XY(), from)).ToArray();
        Assert.True(spread.Min() > 20, "every piece has left the point");
        // Y grows upward here, and more than half of the pieces must be above the start, so a few
        // may leave downward.
        Assert.True(stage.Celebration.pieces.Count(p => p.Transform.Position.Y > from.Y) > Celebration.Pieces / 2, "most pieces fly upward first");

        host.StepSeconds(Celebration.PopSeconds);
        // The scale must be exactly one again, not just near it, or repeated pops would slowly
        // change the counter's size.
        Assert.Equal(Vector3.One, stage.Counter.Transform.LocalScale);
        Assert.True(stage.Celebration.pieces.Where(p => p.SceneObject.ActiveInHierarchy).All(p => p.color.A < 1f), "late in the flight the pieces fade");

        host.StepSeconds(Celebration.BurstSeconds);
        Assert.Equal(0, Flying(stage.Celebration));
        Assert.False(stage.Celebration.IsBursting);
        Assert.Equal(1, stage.Celebration.Count);
    }

    [Fact]
    public void A_second_celebration_mid_pop_starts_over_and_leaves_the_first_counter_at_its_size()
    {
        var stage = new Stage();
        using var host = Open(stage);
        host.Step();
        stage.Celebration.Play(new Vector2(100, 100), stage.Counter);
        host.Step(5);
        // The total's label serves as a second counter, so the swell can be seen moving from one
        // text to another.
        var other = stage.Total.label!;
        stage.Celebration.Play(new Vector2(900, 1500), other);
        // Checked before any step: Play itself has to put the interrupted counter back, since the
        // running pop now belongs to the other text.
        Assert.Equal(Vector3.One, stage.Counter.Transform.LocalScale);
        host.Step(5);
        Assert.True(other.Transform.LocalScale.X > 1.2f);
        // The two points lie about 1612 units apart (800 across, 1400 up), so a piece still flying
        // from the first burst would fail the limit of 400 by far.
        Assert.All(stage.Celebration.pieces, p => Assert.True(Vector2.Distance(p.Transform.Position.XY(), new Vector2(900, 1500)) < 400, "the burst starts again from the new point"));
    }

    [Fact]
    public void The_burst_takes_no_press_from_the_toy_under_it()
    {
        var stage = new Stage();
        using var host = Open(stage);
        host.Step();
        stage.Celebration.Play(new Vector2(540, 960));
        host.Step();
        Assert.All(stage.Celebration.pieces, p => Assert.False(p.raycastTarget));
        // An image on the celebration's own object could catch presses even with the pieces
        // ignoring them, so there must be none.
        Assert.Null(stage.Celebration.SceneObject.GetBehaviour<Image>());
    }

    [Fact]
    public void Records_survive_a_restart_and_a_best_keeps_only_a_better_result()
    {
        var directory = Directory.CreateTempSubdirectory("vorthane-records-").FullName;
        try
        {
            var stage = new Stage();
            // The host is disposed at the end of this block, before the next one opens the same
            // directory; the second session must read what the first left on disk.
            using (var host = Open(stage, directory))
            {
                host.Step();
                stage.Total.Add();
                stage.Total.Add(4);
                // Offer tells whether the value became the new best: 120 beats an empty record,
                // then 80 is turned down and 120 stays.
                Assert.True(stage.Best.Offer(120));
                Assert.False(stage.Best.Offer(80));
                host.Step();
                Assert.Equal("累计 5", stage.Total.label!.text);
                Assert.Equal("最好 120", stage.Best.label!.text);
            }

            var again = new Stage();
            using (var host = Open(again, directory))
            {
                host.Step();
                Assert.Equal(5, again.Total.Value);
                Assert.Equal(120, again.Best.Value);
                Assert.Equal("累计 5", again.Total.label!.text);
                // No step follows this count, so it reaches the third session only if closing the
                // host writes what is still pending: 5 + 1 = 6.
                again.Total.Add();
                Assert.False(again.Best.Offer(120), "a tie is not a new best");
            }
            using (var host = Open(new Stage(), directory))
                Assert.Equal(6, Preferences.GetInt("test_total"));
        }
        finally { Directory.Delete(directory, true); }
    }

    [Fact]
    public void A_burst_of_counts_is_written_once_every_few_seconds_not_once_a_count()
    {
        var stage = new Stage();
        using var host = Open(stage);
        host.Step();
        // Thirty counts, one a frame, take half a second, which is meant to end before the save
        // interval does.
        for (int i = 0; i < 30; i++)
        {
            stage.Total.Add();
            host.Step();
        }
        Assert.Equal(30, stage.Total.Value);
        Assert.True(Preferences.GetInt("test_total") < 30, "half a second of counts is still in memory");
        host.StepSeconds(ToyRecord.SaveInterval);
        Assert.Equal(30, Preferences.GetInt("test_total"));
    }

    /// <summary>
    /// A negative value is dropped, so -7 plus 3 gives 3. Near the top the sum stops at
    /// int.MaxValue: MaxValue - 1 plus 3 would otherwise wrap to a negative number.
    /// </summary>
    [Theory]
    [InlineData(-7, 3)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_stored_record_out_of_range_counts_on_from_nothing_and_never_wraps(int stored, int afterThree)
    {
        var stage = new Stage();
        using var host = Open(stage, beforeBuild: () => Preferences.SetInt("test_total", stored));
        stage.Total.Add(3);
        Assert.Equal(afterThree, stage.Total.Value);
    }

    /// <summary>
    /// The sum of squares is zero only when every sample is zero, so comparing it with 0 asks for
    /// complete silence, while a small threshold such as 1e-3 asks for something audible.
    /// </summary>
    private static float Energy(float[] x) => x.Sum(v => v * v);

    [Theory]
    [InlineData(100f, 0)]   // near the left edge: louder on the left
    [InlineData(980f, 1)]   // near the right edge: louder on the right
    public void A_celebration_is_heard_panned_toward_where_it_happened(float x, int louder)
    {
        var stage = new Stage();
        using var host = Open(stage);
        host.Step();
        var ears = Vorthane.Toybox.Tests.Sound.Listening.Listen();
        host.Step(5);
        // Silence before the celebration shows that the sound measured below comes from Play and
        // not from the scene.
        Assert.Equal(0f, Energy(ears.Mono()));

        stage.Celebration.Play(new Vector2(x, 900));
        host.Step(30);
        var left = Energy(ears.Channel(0));
        var right = Energy(ears.Channel(1));
        Assert.True(left + right > 1e-3f, "the celebration is heard");
        // The nearer side needs one and a half times the energy of the other, so a barely shifted
        // balance does not pass as panning.
        Assert.True(louder == 0 ? left > right * 1.5f : right > left * 1.5f, $"left {left:0.000}, right {right:0.000}");
        float hz = Vorthane.Toybox.Tests.Sound.Listening.StrongestHz(ears.Mono().AsSpan(0, 8000), 200f, 4000f);
        Assert.True(hz > 700f, $"bright bells, strongest at {hz:0} Hz");

        // A toy whose own finishing sound already plays asks for none.
        ears.Clear();
        // The first celebration's bells need time to ring out; without these frames their tail
        // would land in the cleared buffer and spoil the silence check.
        host.Step(90);
        ears.Clear();
        stage.Celebration.Play(new Vector2(x, 900), silent: true);
        host.Step(30);
        Assert.Equal(0f, Energy(ears.Mono()));
        Assert.True(stage.Celebration.IsBursting);
    }

    [Fact]
    public void With_reduced_motion_a_celebration_is_heard_but_nothing_flies_or_swells()
    {
        var stage = new Stage();
        using var host = Open(stage, beforeBuild: () => Motion.Reduced = true);
        host.Step();
        var ears = Vorthane.Toybox.Tests.Sound.Listening.Listen();
        stage.Celebration.Play(new Vector2(540, 900), stage.Counter);
        host.Step(6);
        Assert.Equal(0, Flying(stage.Celebration));
        Assert.Equal(Vector3.One, stage.Counter.Transform.LocalScale);
        Assert.False(stage.Celebration.IsBursting);
        Assert.Equal(1, stage.Celebration.Count);
        Assert.True(Energy(ears.Mono()) > 1e-3f, "the reward is still heard");
    }

    [Fact]
    public void Every_toys_record_has_a_key_of_its_own_that_no_setting_or_unlock_flag_uses()
    {
        // The toys' unlock flags come from the registry, so a new toy's flag is covered without
        // touching this list. Toys without a row have no flag and are skipped.
        string[] taken =
        [
            Vorthane.Shell.MainPanel.TodaySecondTimeKey, Vorthane.Shell.MainPanel.ScrollPositionKey, Vorthane.Shell.GameManager.IsFirstLoginKey,
            Vorthane.Shell.ChannelManager.SaveIndexKey, Motion.ReducedMotionKey, Vorthane.Shell.SoundSettings.SoundKey,
            Vorthane.Shell.SoundSettings.VibrationKey, Vorthane.Shell.SoundSettings.VolumeKey,
            .. Vorthane.Toys.ToyRegistry.All.Where(t => t.Row is not null).Select(t => t.Row!.Value.FlagKey),
        ];
        var owners = new Dictionary<string, string>();
        foreach (var toy in Vorthane.Toys.ToyRegistry.All)
        {
            using var game = new HeadlessGame(toy.SceneName);
            game.Step();
            // The query runs lazily inside the loop below, so it must be used while this game is
            // still open.
            var keys = SceneManager.ActiveScene!.FindBehaviours<ToyRecord>().Select(r => r.key);
            foreach (var key in keys)
            {
                Assert.DoesNotContain(key, taken);
                // A key met twice within one scene is accepted; only a different scene holding it
                // fails.
                Assert.False(owners.TryGetValue(key, out var other) && other != toy.SceneName, $"{toy.SceneName} and {other} both keep \"{key}\"");
                owners[key] = toy.SceneName;
            }
        }
        // Without a minimum, a search that found no records at all would pass every check above.
        Assert.True(owners.Count >= 8, $"the toys keep records ({string.Join(", ", owners.Keys)})");
    }
}
