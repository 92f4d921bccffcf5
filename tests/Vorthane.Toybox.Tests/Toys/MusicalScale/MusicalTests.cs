/*
 * Checks how a key's bar rises under a finger, stops at a ceiling set by the finger's height,
 * sinks when the finger leaves and comes to rest at the bottom. Open places the bars and runs the
 * first frame, in which each key reads its bar's position; On turns a height on a key into a
 * screen point for the simulated finger. Expected distances are speeds divided by 60, since one
 * Step is a sixtieth of a second. The last test covers the count of struck notes, which outlives a
 * session.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Tap.MusicalScale;

namespace Vorthane.Toybox.Tests.Toys.MusicalScale;

public class MusicalTests
{
    private static List<Musical> TheKeys() => SceneManager.ActiveScene!.FindBehaviours<Musical>();

    /// <summary>
    /// The moving bar is the key's first child, so the order of the children in the scene matters
    /// here.
    /// </summary>
    private static RectTransform Bar(Musical key) => (RectTransform)key.Transform.GetChild(0);

    /// <summary>The scene with every bar set to start at <paramref name="startY"/>, its first frame run.</summary>
    private static HeadlessGame Open(float startY = Musical.RestY)
    {
        var game = new HeadlessGame(SceneInfo.MUSICAL_SCALE);
        // This has to come before the first Step: a key takes its y from the bar in that frame.
        foreach (var key in TheKeys()) Bar(key).AnchoredPosition = new Vector2(0, startY);
        game.Step();
        return game;
    }

    /// <summary>A screen point on the key at height <paramref name="v"/> up the key (0 its foot, 1 its top, just inside).</summary>
    private static Vector2 On(Musical key, float v)
    {
        var rect = key.SceneObject.RectTransform!.WorldRect;
        // Capped at 0.999 because a point on the top edge itself could fall outside the key.
        return new(rect.Center.X, rect.Y + MathF.Min(v, 0.999f) * rect.Height);
    }

    /// <summary>
    /// The distance a bar climbs in one frame.
    /// </summary>
    private static float Rise(Musical key) => key.upSpeed / 60f;

    /// <summary>
    /// The rows fit three straight pieces: 500v - 500 below 0.5, 600v from 0.5, and 900v from 0.9.
    /// At 0.5 the ceiling thus jumps from about -250 to 300, and at 0.9 from about 540 to 810.
    /// </summary>
    [Theory]
    [InlineData(0f, -500f)]
    [InlineData(0.25f, -375f)]
    [InlineData(0.4999f, -250.05f)]
    [InlineData(0.5f, 300f)]
    [InlineData(0.75f, 450f)]
    [InlineData(0.8999f, 539.94f)]
    [InlineData(0.9f, 810f)]
    [InlineData(1f, 900f)]
    public void The_ceiling_follows_the_fingers_height_with_steps_at_the_middle_and_near_the_top(float v, float ceiling) =>
        Assert.Equal(ceiling, Musical.Ceiling(v), 2);

    [Fact]
    public void Each_key_reads_its_bar_before_the_first_frame_and_logs_it_as_an_error()
    {
        using var game = new HeadlessGame(SceneInfo.MUSICAL_SCALE);
        var keys = TheKeys();
        Assert.Equal(MusicalScaleScene.Keys, keys.Count);
        // One bar is moved to a height of its own, so the logged value can only have been read
        // from the bar.
        Bar(keys[3]).AnchoredPosition = new Vector2(0, -432f);
        game.Step();
        Assert.Equal(-432f - keys[3].downSpeed / 60f, keys[3].y, 3); // read, then the frame's first sinking step
        Assert.True(game.Log.Contains("Y:-432", LogLevel.Error));
        Assert.Equal(keys.Count, game.Log.Count("Y:", LogLevel.Error));
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.7f)]
    [InlineData(0.95f)]
    public void A_resting_finger_raises_the_bar_to_its_ceiling_and_holds_it_there(float v)
    {
        using var game = Open();
        var key = TheKeys()[2];
        game.Input.Press(On(key, v));
        game.Step(600);
        float ceiling = Musical.Ceiling(v);
        Assert.True(key.isEnter);
        // A bar below its ceiling moves by a whole step, so it may end up to one step above the
        // ceiling; 0.01 allows for rounding.
        Assert.InRange(key.y, ceiling, ceiling + Rise(key) + 0.01f);
        Assert.Equal(new Vector2(0, key.y), Bar(key).AnchoredPosition);
        float held = key.y;
        game.Step(60);
        Assert.Equal(held, key.y);
    }

    [Fact]
    public void Sliding_across_the_keys_raises_each_while_the_finger_is_on_it_and_lets_it_sink_when_it_leaves()
    {
        // Starts far below the ceiling for 0.6, which is 360, so the bar is still climbing
        // throughout these frames.
        using var game = Open(-600f);
        var keys = TheKeys();
        var (first, second) = (keys[1], keys[2]);
        game.Input.Press(On(first, 0.6f));
        game.Step(20);
        Assert.True(first.y > -600f);
        Assert.True(second.y < -600f, "an untouched key sinks");

        game.Input.MoveTo(On(second, 0.6f));
        game.Step();
        Assert.False(first.isEnter);
        Assert.True(second.isEnter);
        // Taken after the frame in which the finger changes keys, so both comparisons measure only
        // what follows.
        float firstTop = first.y, secondLow = second.y;
        game.Step(20);
        Assert.True(first.y < firstTop, "the key left behind sinks");
        Assert.True(second.y > secondLow, "the key under the finger rises");
        Assert.True(game.Log.Contains("PointerExit..."));
    }

    [Fact]
    public void Lowering_the_finger_stops_the_rise_but_never_pulls_the_bar_down()
    {
        using var game = Open(200f);
        var key = TheKeys()[4];
        // Read after Open's first frame, which has already sunk the bar one step below 200.
        float start = key.y;
        game.Input.Press(On(key, 0.1f)); // ceiling -450, far below the bar
        game.Step(120);
        Assert.Equal(start, key.y);
        Assert.True(key.isEnter);

        game.Input.Release();
        game.Step(30);
        Assert.False(key.isEnter, "the lifted finger has left the key");
        // All 30 frames count, so sinking begins in the frame that handles the release.
        Assert.Equal(start - 30 * key.downSpeed / 60f, key.y, 2);
    }

    [Fact]
    public void A_bar_at_rest_stays_there_until_the_key_is_touched_again()
    {
        using var game = Open(-1099f);
        var key = TheKeys()[0];
        game.Step(60);
        float rested = key.y;
        // The bar sinks by whole steps until it has passed -1100, so it rests at most one step
        // below that line.
        Assert.InRange(rested, -1100f - key.downSpeed / 60f, -1100f);
        game.Step(120);
        Assert.Equal(rested, key.y);

        game.Input.Press(On(key, 0.3f));
        game.Step(3);
        Assert.Equal(rested + 3 * Rise(key), key.y, 2);
    }

    [Fact]
    public void A_tap_is_heard_as_press_release_and_click_and_leaves_the_key_untouched()
    {
        using var game = Open();
        var key = TheKeys()[5];
        game.Input.Tap(On(key, 0.5f));
        game.Step();
        Assert.False(key.isEnter);
        foreach (var line in new[] { "PointerEnter...", "PointerDown...", "PointerUp...", "PointerClick...", "PointerExit..." })
            Assert.True(game.Log.Contains(line), line);
    }

    [Fact]
    public void Every_note_struck_counts_once_in_a_record_kept_across_sessions()
    {
        // The first callback plays and the second opens the scene again, where the label must
        // still show the earlier total.
        Toys.Common.Sessions.Twice(SceneInfo.MUSICAL_SCALE, game =>
        {
            var keys = TheKeys();
            game.Input.Press(On(keys[0], 0.4f));
            game.Step(10); // resting on a key strikes it once
            game.Input.MoveTo(On(keys[1], 0.4f));
            game.Step();
            game.Input.MoveTo(On(keys[2], 0.4f));
            game.Step();
            game.Input.Release(On(keys[2], 0.4f));
            game.Step();
            // Three different keys were struck but the total is read from one, so the keys share a
            // single record.
            Assert.Equal(3, keys[0].record!.Value);
        }, game => Assert.Equal("一共弹了 3 个音", TheKeys()[0].record!.label!.text));
    }
}
