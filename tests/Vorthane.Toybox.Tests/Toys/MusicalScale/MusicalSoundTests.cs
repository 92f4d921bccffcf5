/*
 * Plays the musical scale scene without a window, captures what the mixer produces, and measures
 * pitch from the samples instead of asking the keys what they played. Both tests open the scene,
 * run one frame, sort the keys from left to right, and only then start listening. Every later
 * position in the recording is therefore counted in frames from that moment, times
 * SamplesPerFrame.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Tap.MusicalScale;
using static Vorthane.Toybox.Tests.Sound.Listening;

namespace Vorthane.Toybox.Tests.Toys.MusicalScale;

/// <summary>The scale as heard: each bar's note, in tune, struck when the finger reaches it.</summary>
public class MusicalSoundTests
{
    // C major from C5: equal temperament, A4 = 440 Hz.
    [Theory]
    [InlineData(0, 523.25f)]
    [InlineData(1, 587.33f)]
    [InlineData(2, 659.26f)]
    [InlineData(3, 698.46f)]
    [InlineData(4, 783.99f)]
    [InlineData(5, 880.00f)]
    [InlineData(6, 987.77f)]
    [InlineData(7, 1046.50f)]
    public void Touching_a_bar_plays_its_note_of_the_scale_within_one_percent(int bar, float hz)
    {
        using var game = new HeadlessGame(SceneInfo.MUSICAL_SCALE);
        game.Step();
        // Sorted by screen position, so that the index of a bar is also its step in the scale.
        var keys = SceneManager.ActiveScene!.FindBehaviours<Musical>().OrderBy(k => k.SceneObject.RectTransform!.WorldRect.Center.X).ToList();
        var capture = Listen();
        var at = new Vector2(keys[bar].SceneObject.RectTransform!.WorldRect.Center.X, Screen.Height * 0.3f);
        game.Input.Press(at);
        game.Step(30);

        var mono = capture.Mono();
        int onset = Onset(mono);
        // The note must begin within the very frame that handles the press.
        Assert.InRange(onset, 0, SamplesPerFrame);
        // Measuring starts 2400 samples after the onset, past the attack, and the 200 to 2500 Hz
        // band holds all eight expected notes.
        float heard = StrongestHz(mono.AsSpan(onset + 2400, 14400), 200f, 2500f);
        Assert.InRange(heard, hz * 0.99f, hz * 1.01f);
    }

    [Fact]
    public void A_finger_sliding_across_the_keys_strikes_each_once_rising_bar_by_bar_and_resting_strikes_nothing_more()
    {
        using var game = new HeadlessGame(SceneInfo.MUSICAL_SCALE);
        game.Step();
        var keys = SceneManager.ActiveScene!.FindBehaviours<Musical>().OrderBy(k => k.SceneObject.RectTransform!.WorldRect.Center.X).ToList();
        var capture = Listen();
        float y = Screen.Height * 0.6f;
        game.Input.Press(new Vector2(keys[0].SceneObject.RectTransform!.WorldRect.Center.X, y));
        game.Step(20);
        for (int i = 1; i < keys.Count; i++)
        {
            game.Input.MoveTo(new Vector2(keys[i].SceneObject.RectTransform!.WorldRect.Center.X, y));
            game.Step(20);
        }
        game.Step(40); // resting on the last key

        var mono = capture.Mono();
        var heard = new List<float>();
        for (int i = 0; i < keys.Count; i++)
        {
            // Each key gets 20 frames, so bar i is struck at frame 20 * i; bar 3, for example,
            // starts at frame 60.
            int from = i * 20 * SamplesPerFrame;
            heard.Add(StrongestHz(mono.AsSpan(from + 1200, 12 * SamplesPerFrame), 200f, 2500f));
        }
        // The smallest step of the scale is a semitone, a ratio of about 1.059 (659.26 to 698.46
        // Hz), so 1.04 passes it yet rejects a repeated note.
        for (int i = 1; i < heard.Count; i++) Assert.True(heard[i] > heard[i - 1] * 1.04f, $"bar {i} ({heard[i]:0} Hz) is above bar {i - 1} ({heard[i - 1]:0} Hz)");
        Assert.InRange(heard[^1] / heard[0], 1.98f, 2.02f); // an octave from do to do
        Assert.True(Audio.Mixer.PeakVoices <= Audio.Mixer.MaxVoices);
        // The last key is held for 20 + 40 frames, so these final 20 begin 40 frames after its
        // strike, when a single note has died down.
        var tail = mono.AsSpan(mono.Length - 20 * SamplesPerFrame);
        Assert.True(tail.ToArray().Max(MathF.Abs) < mono.Max(MathF.Abs) * 0.5f, "resting on a key does not strike it again");
    }
}
